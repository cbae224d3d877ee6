namespace PetHost.Engine.Text;

/// <summary>
/// One code point of a laid-out text: the face of its font that draws it, where its pen position starts (X)
/// and its line's baseline, in screen pixels with y growing upwards.
/// </summary>
public readonly record struct GlyphPlacement(int Codepoint, int Face, float X, float Baseline);
