namespace PetHost.Engine.Rendering;

/// <summary>What a <see cref="DrawCommand"/> draws.</summary>
public enum DrawCommandKind
{
    /// <summary>A rectangle filled with a colour, or with a texture's region tinted by the colour.</summary>
    Quad = 0,

    /// <summary>A run of text in a rectangle.</summary>
    Text = 1,
}
