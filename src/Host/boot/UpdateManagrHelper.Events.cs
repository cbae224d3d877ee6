using System.Globalization;
using BundleSolution;
using BundleSolutionSDK;
using PetHost.Engine.Core;
using PetHost.Engine.Device;
using pelk.qon.sdk;

namespace LuaFramework;

/// <summary>The driver's reactions to the update engine's events: loading-screen texts, dialogs and the repair path.</summary>
public sealed partial class UpdateManagrHelper
{
    /// <summary>Reacts to one event of the update engine, relayed by <see cref="UpdateLogic"/>.</summary>
    public void OnUpdateEvenet(EventId id, UpdateManager updateManager)
    {
        ArgumentNullException.ThrowIfNull(updateManager);
        var control = _UpdateMain;
        switch (id)
        {
            case EventId.DownloadCheck:
                progressMsg = Settings.checking;
                showProgress_ = true;
                break;
            case EventId.DownloadUptodate:
                showProgress_ = false;
                progressMsg = Settings.upToData;
                OnUpdateManagerCallEnd();
                break;
            case EventId.DownloadReady:
                OnDownloadReady(updateManager, control);
                break;
            case EventId.DownloadFinished:
                if (control is not { downloadBackground_: true })
                {
                    updateManager.verifyMode = VerifyMode.Relaxed;
                    updateManager.StartApplyUpdate();
                    progressMsg = Settings.downFinshined;
                }

                break;
            case EventId.DownloadFailed:
                OnDownloadFailed(updateManager);
                break;
            case EventId.ApplyCheck:
                progressMsg = Settings.applyCheck;
                showProgress_ = true;
                break;
            case EventId.ApplyReady:
                showProgress_ = false;
                break;
            case EventId.ApplyFinished:
                (com.pelk.plugin.res.ResourceManager.m_AssetBundleLoader as AssetBundlerLoader)?.ReloadBuildDatabase();
                OnUpdateManagerCallEnd();
                break;
            case EventId.ApplyFailed when updateManager.errorMessage == "write error":
                // Downloading again cannot help a disk that takes nothing more; the apply is tried again when asked.
                ShowStorageError("the update cannot write to the data folder", StartUpdate, RetryMessage(extracting: false));
                break;
            case EventId.ApplyFailed when repair_:
                OnDownloadFailed(updateManager);
                break;
            case EventId.ApplyFailed:
                Repair(updateManager, control);
                break;
            case EventId.TransferBegin:
                progressMsg = Settings.downloading;
                showProgress_ = true;
                break;
            case EventId.TransferEnd:
                showProgress_ = false;
                progressMsg = Settings.downFinshined;
                break;
            case EventId.PatchBegin:
                progressMsg = Settings.patchBegin;
                showProgress_ = true;
                break;
            case EventId.PatchEnd:
                showProgress_ = false;
                progressMsg = Settings.patchEnd;
                break;
            case EventId.FailedRequests:
                PauseAndConfirm(updateManager, Settings.netError);
                break;
        }
    }

    private void OnDownloadReady(UpdateManager updateManager, UpdateLogic? control)
    {
        if (!repair_)
        {
            showProgress_ = false;
            if (control != null)
            {
                control.updatesAvailable_ = true;
            }

            progressMsg = "Download: " + MegabytesText(updateManager.bytesDownloaded) + "/" + MegabytesText(updateManager.downloadSize) + " MBytes";
        }

        if (DeviceProfile.Current.Reachability == NetworkReachability.ReachableViaCarrierDataNetwork)
        {
            PauseAndConfirm(updateManager, string.Format(CultureInfo.InvariantCulture, Settings.updateConfirm, MegabytesText(updateManager.downloadSize, "F0")));
        }
    }

    /// <summary>Pauses the engine behind the download dialog: "Quit" lets it go on, the other button quits.</summary>
    private void PauseAndConfirm(UpdateManager updateManager, string text)
    {
        updateManager.controlFlag = ControlFlag.Wait;
        _UpdateConfirmManager.DowdLoadConfirm(
            report => AnswerOrQuit(report, () =>
            {
                updateManager.controlFlag = ControlFlag.Continue;
                showProgress_ = true;
            }),
            text);
    }

    /// <summary>
    /// The download stopped for good (a write error, a bad or badly signed list): say why, and either boot with
    /// the content already on the device ("Quit") or quit ("OK"), instead of waiting on the loading screen for ever.
    /// </summary>
    private void OnDownloadFailed(UpdateManager updateManager)
    {
        var reason = updateManager.errorMessage;
        EngineLog.LogError($"the content update failed: {reason}");
        showProgress_ = false;
        if (reason == "write error")
        {
            // A full disk or a folder that cannot be written: going on could only fail again, so "继续" retries.
            repair_ = false;
            ShowStorageError("the update cannot write to the data folder", StartUpdate, RetryMessage(extracting: false));
            return;
        }

        _UpdateConfirmManager.NetErrorConfirm(
            report => AnswerOrQuit(report, OnUpdateManagerCallEnd),
            PlayerMessages.ForFailedDownload(reason));
    }

    /// <summary>An apply failed: download again from the same address in strict mode, with the apply flag cleared.</summary>
    private void Repair(UpdateManager updateManager, UpdateLogic? control)
    {
        repair_ = true;
        if (control != null)
        {
            control.InitVariables();
            control.playAfterApplied_ = true;
        }

        updateManager.ClearApplyFlag();
        updateManager.verifyMode = VerifyMode.Strict;
        control?.DownLoadBegain();
    }
}
