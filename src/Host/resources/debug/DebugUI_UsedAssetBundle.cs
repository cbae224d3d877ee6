using System.Globalization;
using com.pelk.plugin.res.loader.bundle;

namespace com.pelk.plugin.res.debuger;

/// <summary>Every bundle record with a loaded bundle and its hold count; a click opens the bundle's detail.</summary>
public sealed class DebugUI_UsedAssetBundle : DebugListViewBase
{
    /// <summary>The records behind the rows, in row order.</summary>
    public readonly List<BundleData> bundleDatas = [];

    public DebugUI_UsedAssetBundle(ResDebuger debuger)
        : base(debuger)
    {
        listView.AddTitle("AssetBundle", 200);
        listView.AddTitle("Bundle RefCnt", 120);
        listView.AddTitle("Detail", 80);
        listView.AddRowClickedListener((row, _) => Debuger.ShowAbPkgDetail(bundleDatas[row].BundleName));
        Refresh();
    }

    public override void Refresh()
    {
        listView.ClearRowData();
        bundleDatas.Clear();
        foreach (var record in BundlePool.m_vBundleDataDic.Values)
        {
            if (record.Bundle is not null)
            {
                bundleDatas.Add(record);
                listView.AddRow([record.BundleName ?? string.Empty, record.RefCount.ToString(CultureInfo.InvariantCulture), "Detail"]);
            }
        }
    }
}
