using System.Globalization;
using com.pelk.plugin.res.loader.bundle;

namespace com.pelk.plugin.res.debuger;

/// <summary>One bundle: the assets handed out from it, each with its number of live instances.</summary>
public sealed class DebugUI_AbPkgDetail : DebugListViewBase
{
    private const string TitlePrefix = "BundleName ";
    private string? shownBundle;

    public DebugUI_AbPkgDetail(ResDebuger debuger)
        : base(debuger)
    {
        listView.AddTitle(TitlePrefix, 500);
    }

    /// <summary>The bundle shown.</summary>
    public string? bundleName { get; set; }

    /// <summary>Shows the bundle set last, so the title always names the bundle whose rows are listed.</summary>
    public override void Draw()
    {
        if (shownBundle != bundleName)
        {
            Refresh();
        }

        base.Draw();
    }

    public override void Refresh()
    {
        shownBundle = bundleName;
        listView.titles[0].title = TitlePrefix + bundleName;
        listView.ClearRowData();
        if (bundleName is null || !BundlePool.m_vBundleDataDic.TryGetValue(bundleName, out var record))
        {
            return;
        }

        foreach (var (path, asset) in record.m_vLoadedResObjDic)
        {
            var instances = record.m_vInstanceGoMap.TryGetValue(asset, out var made) ? made.Count(PetHost.Engine.Core.EngineObject.Alive) : 0;
            listView.AddRow([path + "  (instances: " + instances.ToString(CultureInfo.InvariantCulture) + ")"]);
        }
    }

    /// <summary>Back to the list of loaded bundles.</summary>
    protected override void Back() => Debuger.ShowUsedAssetBundlewView();
}
