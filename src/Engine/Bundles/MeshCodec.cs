/*
 * Turns a mesh into one flat byte stream and rebuilds it from that stream. Encode and Decode walk
 * the same fields in the same order, and nothing in the stream marks where a field begins, so a
 * change to one side needs its mirror in the other. Each Write overload pairs with the Read helper
 * for its type. Decode treats the payload as unverified: it bounds the stored counts before
 * allocating from them and reports the malformed input it detects as InvalidDataException.
 */
using System.Numerics;
using PetHost.Engine.Assets;
using PetHost.Engine.Mathematics;

namespace PetHost.Engine.Bundles;

/// <summary>
/// The stored form of a mesh, little-endian: vertex count, index format, a mask of the attributes
/// present, the attribute arrays, bind poses, sub-meshes (topology and indices) and blend shapes (name,
/// frames of weight and offsets).
/// </summary>
internal static class MeshCodec
{
    /// <summary>
    /// These bit values are part of the stored form: renumbering one makes existing payloads decode
    /// with the wrong arrays.
    /// </summary>
    [Flags]
    private enum Parts : ushort
    {
        Normals = 1,
        Tangents = 2,
        Colors = 4,
        BoneWeights = 8,
        /// <summary>
        /// First of four consecutive bits, one per UV channel: 16 shifted left by the channel gives
        /// 16, 32, 64 and 128, so the bits from 16 to 128 are taken.
        /// </summary>
        Uv0 = 16,
    }

    public static byte[] Encode(Mesh mesh)
    {
        using var buffer = new MemoryStream();
        // The inner using flushes and closes the writer before the bytes are taken;
        // MemoryStream.ToArray still works on a closed stream.
        using (var w = new BinaryWriter(buffer))
        {
            var parts = (mesh.Normals.Length > 0 ? Parts.Normals : 0) | (mesh.Tangents.Length > 0 ? Parts.Tangents : 0)
                | (mesh.Colors.Length > 0 ? Parts.Colors : 0) | (mesh.BoneWeights.Length > 0 ? Parts.BoneWeights : 0);
            for (var channel = 0; channel < 4; channel++)
            {
                parts |= mesh.GetUvs(channel).Length > 0 ? (Parts)((int)Parts.Uv0 << channel) : 0;
            }

            w.Write(mesh.VertexCount);
            w.Write((byte)mesh.IndexFormat);
            w.Write((ushort)parts);
            // The attribute arrays carry no length of their own. Decode reads either nothing or
            // exactly the vertex count, so a non-empty array of another length would shift
            // everything after it.
            Array.ForEach(mesh.Vertices, v => Write(w, v));
            Array.ForEach(mesh.Normals, v => Write(w, v));
            Array.ForEach(mesh.Tangents, v => Write(w, v));
            // Colours go out as four floats, 16 bytes each, matching the ReadVector4 in Decode.
            Array.ForEach(mesh.Colors, c => Write(w, c.ToVector4()));
            Array.ForEach(mesh.BoneWeights, b => Write(w, b));
            for (var channel = 0; channel < 4; channel++)
            {
                Array.ForEach(mesh.GetUvs(channel), v => Write(w, v));
            }

            var poses = mesh.BindPoses;
            w.Write(poses.Length);
            Array.ForEach(poses, m => Write(w, m));
            w.Write(mesh.SubMeshCount);
            for (var i = 0; i < mesh.SubMeshCount; i++)
            {
                var indices = mesh.GetIndices(i);
                w.Write((byte)mesh.GetTopology(i));
                w.Write(indices.Length);
                Array.ForEach(indices, w.Write);
            }

            w.Write(mesh.BlendShapeCount);
            for (var s = 0; s < mesh.BlendShapeCount; s++)
            {
                w.Write(mesh.GetBlendShapeName(s));
                var frames = mesh.GetBlendShapeFrameCount(s);
                w.Write(frames);
                for (var f = 0; f < frames; f++)
                {
                    var frame = mesh.GetBlendShapeFrame(s, f);
                    w.Write(frame.Weight);
                    // Frame offsets have neither a length nor a presence bit: the reader expects
                    // three arrays of vertex-count vectors after each weight.
                    Array.ForEach(frame.DeltaVertices, v => Write(w, v));
                    Array.ForEach(frame.DeltaNormals!, v => Write(w, v));
                    Array.ForEach(frame.DeltaTangents!, v => Write(w, v));
                }
            }
        }

        return buffer.ToArray();
    }

