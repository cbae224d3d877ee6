using System.Globalization;
using PetHost.Engine.Core;
using com.pelk.plugin.res.loader.bundle;

namespace com.pelk.plugin.res.debuger;

/// <summary>Loaded bundles that nothing holds any more: the next clean unloads them.</summary>
public sealed class DebugUI_UnusedAssetBundle : DebugListViewBase
{
    /// <summary>The records behind the rows, in row order.</summary>
    public readonly List<BundleData> bundleDatas = [];

    public DebugUI_UnusedAssetBundle(ResDebuger debuger)
        : base(debuger)
    {
        listView.AddTitle("AssetBundle", 200);
        listView.AddTitle("Bundle RefCnt", 120);
        listView.AddRowClickedListener((row, column) =>
        {
            var name = bundleDatas[row].BundleName;
            EngineLog.LogError("row " + row + "  column " + column + "  " + name);
            Debuger.ShowAbPkgDetail(name);
        });
        Refresh();
    }

    /// <summary>Records whose bundle is loaded and held by nothing.</summary>
    internal static IEnumerable<BundleData> UnusedRecords() =>
        BundlePool.m_vBundleDataDic.Values.Where(record => record.Bundle is not null && record.RefCount == 0);

    public override void Refresh()
    {
        listView.ClearRowData();
        bundleDatas.Clear();
        foreach (var record in UnusedRecords())
        {
            bundleDatas.Add(record);
            listView.AddRow([record.BundleName ?? string.Empty, record.RefCount.ToString(CultureInfo.InvariantCulture)]);
        }
    }
}
