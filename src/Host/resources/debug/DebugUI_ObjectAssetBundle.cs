using com.pelk.plugin.res.loader.bundle;
using PetHost.Engine.Core;

namespace com.pelk.plugin.res.debuger;

/// <summary>Every live instance handed out, with the main bundle of its record.</summary>
public sealed class DebugUI_ObjectAssetBundle : DebugListViewBase
{
    /// <summary>The main bundle records behind the rows, in row order.</summary>
    public readonly List<BundleData?> bundleDatas = [];

    public DebugUI_ObjectAssetBundle(ResDebuger debuger)
        : base(debuger)
    {
        listView.AddTitle("Object ", 200);
        listView.AddTitle("ObjectBundleData", 200);
        Refresh();
    }

    public override void Refresh()
    {
        listView.ClearRowData();
        bundleDatas.Clear();
        foreach (var (instance, record) in BundlePool.m_vGameObjBundleDataDic)
        {
            if (EngineObject.Alive(instance))
            {
                bundleDatas.Add(record.MainBundle);
                listView.AddRow([instance.Name, record.MainBundle?.BundleName ?? string.Empty]);
            }
        }
    }
}
