namespace PetHost.Engine.Device;

/// <summary>
/// Maps the phone's own paths onto this machine, so everything the game writes lands under the
/// persistent-data folder: "/sdcard/..." (the shared photo folder "/sdcard/DCIM/" among it) becomes
/// "&lt;persistent-data&gt;/sdcard/...", relative paths are taken under the persistent-data folder, and
/// absolute paths are accepted only when they already lie inside it.
/// </summary>
public sealed class DevicePathMapper
{
    /// <summary>The phone's shared storage root.</summary>
    public const string SharedStoragePrefix = "/sdcard/";

    private readonly string root;
    private readonly string rootWithSeparator;

    /// <param name="persistentDataPath">The folder nothing may escape.</param>
    public DevicePathMapper(string persistentDataPath)
    {
        ArgumentException.ThrowIfNullOrEmpty(persistentDataPath);
        root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(persistentDataPath));
        rootWithSeparator = root + Path.DirectorySeparatorChar;
    }

    /// <summary>The persistent-data folder, absolute, without a trailing separator.</summary>
    public string Root => root;

    /// <summary>The host path for a device path; a trailing "/" is kept.</summary>
    /// <exception cref="DevicePathException">The path would lead outside the persistent-data folder.</exception>
    public string Map(string devicePath)
    {
        ArgumentNullException.ThrowIfNull(devicePath);
        if (devicePath.Length == 0 || devicePath.Contains('\0', StringComparison.Ordinal))
        {
            throw new DevicePathException($"device path '{devicePath}' is empty or holds a NUL character");
        }

        string candidate;
        if (devicePath.StartsWith(SharedStoragePrefix, StringComparison.Ordinal) || devicePath == "/sdcard")
        {
            var rest = devicePath.Length > SharedStoragePrefix.Length ? devicePath[SharedStoragePrefix.Length..] : "";
            candidate = Path.Combine(root, "sdcard", rest);
        }
        else
        {
            // Path.Combine keeps an absolute second part as it is, which the check below then judges.
            candidate = Path.Combine(root, devicePath);
        }

        var full = Path.GetFullPath(candidate);
        if (full != root && !full.StartsWith(rootWithSeparator, StringComparison.Ordinal))
        {
            throw new DevicePathException(
                $"device path '{devicePath}' leads outside the persistent-data folder '{root}'");
        }

        var wantsSeparator = devicePath.EndsWith('/') && !full.EndsWith(Path.DirectorySeparatorChar);
        return wantsSeparator ? full + Path.DirectorySeparatorChar : full;
    }
}
