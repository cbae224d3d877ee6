namespace PetHost.App.Tests.Game;

/// <summary>
/// The screen registry with stand-in panels: the navigation stack, the back key and the language switch;
/// and the shipped texts, which must have the same keys in every language.
/// </summary>
public sealed class GameScreensTests : IDisposable
{
    private readonly GameScripts game = new();

    public GameScreensTests()
    {
        // Replaces the shipped list in the copy, so Texts.Use and Screens.Init in the harness work
        // with these four names. It has to be written before the first Run, as the scripts read it
        // when they start.
        game.Write("Screens/List.lua", """return { "Home", "Shop", "Popup", "Diary" }""");
        foreach (var name in new[] { "Home", "Shop", "Popup", "Diary" })
        {
            // With two dollar signs a double brace is filled in by C# and a single brace stays
            // Lua. Popup alone gets overlay = true, which is what keeps the screen below it in
            // view. OnLanguage logs the label's content at the moment of the call, so the log also
            // shows whether the label was translated by then.
            game.Write($"Screens/{name}.lua", $$"""
                local screen = { overlay = {{(name == "Popup" ? "true" : "false")}} }
                function screen:OnCreate() Log(self.name .. " create") end
                function screen:OnShow(args) Log(self.name .. " show " .. tostring(args)) end
                function screen:OnHide() Log(self.name .. " hide") end
                function screen:OnLanguage() Log(self.name .. " language " .. self:Label("Title").Content) end
                return screen
                """);
            // The single braces of {who} reach the Lua file as they are; Text fills them in from
            // its argument table.
            game.Write($"Texts/zh/{name}.lua", $$"""return { title = "{{name}}标题", hello = "你好 {who}" }""");
            game.Write($"Texts/en/{name}.lua", $$"""return { title = "{{name}} title", hello = "Hello {who}" }""");
        }
    }

    public void Dispose() => game.Dispose();

    /// <summary>Stand-in panel manager: panels are built when the test says so, as bundles load later in the game.</summary>
    private const string Harness = """
        events = {}
        function Log(line) table.insert(events, line) end
        function Flush() print(table.concat(events, "; ")) events = {} end
        local pending = {}
        local panels = {}
        function panels:CreatePanel(name, layer, callback)
          Log("load " .. name)
          table.insert(pending, function()
            local panel = Engine.SceneObject(name)
            panel:AddComponent(LuaFramework.LuaBehaviour)
            local title = Engine.SceneObject("Title")
            title.Transform:SetParent(panel.Transform, false)
            title:AddComponent(Engine.Text).Content = "title"
            callback(panel)
          end)
        end
        function BuildPanels()
          local due = pending
          pending = {}
          for _, build in ipairs(due) do build() end
        end
        Texts = require "Logic/Texts"
        Screens = require "Logic/Screens"
        Texts.Use("zh", Screens.List)
        Screens.Init(panels, Engine.SceneObject("Host"), function() end)
        backPressed = false
        Screens.BackPressed = function() return backPressed end
        function PressBack() backPressed = true Screens.Update(0.02) backPressed = false end
        function Stack()
          local names = {}
          for _, screen in ipairs(Screens.stack) do
            table.insert(names, screen.name .. (screen.visible and "+" or "-"))
          end
          return table.concat(names, " ")
        end
        """;

    [Fact]
    public void Open_pushes_back_pops_and_the_back_key_never_leaves_the_root()
    {
        // Home and Shop are both opened before a panel exists, so the first BuildPanels delivers
        // them in the order they were asked for. The two presses after the second Flush find Home
        // alone on the stack and log nothing, hence the 0 printed for #events. The last part opens
        // Diary and leaves it again before its panel is built.
        var output = game.Run(Harness + "\n" + """
            Screens.Open("Home")
            Screens.Open("Shop", "food")
            BuildPanels()
            Flush()
            print(Stack())
            PressBack()
            Flush()
            PressBack()
            PressBack()
            print(Stack(), #events)
            Screens.Open("Shop")
            Screens.Open("Popup")
            BuildPanels()
            Flush()
            print(Stack())
            Screens.Open("Home")
            Flush()
            print(Stack())
            Screens.Open("Shop")
            Screens.Open("Popup")
            Screens.Back()
            Screens.Open("Diary")
            print(Stack())
            PressBack()
            Flush()
            print(Stack())
            BuildPanels()
            Flush()
            print(Stack())
            """);

        // One entry per printed line: a Flush gives the events joined by "; ", Stack gives the
        // names from the bottom up with + for visible and - for hidden. "create" appears once per
        // screen, since a panel is kept after its screen closes: the second Shop goes straight to
        // "show". Diary counts as visible in the stack while it is still loading, yet Shop is not
        // hidden for it, and leaving it logs no "Diary hide" because it was never shown.
        Assert.Equal(
        [
            // The screen below stays until the new one's panel has arrived.
            "load Home; load Shop; Home create; Home show nil; Shop create; Home hide; Shop show food",
            "Home- Shop+",
            "Shop hide; Home show nil",
            "Home+\t0",
            // A pop-up keeps the screen below it visible; opening a screen on the stack closes those above it.
            "Home hide; Shop show nil; load Popup; Popup create; Popup show nil",
            "Home- Shop+ Popup+",
            "Popup hide; Shop hide; Home show nil",
            "Home+",
            // A panel that has not arrived leaves the screen below in view, Back still leaves it, and if it comes
            // after all it is built hidden.
            "Home- Shop+ Diary+",
            "Home hide; Shop show nil; Popup show nil; Popup hide; load Diary",
            "Home- Shop+",
            "Diary create",
            "Home- Shop+",
        ], output);
    }

