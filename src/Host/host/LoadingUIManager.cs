using PetHost.Engine.Core;
using PetHost.Engine.UI;

namespace LuaFramework;

/// <summary>
/// Drives the loading screen of the first scene ("UIRoot/NormalRoot/Loading_01_UI"): its progress bar
/// "_Slider_01" and its text line "_LoadingText". Without the screen every operation does nothing.
/// </summary>
public sealed class LoadingUIManager : Manager
{
    /// <summary>Scene path of the loading screen.</summary>
    public const string LoadingPath = "UIRoot/NormalRoot/Loading_01_UI";

    /// <summary>The text shown as soon as the screen is found.</summary>
    public const string WelcomeText = "亲爱的船长，请您稍等片刻！";

    public Transform? loadingTransform;

    public Slider? slider;

    public Text? text;

    /// <summary>Sets the progress bar's value (0 to 1).</summary>
    public void SetSliderPercentage(float value)
    {
        if (EngineObject.Alive(slider))
        {
            slider.Value = value;
        }
    }

    public void ShowLoadingText(string str)
    {
        if (EngineObject.Alive(text))
        {
            text.Content = str;
        }
    }

    public void ShowLoading()
    {
        if (EngineObject.Alive(loadingTransform))
        {
            loadingTransform.SceneObject.SetActive(true);
        }
    }

    public void DisposeLoading()
    {
        if (EngineObject.Alive(loadingTransform))
        {
            loadingTransform.SceneObject.SetActive(false);
        }
    }

    protected override void OnCreate()
    {
        var screen = SceneObject.World.Find(LoadingPath);
        if (screen is null)
        {
            EngineLog.LogError($"LoadingUIManager: no loading screen at \"{LoadingPath}\"; progress and texts are not shown");
            return;
        }

        loadingTransform = screen.Transform;
        slider = screen.Transform.Find("_Slider_01")?.SceneObject.GetComponent<Slider>();
        text = screen.Transform.Find("_LoadingText")?.SceneObject.GetComponent<Text>();
        ShowLoadingText(WelcomeText);
    }
}
