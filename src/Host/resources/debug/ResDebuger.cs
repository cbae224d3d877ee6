using PetHost.Engine.Core;
using PetHost.Engine.Input;
using PetHost.Engine.Mathematics;
using PetHost.Engine.UI;

namespace com.pelk.plugin.res.debuger;

/// <summary>
/// The resource debug overlay: loaded bundles, their holds and the instances handed out, drawn with the
/// immediate-mode interface. Shown by the facade's <c>ShowDebuger</c>; F3 toggles it. Hidden, it draws
/// nothing but still refreshes its current view once per second.
/// </summary>
public sealed class ResDebuger : Behaviour
{
    /// <summary>The name of the overlay's scene object.</summary>
    public const string ObjectName = "ResDebuger";

    /// <summary>The key that shows and hides the overlay.</summary>
    public const KeyCode ToggleKey = KeyCode.F3;

    private const double UpdateInterval = 1;
    private static readonly WorldSlot<ResDebuger> Slot = new();

    public bool m_DebugShow;
    public IDebugUI? m_DebugUI;
    public DebugUI_UsedAssetBundle? m_UsedAssetBundleView;
    public DebugUI_AbPkgDetail? m_AbPkgDetailView;
    public DebugUI_UnusedAssetBundle? m_UnusedAssetBundleView;
    public DebugUI_ObjectAssetBundle? m_ObjectAssetBundleView;
    public DebugUI_LoadingQueue? m_LoadingQueueView;
    public DebugUI_Main? m_DebugUI_Main;

    /// <summary>Real time of the last refresh, in seconds.</summary>
    public float m_LastUpdateTime;

    /// <summary>The overlay of the current world, made on first use on an object that survives scene loads.</summary>
    public static ResDebuger GetInstance()
    {
        var instance = Slot.Value;
        if (EngineObject.Alive(instance) && ReferenceEquals(instance.SceneObject.World, World.Require()))
        {
            return instance;
        }

        var obj = World.Require().CreateObject(ObjectName);
        SceneObject.KeepAcrossSceneLoads(obj);
        instance = obj.AddComponent<ResDebuger>();
        Slot.Value = instance;
        return instance;
    }

    public void Show(bool visible)
    {
        m_DebugShow = visible;
        ShowMain();
    }

    public void ShowMain()
    {
        m_DebugUI_Main ??= new DebugUI_Main(this);
        m_DebugUI_Main.Refresh();
        m_DebugUI = m_DebugUI_Main;
    }

    public void ShowUsedAssetBundlewView() => m_DebugUI = m_UsedAssetBundleView ??= new DebugUI_UsedAssetBundle(this);

    public void ShowUnusedAssetBundlewView() => m_DebugUI = m_UnusedAssetBundleView ??= new DebugUI_UnusedAssetBundle(this);

    public void ShowObjectAssetBundleView() => m_DebugUI = m_ObjectAssetBundleView ??= new DebugUI_ObjectAssetBundle(this);

    public void ShowLoadQueueView() => m_DebugUI = m_LoadingQueueView ??= new DebugUI_LoadingQueue(this);

    public void ShowAbPkgDetail(string? bundleName)
    {
        m_AbPkgDetailView ??= new DebugUI_AbPkgDetail(this);
        m_AbPkgDetailView.bundleName = bundleName;
        m_DebugUI = m_AbPkgDetailView;
    }

    protected override void OnUpdate()
    {
        if (UISystem.For(SceneObject.World).Input?.GetKeyDown(ToggleKey) == true)
        {
            Show(!m_DebugShow);
        }

        var now = (float)Time.RealTimeSinceStartup;
        if (now - m_LastUpdateTime > UpdateInterval)
        {
            m_DebugUI?.Update();
            m_LastUpdateTime = now;
        }
    }

    protected override void OnInterfacePass()
    {
        if (m_DebugShow && m_DebugUI is not null)
        {
            // Wide enough for the main view's three buttons in a row (the last ends at 720).
            GUI.Box(new Rect(90, 25, 640, 300));
            m_DebugUI.Draw();
        }
    }
}
