using com.Log.plugin.log;
using PetHost.Engine.Bundles;
using PetHost.Engine.Core;

namespace com.pelk.plugin.res.loader.bundle;

/// <summary>
/// Every bundle record the loader knows, and the bundle set behind each asset and instance handed out.
/// </summary>
/// <remarks>One pool per host (see <see cref="WorldSlot{T}"/>).</remarks>
public static class BundlePool
{
    private static readonly WorldSlot<Records> Slot = new();

    /// <summary>Every bundle record, by bundle name.</summary>
    public static Dictionary<string, BundleData> m_vBundleDataDic => Current.Bundles;

    /// <summary>The bundle set behind each instance handed out.</summary>
    public static Dictionary<EngineObject, ObjectBundleData> m_vGameObjBundleDataDic => Current.Instances;

    /// <summary>The bundle set behind each asset handed out.</summary>
    public static Dictionary<EngineObject, ObjectBundleData> m_vAssetObjectBundleDataDic => Current.Assets;

    // Reused by ClearUnuseAsset so a clean allocates nothing in steady state.
    private static List<string> CleanNames => Current.CleanNames;

    private static Records Current => Slot.GetOrCreate(static () => new Records());

    /// <summary>Adds the record unless the name is present; a present name keeps its record.</summary>
    public static void AddBundleData(string bundleName, BundleData rBData) => m_vBundleDataDic.TryAdd(bundleName, rBData);

    public static void RemoveBundleData(string bundleName)
    {
        if (!m_vBundleDataDic.Remove(bundleName))
        {
            LogSystem.ErrorT(ResDefine.LOG_TAG, "Cann't find bundle from pool ,bundleName {0}", bundleName);
        }
    }

    public static bool ContainBundleData(string bundleName) => m_vBundleDataDic.ContainsKey(bundleName);

    /// <exception cref="KeyNotFoundException">The pool has no such name; callers test first.</exception>
    public static BundleData GetBundleData(string bundleName) => m_vBundleDataDic[bundleName];

    /// <summary>
    /// Cleans every bundle record (unloading the bundles nobody holds), then lets the engine drop the
    /// assets nothing references any more.
    /// </summary>
    public static void ClearUnuseAsset()
    {
        CleanNames.Clear();
        CleanNames.AddRange(m_vBundleDataDic.Keys);
        foreach (var name in CleanNames)
        {
            if (m_vBundleDataDic.TryGetValue(name, out var record))
            {
                record.CleanBundleData();
            }
        }

        CleanNames.Clear();
        CurrentCatalog()?.UnloadUnusedAssets();
    }

    /// <summary>
    /// Forgets every bundle record and unloads every bundle the engine has loaded, with all objects loaded
    /// from them. The instance and asset tables stay as they are.
    /// </summary>
    public static void Release()
    {
        m_vBundleDataDic.Clear();
        CurrentCatalog()?.UnloadAll(true);
    }

    public static void AddObjectBundleDataGameObj(EngineObject obj, ObjectBundleData obd) => m_vGameObjBundleDataDic.Add(obj, obd);

    public static void RemoveObjectBundleDataByGameObj(EngineObject obj) => m_vGameObjBundleDataDic.Remove(obj);

    public static bool FindGameObjBundleDataByGameObj(EngineObject obj) => m_vGameObjBundleDataDic.ContainsKey(obj);

    public static ObjectBundleData? GetObjectBundleDataByGameObj(EngineObject obj) => m_vGameObjBundleDataDic.GetValueOrDefault(obj);

    public static void AddObjectBundleDataByAsset(EngineObject asset, ObjectBundleData obd) => m_vAssetObjectBundleDataDic.Add(asset, obd);

    public static void RemoveObjectBundleDataByAsset(EngineObject asset) => m_vAssetObjectBundleDataDic.Remove(asset);

    public static bool FindGameObjBundleDataByAsset(EngineObject asset) => m_vAssetObjectBundleDataDic.ContainsKey(asset);

    public static ObjectBundleData? GetObjectBundleDataByAsset(EngineObject asset) => m_vAssetObjectBundleDataDic.GetValueOrDefault(asset);

    private static BundleCatalog? CurrentCatalog() => World.Current is { } world ? BundleCatalog.For(world) : null;

    /// <summary>One host's records.</summary>
    private sealed class Records
    {
        public Dictionary<string, BundleData> Bundles { get; } = new(15000);

        public Dictionary<EngineObject, ObjectBundleData> Instances { get; } = [];

        public Dictionary<EngineObject, ObjectBundleData> Assets { get; } = [];

        public List<string> CleanNames { get; } = [];
    }
}
