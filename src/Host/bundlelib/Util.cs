using System.Buffers.Binary;

namespace BundleSolution;

/// <summary>Small helpers shared by the update engine and the content file systems.</summary>
public static class Util
{
    /// <summary>Reads into <paramref name="buffer"/> from index 0 until <paramref name="count"/> bytes have
    /// arrived or the stream ends; returns the number of bytes read.</summary>
    public static int ReadFile(Stream stream, byte[] buffer, int count)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(buffer);
        int total = 0;
        while (total < count)
        {
            int read = stream.Read(buffer, total, count - total);
            if (read == 0)
            {
                break;
            }

            total += read;
        }

        return total;
    }

    public static void WriteFile(Stream stream, byte[] buffer)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(buffer);
        stream.Write(buffer, 0, buffer.Length);
    }

    public static byte[] ToBigEndianByteArray(int a)
    {
        var bytes = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(bytes, a);
        return bytes;
    }

    public static byte[] ToBigEndianByteArray(uint a)
    {
        var bytes = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(bytes, a);
        return bytes;
    }

    public static byte[] ToBigEndianByteArray(long a)
    {
        var bytes = new byte[8];
        BinaryPrimitives.WriteInt64BigEndian(bytes, a);
        return bytes;
    }

    /// <summary>Each byte as two lowercase hexadecimal digits, in order.</summary>
    public static string HashToString(byte[] hash)
    {
        ArgumentNullException.ThrowIfNull(hash);
        return Convert.ToHexStringLower(hash);
    }

    /// <summary>The length of the file at <paramref name="path"/>; 0 when there is no such file.</summary>
    public static long GetFileSize(string path)
    {
        var info = new FileInfo(path);
        return info.Exists ? info.Length : 0;
    }

    public static V? GetValueOrDefault<K, V>(IDictionary<K, V> map, K key)
    {
        ArgumentNullException.ThrowIfNull(map);
        return map.TryGetValue(key, out var value) ? value : default;
    }

    public static V GetValueOrDefault<K, V>(IDictionary<K, V> map, K key, V defaultValue)
    {
        ArgumentNullException.ThrowIfNull(map);
        return map.TryGetValue(key, out var value) ? value : defaultValue;
    }

    /// <summary>The value under <paramref name="key"/>, or what <paramref name="defaultValueProvider"/>
    /// makes; the provider is called only when the key is absent.</summary>
    public static V GetValueOrDefault<K, V>(IDictionary<K, V> map, K key, Func<V> defaultValueProvider)
    {
        ArgumentNullException.ThrowIfNull(map);
        ArgumentNullException.ThrowIfNull(defaultValueProvider);
        return map.TryGetValue(key, out var value) ? value : defaultValueProvider();
    }

    public static Pair<A, B> MakePair<A, B>(A a, B b) => new(a, b);

    public static Triple<A, B, C> MakeTriple<A, B, C>(A a, B b, C c) => new(a, b, c);

    /// <summary>A new array of <paramref name="length"/> elements copied from <paramref name="index"/>.</summary>
    public static T[] SubArray<T>(T[] array, int index, int length)
    {
        ArgumentNullException.ThrowIfNull(array);
        var result = new T[length];
        Array.Copy(array, index, result, 0, length);
        return result;
    }

    /// <summary><paramref name="start"/> + <paramref name="scale"/> × (i / imax), or start + scale when
    /// <paramref name="imax"/> is 0 (nothing to do counts as done).</summary>
    public static float CalculateProgress(float start, float scale, long i, long imax)
    {
        float ratio = imax == 0 ? 1f : (float)((double)i / imax);
        return start + (scale * ratio);
    }
}
