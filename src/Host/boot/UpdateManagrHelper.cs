using System.Globalization;
using System.Text;
using BundleSolution;
using PetHost.Engine.Core;
using PetHost.Engine.Device;
using PetHost.Engine.UI;

namespace LuaFramework;

/// <summary>
/// The update driver: decides whether content must be updated or the scripts re-extracted, shows the progress on
/// the loading screen, and calls <see cref="onUpdateExit"/> once the boot may hand over to Lua.
/// </summary>
public sealed partial class UpdateManagrHelper : Behaviour
{
    /// <summary>The key under which the last seen content version is stored.</summary>
    public static readonly string APP_VERSION_KEY = "APP_VERSION_KEY";

    /// <summary>Scene path of the loading panel.</summary>
    public static readonly string _loadingPanelUrl = "UIRoot/NormalRoot/Loading_01_UI";

    /// <summary>Asset path of the build configuration.</summary>
    public static readonly string _versionTextUrl = "Assets/_Resource/Config/BuildConfig.txt";

    public SceneObject? _managerObjs;
    public UpdateManagerFlag _managerFlag = UpdateManagerFlag.Update;
    public UpdateLogic? _UpdateMain;
    public Slider? slider;
    public Text? text;
    public UpdateConfirmManager? updateConfirmManager;
    public bool showProgress_;
    public bool repair_;
    public string? progressMsg;
    public bool mRuningUpdates;
    public string mWriteRoot = string.Empty;
    public string mDownloadRoot = string.Empty;
    public StringBuilder _loadingText = new();

    // What the per-frame refresh last put on the label, so that it formats the label only when that changes.
    private ShownProgress lastShown;
    private string? lastLabel;

    /// <summary>Extraction progress; extraction runs to its end within one step, so nothing advances it.</summary>
    public float unCompressProgess;

    /// <summary>Whether the online update path runs; off by default (the run's --hot-update turns it on).</summary>
    public bool useHotUpdate = BootSettings.UseHotUpdate;

    /// <summary>Called once when the boot may continue.</summary>
    public event Action? onUpdateExit;

    /// <summary>The current progress text.</summary>
    public string? progressMsg_
    {
        get => progressMsg;
        set => progressMsg = value;
    }

    /// <summary>The loading screen's slider, looked up until found.</summary>
    internal Slider? _slider => slider ??= LoadingPanelChild("_Slider_01")?.GetComponent<Slider>();

    /// <summary>The loading screen's progress label, looked up until found.</summary>
    internal Text? _text => text ??= LoadingPanelChild("_ProgressText")?.GetComponent<Text>();

    /// <summary>The dialog manager, made on first use with the script-facing resource manager.</summary>
    internal UpdateConfirmManager _UpdateConfirmManager =>
        updateConfirmManager ??= new UpdateConfirmManager(AppFacade.Instance.GetManager<ResourceManager>(ManagerName.Resource));

    /// <summary>Chooses the path: the online update on a phone with it switched on, else the post-update step on a phone, else done.</summary>
    public void StartUpdate()
    {
        if (!StorageReady(StartUpdate))
        {
            return;
        }

        var device = DeviceProfile.Current;
        if (!device.IsMobilePlatform)
        {
            onUpdateExit?.Invoke();
            return;
        }

        if (!useHotUpdate)
        {
            OnUpdateManagerCallEnd();
            return;
        }

        if (device.Reachability == NetworkReachability.NotReachable)
        {
            _UpdateConfirmManager.NetErrorConfirm(report => RetryOrQuit(report, StartUpdate, Settings.checking), Settings.netError);
            return;
        }

        CurrentVersionCheck(OnVersionChecked);
    }

    /// <summary>One step of the loading screen; the engine calls it every frame, and <see cref="UpdateMain"/> can too.</summary>
    public void Step()
    {
        if (showProgress_)
        {
            RefreshProgress();
        }

        if (_managerFlag == UpdateManagerFlag.UnCompressExit)
        {
            _managerFlag = UpdateManagerFlag.ResourcesInit;
            progressMsg = Settings.unCompressExit;
            SetProgressDesc(progressMsg + Percent(0.7f));
            OnUpdateExitting();
        }
    }

    protected override void OnStart()
    {
        _managerObjs = SceneObject;
        _managerFlag = UpdateManagerFlag.Update;
        _loadingText = new StringBuilder();
        unCompressProgess = 0;
        mRuningUpdates = false;
        var persistent = DeviceProfile.Current.PersistentDataPath;
        mWriteRoot = Path.GetFullPath(persistent + "/LuaScripts/lua");
        mDownloadRoot = Path.GetFullPath(persistent + "/download");
        StartUpdate();
    }

    protected override void OnUpdate() => Step();

