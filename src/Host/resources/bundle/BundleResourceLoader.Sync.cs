using com.Log.plugin.log;
using PetHost.Engine.Core;

namespace com.pelk.plugin.res.loader.bundle;

// The synchronous paths: a bundle and its asset loaded at once.
public partial class BundleResourceLoader
{
    /// <summary>Loads one asset during the call, with its bundles.</summary>
    internal EngineObject? Internal_LoadResource(BundleResConfig rc)
    {
        var key = PathKey(rc);
        var fromCache = m_vKeyBundleDataDic.TryGetValue(key, out var record);
        if (!fromCache)
        {
            record = ResourceUtils.NewObjectBundleData();
            record.Key = key;
        }

        if (!LoadBundlesForObject(rc, record!))
        {
            GiveBackObjectData(record!, key);
            return null;
        }

        if (!fromCache)
        {
            m_vKeyBundleDataDic[key] = record!;
        }

        var asset = record!.Load(rc.AssetPath, rc.LoadType);
        if (asset is null)
        {
            GiveBackObjectData(record, key);
            return null;
        }

        TakeAssetHold(asset, record);
        return asset;
    }

    /// <summary>The synchronous bundle set of a path: like the queued one, but every bundle loaded during the call.</summary>
    internal bool LoadBundlesForObject(BundleResConfig config, ObjectBundleData record) => BuildBundleSet(config, record, now: true);

    /// <summary>The record of bundle i of the configuration with the bundle loaded during the call (or none in it).</summary>
    internal BundleData LoadBundle(BundleResConfig config, int i)
    {
        var name = config.BundleNameArray![i];
        if (m_vBundleAsyncDataDic.ContainsKey(name))
        {
            ForceAsyncEnd();
        }

        BundlePool.m_vBundleDataDic.TryGetValue(name, out var record);
        if (record is { BundleRequest: { } request, Bundle: null })
        {
            // Loading for the scene loader: finish that load rather than open the bundle a second time.
            record.Bundle = request.Bundle;
        }

        if (record?.Bundle is not null)
        {
            return record;
        }

        var bundle = LoadBundleNow(name);
        if (bundle is null)
        {
            LogSystem.ErrorT(ResDefine.LOG_TAG, "Failed to AssetBundleLoader.LoadBundle: {0}", name);
        }

        record ??= NewPooledRecord(name);
        record.Bundle = bundle;
        record.BundleName = name;
        return record;
    }
}
