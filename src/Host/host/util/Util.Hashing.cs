using System.Security.Cryptography;
using System.Text;

namespace LuaFramework;

public static partial class Util
{
    /// <summary>The MD5 of source's UTF-8 bytes as 32 lowercase hexadecimal digits.</summary>
    public static string md5(string source)
    {
        ArgumentNullException.ThrowIfNull(source);
        return BundleSolution.Util.HashToString(MD5.HashData(Encoding.UTF8.GetBytes(source)));
    }

    /// <summary>The MD5 of a file's bytes as 32 lowercase hexadecimal digits.</summary>
    /// <exception cref="IOException">"md5file() fail, error:" and the reason, for any failure to read the file.</exception>
    public static string md5file(string file)
    {
        try
        {
            using var stream = File.OpenRead(file);
            return BundleSolution.Util.HashToString(MD5.HashData(stream));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new IOException("md5file() fail, error:" + e.Message, e);
        }
    }
}
