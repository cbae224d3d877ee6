using com.pelk.plugin.res.loader.editor;
using System.Runtime.CompilerServices;
using System.Collections;
using System.Globalization;
using PetHost.Engine.Core;
using PetHost.Engine.Device;
using PetHost.Engine.Routines;

namespace LuaFramework;

/// <summary>
/// The framework's game manager: sets the device's run settings, installs the update driver once the resource
/// manager is ready, hands over to Lua when the driver is done, and relays pause, focus, quit and destroy to the scripts.
/// </summary>
public sealed class GameManager : Manager
{
    private static readonly WorldSlot<StrongBox<bool>> InitializeSlot = new();

    /// <summary>True from 0.1 seconds after "Game.OnInitOK" was called; per host.</summary>
    public static bool initialize
    {
        get => InitializeSlot.Value?.Value ?? false;
        set => InitializeSlot.Value = new StrongBox<bool>(value);
    }

    /// <summary>The update driver this manager installed; none until installed.</summary>
    public UpdateManagrHelper? updateManagerHelper;

    // Kept from the start: while the application object is torn down, lookups by name no longer find its managers.
    private LuaManager? lua;
    private NetworkManager? network;
    private bool scriptsEnded;

    /// <summary>The script-facing resource manager.</summary>
    public ResourceManager? ResObjManager => GetManager<ResourceManager>(ManagerName.Resource);

    /// <summary>Registers <see cref="CheckExtractResource"/> with the resource manager's initialisation.</summary>
    public void OnResourceInited()
    {
        if (ResObjManager is { } resources)
        {
            resources.Initialize(CheckExtractResource);
        }
        else
        {
            EngineLog.LogError("GameManager: there is no resource manager to wait for");
        }
    }

    /// <summary>Installs the update driver once; later calls change nothing.</summary>
    public void CheckExtractResource()
    {
        if (updateManagerHelper != null)
        {
            return;
        }

        updateManagerHelper = SceneObject.AddComponent<UpdateManagrHelper>();
        updateManagerHelper.onUpdateExit += OnInitialize;
    }

    /// <summary>Sets the loading screen's slider.</summary>
    public void SetProgressNum(float ptage) => LoadingScreen?.SetSliderPercentage(ptage);

    /// <summary>Sets the loading screen's text.</summary>
    public void SetProgressDesc(string str) => LoadingScreen?.ShowLoadingText(str);

    protected override void OnStart()
    {
        var device = DeviceProfile.Current;

        // A run from the game's source folder is a developer's: its information and warnings stay on.
        if (!(device.IsEditor && OperatingSystem.IsWindows()) && !EditorResourceSettings.InsideEditor)
        {
            EngineLog.LogEnabled = false;
        }

        Init();
    }

    protected override void OnUpdate() => AdsManager.Instance.Update();

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            EndingForScripts();
        }
    }

    protected override void OnApplicationQuit() => EndingForScripts();

    protected override void OnApplicationFocus(bool focused) => Util.CallMethod("Game", "OnApplicationFocus");

    /// <summary>
    /// Tearing down the application object disables every manager before any is destroyed, and the Lua manager,
    /// made first, would close the state before this one's destroy callback; so the scripts hear of it here.
    /// </summary>
    protected override void OnDisable()
    {
        if (!IsAlive)
        {
            EndScripts();
        }
    }

    protected override void OnDestroy() => EndScripts();

    private LoadingUIManager? LoadingScreen => GetManager<LoadingUIManager>(ManagerName.LoadingUI);

    /// <summary>Releases the network manager's connections, tells the scripts and closes the Lua state, once.</summary>
    private void EndScripts()
    {
        if (scriptsEnded)
        {
            return;
        }

        scriptsEnded = true;
        network?.Unload();
        if (lua != null)
        {
            lua.CallFunction("KBEngineLua.Destroy");
            lua.Close();
        }
    }

    private void Init()
    {
        lua = LuaManager;
        network = NetManager;
        SceneObject.KeepAcrossSceneLoads(SceneObject);
        OnResourceInited();
        DeviceProfile.Current.SleepTimeout = DeviceProfile.NeverSleep;
        Time.TargetFrameRate = AppConst.GameFrameRate;
        AdsManager.Instance.Init();
    }

    /// <summary>The hand-over to Lua, once the update driver is done.</summary>
    private void OnInitialize()
    {
        try
        {
            LoadingScreen?.SetSliderPercentage(0.7f);
            StartRoutine(BindLuaInterface());
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            ReportInitError(e);
        }
    }

    private IEnumerator BindLuaInterface()
    {
        if (!StartScripts())
        {
            yield break;
        }

        yield return new WaitSeconds(0.1);
        initialize = true;
    }

    /// <summary>Binds the host classes, runs "Main.lua" and "Logic/Game", and calls "Game.OnInitOK"; false (reported) when that cannot start.</summary>
    private bool StartScripts()
    {
        try
        {
            var scripts = LuaManager ?? throw new InvalidOperationException("there is no Lua manager");
            scripts.AppContentPath = Util.AppContentPath();
            scripts.DataPath = Util.DataPath;
            scripts.BindLuaInterface();
            scripts.InitStart();
            scripts.DoFile("Logic/Game");
            Util.CallMethod("Game", "OnInitOK");
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            ReportInitError(e);
            return false;
        }
    }

    private void ReportInitError(Exception e) => Facade.SendMessageCommand("UpdateMessage", "初始化错误!!" + e);

    private void EndingForScripts()
    {
        EngineLog.Log("~Application ending after " + ((float)Time.TimeSinceStart).ToString(CultureInfo.InvariantCulture) + " seconds");
        Util.CallMethod("Game", "OnApplicationQuit");
    }
}
