namespace PetHost.Engine.Assets;

/// <summary>
/// Base of every asset kind a bundle can hold: a named engine object that is not part of a scene.
/// </summary>
public abstract class Asset
{
    /// <summary>The asset's name: for a bundled asset, its file name without folder and extension.</summary>
    public string Name { get; set; } = string.Empty;

    /// <summary>False once <see cref="Destroy"/> has run.</summary>
    public bool IsAlive { get; private set; } = true;

    /// <summary>Destroys the asset at once and lets it drop its data; a second call does nothing.</summary>
    public void Destroy()
    {
        if (!IsAlive)
        {
            return;
        }

        IsAlive = false;
        OnDestroyed();
    }

    /// <summary>Called once by <see cref="Destroy"/>, so large assets can let go of their data.</summary>
    protected virtual void OnDestroyed()
    {
    }

    /// <inheritdoc/>
    public override string ToString() => $"{Name} ({GetType().Name})";
}
