using PetHost.Engine.Bundles;

namespace com.pelk.plugin.res.loader.bundle;

/// <summary>The bundle source the bundle loader asks for bundles by name.</summary>
public interface IAssetBundlerLoader
{
    /// <summary>Prepares the source; called once by the loader's start.</summary>
    void Init();

    /// <summary>Loads the bundle during the call; none when it cannot be located or opened.</summary>
    Bundle? LoadBundle(string bundleName);

    /// <summary>Begins loading the bundle; none when it cannot be located.</summary>
    BundleLoadRequest? LoadBundleAsync(string bundleName);
}
