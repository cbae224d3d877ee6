using BundleSolutionSDK;

namespace PetHost.Host.Tests.Update;

/// <summary>Chunk counts and ranges stay 64-bit up to the largest size a list line can give.</summary>
public sealed class ChunkPlanTests
{
    [Theory]
    [InlineData(0L, 0L, 0L, 0)]
    [InlineData(65537L, 2L, 65536L, 1)]
    [InlineData(1L << 31, 1L << 15, (1L << 31) - 65536, 65536)]
    [InlineData(1L << 47, 1L << 31, (1L << 47) - 65536, 65536)]
    [InlineData(long.MaxValue, 1L << 47, ((1L << 47) - 1) * 65536, 65535)]
    public void The_last_chunk_ends_at_the_last_byte(long size, long count, long lastOffset, int lastLength)
    {
        Assert.Equal(count, UpdateManager.ChunkCount(size));
        if (count > 0)
        {
            Assert.Equal((lastOffset, lastLength), UpdateManager.Chunk(size, count - 1));
            Assert.Equal(size, lastOffset + lastLength);
        }
    }
}
