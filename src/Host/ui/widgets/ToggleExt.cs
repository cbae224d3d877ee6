using PetHost.Engine.Core;
using PetHost.Engine.UI;

namespace LuaFramework;

/// <summary>Swaps a toggle's looks: the foreground objects while it is on, the background ones while it is off.</summary>
public sealed class ToggleExt : Behaviour
{
    public Toggle? toggle;
    public SceneObject? ForegroundObj;
    public SceneObject? FG1;
    public SceneObject? FG2;
    public SceneObject? BackgroundObj;
    public SceneObject? BG1;
    public SceneObject? BG2;

    /// <summary>Shows the objects that belong to the toggle's state.</summary>
    public void Refresh(bool isOn)
    {
        foreach (var foreground in new[] { ForegroundObj, FG1, FG2 })
        {
            foreground?.SetActive(isOn);
        }

        foreach (var background in new[] { BackgroundObj, BG1, BG2 })
        {
            background?.SetActive(!isOn);
        }
    }

    protected override void OnCreate()
    {
        toggle ??= GetComponent<Toggle>();
        if (toggle == null)
        {
            return;
        }

        toggle.OnValueChanged.AddListener(Refresh);
        Refresh(toggle.IsOn);
    }
}
