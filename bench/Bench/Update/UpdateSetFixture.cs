/*
 * Builds a folder of generated files plus the list file that names each with its size and MD5,
 * then serves it over HTTP. Everything lives under one temporary root: the served set, an empty
 * streaming folder and the data folder given to the device profile. Callers point an engine at Url
 * and Device, call EmptyData to return to a state with nothing downloaded, and Dispose at the end.
 */
using System.Globalization;
using System.Security.Cryptography;
using BundleSolution;
using BundleSolutionSDK;
using PetHost.Engine.Device;

namespace PetHost.Bench.Update;

/// <summary>An update set of random files served by nginx on loopback, and a device whose data folder can be emptied between runs.</summary>
internal sealed class UpdateSetFixture : IDisposable
{
    private readonly string root;
    private readonly NginxServer nginx;

    public UpdateSetFixture(int files, long fileSize)
    {
        if (NginxServer.Executable == null)
        {
            throw new InvalidOperationException("nginx is not installed (Debian package nginx)");
        }

        root = Directory.CreateTempSubdirectory("pethost-bench-set-").FullName;
        var set = Directory.CreateDirectory(Path.Combine(root, "set")).FullName;
        var items = new List<FileItem>();
        // The fixed seed gives the same file contents whenever the count and size are the same.
        var random = new Random(7);
        var block = new byte[1 << 20];
        for (var i = 0; i < files; i++)
        {
            var name = string.Create(CultureInfo.InvariantCulture, $"bundle{i:00}");
            using var md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
            using (var file = File.Create(Path.Combine(set, name)))
            {
                for (long written = 0; written < fileSize; written += block.Length)
                {
                    random.NextBytes(block);
                    // The last part is cut to what remains: a 64 KiB file takes one pass with a
                    // 65,536-byte part, a 10 MiB file ten full blocks. The hash is fed the same
                    // part, so it covers exactly the bytes written.
                    var part = block.AsSpan(0, (int)Math.Min(block.Length, fileSize - written));
                    file.Write(part);
                    md5.AppendData(part);
                }
            }

            items.Add(new FileItem(name, fileSize, Util.HashToString(md5.GetHashAndReset())));
        }

        FileListFormat.WriteList(File.Create(Path.Combine(set, Settings.listFileName)), items);
        Items = items;
        Directory.CreateDirectory(Path.Combine(root, "streaming", "bundles"));
        // Only the path is set here; the folder is not created, which is why EmptyData checks that
        // it exists.
        Data = Path.Combine(root, "data");
        Device = new DeviceProfile(new DeviceOptions
        {
            Profile = DeviceProfileKind.Desktop,
            PackagePath = Path.Combine(root, "unused.apk"),
            DataDirectory = Data,
            StreamingAssetsDirectory = Path.Combine(root, "streaming"),
        });
        nginx = NginxServer.Serve(set);

        // The engine joins the base address and a name with "/".
        Url = nginx.Address.TrimEnd('/');
    }

    public string Url { get; }

    /// <summary>The listed files.</summary>
    public IReadOnlyList<FileItem> Items { get; }

    public string Data { get; }

    public DeviceProfile Device { get; }

    public void EmptyData()
    {
        if (Directory.Exists(Data))
        {
            Directory.Delete(Data, recursive: true);
        }
    }

    public void Dispose()
    {
        // The server goes first, since it serves from a folder under the root.
        nginx.Dispose();
        Directory.Delete(root, recursive: true);
    }
}
