using com.Log.plugin.log;
using PetHost.Engine.Bundles;
using PetHost.Engine.Core;

namespace com.pelk.plugin.res.loader.bundle;

/// <summary>
/// The record of one bundle: its pending load or loaded bundle, the holds on it, and the assets and
/// instances handed out from it.
/// </summary>
public class BundleData
{
    private Bundle? m_Bundle;

    /// <summary>Assets loaded from this bundle and currently handed out, by asset path.</summary>
    public Dictionary<string, EngineObject> m_vLoadedResObjDic = [];

    /// <summary>Assets given back since the last clean, by asset path.</summary>
    public Dictionary<string, EngineObject> m_vRemoveResObjDic = [];

    /// <summary>The asset each instance was made from.</summary>
    public Dictionary<EngineObject, EngineObject> m_vInstanceGoAssetMap = [];

    /// <summary>The instances made from each asset.</summary>
    public Dictionary<EngineObject, List<EngineObject>> m_vInstanceGoMap = [];

    /// <summary>The bundle's name as the build database knows it.</summary>
    public string? BundleName { get; set; }

    /// <summary>The pending asynchronous load, or none.</summary>
    public BundleLoadRequest? BundleRequest { get; set; }

    /// <summary>The loaded bundle, or none.</summary>
    public Bundle? Bundle
    {
        get => m_Bundle;
        set => m_Bundle = value;
    }

    /// <summary>Holds on the bundle: the sum of the holds of every object-bundle record that names it.</summary>
    public int RefCount { get; set; }

    public void IncrRef() => RefCount++;

    /// <summary>Gives one hold back; never below 0 (an extra give-back is logged).</summary>
    public virtual void DecrRef()
    {
        if (RefCount <= 0)
        {
            RefCount = 0;
            LogSystem.ErrorT(ResDefine.LOG_TAG, "引用计数出错！！！{0} {1} {2}", RefCount, BundleName, m_Bundle);
            return;
        }

        RefCount--;
    }

    /// <summary>
    /// The asset at <paramref name="assetPath"/>: the one already handed out, or the one given back since
    /// the last clean, or a fresh load from the bundle; none (logged) when the bundle or asset is missing.
    /// </summary>
    public EngineObject? Load(string? assetPath, Type loadType)
    {
        if (m_Bundle is null)
        {
            LogSystem.ErrorT(ResDefine.LOG_TAG, "Bundle不存在@！！！！{0} {1} ", BundleName, assetPath);
            return null;
        }

        if (string.IsNullOrEmpty(assetPath))
        {
            LogSystem.ErrorT(ResDefine.LOG_TAG, "name不存在@！！！！{0} {1} ", BundleName, assetPath);
            return null;
        }

        if (m_vLoadedResObjDic.TryGetValue(assetPath, out var loaded))
        {
            return loaded;
        }

        if (m_vRemoveResObjDic.TryGetValue(assetPath, out var released))
        {
            m_vLoadedResObjDic.Add(assetPath, released);
            return released;
        }

        var asset = m_Bundle.LoadAsset(assetPath, loadType);
        if (asset is null)
        {
            LogSystem.ErrorT(ResDefine.LOG_TAG, "{0} 资源不存在 {1} ！！！", BundleName, assetPath);
            return null;
        }

        m_vLoadedResObjDic.Add(assetPath, asset);
        return asset;
    }

    /// <summary>Records a new instance of an asset.</summary>
    public void IncrRefGameObject(EngineObject gameObject, EngineObject asset)
    {
        if (m_vInstanceGoAssetMap.ContainsKey(gameObject))
        {
            LogSystem.ErrorT(ResDefine.LOG_TAG, "IncrRefGameObject error ");
            return;
        }

        m_vInstanceGoAssetMap.Add(gameObject, asset);
        if (!m_vInstanceGoMap.TryGetValue(asset, out var instances))
        {
            instances = [];
            m_vInstanceGoMap.Add(asset, instances);
        }

        instances.Add(gameObject);
    }

    /// <summary>Moves a handed-out asset to the released table.</summary>
    public void DestroyResource(EngineObject asset)
    {
        foreach (var (path, loaded) in m_vLoadedResObjDic)
        {
            if (!ReferenceEquals(loaded, asset))
            {
                continue;
            }

            m_vRemoveResObjDic.TryAdd(path, loaded);
            m_vLoadedResObjDic.Remove(path);
            LogSystem.InfoT(ResDefine.LOG_TAG, $"卸载资源:{BundleName} {path} ");
            return;
        }
    }

    /// <summary>Forgets an instance and destroys it; its asset is given back with its last instance.</summary>
    public void DestroyGameObject(EngineObject gameObj)
    {
        if (!m_vInstanceGoAssetMap.TryGetValue(gameObj, out var asset))
        {
            LogSystem.ErrorT(ResDefine.LOG_TAG, "DestroyGameObject error,can not find gameobject ");
            return;
        }

        if (!m_vInstanceGoMap.TryGetValue(asset, out var instances))
        {
            LogSystem.ErrorT(ResDefine.LOG_TAG, "DestroyGameObject error,can not find asset map ");
            return;
        }

        // Forgotten at once: a bundle that stays loaded must not keep destroyed object trees reachable.
        m_vInstanceGoAssetMap.Remove(gameObj);
        instances.Remove(gameObj);
        if (instances.Count == 0)
        {
            m_vInstanceGoMap.Remove(asset);
            DestroyResource(asset);
        }

        EngineObject.Destroy(gameObj);
    }

    /// <summary>
    /// Unloads the bundle with every object loaded from it and leaves the pool when nobody holds it;
    /// otherwise only forgets the assets given back since the last clean.
    /// </summary>
    public void CleanBundleData()
    {
        if (RefCount == 0)
        {
            m_vRemoveResObjDic.Clear();
            m_vLoadedResObjDic.Clear();
            m_vInstanceGoAssetMap.Clear();
            m_vInstanceGoMap.Clear();
            if (m_Bundle is not null)
            {
                LogSystem.InfoT(ResDefine.LOG_TAG, $"1卸载资源Bundle:{BundleName}");
                m_Bundle.Unload(true);
                Bundle = null;
            }

            BundleRequest = null;
            BundlePool.RemoveBundleData(BundleName ?? string.Empty);
            return;
        }

        if (m_vRemoveResObjDic.Count == 0)
        {
            return;
        }

        foreach (var path in m_vRemoveResObjDic.Keys)
        {
            LogSystem.InfoT(ResDefine.LOG_TAG, $"卸载资源:BundleName:{BundleName} ,asset path:{path} ");
        }

        m_vRemoveResObjDic.Clear();
    }

    /// <summary>Unloads whatever is loaded and asks the bundle source for the bundle again; always true.</summary>
    public bool ReloadAsync()
    {
        m_Bundle?.Unload(true);
        Bundle = null;
        BundleRequest = BundleResourceLoader.Instance?.LoadBundleAsync(BundleName ?? string.Empty);
        if (BundleRequest is null)
        {
            LogSystem.ErrorT(ResDefine.LOG_TAG, "Failed to Reload, BundleName{0}", BundleName);
        }

        return true;
    }
}
