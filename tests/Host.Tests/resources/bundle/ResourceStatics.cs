using com.pelk.plugin.res;
using com.pelk.plugin.res.loader.bundle;

namespace PetHost.Host.Tests.Resources.Bundle;

/// <summary>
/// The resource manager's process-wide state (facade singleton, bundle pool tables, record pools, clean-up
/// settings) put back to a fresh start. Tests that use it run in the console collection.
/// </summary>
internal static class ResourceStatics
{
    public static void Reset()
    {
        ResourceManager.ResetForTests();
        BundlePool.m_vBundleDataDic.Clear();
        BundlePool.m_vGameObjBundleDataDic.Clear();
        BundlePool.m_vAssetObjectBundleDataDic.Clear();
        ResourceData.ClearPool();
        ResourceUtils.m_RecycleObjectBundleDataQueue.Clear();
        CleanupTask.MemCleanSize = 240;
        CleanupTask.MaxMono = 1024;
        CleanupTask.MemoryTimeInterval = 300;
        CleanupTask.MonoCleanSize = 100;
        CleanupTask.GCMono = true;
    }
}
