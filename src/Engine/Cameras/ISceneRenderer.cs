using PetHost.Engine.Assets;
using PetHost.Engine.Core;
using PetHost.Engine.Rendering;

namespace PetHost.Engine.Cameras;

/// <summary>
/// The 3D part of the backend contract, beside <see cref="IRenderer"/>. Each frame, before the UI, such a
/// renderer draws every enabled camera lowest <see cref="Camera.Depth"/> first: it asks a
/// <see cref="CameraPassBuilder"/> for the camera's <see cref="CameraPass"/> and draws it into the pass's
/// target (or the screen) inside the pass's viewport, then calls <see cref="CameraPassBuilder.ReportVisibility"/>.
/// It also renders single cameras on demand and reads pixels back (<see cref="IPixelReadback"/>).
/// </summary>
public interface ISceneRenderer : IRenderer, IPixelReadback
{
    /// <summary>Draws one camera now, into its target or the screen (<see cref="Camera.Render"/>).</summary>
    void RenderCamera(Camera camera);
}
