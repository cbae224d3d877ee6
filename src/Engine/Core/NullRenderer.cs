namespace PetHost.Engine.Core;

/// <summary>
/// The headless renderer: it draws nothing, but it still runs the immediate-mode pass so interface logic
/// behaves as in a window, and the frame still counts as rendered.
/// </summary>
public sealed class NullRenderer : IRenderer
{
    /// <inheritdoc/>
    public void Render(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.RunInterfacePass();
    }
}
