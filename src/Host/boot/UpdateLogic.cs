using BundleSolutionSDK;
using PetHost.Engine.Core;

namespace LuaFramework;

/// <summary>
/// Owns the update engine: creates it with the device's content file system and the HTTP transport, starts the
/// apply or the download, relays every engine event to <see cref="onUpdateEvenet"/>, and offers the flow controls
/// a screen can bind to.
/// </summary>
public sealed class UpdateLogic : Behaviour, EventListener
{
    public string? _updtaeUrl;
    private Http? http_;
    private bool resumeApply_;
    public FileSystem? fileSystem_;
    public bool playAfterApplied_;
    public bool updatesAvailable_;
    public bool downloadBackground_;
    public UpdateManager? updateManager_;
    private bool ctrlStep_;

    /// <summary>Receivers of the engine's events.</summary>
    public event Action<EventId, UpdateManager>? onUpdateEvenet;

    /// <summary>Whether the last start found an interrupted apply and resumed it.</summary>
    public bool ResumedApply => resumeApply_;

    /// <summary>Creates what is missing and starts the engine: the interrupted apply (strict) or the download.</summary>
    public void StartInitializes(string url)
    {
        _updtaeUrl = url;
        fileSystem_ ??= new MyFileSystem();
        http_ ??= new MyHttp(GameLimits.Current.Requests, GameLimits.Current.Update.MaxListSize);
        updateManager_ ??= CreateEngine();
        InitVariables();
        if (updateManager_.HasApplyFlag())
        {
            resumeApply_ = true;
            updateManager_.verifyMode = VerifyMode.Strict;
            updateManager_.StartApplyUpdate();
            return;
        }

        updateManager_.concurrent = 4;
        DownLoadBegain();
    }

    public void DownLoadBegain() => updateManager_?.StartDownloadUpdate(_updtaeUrl!);

    /// <summary>Deletes every downloaded content file, then starts again; file errors reach the caller.</summary>
    public void ClearDownload()
    {
        var files = fileSystem_ ??= new MyFileSystem();
        foreach (var name in files.GetFiles(Location.Download))
        {
            files.Delete(Location.Download, name);
        }

        StartInitializes(_updtaeUrl!);
    }

    /// <summary>Plays without the update.</summary>
    public void Play()
    {
        if (updatesAvailable_ && updateManager_ != null)
        {
            updateManager_.controlFlag = ControlFlag.Quit;
        }
    }

    /// <summary>Goes on downloading while the game plays; the apply is then not started automatically.</summary>
    public void PlayAndDownload()
    {
        if (updatesAvailable_ && updateManager_ != null)
        {
            downloadBackground_ = true;
            updateManager_.controlFlag = ControlFlag.Continue;
        }
    }

    /// <summary>Downloads and applies, then plays.</summary>
    public void UpdateAndPlay()
    {
        if (updatesAvailable_ && updateManager_ != null)
        {
            playAfterApplied_ = true;
            downloadBackground_ = false;
            updateManager_.controlFlag = ControlFlag.Continue;
        }
    }

    public void CtrlWait() => SetFlag(ControlFlag.Wait);

    public void CtrlContinue() => SetFlag(ControlFlag.Continue);

    public void CtrlQuit() => SetFlag(ControlFlag.Quit);

    /// <summary>Lets the engine take one step: it runs on until this component's next frame pauses it again.</summary>
    public void CtrlStep()
    {
        ctrlStep_ = true;
        SetFlag(ControlFlag.Continue);
    }

    /// <summary>Clears the control flags (the repair state is the driver's own).</summary>
    public void InitVariables()
    {
        resumeApply_ = false;
        playAfterApplied_ = false;
        updatesAvailable_ = false;
        downloadBackground_ = false;
        ctrlStep_ = false;
    }

    /// <summary>The engine's listener: passes the event on with the engine.</summary>
    public void OnEvent(EventId id) => onUpdateEvenet?.Invoke(id, updateManager_!);

    protected override void OnUpdate()
    {
        if (ctrlStep_)
        {
            SetFlag(ControlFlag.Wait);
            ctrlStep_ = false;
        }
    }

    private UpdateManager CreateEngine()
    {
        var engine = UpdateManager.Create(SceneObject, fileSystem_!, http_!, this);
        engine.listPublicKey = BootSettings.ListPublicKey.Length > 0 ? BootSettings.ListPublicKey : null;
        engine.limits = GameLimits.Current.Update;
        engine.versionStore = PetHost.Engine.Storage.Prefs.CurrentOrNull;
        return engine;
    }

    private void SetFlag(ControlFlag flag)
    {
        if (updateManager_ != null)
        {
            updateManager_.controlFlag = flag;
        }
    }
}
