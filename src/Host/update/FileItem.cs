namespace BundleSolution;

/// <summary>One entry of a file list: a bare file name, its length and the MD5 of its content.</summary>
public sealed class FileItem : IEquatable<FileItem>
{
    public readonly string name;
    public readonly long size;

    /// <summary>The MD5 digest as 32 lowercase hexadecimal digits.</summary>
    public readonly string hash;

    public FileItem(string name, long size, string hash)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(hash);
        this.name = name;
        this.size = size;
        this.hash = hash;
    }

    /// <summary>Name, size and hash all equal (texts ordinal, case-sensitive).</summary>
    public bool Equals(FileItem? other) =>
        other is not null
        && size == other.size
        && string.Equals(name, other.name, StringComparison.Ordinal)
        && string.Equals(hash, other.hash, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is FileItem other && Equals(other);

    /// <summary>The pairing b + (a + b)(a + b + 1)/2 of the name's hash a and the digest text's hash b; the size does not enter.</summary>
    public override int GetHashCode()
    {
        unchecked
        {
            var a = name.GetHashCode(StringComparison.Ordinal);
            var b = hash.GetHashCode(StringComparison.Ordinal);
            return b + ((a + b) * (a + b + 1) / 2);
        }
    }

    public override string ToString() => $"{name}/{size}/{hash}";
}
