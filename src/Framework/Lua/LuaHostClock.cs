using PetHost.Engine.Core;
using PetHost.Engine.Timing;

namespace PetHost.Framework.Lua;

/// <summary>
/// What Lua's clock and random functions read instead of the machine: <c>os.time()</c>, <c>os.date()</c> and
/// <c>os.clock()</c> follow the current world's clock, and <c>math.random</c> is seeded from the world's random
/// source, so a fixed-step headless run (and a replayed recording) repeats exactly. On the fixed-step clock
/// <c>pairs</c> also visits keys in sorted order (numbers, then strings, then the rest), since Lua's own order of
/// string keys changes from process to process; real-time runs keep Lua's faster native order.
/// </summary>
public static class LuaHostClock
{
    /// <summary>The namespace table the glue reaches these under.</summary>
    internal const string NamespacePath = "pethost.clock";

    // os.time with a date table still converts it; only "now" comes from the host.
    internal const string Glue = """
        local clock = pethost.clock.LuaHostClock
        math.randomseed(clock.Seed())
        local time, date = os.time, os.date
        os.time = function(t) if t == nil then return clock.UnixTime() end return time(t) end
        os.date = function(format, t) return date(format, t or clock.UnixTime()) end
        os.clock = function() return clock.Seconds() end
        if clock.OrderedTables() then
          -- Lua seeds its string hashes per process, so pairs would visit string keys in another order each run.
          local rawnext, sort, type, tostring = next, table.sort, type, tostring
          local rank = { number = 1, string = 2, boolean = 3 }
          local function before(a, b)
            local ta, tb = type(a), type(b)
            if ta ~= tb then return (rank[ta] or 4) < (rank[tb] or 4) end
            if ta == "number" or ta == "string" then return a < b end
            return tostring(a) < tostring(b)
          end
          pairs = function(t)
            local meta = getmetatable(t)
            if meta and meta.__pairs then return meta.__pairs(t) end
            local keys, n = {}, 0
            for k in rawnext, t do n = n + 1 keys[n] = k end
            sort(keys, before)
            local i = 0
            return function()
              repeat
                i = i + 1
                local k = keys[i]
                if k == nil then return nil end
                local v = t[k]
                if v ~= nil then return k, v end
              until false
            end, t, nil
          end
        end
        """;

    /// <summary>Whole seconds since 1970-01-01 00:00 UTC by the world's clock.</summary>
    public static long UnixTime() => Time.UtcNow.ToUnixTimeSeconds();

    /// <summary>Real seconds since the world's clock started (what <c>os.clock</c> reports).</summary>
    public static double Seconds() => World.Current?.Clock.RealTimeSinceStartup ?? 0d;

    /// <summary>Whether pairs must visit keys in a repeatable order: the world runs on a fixed-step clock.</summary>
    public static bool OrderedTables() => World.Current?.Clock is ManualClock;

    /// <summary>A seed for Lua's generator, drawn from the world's random source.</summary>
    public static long Seed() => World.Current?.Random.NextInt64() ?? Random.Shared.NextInt64();
}
