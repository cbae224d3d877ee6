using com.Log.plugin.log;
using PetHost.Engine.Core;

namespace com.pelk.plugin.res.loader.bundle;

// Instances, reports within the time budget, and giving records and holds back.
public partial class BundleResourceLoader
{
    /// <summary>Makes the instances of every loaded instantiating request, all in this tick.</summary>
    internal void TickInstantiateResource()
    {
        // By index: the creation callbacks of new instances may queue or finish requests meanwhile.
        for (var i = 0; i < m_InstantiateSceneAsyncResourceList.Count; i++)
        {
            var record = m_InstantiateSceneAsyncResourceList[i];
            if (record.assetArray is { } assets)
            {
                record.gameObjectArray = new EngineObject?[assets.Length];
                for (var j = 0; j < assets.Length; j++)
                {
                    record.gameObjectArray[j] = MakeInstance(assets[j]!, record.isActive);
                    if (record.gameObjectArray[j] is null)
                    {
                        // Not a scene object: the request ends without a report and gives back what it took.
                        GiveBackInstantiated(record, j);
                        break;
                    }
                }
            }
            else if (MakeInstance(record.asset!, record.isActive) is { } instance)
            {
                record.gameObject = instance;
            }
            else
            {
                GiveBackInstantiated(record, 0);
            }

            if (record.isValid())
            {
                m_LoadedResourceDataList.Add(record);
            }
        }

        m_InstantiateSceneAsyncResourceList.Clear();
    }

    /// <summary>Reports ready requests, newest first, until the tick's report budget is spent.</summary>
    internal void TickLoadedResource()
    {
        if (m_LoadedResourceDataList.Count >= ReportQueueWarnLength)
        {
            LogSystem.InfoT(ResDefine.LOG_TAG, "回调队列长度:{0}", m_LoadedResourceDataList.Count);
        }

        ResourceAsyncTime = Now();
        while (m_LoadedResourceDataList.Count > 0)
        {
            if (Now() - ResourceAsyncTime >= ReportBudgetSeconds)
            {
                return;
            }

            // Taken off the list before the handler runs, so a handler that queues, cancels or releases
            // cannot upset the walk.
            var last = m_LoadedResourceDataList.Count - 1;
            var record = m_LoadedResourceDataList[last];
            m_LoadedResourceDataList.RemoveAt(last);
            ReportCompleted(record.index, record.gameObject, record.gameObjectArray);
            Recycle(record);
        }
    }

    /// <summary>Carries out the cancels asked for since the last tick.</summary>
    internal void TickRemoveResource()
    {
        if (m_StopResourceSet.Count == 0)
        {
            return;
        }

        foreach (var index in m_StopResourceSet)
        {
            if (!RemoveLoadedResource(index))
            {
                m_StopQueuedSet.Add(index);
            }
        }

        RemoveLoadResource(m_StopQueuedSet);
        foreach (var index in m_StopResourceSet)
        {
            if (m_StopQueuedSet.Contains(index))
            {
                LogSystem.WarnT(ResDefine.LOG_TAG, "RemoveResource {0} Not Find!!", index);
            }
        }

        m_StopQueuedSet.Clear();
        m_StopResourceSet.Clear();
    }

    /// <summary>Cancels a ready request: never reported, and what it was handed is given back.</summary>
    internal bool RemoveLoadedResource(int index)
    {
        for (var i = m_LoadedResourceDataList.Count - 1; i >= 0; i--)
        {
            var record = m_LoadedResourceDataList[i];
            if (record.index != index)
            {
                continue;
            }

            m_LoadedResourceDataList.RemoveAt(i);

            // Nobody will ever receive these objects, so their holds (and instances) go back now.
            if (record.isInstantiate)
            {
                DestoryGameObject(record.gameObject);
                ForEach(record.gameObjectArray, DestoryGameObject);
            }
            else
            {
                DestroyResource(record.gameObject);
                ForEach(record.gameObjectArray, DestroyResource);
            }

            Recycle(record);
            return true;
        }

        return false;
    }

