/*
 * Exercises the sound manager as a component in a stepped test world: its three channels, the two
 * player switches, music replacement, spatial sources and the clip registry. The constructor opens
 * a key-value store in the world's data folder, makes it the current preferences, adds the manager
 * and steps one frame, because the channels do not exist before that. Tests then flip a switch by
 * writing to the store and observe the effect on the manager's channels. The last test goes the
 * same way from a Lua function.
 */
using LuaFramework;
using PetHost.Engine.Assets;
using PetHost.Engine.Audio;
using PetHost.Engine.Storage;
using PetHost.Host.Tests.Host.Util;

namespace PetHost.Host.Tests.Host;

/// <summary>The sound manager's channels and the player's two switches in the key-value store.</summary>
[Collection(ConsoleCollection.Name)]
public sealed class SoundManagerTests : IDisposable
{
    private readonly UtilWorld world = new(startLua: true);
    private readonly KeyValueStore store;
    private readonly SoundManager sound;
    private readonly AudioClip music = AudioClip.Create("bgm_home", 44100, 1, 44100);
    private readonly AudioClip click = AudioClip.Create("click", 4410, 1, 44100);

    /// <summary>
    /// Order matters: the store is current before the manager is added, and the single step at the
    /// end creates the channels that most tests reach through non-null access.
    /// </summary>
    public SoundManagerTests()
    {
        store = new KeyValueStore(world.Device.PersistentDataPath);
        Prefs.Current = store;
        sound = world.World.CreateObject("GameManager").AddComponent<SoundManager>();
        world.World.Step();
    }

    public void Dispose()
    {
        world.Dispose();
        store.Dispose();
    }

    /// <summary>
    /// A second manager is added here because the shared one has already had its first frame.
    /// Playing on it before a step throws, and after one step its object carries three audio
    /// sources with the listed volumes.
    /// </summary>
    [Fact]
    public void Channels_are_made_on_the_first_frame_with_their_volumes()
    {
        var fresh = world.World.CreateObject("Other").AddComponent<SoundManager>();
        Assert.Throws<InvalidOperationException>(() => fresh.PlayClip(click));

        world.World.Step();

        Assert.Equal([0.2f, 0.042f, 0.042f], fresh.GetComponents<AudioSource>().Select(s => s.Volume));
        fresh.PlayClip(click);
        Assert.True(fresh.EffectChannel!.IsPlaying);
    }

    /// <summary>
    /// Play and PlayVoice consult the effects switch and stay silent when it is 0, while PlayClip
    /// and PlayVoiceClip skip the check. With nothing stored the switch counts as on.
    /// </summary>
    [Fact]
    public void With_effects_switched_off_only_the_unchecked_calls_play()
    {
        Assert.True(sound.CanPlaySoundEffect());
        store.SetInt(SoundManager.SoundEffectKey, 0);
        Assert.False(sound.CanPlaySoundEffect());

        sound.Play(click);
        sound.PlayVoice(click);
        Assert.False(sound.EffectChannel!.IsPlaying);
        Assert.False(sound.VoiceChannel!.IsPlaying);

        sound.PlayClip(click);
        sound.PlayVoiceClip(click);
        Assert.True(sound.EffectChannel.IsPlaying);
        Assert.True(sound.VoiceChannel.IsPlaying);

        sound.StopEffect();
        sound.StopVoice();
        Assert.False(sound.EffectChannel.IsPlaying);
        Assert.False(sound.VoiceChannel.IsPlaying);
    }

    /// <summary>
    /// The stored value is compared with exactly 1, not tested for being non-zero, so 2 refuses the
    /// music just as 0 does.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void The_music_switch_allows_only_one(int stored, bool allowed)
    {
        store.SetInt(SoundManager.BackSoundKey, stored);
        Assert.Equal(allowed, sound.CanPlayBackSound());
    }

