namespace LuaFramework;

/// <summary>Base of the framework's manager components.</summary>
public abstract class Manager : Base
{
}
