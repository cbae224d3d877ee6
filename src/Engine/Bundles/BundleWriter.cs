using System.Buffers.Binary;
using System.IO.Hashing;
using System.Text;
using System.Numerics;
using PetHost.Engine.Assets;
using PetHost.Engine.Mathematics;
using PetHost.Engine.Serialization;

namespace PetHost.Engine.Bundles;

/// <summary>
/// Builds a bundle file: collect assets by asset path, then write. Entries keep the order they were added
/// in, so the same input always gives the same bytes.
/// </summary>
public sealed class BundleWriter
{
    private readonly List<(BundleEntry Entry, byte[] Payload)> entries = [];
    private readonly HashSet<string> paths = new(BundleFormat.PathComparer);

    /// <summary>Starts an empty bundle that will load under <paramref name="bundleName"/>.</summary>
    public BundleWriter(string bundleName)
    {
        ArgumentException.ThrowIfNullOrEmpty(bundleName);
        CheckStringLength(bundleName, nameof(bundleName));
        BundleName = bundleName;
    }

    /// <summary>The name the bundle is written under.</summary>
    public string BundleName { get; }

    /// <summary>Entries added so far.</summary>
    public int Count => entries.Count;

    /// <summary>Adds a payload that is already in the stored form of its kind.</summary>
    /// <exception cref="ArgumentException">The path is empty, too long or already in the bundle (case ignored).</exception>
    public void Add(string assetPath, AssetKind kind, byte[] payload)
    {
        ArgumentException.ThrowIfNullOrEmpty(assetPath);
        ArgumentNullException.ThrowIfNull(payload);
        if (!Enum.IsDefined(kind))
        {
            throw new ArgumentOutOfRangeException(nameof(kind), kind, "Unknown asset kind.");
        }

        var path = BundleFormat.NormalizePath(assetPath);
        CheckStringLength(path, nameof(assetPath));
        if (!paths.Add(path))
        {
            throw new ArgumentException($"The bundle '{BundleName}' already holds an asset at '{path}'.", nameof(assetPath));
        }

        entries.Add((new BundleEntry(path, kind, 0, payload.Length, XxHash3.HashToUInt64(payload)), payload));
    }

    /// <summary>
    /// Adds a source file as the asset kind its extension names (<see cref="AssetFileKinds"/>), checked to
    /// decode: ".mesh" files hold the stored mesh form, descriptions their JSON.
    /// </summary>
    /// <exception cref="InvalidDataException">The file does not decode; the message names the asset path.</exception>
    public void AddFile(string assetPath, byte[] file)
    {
        ArgumentNullException.ThrowIfNull(assetPath);
        switch (AssetFileKinds.ForPath(assetPath))
        {
            case AssetKind.Template:
                AddTemplateJson(assetPath, file);
                break;
            case AssetKind.Scene:
                AddSceneJson(assetPath, file);
                break;
            case var kind:
                AddChecked(assetPath, kind, file);
                break;
        }
    }

    /// <summary>Adds a text asset with these exact bytes.</summary>
    public void AddText(string assetPath, byte[] bytes) => Add(assetPath, AssetKind.Text, bytes);

    /// <summary>Adds a text asset holding the UTF-8 encoding of <paramref name="text"/>.</summary>
    public void AddText(string assetPath, string text) => Add(assetPath, AssetKind.Text, Encoding.UTF8.GetBytes(text));

    /// <summary>Adds a texture from an image file (PNG), checked to decode.</summary>
    /// <exception cref="InvalidDataException">The file does not decode; the message names the asset path.</exception>
    public void AddTexture(string assetPath, byte[] imageFile)
    {
        Texture2D.FromPng(assetPath, imageFile);
        Add(assetPath, AssetKind.Texture, imageFile);
    }

    /// <summary>Adds a texture, stored as PNG.</summary>
    public void AddTexture(string assetPath, Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        Add(assetPath, AssetKind.Texture, texture.EncodeToPng());
    }

    /// <summary>Adds an audio clip from a WAV or OGG Vorbis file, checked to decode.</summary>
    /// <exception cref="InvalidDataException">The file does not decode; the message names the asset path.</exception>
    public void AddAudio(string assetPath, byte[] soundFile)
    {
        AudioDecoder.Decode(assetPath, soundFile);
        Add(assetPath, AssetKind.AudioClip, soundFile);
    }

    /// <summary>Adds a sprite cut from the texture at <paramref name="texturePath"/> (in this or another bundle).</summary>
    /// <param name="assetPath">The sprite's asset path.</param>
    /// <param name="texturePath">The texture's asset path.</param>
    /// <param name="rect">The rectangle in texture pixels from the bottom left.</param>
    /// <param name="normalizedPivot">The pivot relative to the rectangle; (0.5, 0.5) is its centre.</param>
    /// <param name="pixelsPerUnit">Texture pixels per world unit.</param>
    public void AddSprite(string assetPath, string texturePath, Rect rect, Vector2 normalizedPivot, float pixelsPerUnit = 100f)
    {
        ArgumentException.ThrowIfNullOrEmpty(texturePath);
        AddChecked(assetPath, AssetKind.Sprite, SpriteCodec.Encode(texturePath, rect, normalizedPivot, pixelsPerUnit));
    }