    [Fact]
    public void Back_to_a_pop_up_shows_the_screen_below_it_first_so_the_pop_up_stays_in_front()
    {
        // Events from the opening are thrown away, so the log holds just what the back key causes.
        // Diary is a full screen and hides both Shop and Popup, so one press has to bring two
        // screens back, and their order is the point of the test.
        var output = game.Run(Harness + "\n" + """
            Screens.Open("Home")
            Screens.Open("Shop")
            Screens.Open("Popup")
            Screens.Open("Diary")
            BuildPanels()
            events = {}
            PressBack()
            Flush()
            print(Stack())
            """);

        Assert.Equal(
        [
            // Showing a panel brings it to the front: the screen under the pop-up comes back before the pop-up.
            "Diary hide; Shop show nil; Popup show nil",
            "Home- Shop+ Popup+",
        ], output);
    }

    [Fact]
    public void A_pinned_screen_stays_over_every_screen_until_unpinned_and_updates_each_frame()
    {
        // Banner is not in List.lua and has no OnCreate, so this also shows that a screen can be
        // pinned from outside the list and may leave that callback out.
        game.Write("Screens/Banner.lua", """
            local screen = {}
            function screen:OnShow() Log("Banner show") end
            function screen:OnHide() Log("Banner hide") end
            function screen:OnUpdate() Log("Banner update") end
            return screen
            """);
        game.Write("Texts/zh/Banner.lua", "return {}");
        game.Write("Texts/en/Banner.lua", "return {}");
        // PressBack runs Screens.Update itself, which is where the "Banner update" after "Home
        // show nil" comes from. After Unpin a further Update is made on purpose: the last line
        // must hold the hide and no more updates.
        var output = game.Run(Harness + "\n" + """
            Screens.Open("Home")
            Screens.Pin("Banner")
            Screens.Pin("Banner")
            BuildPanels()
            Flush()
            Screens.Open("Shop")
            BuildPanels()
            Screens.Update(0.02)
            Flush()
            PressBack()
            Flush()
            print(Stack(), Screens.Get("Banner").visible)
            Screens.Unpin("Banner")
            Screens.Update(0.02)
            Flush()
            """);

        Assert.Equal(
        [
            // Pinned twice, built and shown once, and never on the stack.
            "load Home; load Banner; Home create; Home show nil; Banner show",
            // Opening and leaving other screens does not touch it; it updates with the visible screens.
            "load Shop; Shop create; Home hide; Shop show nil; Banner update",
            "Shop hide; Home show nil; Banner update",
            "Home+\ttrue",
            "Banner hide",
        ], output);
    }

    [Fact]
    public void Switching_the_language_retranslates_key_labels_and_feeds_the_localization_manager()
    {
        // The label starts with the content "title", which is a key, and the lookup replaces it
        // with the screen's text. "back" is not among Home's texts and is found in Common, while a
        // key found in neither comes back as "Home.nothing". The pcall turns the error for an
        // unknown language into a printed false and message.
        var output = game.Run(Harness + "\n" + """
            Screens.Open("Home")
            BuildPanels()
            local home = Screens.Get("Home")
            print(home:Label("Title").Content, home:Text("hello", { who = "猫" }), home:Text("back"), home:Text("nothing"))
            Flush()
            Texts.Use("en", Screens.List)
            Flush()
            local manager = LuaFramework.LocalizationManager.Instance
            print(manager.Language, manager:GetText("Shop.title"), manager:GetText("Common.back"), home:Text("hello", { who = "cat" }))
            print(pcall(Texts.Use, "fr", Screens.List))
            """);

        // Printed values are separated by tabs. The line at index 1 holds the events of opening
        // Home and is not checked here.
        Assert.Equal("Home标题\t你好 猫\t返回\tHome.nothing", output[0]);
        // The label already reads the English title when OnLanguage runs, so a screen can rely on
        // translated labels inside that callback.
        Assert.Equal("Home language Home title", output[2]);
        Assert.Equal("en\tShop title\tBack\tHello cat", output[3]);
        Assert.StartsWith("false\t", output[4], StringComparison.Ordinal);
        Assert.Contains("no texts in language fr", output[4], StringComparison.Ordinal);
    }

    [Fact]
    public void Every_shipped_screen_has_the_same_text_keys_in_every_language()
    {
        var shipped = Path.Combine(GameScripts.RepositoryRoot, "game", "lua");
        // The files are read by absolute path from the repository, because the constructor has
        // overwritten the list and some texts in the copy. Keys are compared in both directions,
        // so a key present in one language alone is reported whichever side lacks it. A file that
        // is missing or fails to load is noted as a gap and treated as an empty table, so the
        // comparison goes on.
        var output = game.Run($$"""
            local screens = dofile("{{Path.Combine(shipped, "Screens", "List.lua")}}")
            -- Common, and the pinned screens that are not on the menu.
            for _, extra in ipairs({ "Common", "Hud", "Guide" }) do table.insert(screens, extra) end
            local gaps = {}
            local function Keys(language, screen)
              local path = "{{shipped}}/Texts/" .. language .. "/" .. screen .. ".lua"
              local ok, texts = pcall(dofile, path)
              if not ok then table.insert(gaps, path .. " missing") return {} end
              return texts
            end
            for _, screen in ipairs(screens) do
              local zh, en = Keys("zh", screen), Keys("en", screen)
              for key in pairs(zh) do if en[key] == nil then table.insert(gaps, "en " .. screen .. "." .. key) end end
              for key in pairs(en) do if zh[key] == nil then table.insert(gaps, "zh " .. screen .. "." .. key) end end
            end
            table.sort(gaps)
            print(#screens, table.concat(gaps, ", "))
            """);

        // The pattern accepts any number of screens, then a tab and nothing more; a gap adds text
        // after the tab and shows up in the failure message.
        Assert.Matches(@"^\d+\t$", output.Single());
    }
}
