using System.Numerics;
using System.Text;
using PetHost.Engine.Input;

namespace PetHost.Engine.Raylib;

/// <summary>
/// Reads Raylib's mouse, wheel, keys and typed characters into an <see cref="InputFrame"/>. Desktop Raylib
/// has no touch device (its touch points only mirror the mouse), so touches are not read here.
/// </summary>
internal sealed class RaylibInputReader
{
    private static readonly Raylib_cs.MouseButton[] Buttons =
        [Raylib_cs.MouseButton.Left, Raylib_cs.MouseButton.Right, Raylib_cs.MouseButton.Middle];

    private readonly InputFrame frame = new();

    /// <summary>The frame read last; screen height turns Raylib's downward y into the engine's upward y.</summary>
    public InputFrame Read(int screenHeight)
    {
        frame.ClearMotion();
        var mouse = Raylib_cs.Raylib.GetMousePosition();
        frame.MousePosition = new Vector2(mouse.X, screenHeight - mouse.Y);
        for (var b = 0; b < Buttons.Length; b++)
        {
            frame.MouseButtonsHeld[b] = Raylib_cs.Raylib.IsMouseButtonDown(Buttons[b]);
        }

        frame.Scroll = Raylib_cs.Raylib.GetMouseWheelMoveV();
        frame.KeysHeld.Clear();
        foreach (var (engineKey, raylibKey) in KeyMap.Keys)
        {
            if (Raylib_cs.Raylib.IsKeyDown(raylibKey))
            {
                frame.KeysHeld.Add(engineKey);
            }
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
}
