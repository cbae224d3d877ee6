namespace PetHost.App.Tests.Game;

/// <summary>The droppings of the Clean screen: they turn up with real time, also while the game is closed, and stay put until scooped.</summary>
public sealed class GameChoresTests : IDisposable
{
    private const double Start = 1_800_000_000;
    private readonly GameScripts game = new();

    public void Dispose() => game.Dispose();

    /// <summary>At the clock of the first argument: scoops the id of the second (0 for none), then prints the droppings' ids and the minutes to the next.</summary>
    private const string ChoresAt = """
        local State = require "Logic/State"
        State.Now = function() return tonumber(arg[1]) end
        local Chores = require "Logic/State/Chores"
        local scooped = Chores.Scoop(tonumber(arg[2]))
        local ids = {}
        for _, dropping in ipairs(Chores.Update()) do ids[#ids + 1] = dropping.id end
        print(table.concat(ids, ",") .. " " .. tostring(scooped) .. " " .. math.ceil(Chores.SecondsToNext() / 60))
        """;

    [Fact]
    public void One_waits_at_the_first_visit_and_one_more_each_interval_away_until_the_floor_is_full()
    {
        Assert.Equal(["1 false 20"], game.Run(ChoresAt, $"{Start}", "0"));
        Assert.Equal(["1 false 1"], game.Run(ChoresAt, $"{Start + (19 * 60)}", "0"));
        Assert.Equal(["1,2,3 false 20"], game.Run(ChoresAt, $"{Start + (40 * 60)}", "0"));

        // A day away fills the floor; then the count starts again from now.
        Assert.Equal(["1,2,3,4,5,6 false 20"], game.Run(ChoresAt, $"{Start + (24 * 3600)}", "0"));
    }

    [Fact]
    public void A_scooped_dropping_is_gone_for_good_and_the_others_keep_their_places()
    {
        game.Run(ChoresAt, $"{Start}", "0");
        game.Run(ChoresAt, $"{Start + (20 * 60)}", "0");
        var before = game.Run("""
            local Chores = require "Logic/State/Chores"
            local State = require "Logic/State"
            State.Now = function() return 1800001200 end
            for _, d in ipairs(Chores.Update()) do print(d.id, string.format("%.3f %.3f", d.x, d.z)) end
            """);

        Assert.Equal(["2 true 20"], game.Run(ChoresAt, $"{Start + (20 * 60)}", "1"));
        Assert.Equal(["2 false 20"], game.Run(ChoresAt, $"{Start + (20 * 60)}", "1"));
        var after = game.Run("""
            local Chores = require "Logic/State/Chores"
            local State = require "Logic/State"
            State.Now = function() return 1800001200 end
            for _, d in ipairs(Chores.Update()) do print(d.id, string.format("%.3f %.3f", d.x, d.z)) end
            """);
        Assert.Equal([before[1]], after);
    }
}
