using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.FileProviders.Physical;
using Microsoft.Extensions.Primitives;

namespace PetHost.App.Serve;

/// <summary>
/// The files of the served folder, looked up through <see cref="ServedPath"/> so that "..", "." and links
/// leading out of the folder find nothing. No listings, no change notifications.
/// </summary>
internal sealed class ServedFileProvider(string realRoot) : IFileProvider
{
    public IFileInfo GetFileInfo(string subpath)
    {
        var real = ServedPath.Resolve(realRoot, subpath);
        return real != null && File.Exists(real) ? new PhysicalFileInfo(new FileInfo(real)) : new NotFoundFileInfo(subpath);
    }

    public IDirectoryContents GetDirectoryContents(string subpath) => NotFoundDirectoryContents.Singleton;

    public IChangeToken Watch(string filter) => NullChangeToken.Singleton;
}