    [Fact]
    public void The_same_music_keeps_playing_and_stops_when_not_allowed()
    {
        var channel = sound.MusicChannel!;
        sound.PlayBacksound("Sound/Music/bgm_home", canPlay: true, music);
        Assert.True(channel.IsPlaying);
        Assert.True(channel.Loop);
        // Frames must pass so that the play position leaves zero; otherwise a restart would give
        // the same position and go unnoticed.
        world.World.Step();
        world.World.Step();
        var position = channel.Time;
        Assert.True(position > 0f);

        // A name that merely contains the clip's name counts as the same music: no restart.
        sound.PlayBacksound("Assets/Sound/Music/bgm_home.ogg", canPlay: true, AudioClip.Create("bgm_home", 44100, 1, 44100));
        Assert.Equal(position, channel.Time);
        // The second request passed a different clip object with the same name, so finding the
        // first object here shows that the clip was not swapped either.
        Assert.Same(music, channel.Clip);

        // Refusing the music that is playing also clears the channel's clip, not only the
        // playback.
        sound.PlayBacksound("bgm_home", canPlay: false, music);
        Assert.False(channel.IsPlaying);
        Assert.Null(channel.Clip);
    }

    [Fact]
    public void Other_music_replaces_the_playing_one()
    {
        var other = AudioClip.Create("bgm_fight", 44100, 1, 44100);
        sound.PlayBacksound("bgm_home", canPlay: true, music);

        sound.PlayBacksound("bgm_fight", canPlay: true, other);
        Assert.Same(other, sound.MusicChannel!.Clip);
        Assert.True(sound.MusicChannel.IsPlaying);

        // The refused name is not the one playing, yet the channel is still stopped and emptied:
        // canPlay false ends whatever music is on.
        sound.PlayBacksound("bgm_home", canPlay: false, music);
        Assert.Null(sound.MusicChannel.Clip);
        Assert.False(sound.MusicChannel.IsPlaying);
    }

    [Fact]
    public void Play3D_adds_one_spatial_source_and_reuses_it()
    {
        var pet = world.World.CreateObject("Pet");

        // The first call sets looping and a delay and the second overrides both on the same
        // source, so the last call's clip and loop flag must win and playback starts without
        // delay.
        sound.Play3D(click, pet, loop: true, delay: 0.5f);
        sound.Play3D(music, pet, loop: false, delay: 0f);

        var source = Assert.Single(pet.GetComponents<AudioSource>());
        Assert.Same(music, source.Clip);
        Assert.False(source.Loop);
        Assert.Equal((1f, AudioRolloffMode.Logarithmic, 0.5f, 15f), (source.SpatialBlend, source.RolloffMode, source.MinDistance, source.MaxDistance));
        Assert.True(source.IsPlaying);

        sound.Stop3D(pet);
        Assert.False(source.IsPlaying);
        // Stopping an object that has no audio source, or null, must pass without an exception.
        sound.Stop3D(world.World.CreateObject("Silent"));
        sound.Stop3D(null);
    }

    /// <summary>
    /// The key's case decides: "sound/click" is overwritten by the second clip, while "Sound/Click"
    /// keeps the first. A null clip leaves no entry at all.
    /// </summary>
    [Fact]
    public void Registering_a_clip_replaces_only_a_lower_case_entry()
    {
        var second = AudioClip.Create("click2", 10, 1, 44100);

        sound.ProLoadingSoundAssetBound("sound/click", click);
        sound.ProLoadingSoundAssetBound("sound/click", second);
        Assert.Same(second, sound.Sounds["sound/click"]);

        sound.ProLoadingSoundAssetBound("Sound/Click", click);
        sound.ProLoadingSoundAssetBound("Sound/Click", second);
        Assert.Same(click, sound.Sounds["Sound/Click"]);

        sound.ProLoadingSoundAssetBound("sound/none", null);
        Assert.False(sound.Sounds.ContainsKey("sound/none"));
    }

    [Fact]
    public void Scripts_read_the_switches_and_play_through_the_manager()
    {
        world.Run("function Play(s, clip) if s:CanPlaySoundEffect() then s:Play(clip) end return s:CanPlayBackSound() end");
        store.SetInt(SoundManager.BackSoundKey, 0);

        // The single result is the music switch, false because 0 was stored. The click still
        // plays, since the effects switch was not touched.
        var results = world.Lua!.CallFunction("Play", sound, click);

        Assert.Equal(new object?[] { false }, results);
        Assert.True(sound.EffectChannel!.IsPlaying);
    }
}
