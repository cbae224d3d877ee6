using com.Log.plugin.log;
using PetHost.Engine.Core;

namespace com.pelk.plugin.res.loader.bundle;

/// <summary>
/// The bundle set behind one asset path: its main bundle and dependency bundles. Every hold on this
/// record is also a hold on each of those bundles.
/// </summary>
public class ObjectBundleData
{
    private BundleData? mainBundle;

    /// <summary>The dependency bundles, in the order of the configuration.</summary>
    public List<BundleData?> DependBundleList = [];

    /// <summary>The asset path the record was made for.</summary>
    public string Key { get; set; } = string.Empty;

    /// <summary>Holds on this bundle set.</summary>
    public int RefCount { get; set; }

    /// <summary>The bundle that holds the asset.</summary>
    public BundleData? MainBundle
    {
        get => mainBundle;
        set => mainBundle = value;
    }

    /// <summary>True while the record is out of its pool.</summary>
    public bool Valid { get; private set; }

    public void ClearDepBundleData() => DependBundleList.Clear();

    /// <summary>Appends a dependency bundle (the name is not kept: the record carries its own).</summary>
    public void AddDepBundleData(string? resName, BundleData? bundleData) => DependBundleList.Add(bundleData);

    /// <summary>Loads the asset from the main bundle, after checking (and logging) missing dependencies.</summary>
    public EngineObject? Load(string? asset, Type loadType)
    {
        foreach (var dependency in DependBundleList)
        {
            var name = dependency?.BundleName;
            if (name is null || !BundlePool.ContainBundleData(name) || dependency!.Bundle is null)
            {
                LogSystem.ErrorT(ResDefine.LOG_TAG, "依赖包丢失， DependBundle:{0}, Load asset: {1} ", name, asset);
            }
        }

        if (mainBundle is null)
        {
            LogSystem.ErrorT(ResDefine.LOG_TAG, "Bundle不存在@！！！！{0} {1} ", Key, asset);
            return null;
        }

        return mainBundle.Load(asset, loadType);
    }

    /// <summary>Takes a hold on this set, its main bundle and each dependency.</summary>
    public void IncrRef()
    {
        RefCount++;
        if (mainBundle is not null)
        {
            mainBundle.RefCount++;
        }

        foreach (var dependency in DependBundleList)
        {
            if (dependency is not null)
            {
                dependency.RefCount++;
            }
            else
            {
                LogSystem.ErrorT(ResDefine.LOG_TAG, "IncrRef关联资源丢失????");
            }
        }
    }

    /// <summary>Gives a hold back on this set, its main bundle and each dependency.</summary>
    public void DecrRef()
    {
        RefCount--;
        if (RefCount < 0)
        {
            LogSystem.ErrorT(ResDefine.LOG_TAG, "资源引用计数小于0 ??");
        }

        mainBundle?.DecrRef();
        foreach (var dependency in DependBundleList)
        {
            if (dependency is not null)
            {
                dependency.DecrRef();
            }
            else
            {
                LogSystem.ErrorT(ResDefine.LOG_TAG, "DecrRef关联资源丢失????");
            }
        }
    }

    public void IncrRefGameObject(EngineObject gameObject, EngineObject asset) => mainBundle?.IncrRefGameObject(gameObject, asset);

    public void DestroyResource(EngineObject asset) => mainBundle?.DestroyResource(asset);

    public void DestroyGameObject(EngineObject obj) => mainBundle?.DestroyGameObject(obj);

    /// <summary>Resets the record for its pool.</summary>
    public ObjectBundleData Release()
    {
        RefCount = 0;
        mainBundle = null;
        Key = string.Empty;
        DependBundleList.Clear();
        Valid = false;
        return this;
    }

    /// <summary>Marks the record as out of its pool.</summary>
    public ObjectBundleData Valided()
    {
        Valid = true;
        return this;
    }

    public bool isValid() => Valid;
}
