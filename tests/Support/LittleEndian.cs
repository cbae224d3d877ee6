/*
 * Writes 16-, 32- and 64-bit unsigned values at the stream's current position, lowest byte first
 * whatever the machine's own byte order, so 0x0102 through U16 becomes 02 01, and successive calls
 * lay out fields in order.
 */
using System.Buffers.Binary;

namespace PetHost.Tests.Support;

/// <summary>Little-endian field writers for the tests that build zip records byte by byte.</summary>
public static class LittleEndian
{
    public static void U16(Stream s, ushort v)
    {
        Span<byte> b = stackalloc byte[2];
        BinaryPrimitives.WriteUInt16LittleEndian(b, v);
        s.Write(b);
    }

    public static void U32(Stream s, uint v)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(b, v);
        s.Write(b);
    }

    public static void U64(Stream s, ulong v)
    {
        Span<byte> b = stackalloc byte[8];
        BinaryPrimitives.WriteUInt64LittleEndian(b, v);
        s.Write(b);
    }
}
