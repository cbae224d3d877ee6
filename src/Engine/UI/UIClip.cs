using PetHost.Engine.Mathematics;
using PetHost.Engine.Rendering;

namespace PetHost.Engine.UI;

/// <summary>
/// What the masks above a graphic leave of the screen: the overlap of their screen rectangles (none: no mask),
/// and the exact outlines of those that are turned (none when all are upright).
/// </summary>
public readonly record struct UIClip(Rect? Rect, ClipShape? Shape);
