using PetHost.Engine.Device;
using PetHost.Engine.Mathematics;

namespace PetHost.Engine.Raylib;

/// <summary>How <see cref="RaylibWindow"/> opens.</summary>
public sealed record RaylibWindowOptions
{
    /// <summary>The title bar text.</summary>
    public string Title { get; init; } = "PetHost";

    /// <summary>Client area width in screen pixels.</summary>
    public int Width { get; init; } = 1280;

    /// <summary>Client area height in screen pixels.</summary>
    public int Height { get; init; } = 720;

    /// <summary>Whether the player may resize the window.</summary>
    public bool Resizable { get; init; } = true;

    /// <summary>Opens the window hidden (for scripted checks that need no visible window); it still draws.</summary>
    public bool Hidden { get; init; }

    /// <summary>The colour each frame starts from.</summary>
    public Color ClearColor { get; init; } = Color.Black;

    /// <summary>The device profile told the screen size when the window opens and whenever it is resized.</summary>
    public DeviceProfile? Profile { get; init; }
}
