using PetHost.Engine.Core;
using PetHost.Engine.Timing;

namespace PetHost.Framework.Lua;

/// <summary>
/// What Lua's clock and random functions read instead of the machine: <c>os.time()</c>, <c>os.date()</c> and
/// <c>os.clock()</c> follow the current world's clock, and <c>math.random</c> is seeded from the world's random
/// source, so a fixed-step headless run (and a replayed recording) repeats exactly.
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
        """;

    /// <summary>Whole seconds since 1970-01-01 00:00 UTC by the world's clock.</summary>
    public static long UnixTime() => Time.UtcNow.ToUnixTimeSeconds();

    /// <summary>Real seconds since the world's clock started (what <c>os.clock</c> reports).</summary>
    public static double Seconds() => World.Current?.Clock.RealTimeSinceStartup ?? 0d;

    /// <summary>A seed for Lua's generator, drawn from the world's random source.</summary>
    public static long Seed() => World.Current?.Random.NextInt64() ?? Random.Shared.NextInt64();
}
