using PetHost.Engine.Cameras;
using PetHost.Engine.Core;

namespace LuaFramework;

/// <summary>Makes the camera on the same object also render a depth texture, once it starts.</summary>
public sealed class CameraDepth : Behaviour
{
    protected override void OnStart()
    {
        if (GetComponent<Camera>() is { } camera)
        {
            camera.DepthTextureMode |= DepthTextureMode.Depth;
        }
    }
}
