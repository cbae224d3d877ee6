using com.pelk.plugin.res.loader.bundle;
using PetHost.Engine.Bundles;

namespace PetHost.Host.Tests.Resources.Bundle;

/// <summary>A bundle source that records every load it is asked for and passes it on.</summary>
internal sealed class CountingBundleSource(IAssetBundlerLoader inner) : IAssetBundlerLoader
{
    public List<string> AsyncLoads { get; } = [];

    public List<string> SyncLoads { get; } = [];

    public void Init() => inner.Init();

    public Engine.Bundles.Bundle? LoadBundle(string bundleName)
    {
        SyncLoads.Add(bundleName);
        return inner.LoadBundle(bundleName);
    }

    public BundleLoadRequest? LoadBundleAsync(string bundleName)
    {
        AsyncLoads.Add(bundleName);
        return inner.LoadBundleAsync(bundleName);
    }
}
