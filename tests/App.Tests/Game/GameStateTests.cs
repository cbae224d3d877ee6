/*
 * Runs the game's state modules in scripts and checks what they load, change and write back. The
 * runs of one test share a data folder, so two calls of game.Run stand for closing the game and
 * starting it again. Time passes by replacing State.Now, either with the script's argument or with
 * a local counter. Saved records are planted or read through Engine.Prefs under "State." and the
 * section's name.
 */
namespace PetHost.App.Tests.Game;

/// <summary>The game's saved sections: the cat's drift over time away, migrations from older schemas, damaged records.</summary>
public sealed class GameStateTests : IDisposable
{
    /// <summary>
    /// The clock in seconds at the first visit; scripts that cannot take it as an argument spell
    /// out the same number.
    /// </summary>
    private const double Start = 1_800_000_000;
    private readonly GameScripts game = new();

    public void Dispose() => game.Dispose();

    /// <summary>Prints the cat's stats at the clock given as the script's first argument.</summary>
    private const string CatAt = """
        local State = require "Logic/State"
        State.Now = function() return tonumber(arg[1]) end
        local Cat = require "Logic/State/Cat"
        local cat = Cat.Get()
        print(string.format("%.2f %.2f %.2f", cat.mood, cat.hunger, cat.cleanliness))
        Cat.Save()
        """;

    [Fact]
    public void A_day_away_drifts_the_stats_as_an_hourly_running_game_does_and_they_never_go_below_zero()
    {
        // With no record yet, the stats begin at 80. Over 24 hours mood and cleanliness lose 2 an
        // hour (80 - 48 = 32) and hunger loses 3 (80 - 72 = 8).
        Assert.Equal(["80.00 80.00 80.00"], game.Run(CatAt, $"{Start}"));
        var afterADay = game.Run(CatAt, $"{Start + (24 * 3600)}");
        Assert.Equal(["32.00 8.00 32.00"], afterADay);

        // DeleteAll comes before Cat is loaded, so this cat starts at 80 again instead of from the
        // record saved above. The drift is then applied in 24 steps of an hour, and must add up to
        // the same as one step of a day.
        var running = game.Run("""
            local State = require "Logic/State"
            local now = 1800000000
            State.Now = function() return now end
            Engine.Prefs.DeleteAll()
            local Cat = require "Logic/State/Cat"
            Cat.Get()
            for hour = 1, 24 do
              now = now + 3600
              Cat.Get()
            end
            local cat = Cat.Get()
            print(string.format("%.2f %.2f %.2f", cat.mood, cat.hunger, cat.cleanliness))
            """);
        Assert.Equal(afterADay, running);

        // Days of drift at 2 or 3 an hour far exceed what is left, so this shows the floor at
        // zero.
        Assert.Equal(["0.00 0.00 0.00"], game.Run(CatAt, $"{Start + (5 * 24 * 3600)}"));
    }

    [Fact]
    public void A_clock_set_back_drifts_nothing_and_counts_from_there()
    {
        game.Run(CatAt, $"{Start}");
        // The earlier clock changes no stat but is saved as the new reference. That is why the
        // next run, one hour later and still 47 hours before Start, loses exactly one hour: 80
        // becomes 78, 77 and 78.
        Assert.Equal(["80.00 80.00 80.00"], game.Run(CatAt, $"{Start - (48 * 3600)}"));
        Assert.Equal(["78.00 77.00 78.00"], game.Run(CatAt, $"{Start - (47 * 3600)}"));
    }

    [Fact]
    public void The_pet_count_the_old_game_kept_moves_into_the_cat_section()
    {
        // The old value is set before Cat is loaded, since loading the section is what picks it
        // up. The saved record is read back as well, to show that the count was stored under
        // version 1.
        var output = game.Run("""
            Engine.Prefs.SetInt("Game_PetCount", 7)
            local Cat = require "Logic/State/Cat"
            print(Cat.Get().pets, Engine.Prefs.GetString("State.Cat", ""):match('"version":(%d+)'))
            """);

        Assert.Equal(["7\t1"], output);
    }

    [Fact]
    public void A_saved_language_without_texts_falls_back_to_Chinese()
    {
        // Unload drops the section held in memory; without it the last Get would still answer "en"
        // and not read the planted record.
        var output = game.Run("""
            local Language = require "Logic/State/Language"
            print(Language.Get())
            Language.Set("en")
            print(Language.Get())
            Engine.Prefs.SetString("State.Language", '{"version": 1, "data": {"language": "fr"}}')
            require("Logic/State").Unload()
            print(Language.Get())
            """);

        Assert.Equal(["zh", "en", "zh"], output);
    }

    [Fact]
    public void Sections_migrate_step_by_step_and_damaged_or_newer_records_are_kept_untouched()
    {
        // Fresh clears memory and preferences, plants a record and defines the section again, so
        // the cases do not affect each other. For version 1, the first step renames title to name,
        // the second turns size 2 into 20, colour comes from the defaults, and the record is saved
        // as version 3. A version 3 record skips both steps and keeps size 2. The damaged, newer
        // and -1 records all yield the default size 1, while the stored text survives in place or
        // under another key.
        var output = game.Run("""
            local State = require "Logic/State"
            local function Define()
              return State.Define {
                name = "Sample", version = 3, defaults = { name = "", size = 1, colour = "grey" },
                migrations = {
                  [1] = function(data) data.name, data.title = data.title, nil return data end,
                  [2] = function(data) data.size = data.size * 10 return data end,
                },
              }
            end
            local function Fresh(record)
              State.Unload()
              Engine.Prefs.DeleteAll()
              if record then Engine.Prefs.SetString("State.Sample", record) end
              return Define().data
            end

            local migrated = Fresh('{"version": 1, "data": {"title": "Mimi", "size": 2}}')
            print("v1", migrated.name, migrated.size, migrated.colour, Engine.Prefs.GetString("State.Sample"):match('"version":(%d+)'))
            local current = Fresh('{"version": 3, "data": {"name": "Mimi", "size": 2}}')
            print("v3", current.name, current.size)

            local damaged = '{"version": 1, "data": '
            print("damaged", Fresh(damaged).size, Engine.Prefs.GetString("State.Sample.corrupt") == damaged)

            local newer = '{"version": 9, "data": {"name": "Mimi"}}'
            local data = Fresh(newer)
            data.name = "changed"
            State.Save()
            print("newer", data.size, Engine.Prefs.GetString("State.Sample") == newer)

            print("gap", Fresh('{"version": -1, "data": {}}').size, Engine.Prefs.HasKey("State.Sample.v-1"))
            """);

        // The module's log lines arrive in the same output as the printed ones, so they are
        // checked by content first and then filtered out by their prefix.
        Assert.Contains("State: State.Sample does not parse; kept as State.Sample.corrupt and started afresh", output);
        Assert.Contains("State: State.Sample has version 9, newer than 3; left as it is", output);
        Assert.Equal(
        [
            "v1\tMimi\t20\tgrey\t3",
            "v3\tMimi\t2",
            "damaged\t1\ttrue",
            "newer\t1\ttrue",
            "gap\t1\ttrue",
        ], output.Where(line => !line.StartsWith("State: ", StringComparison.Ordinal)));
    }
}
