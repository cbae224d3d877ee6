using com.Log.plugin.log;

namespace com.pelk.plugin.res.loader.bundle;

// Bundles that keep failing to load: a few reloads, then the wave's requests on them end as failed, so
// the wave and the queues behind it move on instead of waiting for ever.
public partial class BundleResourceLoader
{
    /// <summary>Reloads a failing bundle gets before the requests waiting on it end as failed.</summary>
    internal const int BundleReloadLimit = 2;

    /// <summary>Failed loads of each pending bundle since it last arrived.</summary>
    private readonly Dictionary<string, int> m_BundleLoadFailures = [];

    /// <summary>Asks for a failed bundle again, or gives it up once it has failed past the reload limit.</summary>
    private void RetryOrFailBundle(string name, BundleData record)
    {
        var failures = m_BundleLoadFailures.GetValueOrDefault(name) + 1;
        if (failures <= BundleReloadLimit)
        {
            m_BundleLoadFailures[name] = failures;
            record.ReloadAsync();
            return;
        }

        m_BundleLoadFailures.Remove(name);
        GiveUpBundle(name, record);
    }

    /// <summary>
    /// Takes the bundle out of the pending loads (a later request starts a fresh load) and ends every wave
    /// request whose bundle sets need it with a failure report: no asset, as when it could not be queued.
    /// </summary>
    private void GiveUpBundle(string name, BundleData record)
    {
        LogSystem.ErrorT(ResDefine.LOG_TAG, "Bundle {0} failed to load {1} times; its requests end without assets", name, BundleReloadLimit + 1);
        m_vBundleAsyncDataDic.Remove(name);
        record.BundleRequest = null;

        for (var i = m_AsyncResourceDataList.Count - 1; i >= 0; i--)
        {
            var request = m_AsyncResourceDataList[i];
            if (!Needs(request, record))
            {
                continue;
            }

            m_AsyncResourceDataList.RemoveAt(i);
            request.DecrRef();
            foreach (var objectData in BundleSets(request).Distinct())
            {
                GiveBackObjectData(objectData, objectData.Key);
            }

            ReportFailed(request);
            Recycle(request);
        }
    }

    /// <summary>Reports a request that ended without its assets on the channel its caller listens to.</summary>
    private void ReportFailed(ResourceData request)
    {
        try
        {
            if (request.configArray is null)
            {
                ResourceCallBack?.Invoke(request.index, null);
            }
            else
            {
                ResourceArrayCallBack?.Invoke(request.index, null);
            }
        }
        // A failing handler must not keep the other failed requests from ending.
        catch (Exception e)
        {
            LogSystem.ErrorT(ResDefine.LOG_TAG, e.Message + " " + e.StackTrace);
        }
    }

    private static bool Needs(ResourceData request, BundleData bundle) =>
        BundleSets(request).Any(set => ReferenceEquals(set.MainBundle, bundle) || set.DependBundleList.Contains(bundle));

    private static IEnumerable<ObjectBundleData> BundleSets(ResourceData request)
    {
        if (request.obData is not null)
        {
            yield return request.obData;
        }

        foreach (var set in request.obDataArray ?? [])
        {
            if (set is not null)
            {
                yield return set;
            }
        }
    }
}
