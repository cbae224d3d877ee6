/*
 * Draws two stored counts and passes button clicks to the debugger, which switches views. The
 * counts are taken in Refresh, run at construction, from Update and by the Refresh button, so a
 * plain draw does not walk the bundle pool.
 */
using com.pelk.plugin.res.loader.bundle;
using PetHost.Engine.Mathematics;
using PetHost.Engine.UI;

namespace com.pelk.plugin.res.debuger;

/// <summary>The overlay's first view: bundle counts and the ways into the lists.</summary>
public sealed class DebugUI_Main : IDebugUI
{
    /// <summary>Bundle records the pool knows.</summary>
    public int allUsedAssetBundleCnt;

    /// <summary>Loaded bundles that nothing holds, waiting for the next clean.</summary>
    public int allUnusedAssetBundleCnt;

    private readonly ResDebuger debuger;

    public DebugUI_Main(ResDebuger debuger)
    {
        this.debuger = debuger;
        Refresh();
    }

    public void Draw()
    {
        // Handled ahead of the labels, so a click shows the new counts in the same pass.
        if (GUI.Button(new Rect(100, 50, 100, 20), "Refresh"))
        {
            Refresh();
        }

        if (GUI.Button(new Rect(100, 100, 200, 20), "AllAssetBundle"))
        {
            debuger.ShowUsedAssetBundlewView();
        }

        // The three list buttons are 200 wide and start 210 apart (100, 310, 520), which leaves
        // gaps of 10.
        if (GUI.Button(new Rect(310, 100, 200, 20), "AllUnsedAssetBundle"))
        {
            debuger.ShowUnusedAssetBundlewView();
        }

        if (GUI.Button(new Rect(520, 100, 200, 20), "AllObject"))
        {
            debuger.ShowObjectAssetBundleView();
        }

        GUI.Label(new Rect(100, 150, 500, 20), "All UsedAssetBundle count : " + allUsedAssetBundleCnt);
        GUI.Label(new Rect(100, 180, 500, 20), "All UnusedAssetBundle count : " + allUnusedAssetBundleCnt);
        if (GUI.Button(new Rect(100, 210, 200, 20), "LoadingQueue"))
        {
            debuger.ShowLoadQueueView();
        }
    }

    public void Update() => Refresh();

    public void Refresh()
    {
        // Takes in every record in the dictionary whatever its RefCount, so bundles nobody holds
        // are counted here too.
        allUsedAssetBundleCnt = BundlePool.m_vBundleDataDic.Count;
        allUnusedAssetBundleCnt = DebugUI_UnusedAssetBundle.UnusedRecords().Count();
    }
}
