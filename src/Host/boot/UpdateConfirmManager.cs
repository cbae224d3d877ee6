using PetHost.Engine.Core;
using PetHost.Engine.Serialization;
using PetHost.Engine.Text;
using PetHost.Engine.UI;

namespace LuaFramework;

/// <summary>
/// The update front end's one modal dialog: a title, a message and the buttons "OK" and "Quit", which report
/// "_okConfirm" and "_quitConfirm" to the owner's callback. The dialog stays open until <see cref="CloseConfirm"/>.
/// </summary>
public sealed class UpdateConfirmManager
{
    /// <summary>Reported when the button "OK" is pressed.</summary>
    public static readonly string _okConfirm = "_okConfirm";

    /// <summary>Reported when the button "Quit" is pressed.</summary>
    public static readonly string _quitConfirm = "_quitConfirm";

    /// <summary>Asset path of the dialog template.</summary>
    public static readonly string _confrimPanelPaths = "Assets/_Resource/Panel/UpdateConfirmPanel.prefab";

    private const string NetErrorTitle = "错误提示";
    private const string DownloadTitle = "更新提示";
    private const string UnCompressErrorTitle = "错误提示";

    public SceneObject? _confirmGamejj;
    public Transform? _tranform;
    public ResourceManager? _resMager;

    public UpdateConfirmManager(ResourceManager? resMager)
    {
        _resMager = resMager;
    }

    /// <summary>Whether a dialog is open (a destroyed one counts as closed).</summary>
    public bool IsOpen => EngineObject.Alive(_confirmGamejj);

    /// <summary>Shows the network-error dialog ("错误提示") with the message.</summary>
    public void NetErrorConfirm(Action<string>? func, string text) => Show(NetErrorTitle, func, text);

    /// <summary>Shows the download confirmation ("更新提示") with the message.</summary>
    public void DowdLoadConfirm(Action<string>? func, string text) => Show(DownloadTitle, func, text);

    /// <summary>Shows the storage-error dialog ("错误提示") with the message: a full disk or a data folder that cannot be written.</summary>
    public void StorageErrorConfirm(Action<string>? func, string text) => Show(NetErrorTitle, func, text);

    /// <summary>Shows the extraction-error dialog ("错误提示") with the message.</summary>
    public void UnCompressErrorConfirm(Action<string>? func, string text) => Show(UnCompressErrorTitle, func, text);

    public void NetErrorConfirm_Setting(Action<string>? func, string text) => ConfirmSetting(NetErrorTitle, func, text);

    public void DownConfirm_Setting(Action<string>? func, string text) => ConfirmSetting(DownloadTitle, func, text);

    public void UnCompressErrorConfirm_Setting(Action<string>? func, string text) => ConfirmSetting(UnCompressErrorTitle, func, text);

    /// <summary>Fills the open dialog: title, message and the two buttons' reports.</summary>
    public void ConfirmSetting(string ti, Action<string>? func, string text)
    {
        if (_tranform == null)
        {
            return;
        }

        SetLabel("biaoti", ti);
        SetLabel("Text", text, wrap: true);
        Bind("OK", func, _okConfirm);
        Bind("Quit", func, _quitConfirm);
    }

    /// <summary>Destroys the dialog at once.</summary>
    public void CloseConfirm()
    {
        if (_confirmGamejj != null)
        {
            EngineObject.DestroyImmediate(_confirmGamejj);
        }

        _confirmGamejj = null;
        _tranform = null;
    }

    private void Show(string title, Action<string>? func, string text)
    {
        if (IsOpen)
        {
            ConfirmSetting(title, func, text);
            return;
        }

        if (_resMager == null)
        {
            EngineLog.LogError($"no resource manager to load the dialog {_confrimPanelPaths}: {text}");
            return;
        }

        _resMager.LoadAsset(_confrimPanelPaths, loaded =>
        {
            var dialog = loaded is [var first, ..] ? Instantiate(first) : null;
            if (dialog == null)
            {
                EngineLog.LogError($"the dialog {_confrimPanelPaths} cannot be loaded: {text}");
                return;
            }

            Place(dialog);
            ConfirmSetting(title, func, text);
        });
    }

    private static SceneObject? Instantiate(object? delivered) => delivered switch
    {
        ObjectTemplate template when template.IsAlive => template.Instantiate(),
        SceneObject original when original.IsAlive => EngineObject.Instantiate(original),
        _ => null,
    };

    private void Place(SceneObject dialog)
    {
        _confirmGamejj = dialog;
        _tranform = dialog.Transform;
        var root = SceneObject.FindWithTag("UIRoot");
        var normalRoot = root?.Transform.FindDirectChild("NormalRoot");
        if (normalRoot != null)
        {
            _tranform.SetParent(normalRoot, worldPositionStays: false);
        }
    }

    private void SetLabel(string child, string content, bool wrap = false)
    {
        if (_tranform!.FindDirectChild(child)?.SceneObject.GetComponent<Text>() is { } label)
        {
            if (wrap)
            {
                label.HorizontalOverflow = HorizontalWrapMode.Wrap;
            }

            label.Content = content;
        }
    }

    private void Bind(string child, Action<string>? func, string report)
    {
        if (_tranform!.FindDirectChild(child)?.SceneObject.GetComponent<Button>() is not { } button)
        {
            return;
        }

        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(() => func?.Invoke(report));
    }
}
