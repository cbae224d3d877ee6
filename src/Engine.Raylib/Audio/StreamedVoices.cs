using System.Runtime.InteropServices;
using PetHost.Engine.Assets;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace PetHost.Engine.Raylib.Audio;

/// <summary>
/// The voices of streamed clips: each plays its clip's compressed file through a Raylib music stream of its own,
/// decoded a buffer at a time while it plays, so music costs neither a decode at load nor its whole samples in
/// memory. Raylib reads the file in place, so each stream keeps a native copy until it is unloaded.
/// </summary>
internal sealed class StreamedVoices : IDisposable
{
    private readonly Dictionary<int, Stream> streams = [];

    /// <summary>Whether a clip plays from its file: a streamed clip whose samples nobody changed.</summary>
    public static bool Streams(AudioClip clip) => clip.StreamFile.Length > 0 && clip.DataVersion == 0;

    /// <summary>Starts voice <paramref name="id"/>; false when Raylib cannot open the file.</summary>
    public unsafe bool Start(int id, AudioClip clip, float volume, bool loop)
    {
        var length = clip.StreamFile.Length;
        var file = (byte*)NativeMemory.Alloc((nuint)length);
        clip.StreamFile.Span.CopyTo(new Span<byte>(file, length));
        Music music;
        fixed (byte* type = ".ogg\0"u8)
        {
            music = RL.LoadMusicStreamFromMemory((sbyte*)type, file, length);
        }

        if (!RL.IsMusicValid(music))
        {
            NativeMemory.Free(file);
            return false;
        }

        music.Looping = loop;
        RL.SetMusicVolume(music, volume);
        RL.PlayMusicStream(music);
        streams.Add(id, new Stream(clip, music, (nint)file));
        return true;
    }

    public bool Contains(int id) => streams.ContainsKey(id);

    public bool IsPlaying(int id) => streams.TryGetValue(id, out var stream) && RL.IsMusicStreamPlaying(stream.Music);

    public void SetVolume(int id, float volume)
    {
        if (streams.TryGetValue(id, out var stream))
        {
            RL.SetMusicVolume(stream.Music, volume);
        }
    }

    public void SetPitch(int id, float pitch)
    {
        if (streams.TryGetValue(id, out var stream))
        {
            RL.SetMusicPitch(stream.Music, pitch);
        }
    }

    /// <summary>Stops a voice and frees its stream; unknown ids are ignored.</summary>
    public unsafe void Stop(int id)
    {
        if (streams.Remove(id, out var stream))
        {
            RL.StopMusicStream(stream.Music);
            RL.UnloadMusicStream(stream.Music);
            NativeMemory.Free((void*)stream.File);
        }
    }

    /// <summary>Refills every stream's buffers (Raylib loops a looping one itself) and frees the finished ones.</summary>
    public void Update()
    {
        foreach (var (id, stream) in streams.ToArray())
        {
            if (stream.Clip.IsAlive)
            {
                RL.UpdateMusicStream(stream.Music);
            }

            if (!stream.Clip.IsAlive || !RL.IsMusicStreamPlaying(stream.Music))
            {
                Stop(id);
            }
        }
    }

    public void Dispose()
    {
        foreach (var id in streams.Keys.ToArray())
        {
            Stop(id);
        }
    }

    private sealed record Stream(AudioClip Clip, Music Music, nint File);
}
