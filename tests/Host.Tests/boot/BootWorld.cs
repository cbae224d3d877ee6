using LuaFramework;
using PetHost.Engine.Core;
using PetHost.Engine.Device;
using PetHost.Engine.Serialization;
using PetHost.Engine.Storage;
using PetHost.Engine.UI;
using PetHost.Host.Tests.Host.Util;

namespace PetHost.Host.Tests.Boot;

/// <summary>
/// A headless device world with a key-value store and the first scene's loading panel
/// ("UIRoot/NormalRoot/Loading_01_UI" with its slider and progress label), for driver and dialog tests.
/// </summary>
internal sealed class BootWorld : IDisposable
{
    private readonly UtilWorld device;
    private readonly KeyValueStore store;

    // The game manager switches the engine's console off, as on a device; the tests after it keep theirs.
    private readonly bool logEnabled = EngineLog.LogEnabled;

    public BootWorld(DeviceProfileKind kind = DeviceProfileKind.Android, NetworkReachability network = NetworkReachability.ReachableViaLocalAreaNetwork)
    {
        device = new UtilWorld(kind, network);
        store = new KeyValueStore(device.Device.PersistentDataPath);
        Prefs.Current = store;
        var root = device.Tree("UIRoot", "NormalRoot/Loading_01_UI/_Slider_01", "NormalRoot/Loading_01_UI/_ProgressText");
        root.Tag = "UIRoot";
        var panel = root.Transform.Find("NormalRoot/Loading_01_UI")!;
        Slider = panel.Find("_Slider_01")!.SceneObject.AddComponent<Slider>();
        Label = panel.Find("_ProgressText")!.SceneObject.AddComponent<Text>();
    }

    public World World => device.World;

    public DeviceProfile Device => device.Device;

    public Slider Slider { get; }

    public Text Label { get; }

    /// <summary>The dialog template's shape: a title, a message and the buttons "OK" and "Quit".</summary>
    public static ObjectTemplate DialogTemplate() => ObjectTemplate.Parse("Assets/_Resource/Panel/UpdateConfirmPanel.prefab", """
        {"name": "UpdateConfirmPanel", "children": [
          {"name": "biaoti", "components": [{"type": "Text"}]},
          {"name": "Text", "components": [{"type": "Text"}]},
          {"name": "OK", "components": [{"type": "Button"}]},
          {"name": "Quit", "components": [{"type": "Button"}]}]}
        """u8.ToArray());

    /// <summary>A dialog manager without a resource manager whose dialog is already open, as after its template arrived.</summary>
    public static UpdateConfirmManager OpenDialogs()
    {
        var dialog = DialogTemplate().Instantiate();
        return new UpdateConfirmManager(null) { _confirmGamejj = dialog, _tranform = dialog.Transform };
    }

    public static Button DialogButton(UpdateConfirmManager dialogs, string name) =>
        dialogs._tranform!.FindDirectChild(name)!.SceneObject.GetComponent<Button>()!;

    public static void ClickDialog(UpdateConfirmManager dialogs, string button) => DialogButton(dialogs, button).OnClick.Invoke();

    public static string DialogLabel(UpdateConfirmManager dialogs, string name) =>
        dialogs._tranform!.FindDirectChild(name)!.SceneObject.GetComponent<Text>()!.Content;

    /// <summary>A driver on its own object; its start (and so its path choice) runs at the next frame.</summary>
    public UpdateManagrHelper AddDriver() => World.CreateObject("GameManager").AddComponent<UpdateManagrHelper>();

    public void Dispose()
    {
        EngineLog.LogEnabled = logEnabled;
        store.Dispose();
        device.Dispose();
    }
}
