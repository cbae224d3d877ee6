namespace LuaFramework;

/// <summary>How <see cref="Draw2DUILine"/> draws: all at once, or building up over its animation time.</summary>
public enum Draw2DUILineType
{
    Immediate = 0,
    Anim = 1,
}
