namespace PetHost.Engine.Core;

/// <summary>
/// The drawing backend the frame loop calls once per frame, in the render phase. The whole contract:
/// draw the world's cameras, then its UI canvases, then call <see cref="World.RunInterfacePass"/> for the
/// immediate-mode pass, then present. A windowed backend also honours <see cref="Timing.IClock.TargetFrameRate"/>
/// (by waiting before it returns), reports visibility changes with <see cref="SceneObject.NotifyVisibility"/>,
/// and asks the world to quit (<see cref="World.RequestQuit"/>) when its window closes.
/// </summary>
public interface IRenderer
{
    /// <summary>Draws and presents one frame of the world.</summary>
    void Render(World world);
}
