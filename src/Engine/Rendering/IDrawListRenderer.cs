using PetHost.Engine.Cameras;
using PetHost.Engine.Core;
using PetHost.Engine.Mathematics;

namespace PetHost.Engine.Rendering;

/// <summary>
/// The 2D part of the backend contract, beside <see cref="IRenderer"/>. Each <see cref="IRenderer.Render"/>
/// of such a renderer, in this order: clears to <see cref="ClearColor"/>; draws the cameras (see
/// <see cref="ISceneRenderer"/>); lets the draw sources fill <see cref="Frame"/>; runs <see cref="World.RunInterfacePass"/>
/// (immediate-mode code may add to <see cref="Frame"/> there); draws <see cref="Frame"/> in order; presents.
/// Rectangles are screen pixels, origin bottom left, y up. Text is laid out by <see cref="Text.TextLayout"/>,
/// so measurement agrees with what is drawn; glyphs of any code point of the font are rasterised the first
/// time they appear.
/// </summary>
public interface IDrawListRenderer : IRenderer
{
    /// <summary>The colour the frame starts from.</summary>
    Color ClearColor { get; set; }

    /// <summary>This frame's commands (after the sources filled it, the last frame's until then).</summary>
    DrawList Frame { get; }

    /// <summary>Adds a callback that fills the frame's draw list each frame; dispose the result to remove it.</summary>
    IDisposable AddDrawSource(Action<DrawList> fill, int order = 0);
}
