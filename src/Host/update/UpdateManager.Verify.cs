using System.Buffers;
using System.Collections;
using System.Security.Cryptography;
using BundleSolution;

namespace BundleSolutionSDK;

public sealed partial class UpdateManager
{
    private const int blockSize = 65536;

    // 10 blocks of 64 KiB: at most 640 KiB hashed or copied per frame.
    private const int blocksPerFrame = 10;

    internal IEnumerator GetFileHashString(FileLocator fl, OutPara<string> hash) => GetFileHashString(fl.location, fl.filename, hash);

    /// <summary>
    /// Hashes the file and, once the flag no longer says wait, sets matches.para to whether the hash is
    /// <paramref name="expected"/>; false when the flag said quit, which the caller checks first.
    /// </summary>
    private IEnumerator HashMatches(Location location, string name, string? expected, OutPara<bool> matches)
    {
        var hash = new OutPara<string>();
        yield return GetFileHashString(location, name, hash);
        yield return WhileWaiting();
        matches.para = string.Equals(hash.para, expected, StringComparison.Ordinal);
    }

    /// <summary>The MD5 of the file as 32 lowercase hexadecimal digits, into hash.para; unset when quit.</summary>
    internal IEnumerator GetFileHashString(Location location, string name, OutPara<string> hash)
    {
        var buffer = ArrayPool<byte>.Shared.Rent(blockSize);
        try
        {
            using var stream = FileOpenRead(location, name);
            using var md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
            var blocks = 0;
            while (true)
            {
                var read = Util.ReadFile(stream, buffer, blockSize);
                if (read == 0)
                {
                    hash.para = Util.HashToString(md5.GetHashAndReset());
                    yield break;
                }

                // Inline rather than nested: this runs for every block.
                while (IsWaiting)
                {
                    yield return null;
                }

                if (IsQuitting)
                {
                    yield break;
                }

                md5.AppendData(buffer, 0, read);
                if (++blocks % blocksPerFrame == 0)
                {
                    yield return null;
                }
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>
    /// Counts the leading items of the download list whose staged copy is complete and matches its hash,
    /// and their total size: the first missing, short or differing staged file ends the run.
    /// </summary>
    internal IEnumerator VerifyDownloadedDataFiles(List<FileItem> downloadList, OutPara<int> count, OutPara<long> size)
    {
        progress = 0;
        RaiseEvent(EventId.VerifyDownloadedDataBegin);
        count.para = 0;
        size.para = 0;
        var matches = new OutPara<bool>();
        for (var i = 0; i < downloadList.Count; i++)
        {
            var fi = downloadList[i];
            var staged = fi.name + updateFileExtName;
            if (!FileExists(Location.Update, staged) || FileLength(Location.Update, staged) != fi.size)
            {
                break;
            }

            yield return HashMatches(Location.Update, staged, fi.hash, matches);
            if (IsQuitting || !matches.para)
            {
                break;
            }

            stagedVerified_[fi.name] = fi;
            size.para += fi.size;
            count.para += 1;
            SetProgress(i + 1, downloadList.Count);
            yield return null;
        }

        progress = 1;
        RaiseEvent(EventId.VerifyDownloadedDataEnd);
    }
}
