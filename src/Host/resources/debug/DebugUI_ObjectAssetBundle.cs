using System.Globalization;
using com.pelk.plugin.res.loader.bundle;
using PetHost.Engine.Core;

namespace com.pelk.plugin.res.debuger;

/// <summary>
/// Every live object the resource manager handed out: the instances it made, then the assets it loaded (panel
/// templates, prefabs, textures, which is what a game's own loads leave), each with the main bundle of its record
/// and the holds on that record.
/// </summary>
public sealed class DebugUI_ObjectAssetBundle : DebugListViewBase
{
    /// <summary>The main bundle records behind the rows, in row order.</summary>
    public readonly List<BundleData?> bundleDatas = [];

    public DebugUI_ObjectAssetBundle(ResDebuger debuger)
        : base(debuger)
    {
        listView.AddTitle("Object ", 200);
        listView.AddTitle("ObjectBundleData", 200);
        listView.AddTitle("RefCnt", 100);
        Refresh();
    }

    public override void Refresh()
    {
        listView.ClearRowData();
        bundleDatas.Clear();
        AddRows(BundlePool.m_vGameObjBundleDataDic);
        AddRows(BundlePool.m_vAssetObjectBundleDataDic);
    }

    private void AddRows(Dictionary<EngineObject, ObjectBundleData> table)
    {
        foreach (var (obj, record) in table)
        {
            if (EngineObject.Alive(obj))
            {
                bundleDatas.Add(record.MainBundle);
                listView.AddRow([obj.Name, record.MainBundle?.BundleName ?? string.Empty, record.RefCount.ToString(CultureInfo.InvariantCulture)]);
            }
        }
    }
}
