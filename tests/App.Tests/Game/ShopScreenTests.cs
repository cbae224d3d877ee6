namespace PetHost.App.Tests.Game;

/// <summary>The shop's buying with a stand-in panel: a tap only asks, a second tap on the same item buys.</summary>
public sealed class ShopScreenTests : IDisposable
{
    private readonly GameScripts game = new();

    public void Dispose() => game.Dispose();

    /// <summary>The real screen module over two items, its panel reduced to the hint label it writes.</summary>
    private const string Harness = """
        local Wallet = require "Logic/State/Wallet"
        local Inventory = require "Logic/State/Inventory"
        local hint = {}
        local screen = setmetatable(require "Screens/Shop", { __index = {
          Label = function(_, path) return hint end,
          Text = function(_, key, args) return key .. (args and args.name and (" " .. args.name) or "") end,
        } })
        screen.Refresh = function() end
        screen.categories = { { id = "food", items = { { id = "fish", price = 3 }, { id = "milk", price = 2 } } },
                              { id = "toys", items = { { id = "ball", price = 500 } } } }
        function Tap(p, j)
          local before = Wallet.Coins()
          screen:Buy(p, j)
          print(string.format("%s | spent %d | fish %d milk %d | pending %s", hint.Content, before - Wallet.Coins(),
            Inventory.Count("fish"), Inventory.Count("milk"), screen.pending and (screen.pending.p .. "/" .. screen.pending.j) or "-"))
        end
        """;

    [Fact]
    public void A_tap_asks_a_second_tap_on_the_same_item_buys_and_what_cannot_be_afforded_is_never_asked()
    {
        var lines = game.Run(Harness + "\n" + """
            Tap(1, 1)
            Tap(1, 2)
            Tap(1, 2)
            Tap(2, 1)
            Tap(1, 1)
            screen:OnUpdate(10)
            Tap(1, 1)
            """);

        Assert.Equal(
            [
                "confirm_hint item_fish | spent 0 | fish 0 milk 0 | pending 1/1",
                "confirm_hint item_milk | spent 0 | fish 0 milk 0 | pending 1/2",
                "bought_food item_milk | spent 2 | fish 0 milk 1 | pending -",
                "no_coins item_ball | spent 0 | fish 0 milk 1 | pending -",
                "confirm_hint item_fish | spent 0 | fish 0 milk 1 | pending 1/1",
                // The question lapses with its message: the next tap asks again.
                "confirm_hint item_fish | spent 0 | fish 0 milk 1 | pending 1/1",
            ],
            lines[^6..]);
    }
}
