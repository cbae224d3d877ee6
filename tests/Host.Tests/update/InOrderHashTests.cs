/*
 * Feeds a file's chunks to InOrderHash with the first one last, and expects the plain MD5 of the
 * whole file.
 */
using BundleSolutionSDK;

namespace PetHost.Host.Tests.Update;

public sealed class InOrderHashTests
{
    [Theory]
    [InlineData(5)]
    [InlineData(100)]
    public void Chunks_in_any_order_give_the_file_MD5_also_past_the_chunks_held_in_memory(int chunks)
    {
        var file = UpdateRig.Bytes(chunks * 1000 + 7, chunks);
        using var staged = new MemoryStream();
        // The whole file is staged up front, so that chunks not held in memory can be read back
        // from here.
        staged.Write(file);
        using var hash = new InOrderHash();

        // The first chunk comes last: every other chunk arrives early, more than memory holds when there are 100.
        var order = Enumerable.Range(1, chunks).Append(0);
        foreach (var index in order)
        {
            var offset = index * 1000;
            hash.Add(offset, file[offset..Math.Min(file.Length, offset + 1000)], staged);
        }

        Assert.Equal(file.Length, hash.HashedLength);
        Assert.Equal(UpdateRig.Md5(file), hash.Finish());
        // Finish leaves the hash ready for another file, starting again at offset 0.
        hash.Add(0, [1, 2, 3], staged);
        Assert.Equal(UpdateRig.Md5([1, 2, 3]), hash.Finish());
    }
}
