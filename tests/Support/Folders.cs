namespace PetHost.Tests.Support;

/// <summary>Folder copies for fixtures that change a copy of the shipped game and leave the repository alone.</summary>
public static class Folders
{
    /// <summary>Copies <paramref name="from"/> with all its folders (empty ones too) and files into <paramref name="to"/>.</summary>
    public static void Copy(string from, string to)
    {
        foreach (var folder in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories).Prepend(from))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, folder)));
        }

        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
        }
    }
}
