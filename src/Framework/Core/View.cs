namespace LuaFramework;

/// <summary>Base of view components, the screens' script bindings.</summary>
public abstract class View : Base
{
}
