using System.Diagnostics.CodeAnalysis;
using com.Log.plugin.log;
using PetHost.Engine.Core;

namespace com.pelk.plugin.res.loader.bundle;

// Waves: the bundles a wave of requests needs, loaded once each, and the assets loaded when they have all arrived.
public partial class BundleResourceLoader
{
    /// <summary>Takes up to count + 1 requests from a queue into a new wave; true when the queue was served or a wave is loading.</summary>
    internal bool internal_TickLoadResourceAsync(int queueKey, int count)
    {
        if (m_AsyncResourceDataList.Count > 0)
        {
            return true;
        }

        var queue = m_MultiPipeLoadResourceDic[queueKey];
        if (queue.Count == 0)
        {
            return false;
        }

        for (var taken = 0; taken <= count && queue.Count > 0; taken++)
        {
            var record = queue.First;
            if (record.configArray is { } configs)
            {
                record.obDataArray = new ObjectBundleData?[configs.Length];
                for (var j = 0; j < configs.Length; j++)
                {
                    if (!Internal_LoadResourceAsync(configs[j], out var objectData))
                    {
                        return FailQueued(queue, record, "3Load Resource Failed!! resPath = {0}", configs[j].AssetPath);
                    }

                    record.obDataArray[j] = objectData;
                }
            }
            else
            {
                if (!Internal_LoadResourceAsync(record.config!, out var objectData))
                {
                    return FailQueued(queue, record, "4Load Resource Failed!! resPath = {0}", record.config!.AssetPath);
                }

                record.obData = objectData;
            }

            queue.RemoveFirst();

            // The wave hold keeps the bundles from being cleaned while they load.
            record.IncrRef();
            m_AsyncResourceDataList.Add(record);
        }

        return true;
    }

    /// <summary>The bundle set of a path, requesting what is missing; false when a bundle cannot be requested.</summary>
    internal bool Internal_LoadResourceAsync(BundleResConfig rc, out ObjectBundleData? record)
    {
        var key = PathKey(rc);
        if (!m_vKeyBundleDataDic.TryGetValue(key, out var candidate))
        {
            candidate = ResourceUtils.NewObjectBundleData();
            candidate.Key = key;
        }

        if (!LoadBundlesForObjectAsync(rc, candidate))
        {
            GiveBackObjectData(candidate, key);
            record = null;
            return false;
        }

        m_vKeyBundleDataDic[key] = candidate;
        record = candidate;
        return true;
    }

    /// <summary>Rebuilds the record's bundle set from the configuration, requesting bundles that are not there.</summary>
    internal bool LoadBundlesForObjectAsync(BundleResConfig config, ObjectBundleData record) => BuildBundleSet(config, record, now: false);

    /// <summary>The record of bundle i of the configuration, starting its load unless it is loaded or loading.</summary>
    internal BundleData? LoadBundleAsync(BundleResConfig config, int i)
    {
        var name = config.BundleNameArray![i];
        if (m_vBundleAsyncDataDic.TryGetValue(name, out var pending))
        {
            return pending;
        }

        BundlePool.m_vBundleDataDic.TryGetValue(name, out var pooled);
        if (pooled is not null)
        {
            if (pooled.Bundle is not null)
            {
                pooled.BundleRequest = null;
                return pooled;
            }

            if (pooled.BundleRequest is not null)
            {
                // Loading for the scene loader: the wave waits for it like for its own loads.
                m_vBundleAsyncDataDic.TryAdd(name, pooled);
                return pooled;
            }
        }

        var started = StartBundleLoad(name, pooled);
        if (started is not null)
        {
            m_vBundleAsyncDataDic.Add(name, started);
        }

        return started;
    }

    /// <summary>
    /// Moves the wave's bundles to the pool once all have arrived and loads its assets; false while a
    /// bundle is still loading or has to be requested again.
    /// </summary>
    internal bool internal_TickLoadResourceAsyncDone()
    {
        if (m_vBundleAsyncDataDic.Count > 0)
        {
            foreach (var (name, record) in m_vBundleAsyncDataDic)
            {
                if (record.BundleRequest is null)
                {
                    if (record.Bundle is null)
                    {
                        RetryOrFailBundle(name, record);
                        return false;
                    }
                }
                else if (!record.BundleRequest.IsDone)
                {
                    return false;
                }
            }

            while (TryFirstPending(out var name, out var record))
            {
                if (record.Bundle is null)
                {
                    record.Bundle = record.BundleRequest?.Bundle;
                }

                if (record.Bundle is null)
                {
                    LogSystem.ErrorT(ResDefine.LOG_TAG, "Error!!6!! key{0}", name);
                    RetryOrFailBundle(name, record);
                    return false;
                }

                m_BundleLoadFailures.Remove(name);
                BundlePool.AddBundleData(name, record);
                m_vBundleAsyncDataDic.Remove(name);
            }
        }

        internalLoadResourceAsyncData();
        return true;
    }

