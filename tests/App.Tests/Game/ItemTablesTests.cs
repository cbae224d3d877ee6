/*
 * Runs the item and diary modules in scripts and checks their results. The first test reads the
 * shipped tables, icon list and texts from the repository and collects each problem as text, so
 * that one run reports them all. The second moves a fake clock through twenty days and looks at
 * which diary entries remain.
 */
namespace PetHost.App.Tests.Game;

/// <summary>The shipped item tables as the feed and shop screens read them, and the diary's daily record.</summary>
public sealed class ItemTablesTests : IDisposable
{
    private readonly GameScripts game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void Every_shipped_item_has_a_price_an_icon_and_a_name_in_both_languages()
    {
        // A backslash would start an escape sequence in the Lua strings these paths are pasted
        // into.
        var root = GameScripts.RepositoryRoot.Replace('\\', '/');
        // Res is replaced before Items is loaded and calls back at once, so the loading is over
        // when the last line prints. A file that cannot be opened gives the callback nil. The fill
        // check applies to food alone, and the lookup check requires Items.Get to return the very
        // same table as the category's list.
        var output = game.Run($$"""
            -- Assets come from the game's folder as the content build would ship them.
            Res = { Load = function(path, callback)
              local file = io.open("{{root}}/game/" .. path, "rb")
              local bytes = file and file:read("a")
              if file then file:close() end
              callback(bytes and Engine.TextAsset(path, bytes))
            end }
            local Items = require "Logic/Items"
            local icons = {}
            for line in io.lines("{{root}}/game/icons.txt") do
              local name = line:match("^(%w+)%s")
              if name then icons[name] = true end
            end
            local zh = dofile("{{root}}/game/lua/Texts/zh/Common.lua")
            local en = dofile("{{root}}/game/lua/Texts/en/Common.lua")
            local gaps, summary = {}, {}
            Items.Load(function()
              for _, category in ipairs(Items.Categories()) do
                table.insert(summary, category.id .. ":" .. #category.items)
                if not icons[category.icon] then table.insert(gaps, "icon " .. category.icon) end
                for _, item in ipairs(category.items) do
                  if item.price <= 0 then table.insert(gaps, "price " .. item.id) end
                  if category.id == "food" and item.fill <= 0 then table.insert(gaps, "fill " .. item.id) end
                  if not icons[item.icon] then table.insert(gaps, "icon " .. item.icon) end
                  if not zh["item_" .. item.id] or not en["item_" .. item.id] then table.insert(gaps, "name " .. item.id) end
                  if Items.Get(item.id) ~= item then table.insert(gaps, "lookup " .. item.id) end
                end
              end
            end)
            print(table.concat(summary, " "), table.concat(gaps, ", "))
            """);

        // The item counts per category, a tab, and no gaps. Adding or removing an item in the
        // shipped tables means changing these numbers too.
        Assert.Equal("food:6 toys:3 outfits:3 furniture:3\t", output.Single());
    }

    [Fact]
    public void The_diary_keeps_one_snapshot_a_day_and_only_the_last_fourteen_days()
    {
        // Each of the days 0 to 19 is recorded twice, with a mood change in between. Fourteen
        // entries remain, from day 19 - 13 = 6 to day 19. The last entry's mood has to match the
        // cat's current one, which shows that the second record of a day replaces the first.
        var output = game.Run("""
            local State = require "Logic/State"
            local Cat = require "Logic/State/Cat"
            local Diary = require "Logic/State/Diary"
            local now = 0
            State.Now = function() return now end
            for day = 0, 19 do
              now = day * 86400 + 3600
              Diary.Record()
              Cat.Change("mood", 5)
              now = now + 600
              Diary.Record()
            end
            local days = Diary.Days()
            print(#days, days[1].day, days[#days].day, math.floor(days[#days].mood + 0.5) == math.floor(Cat.Get().mood + 0.5))
            """);

        Assert.Equal("14\t6\t19\ttrue", output.Single());
    }
}