    /// <summary>Sets the loading screen's slider when it is there.</summary>
    internal void SetProgressNum(float ptage)
    {
        if (_slider is { } found)
        {
            found.Value = ptage;
        }
    }

    /// <summary>Sets the loading screen's progress label when it is there.</summary>
    internal void SetProgressDesc(string str)
    {
        if (_text is { } found)
        {
            found.Content = str;
        }
    }

    /// <summary>
    /// The final loading text, the slider at 0.7, then the exit callback. The per-frame refresh stops here: it
    /// would put the slider back to the extraction progress (0) and append "0%" to the final text.
    /// </summary>
    internal void OnUpdateExitting()
    {
        showProgress_ = false;
        progressMsg = Settings.loadingResource;
        SetProgressNum(0.7f);
        SetProgressDesc(progressMsg);
        onUpdateExit?.Invoke();
    }

    /// <summary>Bytes as megabytes, the way the loading screen shows them.</summary>
    internal static float Megabytes(long bytes) => (float)bytes * 0.0009765625f * 0.0009765625f;

    /// <summary>Bytes as megabytes in the given format ("F2" unless said otherwise).</summary>
    internal static string MegabytesText(long bytes, string format = "F2") =>
        Megabytes(bytes).ToString(format, CultureInfo.InvariantCulture);

    /// <summary>A fraction as a whole percentage with its sign ("46%").</summary>
    internal static string Percent(float fraction) =>
        (fraction * 100f).ToString("0.", CultureInfo.InvariantCulture) + "%";

    /// <summary>
    /// Whether the run's store is open; if not, tries to open it and, failing that, shows the storage-error
    /// dialog: "继续" tries again and then goes on with <paramref name="goOn"/>, "退出游戏" quits.
    /// </summary>
    private bool StorageReady(Action goOn)
    {
        if (BootSettings.OpenStorage is not { } open)
        {
            return true;
        }

        if (open() is not { } problem)
        {
            BootSettings.OpenStorage = null;
            return true;
        }

        ShowStorageError(problem, goOn, RetryMessage(extracting: false));
        return false;
    }

    /// <summary>
    /// The storage-error dialog with the reason under the text: "继续" shows <paramref name="retryMessage"/> on the
    /// loading screen and runs <paramref name="retry"/>, "退出游戏" quits.
    /// </summary>
    internal void ShowStorageError(string problem, Action retry, string retryMessage)
    {
        EngineLog.LogError($"storage problem: {problem}");
        showProgress_ = false;
        _UpdateConfirmManager.StorageErrorConfirm(report => RetryOrQuit(report, retry, retryMessage), Settings.storageError + "\n(" + problem + ")");
    }

    /// <summary>Answers a dialog: "_quitConfirm" closes it and goes on, anything else quits the application.</summary>
    private void AnswerOrQuit(string report, Action goOn)
    {
        if (report == UpdateConfirmManager._quitConfirm)
        {
            _UpdateConfirmManager.CloseConfirm();
            goOn();
            return;
        }

        SceneObject.World.RequestQuit();
    }

    /// <summary>
    /// Shows the progress on the loading screen. The label is formatted again only when what it shows changed
    /// (or something else wrote it since), so a frame without news allocates nothing.
    /// </summary>
    private void RefreshProgress()
    {
        var engine = _managerFlag != UpdateManagerFlag.UnCompress ? _UpdateMain?.updateManager_ : null;
        var progress = engine?.progress ?? unCompressProgess;
        SetProgressNum(progress);
        if (_text is not { } label)
        {
            return;
        }

        var transfer = engine != null && progressMsg == Settings.downloading;
        var shown = new ShownProgress(progressMsg, progress, transfer ? engine!.bytesDownloaded : 0, transfer ? engine!.downloadSize : 0);
        if (shown == lastShown && string.Equals(label.Content, lastLabel, StringComparison.Ordinal))
        {
            return;
        }

        if (transfer)
        {
            _loadingText.Clear();
            _loadingText.AppendFormat(CultureInfo.InvariantCulture, progressMsg!, MegabytesText(shown.Bytes), MegabytesText(shown.Size));
            lastLabel = _loadingText.ToString();
        }
        else
        {
            lastLabel = progressMsg + Percent(progress);
        }

        lastShown = shown;
        label.Content = lastLabel;
    }

    private static SceneObject? LoadingPanelChild(string name)
    {
        var panel = SceneObject.Find(_loadingPanelUrl);
        return panel?.Transform.FindDirectChild(name)?.SceneObject;
    }

    /// <summary>The inputs of the progress label: its text, the progress and, while transferring, the byte counts.</summary>
    private readonly record struct ShownProgress(string? Message, float Progress, long Bytes, long Size);
}
