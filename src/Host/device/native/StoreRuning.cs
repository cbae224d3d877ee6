using PetHost.Engine.Core;
using PetHost.Engine.Device;
using PetHost.Engine.UI;

namespace LuaFramework;

/// <summary>A button that opens the game's store page: the iPhone address on an iPhone, the Android one elsewhere.</summary>
public sealed class StoreRuning : Behaviour
{
    public string iosConnetion = string.Empty;
    public string androidConnetion = string.Empty;

    /// <summary>The address last asked for that no browser could open (the screen shows it instead); empty when none.</summary>
    public string unopenedAddress = string.Empty;

    /// <summary>Opens the platform's store address; when no browser opens it, it is kept in <see cref="unopenedAddress"/>.</summary>
    public void GoConnetion()
    {
        var device = DeviceProfile.Current;
        var address = device.Platform == DevicePlatform.IPhonePlayer ? iosConnetion : androidConnetion;
        if (string.IsNullOrEmpty(address))
        {
            EngineLog.LogWarning("StoreRuning: no store address is set");
            return;
        }

        unopenedAddress = device.OpenUrl(address) ? string.Empty : address;
    }

    protected override void OnStart() => GetComponent<Button>()?.OnClick.AddListener(GoConnetion);
}
