/*
 * Checks that Lua's time functions and random numbers follow the simulated world instead of the
 * machine. Run builds a fresh world with a fixed start time and a given seed, binds Lua, steps the
 * world and returns what one script reads. The test then compares runs with equal and different
 * seeds.
 */
using LuaFramework;
using PetHost.Framework.Tests.Core;

namespace PetHost.Framework.Tests.Lua;

public sealed class LuaHostClockTests
{
    private static readonly DateTimeOffset Start = new(2030, 6, 1, 12, 0, 0, TimeSpan.Zero);

    [Fact]
    public void Lua_reads_the_worlds_clock_and_draws_from_the_worlds_seed()
    {
        var (time, date, clock, first) = Run(seed: 42);
        var (_, _, _, again) = Run(seed: 42);
        var (_, _, _, other) = Run(seed: 43);

        Assert.Equal(Start.ToUnixTimeSeconds() + 3, time);
        Assert.Equal("2030-06-01 12:00:03", date);
        Assert.Equal(3.0, clock, 6);
        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
    }

    /// <summary>Three seconds of fixed-step frames, then what the script reads.</summary>
    private static (long Time, string Date, double Clock, string Draws) Run(int seed)
    {
        using var world = new FrameworkWorld();
        world.Clock.StartTime = Start;
        world.World.Random = new Random(seed);
        var lua = world.Facade.GetManager<LuaManager>(ManagerName.Lua)!;
        lua.BindLuaInterface();
        // 150 steps of 0.02 seconds make the three seconds that the time, date and clock checks
        // expect.
        world.Step(150);
        // The leading ! makes os.date use UTC, so the machine's time zone cannot change the
        // expected text.
        var results = lua.Lua!.DoString("""
            local draws = {}
            for i = 1, 5 do draws[i] = math.random(1000000) end
            return os.time(), os.date('!%Y-%m-%d %H:%M:%S'), os.clock(), table.concat(draws, ',')
            """)!;
        return (Convert.ToInt64(results[0], System.Globalization.CultureInfo.InvariantCulture), (string)results[1]!, Convert.ToDouble(results[2], System.Globalization.CultureInfo.InvariantCulture), (string)results[3]!);
    }
}
