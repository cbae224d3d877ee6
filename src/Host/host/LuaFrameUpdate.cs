using PetHost.Engine.Core;
using PetHost.Framework.Lua;

namespace LuaFramework;

/// <summary>
/// Calls a script function once a frame, with the frame's delta time, while its object is active: the game's
/// per-frame work (the back key, screens that animate) without a host class per screen.
/// </summary>
public sealed class LuaFrameUpdate : Behaviour
{
    private LuaFunctionRef? function;

    /// <summary>Calls func(deltaTime) every frame from the next one on; replaces (and releases) an earlier function; nil stops.</summary>
    public void SetUpdate(LuaFunctionRef? func)
    {
        function?.Release();
        function = func;
    }

    protected override void OnUpdate() => function?.Call(Time.DeltaTime);

    protected override void OnDestroy() => SetUpdate(null);
}