    /// <summary>Adds a sprite from its JSON description (see the sprite format), checked to parse.</summary>
    /// <exception cref="InvalidDataException">The description is malformed; the message names the asset path.</exception>
    public void AddSpriteJson(string assetPath, byte[] json) => AddChecked(assetPath, AssetKind.Sprite, json);

    /// <summary>Adds a material from its JSON description (see the material format), checked to parse.</summary>
    /// <exception cref="InvalidDataException">The description is malformed; the message names the asset path.</exception>
    public void AddMaterialJson(string assetPath, byte[] json) => AddChecked(assetPath, AssetKind.Material, json);

    /// <summary>
    /// Adds an object template (prefab) from its JSON description after checking that it builds cleanly:
    /// every component kind known, every field stored and every value fitting.
    /// </summary>
    /// <exception cref="InvalidDataException">The description has faults; the message lists each with its object and field.</exception>
    public void AddTemplateJson(string assetPath, byte[] json)
    {
        ArgumentNullException.ThrowIfNull(json);
        ThrowOnProblems(assetPath, ObjectTemplate.Parse(assetPath, json).Check());
        Add(assetPath, AssetKind.Template, json);
    }

    /// <summary>Adds a scene from its JSON description, checked as templates are.</summary>
    /// <exception cref="InvalidDataException">The description has faults; the message lists each with its object and field.</exception>
    public void AddSceneJson(string assetPath, byte[] json)
    {
        ArgumentNullException.ThrowIfNull(json);
        ThrowOnProblems(assetPath, SceneAsset.Parse(assetPath, json).Check());
        Add(assetPath, AssetKind.Scene, json);
    }

    /// <summary>Adds a mesh.</summary>
    public void AddMesh(string assetPath, Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        Add(assetPath, AssetKind.Mesh, MeshCodec.Encode(mesh));
    }

    /// <summary>Writes the bundle to a stream from its current position.</summary>
    public void WriteTo(Stream output)
    {
        ArgumentNullException.ThrowIfNull(output);
        var toc = BuildTableOfContents(out var totalLength);
        var header = new byte[BundleFormat.HeaderSize];
        BundleFormat.Magic.CopyTo(header);
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(8), BundleFormat.Version);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(12), entries.Count);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(16), toc.Length);
        BinaryPrimitives.WriteInt64LittleEndian(header.AsSpan(20), totalLength);
        BinaryPrimitives.WriteUInt64LittleEndian(header.AsSpan(BundleFormat.HashOffset), BundleFormat.HashHeaderAndToc(header, toc));

        output.Write(header);
        output.Write(toc);
        foreach (var (_, payload) in entries)
        {
            output.Write(payload);
        }
    }

    /// <summary>The whole bundle as bytes.</summary>
    public byte[] ToArray()
    {
        using var output = new MemoryStream();
        WriteTo(output);
        return output.ToArray();
    }

    /// <summary>
    /// Writes the bundle to a file through a temporary file beside it, so a failed write never leaves a
    /// half-written bundle under the final name.
    /// </summary>
    public void WriteToFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var temporary = path + ".tmp";
        try
        {
            using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                WriteTo(file);
                file.Flush(flushToDisk: true);
            }

            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            File.Delete(temporary);
            throw;
        }
    }

    private static void ThrowOnProblems(string assetPath, IReadOnlyList<string> problems)
    {
        if (problems.Count > 0)
        {
            throw new InvalidDataException($"Description '{assetPath}' has {problems.Count} fault(s):\n" + string.Join("\n", problems));
        }
    }

    /// <summary>Adds a payload after checking that it decodes (references are not resolved).</summary>
    private void AddChecked(string assetPath, AssetKind kind, byte[] payload)
    {
        ArgumentNullException.ThrowIfNull(payload);
        AssetDecoding.Decode(kind, assetPath ?? string.Empty, payload, null);
        Add(assetPath!, kind, payload);
    }

    private byte[] BuildTableOfContents(out long totalLength)
    {
        var size = StringSize(BundleName);
        foreach (var (entry, _) in entries)
        {
            size += StringSize(entry.Path) + 1 + 8 + 4 + 8;
        }

        var toc = new byte[size];
        var position = WriteString(toc, 0, BundleName);
        long offset = BundleFormat.HeaderSize + size;
        foreach (var (entry, payload) in entries)
        {
            position = WriteString(toc, position, entry.Path);
            toc[position++] = (byte)entry.Kind;
            BinaryPrimitives.WriteInt64LittleEndian(toc.AsSpan(position), offset);
            BinaryPrimitives.WriteInt32LittleEndian(toc.AsSpan(position + 8), payload.Length);
            BinaryPrimitives.WriteUInt64LittleEndian(toc.AsSpan(position + 12), entry.Hash);
            position += 20;
            offset += payload.Length;
        }

        totalLength = offset;
        return toc;
    }

    private static int StringSize(string value) => 2 + Encoding.UTF8.GetByteCount(value);

    private static int WriteString(byte[] buffer, int position, string value)
    {
        var length = Encoding.UTF8.GetBytes(value, buffer.AsSpan(position + 2));
        BinaryPrimitives.WriteUInt16LittleEndian(buffer.AsSpan(position), (ushort)length);
        return position + 2 + length;
    }

    private static void CheckStringLength(string value, string parameter)
    {
        if (Encoding.UTF8.GetByteCount(value) > ushort.MaxValue)
        {
            throw new ArgumentException("Names and asset paths are limited to 65535 UTF-8 bytes.", parameter);
        }
    }
}