    /// <summary>Loads the assets of every request of the wave, trading each wave hold for an asset hold.</summary>
    internal void internalLoadResourceAsyncData()
    {
        foreach (var record in m_AsyncResourceDataList)
        {
            record.DecrRef();
            if (record.configArray is { } configs)
            {
                record.assetArray = new EngineObject?[configs.Length];
                if (!LoadWaveArray(record, configs))
                {
                    continue;
                }
            }
            else
            {
                var objectData = record.obData!;
                var asset = objectData.Load(record.config!.AssetPath, record.config.LoadType);
                if (asset is null)
                {
                    EndWithoutReport(record, objectData, PathKey(record.config));
                    continue;
                }

                TakeAssetHold(asset, objectData);
                record.asset = asset;
            }

            if (record.isInstantiate)
            {
                m_InstantiateSceneAsyncResourceList.Add(record);
            }
            else
            {
                record.gameObject = record.asset;
                record.gameObjectArray = record.assetArray;
                m_LoadedResourceDataList.Add(record);
            }
        }

        m_AsyncResourceDataList.Clear();
    }

    private static string PathKey(IResConfig rc) => rc.AssetPath ?? string.Empty;

    /// <summary>Whether the bundle of the record is loaded or loading.</summary>
    internal static bool IsPresentOrPending(BundleData? record) => record is not null && (record.Bundle is not null || record.BundleRequest is not null);

    /// <summary>
    /// Starts loading a bundle through the bundle source into its record, made and pooled when there is
    /// none; none (logged) when the source cannot locate the bundle.
    /// </summary>
    internal static BundleData? StartBundleLoad(string name, BundleData? record)
    {
        var request = ResourceManager.m_AssetBundleLoader?.LoadBundleAsync(name);
        if (request is null)
        {
            LogSystem.ErrorT(ResDefine.LOG_TAG, "Failed to LoadBundleAsync: {0}", name);
            return null;
        }

        record ??= NewPooledRecord(name);
        record.BundleName = name;
        record.BundleRequest = request;
        return record;
    }

    private static BundleData NewPooledRecord(string name)
    {
        var record = ResourceUtils.InstantiateBundleData();
        BundlePool.AddBundleData(name, record);
        return record;
    }

    /// <summary>
    /// Rebuilds the record's bundle set: dependencies in order, then the main bundle, each loaded during the
    /// call (<paramref name="now"/>) or requested; false (logged) at the first bundle that cannot be had.
    /// </summary>
    private bool BuildBundleSet(BundleResConfig config, ObjectBundleData record, bool now)
    {
        record.ClearDepBundleData();
        var names = config.BundleNameArray;
        if (names is null || names.Length == 0)
        {
            return false;
        }

        for (var i = 1; i < names.Length; i++)
        {
            var dependency = now ? LoadBundle(config, i) : LoadBundleAsync(config, i);
            if (!Usable(dependency, now))
            {
                LogSystem.ErrorT(ResDefine.LOG_TAG, "资源加载失败1 ！！{0} ", names[i]);
                return false;
            }

            record.AddDepBundleData(names[i], dependency);
        }

        var main = now ? LoadBundle(config, 0) : LoadBundleAsync(config, 0);
        record.MainBundle = main;
        if (!Usable(main, now))
        {
            LogSystem.ErrorT(ResDefine.LOG_TAG, "资源加载失败2 ！！{0} ", names[0]);
            return false;
        }

        return true;
    }

    /// <summary>A synchronous set needs the bundle itself; a requested one is content with a load under way.</summary>
    private static bool Usable(BundleData? record, bool now) => now ? record?.Bundle is not null : IsPresentOrPending(record);

    /// <summary>The first bundle still pending, with the name it is pending under.</summary>
    private bool TryFirstPending(out string name, [MaybeNullWhen(false)] out BundleData record)
    {
        foreach (var (key, value) in m_vBundleAsyncDataDic)
        {
            (name, record) = (key, value);
            return true;
        }

        (name, record) = (string.Empty, null);
        return false;
    }

    /// <summary>Loads the assets of an array request of the wave; false (the request ended) when one is missing.</summary>
    private bool LoadWaveArray(ResourceData record, BundleResConfig[] configs)
    {
        var assets = record.assetArray!;
        for (var j = 0; j < configs.Length; j++)
        {
            var objectData = record.obDataArray![j]!;
            var asset = objectData.Load(configs[j].AssetPath, configs[j].LoadType);
            if (asset is null)
            {
                // The caller will never see the assets loaded for the earlier paths: give their holds back.
                for (var k = 0; k < j; k++)
                {
                    DestroyResource(assets[k]);
                }

                EndWithoutReport(record, objectData, PathKey(configs[j]));
                return false;
            }

            TakeAssetHold(asset, objectData);
            assets[j] = asset;
        }

        return true;
    }
}
