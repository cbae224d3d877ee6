using PetHost.Engine.Core;
using PetHost.Engine.Diagnostics;
using PetHost.Framework.Lua;

namespace LuaFramework;

/// <summary>
/// Owns the game's Lua state: binds the host classes, sets the script search paths, runs the entry script
/// "Main.lua" and its <c>Main</c>, runs files by name and calls functions by dotted name.
/// </summary>
public sealed class LuaManager : Manager
{
    private static readonly WorldSlot<string> SourceScriptFolderSlot = new();

    /// <summary>The running state; null before <see cref="BindLuaInterface"/> and after <see cref="Close"/>.</summary>
    public LuaRuntime? Lua { get; private set; }

    /// <summary>The package content address, ending in "/" (the first search path is this + "lua").</summary>
    public string AppContentPath { get; set; } = string.Empty;

    /// <summary>The data folder, ending in "/" (the second search path is this + "LuaScripts/lua").</summary>
    public string DataPath { get; set; } = string.Empty;

    /// <summary>Where script bytes come from; null for folders and zip packages.</summary>
    public IScriptSource? ScriptSource { get; set; }

    /// <summary>Every Lua error caught in a call from the host (the error overlay listens here).</summary>
    public event EventHandler<LuaErrorEventArgs>? ErrorRaised;

    /// <summary>Creates the state if needed and binds the facade's script types into it.</summary>
    public void BindLuaInterface()
    {
        if (Lua == null)
        {
            Lua = new LuaRuntime(ScriptSource);
            Lua.ErrorRaised += (sender, e) =>
            {
                // Every script error reaches its world's error hook: the window shows it and the run fails.
                ErrorOverlay.For(SceneObject.World).Show(e.Message, e.Traceback);
                ErrorRaised?.Invoke(this, e);
            };
            Lua.Bindings.Register(typeof(LuaHostClock), LuaHostClock.NamespacePath);
            Lua.DoString(LuaHostClock.Glue, "pethost clock");
        }

        Facade.BindScriptTypes(Lua);
    }

    /// <summary>
    /// Development runs: a folder searched before the package and the data folder, so scripts run straight from
    /// the game's source and an edited one can be reloaded; none otherwise.
    /// </summary>
    public static string? SourceScriptFolder
    {
        get => SourceScriptFolderSlot.Value;
        set => SourceScriptFolderSlot.Value = value;
    }

    /// <summary>Sets the search paths, runs "Main.lua" and calls its <c>Main</c>.</summary>
    public void InitStart()
    {
        if (Lua == null)
        {
            BindLuaInterface();
        }

        Lua!.SearchPaths.Clear();
        if (SourceScriptFolder is { } source)
        {
            Lua.SearchPaths.Add(source);
        }

        Lua.SearchPaths.Add(AppContentPath + "lua");
        Lua.SearchPaths.Add(DataPath + "LuaScripts/lua");
        if (Lua.DoFile("Main.lua") != null)
        {
            Lua.CallFunction("Main");
        }
    }

    /// <summary>Runs a script file by its name relative to the search paths ("Logic/Game"); null on failure (reported).</summary>
    public object?[]? DoFile(string fileName) => Lua?.DoFile(fileName);

    /// <summary>Calls a global function by dotted name; null when there is no state or the call failed (reported).</summary>
    public object?[]? CallFunction(string funcName, params object?[]? args) => Lua?.CallFunction(funcName, args);

    public void LuaGC() => Lua?.Collect();

    public void Close()
    {
        Lua?.Dispose();
        Lua = null;
    }

    protected override void OnDestroy() => Close();
}
