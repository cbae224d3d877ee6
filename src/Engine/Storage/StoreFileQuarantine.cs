using System.Globalization;

namespace PetHost.Engine.Storage;

/// <summary>Moves an unreadable store file (and its journal companions) aside instead of deleting it.</summary>
internal static class StoreFileQuarantine
{
    // The write-ahead log and shared-memory index belong to the file they were written for; left beside
    // a fresh store, SQLite would replay the old log into it.
    private static readonly string[] Companions = ["-wal", "-shm", "-journal"];

    /// <summary>Renames <paramref name="path"/> to "&lt;path&gt;.corrupt-&lt;UTC stamp&gt;"; answers the new name.</summary>
    public static string MoveAside(string path, DateTime utcNow)
    {
        var stamp = utcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        var target = path + ".corrupt-" + stamp;
        for (var n = 2; File.Exists(target) || Companions.Any(c => File.Exists(target + c)); n++)
        {
            target = path + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        File.Move(path, target);
        foreach (var companion in Companions)
        {
            if (File.Exists(path + companion))
            {
                File.Move(path + companion, target + companion);
            }
        }

        return target;
    }
}
