using PetHost.Engine.Assets;
using PetHost.Engine.Audio;
using PetHost.Engine.Core;
using PetHost.Engine.Storage;

namespace LuaFramework;

/// <summary>
/// The game's sounds: looping background music, interface effects and voice on three channels of the
/// manager's own object, plus positional sounds on scene objects. Effects and voice honour the player's
/// switch "LuaFramework_SoundEffect" in the key-value store; the music's switch
/// "LuaFramework_BackSound" is read by the caller through <see cref="CanPlayBackSound"/>.
/// </summary>
public sealed class SoundManager : Manager
{
    /// <summary>Key of the player's background-music switch (1 allows music).</summary>
    public const string BackSoundKey = "LuaFramework_BackSound";

    /// <summary>Key of the player's effects switch (1 allows effects and voice).</summary>
    public const string SoundEffectKey = "LuaFramework_SoundEffect";

    private const float MusicVolume = 0.2f;
    private const float EffectVolume = 0.042f;
    private const float MinDistance3D = 0.5f;
    private const float MaxDistance3D = 15f;

    private readonly Dictionary<string, AudioClip> sounds = new(StringComparer.Ordinal);
    private AudioSource? _audio_bgm;
    private AudioSource? _audio_ui;
    private AudioSource? _audio_voice;

    /// <summary>The registered clips by path.</summary>
    internal IReadOnlyDictionary<string, AudioClip> Sounds => sounds;

    internal AudioSource? MusicChannel => _audio_bgm;

    internal AudioSource? EffectChannel => _audio_ui;

    internal AudioSource? VoiceChannel => _audio_voice;

    /// <summary>Whether the player allows background music ("LuaFramework_BackSound", default 1, equals 1).</summary>
    public bool CanPlayBackSound() => Prefs.GetInt(BackSoundKey, 1) == 1;

    /// <summary>Whether the player allows effects and voice ("LuaFramework_SoundEffect", default 1, equals 1).</summary>
    public bool CanPlaySoundEffect() => Prefs.GetInt(SoundEffectKey, 1) == 1;

    /// <summary>Stores the player's music switch; switching off stops the music (switching on leaves starting it to the caller).</summary>
    public void SetBackSound(bool on)
    {
        Prefs.SetInt(BackSoundKey, on ? 1 : 0);
        Prefs.Save();
        if (!on)
        {
            StopBackGround();
        }
    }

    /// <summary>Stores the player's effects switch; switching off silences the effects and the voice at once.</summary>
    public void SetSoundEffect(bool on)
    {
        Prefs.SetInt(SoundEffectKey, on ? 1 : 0);
        Prefs.Save();
        if (!on)
        {
            StopEffect();
            StopVoice();
        }
    }

    /// <summary>
    /// Background music: when the music playing is the one name contains, it keeps playing (canPlay) or
    /// stops; otherwise clip starts looping (canPlay) or the music stops.
    /// </summary>
    public void PlayBacksound(string name, bool canPlay, AudioClip? clip)
    {
        var music = Channel(_audio_bgm);
        var current = music.Clip;
        if (EngineObject.Alive(current) && (name ?? string.Empty).Contains(current.Name, StringComparison.Ordinal))
        {
            if (!canPlay)
            {
                StopBackGround();
            }

            return;
        }

        if (canPlay)
        {
            music.Loop = true;
            music.Clip = clip;
            music.Play();
        }
        else
        {
            StopBackGround();
        }
    }

    /// <summary>Stops the music and clears its clip.</summary>
    public void StopBackGround()
    {
        var music = Channel(_audio_bgm);
        music.Stop();
        music.Clip = null;
    }

    /// <summary>Plays clip once on the effects channel when the player allows effects; sounds may overlap.</summary>
    public void Play(AudioClip? clip)
    {
        if (CanPlaySoundEffect())
        {
            PlayClip(clip);
        }
    }

    /// <summary>Plays clip once on the voice channel when the player allows effects.</summary>
    public void PlayVoice(AudioClip? clip)
    {
        if (CanPlaySoundEffect())
        {
            PlayVoiceClip(clip);
        }
    }

    /// <summary>Plays clip once on the effects channel whatever the player's switch says.</summary>
    public void PlayClip(AudioClip? clip) => Channel(_audio_ui).PlayOneShot(clip);

    /// <summary>Plays clip once on the voice channel whatever the player's switch says.</summary>
    public void PlayVoiceClip(AudioClip? clip) => Channel(_audio_voice).PlayOneShot(clip);

    /// <summary>Stops everything playing on the effects channel.</summary>
    public void StopEffect() => Channel(_audio_ui).Stop();

    /// <summary>Stops everything playing on the voice channel.</summary>
    public void StopVoice() => Channel(_audio_voice).Stop();

    /// <summary>
    /// Plays clip on target's own audio source (added when it has none), fully spatial with logarithmic
    /// roll-off between 0.5 and 15, looping or not, after delay seconds.
    /// </summary>
    public void Play3D(AudioClip? clip, SceneObject target, bool loop, float delay)
    {
        ArgumentNullException.ThrowIfNull(target);
        var source = target.GetComponent<AudioSource>() ?? target.AddComponent<AudioSource>();
        source.SpatialBlend = 1f;
        source.RolloffMode = AudioRolloffMode.Logarithmic;
        source.MinDistance = MinDistance3D;
        source.MaxDistance = MaxDistance3D;
        source.Loop = loop;
        source.Clip = clip;
        source.PlayDelayed(delay);
    }

    /// <summary>Stops target's audio source; nothing when target or its source is missing.</summary>
    public void Stop3D(SceneObject? target)
    {
        if (EngineObject.Alive(target) && target.TryGetComponent<AudioSource>(out var source))
        {
            source.Stop();
        }
    }

    /// <summary>
    /// Registers clip under path: an entry under path's lower-case form goes first; the clip is then added
    /// under path itself unless that key is taken or clip is missing.
    /// </summary>
    public void ProLoadingSoundAssetBound(string path, AudioClip? clip)
    {
        ArgumentNullException.ThrowIfNull(path);
        sounds.Remove(path.ToLowerInvariant());
        if (clip is not null && !sounds.ContainsKey(path))
        {
            sounds.Add(path, clip);
        }
    }

    protected override void OnStart()
    {
        _audio_bgm = AddChannel(MusicVolume);
        _audio_ui = AddChannel(EffectVolume);
        _audio_voice = AddChannel(EffectVolume);
    }

    private static AudioSource Channel(AudioSource? channel) => channel
        ?? throw new InvalidOperationException("the sound manager's channels exist from its first frame on; it has not run a frame yet");

    private AudioSource AddChannel(float volume)
    {
        var source = SceneObject.AddComponent<AudioSource>();
        source.Volume = volume;
        return source;
    }
}
