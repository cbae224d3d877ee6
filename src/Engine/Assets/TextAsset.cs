using System.Text;
using PetHost.Engine.Core;

namespace PetHost.Engine.Assets;

/// <summary>A text file carried as an asset: its raw bytes and, decoded on first use, its UTF-8 text.</summary>
public sealed class TextAsset : Asset
{
    private byte[] bytes;
    private string? text;

    /// <summary>Creates a text asset over the given bytes (kept, not copied).</summary>
    public TextAsset(string name, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        Name = name ?? string.Empty;
        this.bytes = bytes;
    }

    /// <summary>Creates a text asset holding the UTF-8 encoding of <paramref name="text"/>.</summary>
    public TextAsset(string name, string text)
        : this(name, Encoding.UTF8.GetBytes(text ?? string.Empty))
    {
        this.text = text ?? string.Empty;
    }

    /// <summary>The raw bytes, exactly as stored (a UTF-8 byte order mark included).</summary>
    public byte[] Bytes => bytes;

    /// <summary>The bytes decoded as UTF-8, without a leading byte order mark.</summary>
    public string Text => text ??= DecodeUtf8(bytes);

    /// <inheritdoc/>
    public override string ToString() => Text;

    /// <inheritdoc/>
    protected override EngineObject CreateCopy()
    {
        var copy = (TextAsset)base.CreateCopy();
        copy.bytes = (byte[])bytes.Clone();
        return copy;
    }

    /// <inheritdoc/>
    protected override void OnReleased()
    {
        bytes = [];
        text = string.Empty;
    }

    private static string DecodeUtf8(byte[] data)
    {
        ReadOnlySpan<byte> span = data;
        var bom = Encoding.UTF8.Preamble;
        return Encoding.UTF8.GetString(span.StartsWith(bom) ? span[bom.Length..] : span);
    }
}