    /// <exception cref="InvalidDataException">The payload is not a mesh.</exception>
    public static Mesh Decode(string name, byte[] payload)
    {
        try
        {
            using var r = new BinaryReader(new MemoryStream(payload, writable: false));
            var count = r.ReadInt32();
            var format = (IndexFormat)r.ReadByte();
            var parts = (Parts)r.ReadUInt16();
            // A position takes 12 bytes (three floats), so a 1200-byte payload can hold at most
            // 100 vertices. Checking this first keeps a corrupt count from causing a huge
            // allocation.
            if (count < 0 || count > payload.Length / 12 || !Enum.IsDefined(format))
            {
                throw new InvalidDataException("bad vertex count or index format");
            }

            // The vertices are assigned under the 32-bit index format, and the stored format is
            // applied only once they are in place.
            var mesh = new Mesh(name) { IndexFormat = IndexFormat.UInt32 };
            mesh.Vertices = ReadArray(r, count, ReadVector3);
            mesh.IndexFormat = format;
            mesh.Normals = parts.HasFlag(Parts.Normals) ? ReadArray(r, count, ReadVector3) : [];
            mesh.Tangents = parts.HasFlag(Parts.Tangents) ? ReadArray(r, count, ReadVector4) : [];
            mesh.Colors = parts.HasFlag(Parts.Colors) ? ReadArray(r, count, x => Color.FromVector4(ReadVector4(x))) : [];
            mesh.BoneWeights = parts.HasFlag(Parts.BoneWeights) ? ReadArray(r, count, ReadBoneWeight) : [];
            for (var channel = 0; channel < 4; channel++)
            {
                mesh.SetUvs(channel, parts.HasFlag((Parts)((int)Parts.Uv0 << channel)) ? ReadArray(r, count, ReadVector2) : []);
            }

            mesh.BindPoses = ReadArray(r, ReadCount(r, payload), ReadMatrix);
            // The sub-mesh count is set before the loop because the loop bound reads it back from
            // the mesh and SetIndices addresses sub-meshes by number.
            mesh.SubMeshCount = ReadCount(r, payload);
            for (var i = 0; i < mesh.SubMeshCount; i++)
            {
                var topology = (MeshTopology)r.ReadByte();
                if (!Enum.IsDefined(topology))
                {
                    throw new InvalidDataException($"unknown topology {(int)topology}");
                }

                mesh.SetIndices(ReadArray(r, ReadCount(r, payload), x => x.ReadInt32()), topology, i);
            }

            var shapes = ReadCount(r, payload);
            for (var s = 0; s < shapes; s++)
            {
                var shapeName = r.ReadString();
                var frames = ReadCount(r, payload);
                for (var f = 0; f < frames; f++)
                {
                    var weight = r.ReadSingle();
                    // Frames are added by shape name, so a stored shape with zero frames adds
                    // nothing. C# evaluates arguments left to right, which keeps vertices, normals
                    // and tangents in stream order.
                    mesh.AddBlendShapeFrame(shapeName, weight, ReadArray(r, count, ReadVector3), ReadArray(r, count, ReadVector3), ReadArray(r, count, ReadVector3));
                }
            }

            // Leftover bytes mean the counts and the data disagree, even though every read
            // succeeded.
            if (r.BaseStream.Position != payload.Length)
            {
                throw new InvalidDataException("trailing bytes");
            }

            return mesh;
        }
        catch (Exception e) when (e is EndOfStreamException or ArgumentException or IOException)
        {
            // A truncated payload arrives here as EndOfStreamException. InvalidDataException is
            // not an IOException, so those thrown above pass through unwrapped, without the mesh
            // name.
            throw new InvalidDataException($"Cannot read mesh '{name}': {e.Message}", e);
        }
    }

    private static int ReadCount(BinaryReader r, byte[] payload)
    {
        var count = r.ReadInt32();
        // A coarse bound: each counted item takes at least one byte, so in a 500-byte payload -1
        // and 501 are rejected, while a count of 500 passes and fails later if the stream runs
        // out.
        return count >= 0 && count <= payload.Length ? count : throw new InvalidDataException($"bad count {count}");
    }

    private static T[] ReadArray<T>(BinaryReader r, int count, Func<BinaryReader, T> read)
    {
        // Allocates the whole array before reading, so callers must pass a count already checked
        // against the payload size.
        var items = new T[count];
        for (var i = 0; i < count; i++)
        {
            items[i] = read(r);
        }

        return items;
    }

    private static Vector2 ReadVector2(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle());

    private static Vector3 ReadVector3(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());

    private static Vector4 ReadVector4(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());

    private static BoneWeight ReadBoneWeight(BinaryReader r) =>
        new(r.ReadInt32(), r.ReadSingle(), r.ReadInt32(), r.ReadSingle(), r.ReadInt32(), r.ReadSingle(), r.ReadInt32(), r.ReadSingle());

    private static Matrix4x4 ReadMatrix(BinaryReader r)
    {
        var m = default(Matrix4x4);
        for (var i = 0; i < 16; i++)
        {
            // Row by row: i = 6 fills row 1, column 2. The matrix writer uses the same index
            // arithmetic.
            m[i / 4, i % 4] = r.ReadSingle();
        }

        return m;
    }

    private static void Write(BinaryWriter w, Vector2 v)
    {
        w.Write(v.X);
        w.Write(v.Y);
    }

    private static void Write(BinaryWriter w, Vector3 v)
    {
        w.Write(v.X);
        w.Write(v.Y);
        w.Write(v.Z);
    }

    private static void Write(BinaryWriter w, Vector4 v)
    {
        w.Write(v.X);
        w.Write(v.Y);
        w.Write(v.Z);
        w.Write(v.W);
    }

    /// <summary>
    /// Index and weight alternate for the four bones, 32 bytes in all, in the order ReadBoneWeight
    /// passes them to the constructor.
    /// </summary>
    private static void Write(BinaryWriter w, BoneWeight b)
    {
        w.Write(b.BoneIndex0);
        w.Write(b.Weight0);
        w.Write(b.BoneIndex1);
        w.Write(b.Weight1);
        w.Write(b.BoneIndex2);
        w.Write(b.Weight2);
        w.Write(b.BoneIndex3);
        w.Write(b.Weight3);
    }

    private static void Write(BinaryWriter w, Matrix4x4 m)
    {
        for (var i = 0; i < 16; i++)
        {
            w.Write(m[i / 4, i % 4]);
        }
    }
}
