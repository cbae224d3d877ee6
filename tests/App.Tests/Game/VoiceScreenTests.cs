/*
 * Drives the Lua module Screens/Voice through holding and letting go, with tables in place of the
 * recorder, the panel, the level meter and the cat. The Harness installs these before it requires
 * the screen, then routes the captured press handler to the screen's Press. Each test appends a
 * short script and compares everything printed as one ordered list, so the order of recorder,
 * player and cat calls is itself checked. HasMicrophone, Recorded, Level and EffectsOn are globals
 * read at the moment a double is called, so a script can change them halfway.
 */
namespace PetHost.App.Tests.Game;

/// <summary>The voice screen's hold-to-record flow with a stand-in recorder, panel and cat.</summary>
public sealed class VoiceScreenTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no Lua state passes from one
    /// test to the other.
    /// </summary>
    private readonly GameScripts game = new();

    public void Dispose() => game.Dispose();

    /// <summary>A recorder that prints what it is asked; a panel whose hold button the script presses and releases.</summary>
    private const string Harness = """
        local player = { Pitch = 1, Mute = false }
        function player:Stop() print("player stop") end
        local mic = { isRecording = false, SceneObject = {} }
        function mic.SceneObject:GetComponent() return player end
        function mic:StartRecord() self.isRecording = true print("start") end
        function mic:StopRecord() self.isRecording = false self.audioClip = { Length = Recorded } print("stop") end
        function mic:PlayRecord() print(string.format("play pitch=%.1f mute=%s", player.Pitch, tostring(player.Mute))) end
        function mic:GetAudioFromFileLenth() return -1 end
        HasMicrophone = true
        Recorded = 2.5
        Level = 0.1
        LuaFramework = setmetatable({
          MicroPhoneInput = { getInstance = function() return mic end, GetMicLength = function() return HasMicrophone end },
          VoiceLevel = { OfRecording = function() return Level end },
        }, { __index = LuaFramework })
        EffectsOn = true
        Engine.SceneObject = setmetatable({ Find = function() return { GetComponent = function() return { CanPlaySoundEffect = function() return EffectsOn end } end } end }, { __index = Engine.SceneObject })
        package.loaded["Characters/Cat"] = { DefaultParts = {}, New = function() return { Play = function(_, clip) print("cat " .. clip) end, SetParts = function() end, SetChubby = function() end } end }
        local labels, press = {}, nil
        local meter = { value = 0 }
        function meter:SetValueWithoutNotify(v) self.value = v end
        local screen = setmetatable(require "Screens/Voice", { __index = {
          Find = function(_, path) return { GetComponent = function() return meter end } end,
          Label = function(_, path) labels[path] = labels[path] or {} return labels[path] end,
          OnClick = function() end,
          Text = function(_, key, args) return key .. (args and args.seconds and (" " .. args.seconds) or "") end,
          behaviour = { AddPress = function(_, _, handler) press = handler end },
          stage = { SetActive = function() end },
        } })
        function Hold(down) press(nil, down) end
        function Status() return labels["Side/Status"].Content end
        Meter = meter
        Screen = screen
        screen.stage = nil
        screen.OnCreate = function(self)
          self.level = meter
          self.behaviour:AddPress(nil, function(_, down) self:Press(down) end)
          self.cat = package.loaded["Characters/Cat"].New()
        end
        screen:OnCreate()
        """;

    /// <summary>
    /// One update of 0.5 seconds at level 0.1 must show the elapsed time and put the meter at 0.60.
    /// Letting go stops the recorder before playback starts at pitch 1.6, and the status then gives
    /// the clip's length, 2.5, not the time held. With sound effects off, Repeat still plays and
    /// still moves the cat, but the player is muted.
    /// </summary>
    [Fact]
    public void Holding_records_with_a_meter_and_letting_go_has_the_cat_repeat_it_higher()
    {
        var lines = game.Run(Harness + "\n" + """
            Hold(true)
            Screen:OnUpdate(0.5)
            print(Status() .. string.format(" meter=%.2f", Meter.value))
            Hold(false)
            print(Status())
            EffectsOn = false
            Screen:Repeat()
            """);

        Assert.Equal(
            ["player stop", "start", "recording 0.5 meter=0.60", "stop", "play pitch=1.6 mute=false", "cat Happy", "repeating 2.5",
             "play pitch=1.6 mute=true", "cat Happy"],
            lines);
    }

    [Fact]
    public void The_tenth_second_stops_by_itself_and_no_microphone_says_so()
    {
        // 501 updates of 0.02 seconds make 10.02, just past the ten-second limit, so rounding in
        // the sum cannot leave the recording short of it.
        var lines = game.Run(Harness + "\n" + """
            Hold(true)
            for i = 1, 501 do Screen:OnUpdate(0.02) end
            print(Status())
            Hold(false)
            HasMicrophone = false
            Hold(true)
            print(Status())
            Recorded = 0.01
            HasMicrophone = true
            Hold(true)
            Hold(false)
            print(Status())
            """);

        // The first "stop" comes from the loop, and the late Hold(false) adds nothing after
        // "repeating 2.5": a recording that ended by itself is not stopped or played twice.
        // Without a microphone, neither "player stop" nor "start" is printed. The clip of 0.01
        // seconds is recorded and stopped, but never played.
        Assert.Equal(["player stop", "start", "stop", "play pitch=1.6 mute=false", "cat Happy", "repeating 2.5", "no_microphone",
            "player stop", "start", "stop", "too_short"], lines);
    }
}