    /// <summary>
    /// Cancels the requests of these indexes still waiting in a queue; the indexes found leave the set.
    /// </summary>
    /// <remarks>
    /// One pass over each queue for all the tick's cancels: a screen that drops thousands of waiting
    /// requests costs the queues' length once, not once per request.
    /// </remarks>
    internal void RemoveLoadResource(HashSet<int> indexes)
    {
        foreach (var key in QueueKeys)
        {
            if (indexes.Count == 0)
            {
                return;
            }

            m_MultiPipeLoadResourceDic[key].RemoveAll(record => indexes.Remove(record.index), m_StoppedRecords);
            foreach (var record in m_StoppedRecords)
            {
                Recycle(record);
            }

            m_StoppedRecords.Clear();
        }
    }

    private static void ForEach(EngineObject?[]? objects, Action<object?> action)
    {
        if (objects is null)
        {
            return;
        }

        foreach (var obj in objects)
        {
            action(obj);
        }
    }

    /// <summary>A hold for a handed-out asset, on the record the asset table already maps it to, else on this one.</summary>
    private static void TakeAssetHold(EngineObject asset, ObjectBundleData record)
    {
        if (BundlePool.GetObjectBundleDataByAsset(asset) is { } mapped)
        {
            mapped.IncrRef();
            return;
        }

        record.IncrRef();
        BundlePool.AddObjectBundleDataByAsset(asset, record);
    }

    /// <summary>A new instance of the asset, registered with its bundle set; none when the copy is not a scene object.</summary>
    private static SceneObject? MakeInstance(EngineObject asset, bool isActive)
    {
        var record = BundlePool.GetObjectBundleDataByAsset(asset)!;
        if (EngineObject.Instantiate(asset) is not SceneObject instance)
        {
            return null;
        }

        instance.SetActive(isActive);
        record.MainBundle?.IncrRefGameObject(instance, asset);
        BundlePool.AddObjectBundleDataGameObj(instance, record);
        return instance;
    }

    /// <summary>A wave request whose asset is missing ends without a report.</summary>
    private void EndWithoutReport(ResourceData record, ObjectBundleData objectData, string path)
    {
        GiveBackObjectData(objectData, path);
        Recycle(record);
    }

    /// <summary>
    /// An instantiating request whose asset at position <paramref name="failed"/> is not a scene object:
    /// the instances made so far are destroyed and every asset hold of the request is given back.
    /// </summary>
    private void GiveBackInstantiated(ResourceData record, int failed)
    {
        if (record.assetArray is { } assets)
        {
            for (var j = 0; j < assets.Length; j++)
            {
                if (j < failed)
                {
                    DestoryGameObject(record.gameObjectArray![j]);
                }
                else
                {
                    DestroyResource(assets[j]);
                }
            }
        }
        else
        {
            DestroyResource(record.asset);
        }

        Recycle(record);
    }

    /// <summary>
    /// Takes a failed path's record out of the path cache and back into its pool, but only once nothing
    /// holds it: a record shared by another request of the same wave still carries that request's hold,
    /// which that request gives back itself.
    /// </summary>
    private void GiveBackObjectData(ObjectBundleData record, string path)
    {
        if (m_vKeyBundleDataDic.TryGetValue(path, out var cached) && ReferenceEquals(cached, record))
        {
            m_vKeyBundleDataDic.Remove(path);
        }

        if (record.RefCount <= 0 && !BundlePool.m_vAssetObjectBundleDataDic.ContainsValue(record) && !BundlePool.m_vGameObjBundleDataDic.ContainsValue(record))
        {
            ObjectBundleData? pooled = record;
            ResourceUtils.DeleteObjectBundleData(ref pooled);
        }
    }

    /// <summary>Ends a request: its index is forgotten and its record goes back to the pool.</summary>
    private void Recycle(ResourceData record)
    {
        if (m_ResouceDic.TryGetValue(record.index, out var known) && ReferenceEquals(known, record))
        {
            m_ResouceDic.Remove(record.index);
        }

        ResourceData.RecycleResourceData(record);
    }
}
