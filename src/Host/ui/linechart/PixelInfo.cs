using PetHost.Engine.Mathematics;

namespace LuaFramework;

/// <summary>One pixel of a rasterised line: its index in the row-major buffer (x + y × width) and colour.</summary>
public readonly record struct PixelInfo(int index, Color32 color);
