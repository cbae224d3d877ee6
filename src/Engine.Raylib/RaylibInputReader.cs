using System.Numerics;
using System.Text;
using PetHost.Engine.Core;
using PetHost.Engine.Input;

namespace PetHost.Engine.Raylib;

/// <summary>
/// Reads Raylib's mouse, wheel, keys and typed characters into an <see cref="InputFrame"/>. Button and key
/// presses come one by one from GLFW (<see cref="GlfwInputTap"/>), so a click or a key tap shorter than a frame
/// is kept; where that tap cannot be installed, what is held is sampled once a frame instead. Desktop Raylib
/// has no touch device (its touch points only mirror the mouse), so touches are not read here.
/// </summary>
internal sealed class RaylibInputReader
{
    private static readonly Raylib_cs.MouseButton[] Buttons =
        [Raylib_cs.MouseButton.Left, Raylib_cs.MouseButton.Right, Raylib_cs.MouseButton.Middle];

    private readonly InputFrame frame = new();
    private readonly InputEdgeQueue edges = new();
    private bool tapped;

    /// <summary>Starts hearing the open window's presses one by one (call once the window is open).</summary>
    public void Attach()
    {
        tapped = GlfwInputTap.Install(edges);
        if (!tapped)
        {
            EngineLog.LogWarning("Input: presses are sampled once a frame here, so a click shorter than a frame can be missed.");
        }
    }

    /// <summary>Stops hearing the window (it closes).</summary>
    public void Detach()
    {
        if (tapped)
        {
            GlfwInputTap.Uninstall();
            tapped = false;
        }
    }

    /// <summary>The frame read last; screen height turns Raylib's downward y into the engine's upward y.</summary>
    public InputFrame Read(int screenHeight)
    {
        frame.ClearMotion();
        var mouse = Raylib_cs.Raylib.GetMousePosition();
        frame.MousePosition = new Vector2(mouse.X, screenHeight - mouse.Y);
        frame.Scroll = Raylib_cs.Raylib.GetMouseWheelMoveV();
        if (tapped)
        {
            edges.TakeFrame(frame);
        }
        else
        {
            SampleHeld();
        }

        for (var c = Raylib_cs.Raylib.GetCharPressed(); c != 0; c = Raylib_cs.Raylib.GetCharPressed())
        {
            if (Rune.IsValid(c))
            {
                frame.Typed.Append(new Rune(c).ToString());
            }
        }

        return frame;
    }

    private void SampleHeld()
    {
        for (var b = 0; b < Buttons.Length; b++)
        {
            frame.MouseButtonsHeld[b] = Raylib_cs.Raylib.IsMouseButtonDown(Buttons[b]);
        }

        frame.KeysHeld.Clear();
        foreach (var (engineKey, raylibKey) in KeyMap.Keys)
        {
            if (Raylib_cs.Raylib.IsKeyDown(raylibKey))
            {
                frame.KeysHeld.Add(engineKey);
            }
        }
    }
}
