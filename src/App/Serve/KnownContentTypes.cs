using Microsoft.AspNetCore.StaticFiles;

namespace PetHost.App.Serve;

/// <summary>Gives every file a type, so that names without an extension ("_list") are served too.</summary>
internal sealed class KnownContentTypes : IContentTypeProvider
{
    public bool TryGetContentType(string subpath, out string contentType)
    {
        contentType = ContentTypes.For(subpath);
        return true;
    }
}
