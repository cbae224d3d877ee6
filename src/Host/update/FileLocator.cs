namespace BundleSolutionSDK;

/// <summary>Names one content file: a location and a bare file name.</summary>
public sealed class FileLocator : IEquatable<FileLocator>
{
    public readonly Location location;
    public readonly string filename;

    public FileLocator(Location location, string filename)
    {
        ArgumentNullException.ThrowIfNull(filename);
        this.location = location;
        this.filename = filename;
    }

    /// <summary>Equal location and ordinally equal file name.</summary>
    public bool Equals(FileLocator? other) =>
        other is not null && location == other.location && string.Equals(filename, other.filename, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is FileLocator other && Equals(other);

    /// <summary>The pairing b + (a + b)(a + b + 1)/2 of the location's value a and the name's hash b.</summary>
    public override int GetHashCode()
    {
        unchecked
        {
            var a = (int)location;
            var b = filename.GetHashCode(StringComparison.Ordinal);
            return b + ((a + b) * (a + b + 1) / 2);
        }
    }

    public override string ToString() => $"{location}:{filename}";
}
