using System.Numerics;
using PetHost.Engine.Core;
using PetHost.Engine.Mathematics;
using PetHost.Engine.Rendering;
using PetHost.Engine.Text;

namespace PetHost.Engine.UI;

/// <summary>
/// The immediate-mode interface for debug overlays: boxes, buttons, labels and scroll views placed by pixel
/// rectangles measured from the screen's top-left corner (y down), redrawn by the code that calls them in
/// <see cref="Behaviour.OnInterfacePass"/> every frame. They draw on top of the canvases. Inside a scroll
/// view, rectangles are relative to its content; controls wholly outside its visible area are not drawn or
/// clicked (the draw list has no clipping, so one that straddles the edge is drawn whole). Boxes, buttons and
/// scroll views take the pointer: the event system sends no presses, clicks or hovers to what lies under them
/// (see <see cref="UISystem.IsPointerOverImmediateMode"/>).
/// </summary>
public static class GUI
{
    private const float FontSize = 14f;
    private const float WheelStep = 20f;
    private static readonly Color BoxColor = new(0f, 0f, 0f, 0.6f);
    private static readonly Color ButtonColor = new(0.3f, 0.3f, 0.3f, 0.9f);
    private static readonly Color ButtonPressedColor = new(0.15f, 0.15f, 0.15f, 0.9f);
    private static readonly Color TextColor = Color.White;

    /// <summary>A dark translucent panel with a title at its top.</summary>
    public static void Box(Rect position, string? text = null)
    {
        if (Place(position, out var screen, out var context))
        {
            context.State!.Cover(screen);
            context.List?.AddQuad(screen, BoxColor);
            DrawText(context, text, screen, TextAlignment.UpperCenter);
        }
    }

    /// <summary>Text in the rectangle, top left.</summary>
    public static void Label(Rect position, string? text)
    {
        if (Place(position, out var screen, out var context))
        {
            DrawText(context, text, screen, TextAlignment.UpperLeft);
        }
    }

    /// <summary>A button; true in the frame the left button is released over it after going down on it.</summary>
    public static bool Button(Rect position, string? text)
    {
        var visible = Place(position, out var screen, out var context);
        if (context.State is not { } state)
        {
            return false;
        }

        // Controls are told apart by call order within the pass, hidden ones included.
        var id = state.NextControl++;
        if (!visible)
        {
            return false;
        }

        state.Cover(screen);
        var over = context.Input is { } input && screen.Contains(input.MousePosition);
        var clicked = false;
        if (context.Input is { } pointer)
        {
            if (pointer.GetMouseButtonDown(0) && over)
            {
                state.PressedControl = id;
            }

            // Not "else": a quick click goes down and up between two frames, and is still a click.
            if (pointer.GetMouseButtonUp(0) && state.PressedControl == id)
            {
                state.PressedControl = -1;
                clicked = over;
            }
        }

        var pressed = state.PressedControl == id && over;
        context.List?.AddQuad(screen, pressed ? ButtonPressedColor : ButtonColor);
        DrawText(context, text, screen, TextAlignment.MiddleCenter);
        return clicked;
    }

    /// <summary>
    /// Opens a scroll view: position is the visible area, viewRect the content's size. Returns the scroll
    /// position (pixels the content is moved up and left) after this frame's wheel over the view, kept within
    /// the content. Every call must be matched by <see cref="EndScrollView"/>.
    /// </summary>
    public static Vector2 BeginScrollView(Rect position, Vector2 scrollPosition, Rect viewRect)
    {
        var visible = Place(position, out var screen, out var context);
        var maximum = new Vector2(Math.Max(0f, viewRect.Width - position.Width), Math.Max(0f, viewRect.Height - position.Height));
        if (visible && context.Input is { } input && screen.Contains(input.MousePosition) && input.MouseScrollDelta != Vector2.Zero)
        {
            scrollPosition -= new Vector2(-input.MouseScrollDelta.X, input.MouseScrollDelta.Y) * WheelStep;
        }

        scrollPosition = Vector2.Clamp(scrollPosition, Vector2.Zero, maximum);
        if (context.State is { } state)
        {
            if (visible)
            {
                state.Cover(screen);
            }

            var outer = state.Groups.Count > 0 ? state.Groups.Peek() : (Clip: new Rect(0, 0, float.MaxValue, float.MaxValue), Offset: Vector2.Zero);
            var topLeft = outer.Offset + position.Position;
            var clip = Intersect(outer.Clip, new Rect(topLeft, position.Size));
            state.Groups.Push((clip, topLeft - scrollPosition + viewRect.Position));
        }

        return scrollPosition;
    }

    /// <summary>Closes the scroll view opened last.</summary>
    public static void EndScrollView()
    {
        var context = Context();
        if (context.State is { } state)
        {
            if (state.Groups.Count == 0)
            {
                EngineLog.LogError("GUI.EndScrollView was called without a matching BeginScrollView.");
                return;
            }

            state.Groups.Pop();
        }
    }

    /// <summary>Maps a top-left rectangle (inside the open scroll views) to the screen; false when it lies outside their visible areas.</summary>
    private static bool Place(Rect position, out Rect screen, out GuiContext context)
    {
        context = Context();
        screen = default;
        if (context.State is not { } state)
        {
            return false;
        }

        var (clip, offset) = state.Groups.Count > 0 ? state.Groups.Peek() : (new Rect(0, 0, float.MaxValue, float.MaxValue), Vector2.Zero);
        var topLeft = new Rect(position.Position + offset, position.Size);
        if (!topLeft.Overlaps(clip))
        {
            return false;
        }

        screen = new Rect(topLeft.X, context.ScreenHeight - topLeft.YMax, topLeft.Width, topLeft.Height);
        return true;
    }

    private static void DrawText(GuiContext context, string? text, Rect screen, TextAlignment alignment)
    {
        if (!string.IsNullOrEmpty(text))
        {
            context.List?.AddText(text, screen, FontSize, TextColor, alignment);
        }
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        var xMin = Math.Max(a.XMin, b.XMin);
        var yMin = Math.Max(a.YMin, b.YMin);
        return Rect.MinMaxRect(xMin, yMin, Math.Max(xMin, Math.Min(a.XMax, b.XMax)), Math.Max(yMin, Math.Min(a.YMax, b.YMax)));
    }

    private static GuiContext Context()
    {
        if (World.Current is not { } world)
        {
            return default;
        }

        var ui = UISystem.For(world);
        var state = ui.ImmediateMode;
        var frame = world.Clock.FrameCount;
        if (state.Frame != frame)
        {
            state.BeginPass(frame);
        }

        return new GuiContext(state, (world.Renderer as IDrawListRenderer)?.Frame, ui.Input, ui.ScreenSize.Y);
    }

    private readonly record struct GuiContext(ImmediateModeState? State, DrawList? List, Input.InputState? Input, float ScreenHeight);
}
