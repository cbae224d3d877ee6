namespace BundleSolutionSDK.Android;

/// <summary>Where one stored package entry's bytes lie: the absolute position of its first data byte and
/// its length.</summary>
public struct FileInfo
{
    public long start;
    public long size;

    public FileInfo(long start, long size)
    {
        this.start = start;
        this.size = size;
    }
}
