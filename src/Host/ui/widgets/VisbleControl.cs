using PetHost.Engine.Core;
using PetHost.Engine.Device;

namespace LuaFramework;

/// <summary>Shows an element only on the platforms whose flag is set (a debug button only on the desktop).</summary>
public sealed class VisbleControl : Behaviour
{
    public bool controlIOSShow;
    public bool controlAndroidShow;
    public bool controlEditorShow = true;

    /// <summary>Whether the element stays shown on a platform.</summary>
    public bool ShownOn(DevicePlatform platform) => platform switch
    {
        DevicePlatform.IPhonePlayer => controlIOSShow,
        DevicePlatform.Android => controlAndroidShow,
        _ => controlEditorShow,
    };

    protected override void OnStart()
    {
        if (!ShownOn(DeviceProfile.Current.Platform))
        {
            SceneObject.SetActive(false);
        }
    }
}
