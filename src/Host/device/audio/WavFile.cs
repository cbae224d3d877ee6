using PetHost.Engine.Assets;

namespace LuaFramework;

/// <summary>Saving and loading the recordings' WAV files: written beside the target and moved over it, so a failed save never leaves half a file.</summary>
internal static class WavFile
{
    public static void Save(AudioClip clip, string path)
    {
        var folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        var staging = path + ".saving";
        try
        {
            using (var file = new FileStream(staging, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                WavEncoder.Write(clip, file);
                file.Flush(flushToDisk: true);
            }

            File.Move(staging, path, overwrite: true);
        }
        catch
        {
            File.Delete(staging);
            throw;
        }
    }

    public static AudioClip Load(string path) => WavDecoder.Decode(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path));
}
