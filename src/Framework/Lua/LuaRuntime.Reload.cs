using KeraLua;
using LuaState = KeraLua.Lua;

namespace PetHost.Framework.Lua;

/// <summary>Hot reload: an edited script re-run in the live state.</summary>
public sealed partial class LuaRuntime
{
    // A module table keeps its identity, so the modules that required it see the new functions: after the new
    // module's OnReload(old) could take over old state, its fields are copied into the old table and its
    // functions' references to the new table (the module's "local M") are pointed at the old one.
    private const string ReloadGlue = """
        local loaded, pairs, ipairs, type = package.loaded, pairs, ipairs, type
        local getupvalue, setupvalue = debug.getupvalue, debug.setupvalue
        local function adopt(old, new)
          for k, v in pairs(new) do
            old[k] = v
            if type(v) == "function" then
              local i = 1
              while true do
                local name, value = getupvalue(v, i)
                if name == nil then break end
                if value == new then setupvalue(v, i, old) end
                i = i + 1
              end
            end
          end
        end
        return function(names, chunk, file)
          local key
          for _, name in ipairs(names) do
            if loaded[name] ~= nil then key = name break end
          end
          local old = key and loaded[key]
          local new = chunk(key or names[1], file)
          if type(old) == "table" and type(new) == "table" then
            if type(new.OnReload) == "function" then new.OnReload(old) end
            adopt(old, new)
          elseif key and new ~= nil then
            loaded[key] = new
          end
        end
        """;

    private readonly HashSet<string> ranFiles = new(StringComparer.Ordinal);
    private int reloadRef; // 0 until first used: registry references start at 1

    /// <summary>Whether the script file ("Logic/Game.lua") has run in this state, by <see cref="DoFile"/> or <c>require</c>.</summary>
    public bool HasRun(string file)
    {
        ArgumentNullException.ThrowIfNull(file);
        if (ranFiles.Contains(file))
        {
            return true;
        }

        var l = Current;
        var top = l.GetTop();
        l.GetGlobal("package");
        l.GetField(-1, "loaded");
        var found = ModuleNames(file).Any(name =>
        {
            l.GetField(-1, name);
            var present = l.Type(-1) != LuaType.Nil;
            l.Pop(1);
            return present;
        });
        l.SetTop(top);
        return found;
    }

    /// <summary>
    /// Runs the script file again, found through the search paths: a module it defines keeps its table (with the
    /// new functions) and may define <c>OnReload(old)</c> to keep its state. False when it does not compile or
    /// fails (reported like every script error, with file and line); the code loaded before keeps running.
    /// </summary>
    public bool ReloadScript(string file)
    {
        ArgumentNullException.ThrowIfNull(file);
        ReleaseDropped();
        var l = Current;
        var top = l.GetTop();
        l.RawGetInteger(LuaRegistry.Index, tracebackRef);
        var bytes = FindScript(file);
        if (bytes == null)
        {
            l.SetTop(top);
            Report(new LuaErrorEventArgs($"script '{file}' not found in the search paths", string.Empty, file, 0), "reload");
            return false;
        }

        PushReloadFunction(l);
        l.NewTable();
        var index = 1;
        foreach (var name in ModuleNames(file))
        {
            l.PushString(name);
            l.RawSetInteger(-2, index++);
        }

        if (l.LoadBuffer(bytes, "@" + file) != LuaStatus.OK)
        {
            Fail(l, top, "reload " + file);
            return false;
        }

        l.PushString(file);
        return Finish(l, top, 3, "reload " + file) != null;
    }

    /// <summary>The names <c>require</c> may have stored the file under: "Logic/Game" and "Logic.Game".</summary>
    private static string[] ModuleNames(string file)
    {
        var name = file.EndsWith(".lua", StringComparison.Ordinal) ? file[..^4] : file;
        var dotted = name.Replace('/', '.');
        return dotted == name ? [name] : [name, dotted];
    }

    private void PushReloadFunction(LuaState l)
    {
        if (reloadRef == 0)
        {
            if (l.LoadString(ReloadGlue, GlueChunkName) != LuaStatus.OK)
            {
                throw new InvalidOperationException("host glue does not compile: " + l.ToString(-1, false));
            }

            l.Call(0, 1);
            reloadRef = l.Ref(LuaRegistry.Index);
        }

        l.RawGetInteger(LuaRegistry.Index, reloadRef);
    }
}
