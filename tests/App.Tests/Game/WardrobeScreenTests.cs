/*
 * Runs the Lua module Screens/Wardrobe against a cat that prints its calls and a panel made of
 * tables, to check which choices are saved and which are only shown. The fake cat borrows the
 * slots, default parts and chubby range of the real module, and takes its place in package.loaded
 * before the screen is required. The Harness ends by calling OnCreate and OnShow, so every run
 * begins with the lines printed on opening. The runs in the test build on one another's saved
 * state, so their order matters.
 */
namespace PetHost.App.Tests.Game;

/// <summary>The wardrobe screen's choices with a stand-in panel and cat: what is worn, what is only tried on, and what a restart restores.</summary>
public sealed class WardrobeScreenTests : IDisposable
{
    /// <summary>
    /// Shared by the runs of a test: what one run saves, the next one finds.
    /// </summary>
    private readonly GameScripts game = new();

    public void Dispose() => game.Dispose();

    /// <summary>A stand-in cat model that prints what it is asked, and a stand-in panel whose buttons the script presses.</summary>
    private const string Harness = """
        local Real = require "Characters/Cat"
        local FakeCat = { Slots = Real.Slots, DefaultParts = Real.DefaultParts, MinChubby = Real.MinChubby, MaxChubby = Real.MaxChubby }
        function FakeCat.New(options)
          local parts = {}
          for _, slot in ipairs({ "hat", "head", "body" }) do table.insert(parts, slot .. "=" .. tostring(options.parts[slot])) end
          print("new " .. table.concat(parts, " ") .. " chubby=" .. options.chubby)
          return {
            SetParts = function(_, changed)
              local worn = {}
              for slot, part in pairs(changed) do table.insert(worn, slot .. "=" .. part) end
              table.sort(worn)
              print("wear " .. table.concat(worn, " "))
            end,
            SetChubby = function(_, value) print(string.format("chubby %.2f", value)) end,
            Play = function(_, clip) print("play " .. clip) end,
          }
        end
        package.loaded["Characters/Cat"] = FakeCat
        local labels, clicks = {}, {}
        local slider = { Value = 1 }
        function slider:SetValueWithoutNotify(value) self.Value = value end
        function slider:GetComponent() return self end
        local screen = setmetatable(require "Screens/Wardrobe", { __index = {
          Find = function(_, path) return slider end,
          Label = function(_, path) labels[path] = labels[path] or {} return labels[path] end,
          OnClick = function(_, path, handler) clicks[path] = handler end,
          Text = function(_, key) return key end,
        } })
        function Press(path) clicks[path]() end
        function Shown(path) return labels[path].Content end
        Slider = slider
        Screen = screen
        screen:OnCreate()
        screen:OnShow()
        """;

    [Fact]
    public void Owned_parts_are_worn_and_saved_shop_parts_are_only_tried_on_and_a_restart_brings_the_outfit_back()
    {
        // The second step on the hat slot reaches HatTop, which is not owned: the model wears it
        // and the label says locked, yet the saved hat stays HatParty. The slider's value is set
        // without any event, so only OnUpdate can notice it; the two updates together give a
        // single "chubby 1.20" line.
        var first = game.Run(Harness + "\n" + """
            Press("Side/Hat/Next")
            Press("Side/Body/Next")
            print(Shown("Side/Hat/Name") .. " " .. Shown("Side/Hat/Locked"))
            Press("Side/Hat/Next")
            print(Shown("Side/Hat/Name") .. " " .. Shown("Side/Hat/Locked"))
            Slider.Value = 1.2
            Screen:OnUpdate(0.02)
            Screen:OnUpdate(0.5)
            local Wardrobe = require "Logic/State/Wardrobe"
            print("saved " .. tostring(Wardrobe.Worn("hat")) .. " " .. tostring(Wardrobe.Worn("body")) .. string.format(" %.2f", Wardrobe.Build()))
            """);

        // A top hat bought in the shop can be worn.
        var bought = game.Run(Harness + "\n" + """
            require("Logic/State/Inventory").Add("tophat", 1)
            Press("Side/Hat/Next")
            print(Shown("Side/Hat/Name") .. " " .. Shown("Side/Hat/Locked") .. " " .. tostring(require("Logic/State/Wardrobe").Worn("hat")))
            """);
        // One step from the saved HatParty leads to HatTop, now owned through the "tophat" item.
        // The two spaces are the separators on either side of the locked label, which is blank
        // this time.
        Assert.Equal("part_HatTop  HatTop", bought[^1]);

        // The "wear" lines list their slots alphabetically because the fake cat sorts them; Lua's
        // pairs gives no fixed order, and the comparison would otherwise be unstable.
        Assert.Equal(
            [
                "new hat= head=HeadRound body=BodyTabby chubby=1",
                "wear body=BodyTabby hat= head=HeadRound", "chubby 1.00",
                "wear hat=HatParty", "play Happy", "wear body=BodySweater", "play Happy",
                "part_HatParty ",
                "wear hat=HatTop", "play Happy",
                "part_HatTop locked",
                "chubby 1.20",
                "saved HatParty BodySweater 1.20",
            ],
            first);

        // The bare Harness only opens the screen, so whatever it shows was loaded from the save:
        // HatTop from the second run, the sweater and 1.2 from the first. The first printed line
        // is the cat's construction, which shows that it is built in the saved outfit and not
        // changed into it afterwards.
        var restarted = game.Run(Harness);
        Assert.Equal("new hat=HatTop head=HeadRound body=BodySweater chubby=1.2", restarted[0]);
        Assert.Contains("chubby 1.20", restarted);
    }
}
