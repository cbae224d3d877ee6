using PetHost.Engine.Assets;
using PetHost.Engine.Cameras;
using PetHost.Engine.Core;
using PetHost.Engine.Device;
using PetHost.Engine.Input;
using PetHost.Engine.Mathematics;
using PetHost.Engine.UI;

namespace LuaFramework;

/// <summary>
/// A development aid: the key L saves a screenshot, and <see cref="CaptureCameraCat"/> saves a camera region as JPEG.
/// Files go into the persistent data, where a run may write.
/// </summary>
public sealed class CaptureCamera : Behaviour
{
    /// <summary>Counts the pictures taken; 1 at construction.</summary>
    public int indxs = 1;

    /// <summary>Renders camera into a target of rect's size, saves rect as "Screenshot{n}.jpg" and answers the texture.</summary>
    public Texture2D CaptureCameraCat(Camera camera, Rect rect)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var texture = ScreenShotManager.RenderAndRead(camera, (int)rect.Width, (int)rect.Height, rect, (int)rect.Width, (int)rect.Height, 0);
        indxs++;
        var path = Path.Combine(DeviceProfile.Current.PersistentDataPath, "Screenshot" + indxs + ".jpg");
        File.WriteAllBytes(path, texture.EncodeToJpg());
        EngineLog.Log(string.Format("截屏了一张照片: {0}", path));
        return texture;
    }

    protected override void OnLateUpdate()
    {
        if (!KeyInput.GetKeyDown(KeyCode.L))
        {
            return;
        }

        var folder = DeviceProfile.Current.PersistentDataPath;
        var (width, height) = (DeviceProfile.Current.ScreenWidth, DeviceProfile.Current.ScreenHeight);
        var texture = new Texture2D(width, height, TextureFormat.Rgb24);
        texture.ReadPixels(new Rect(0, 0, width, height), 0, 0);
        File.WriteAllBytes(Path.Combine(folder, "fileName0" + indxs + ".png"), texture.EncodeToPng());
        Destroy(texture);
        indxs++;
        EngineLog.Log("screenshot saved in " + folder);
    }
}
