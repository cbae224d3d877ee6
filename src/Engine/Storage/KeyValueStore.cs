using System.Globalization;
using Microsoft.Data.Sqlite;
using PetHost.Engine.Core;

namespace PetHost.Engine.Storage;

/// <summary>
/// The persistent key-value store: integers, floats and texts by key in one SQLite file ("prefs.db")
/// in the profile's persistent-data folder.
/// </summary>
/// <remarks>
/// Every set is its own committed transaction, so a value that a set returned from survives a killed
/// process. The file runs in write-ahead-log mode with synchronous=FULL: settings are written rarely
/// (a volume switch, the content version), so paying an fsync per set is cheap, and FULL also keeps the
/// last set across a power cut, which NORMAL would not. A file that is not a readable database is
/// moved aside with a warning and a fresh store takes its place; nothing is deleted.
/// </remarks>
public sealed class KeyValueStore : IDisposable
{
    /// <summary>The store's file name in its folder.</summary>
    public const string DefaultFileName = "prefs.db";

    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private readonly object gate = new();
    private readonly SqliteConnection connection;

    // The sound switches are read at every call, so the two hot statements stay prepared.
    private readonly SqliteCommand setCommand;
    private readonly SqliteCommand getCommand;
    private bool disposed;

    /// <summary>Opens (or creates) the store in <paramref name="folder"/>, creating the folder if needed.</summary>
    /// <exception cref="StorageUnavailableException">The file cannot be opened for reasons other than corruption (access rights, a full disk, a folder in its place).</exception>
    public KeyValueStore(string folder, string fileName = DefaultFileName)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        FilePath = Path.GetFullPath(Path.Combine(folder, fileName));
        try
        {
            Directory.CreateDirectory(folder);
            connection = Open(FilePath);
        }
        catch (Exception e) when (StorageUnavailableException.IsStorageFailure(e))
        {
            throw new StorageUnavailableException($"The key-value store '{FilePath}' cannot be opened: {StorageUnavailableException.Describe(e)}.", e);
        }

        setCommand = Prepare(
            "INSERT INTO prefs (key, kind, value) VALUES ($key, $kind, $value) "
            + "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value",
            "$key", "$kind", "$value");
        getCommand = Prepare("SELECT value FROM prefs WHERE key = $key AND kind = $kind", "$key", "$kind");
    }

    private static SqliteConnection Open(string filePath)
    {
        var opened = TryOpen(filePath, out var problem);
        if (opened is null)
        {
            var aside = StoreFileQuarantine.MoveAside(filePath, DateTime.UtcNow);
            EngineLog.LogWarning(
                $"key-value store '{filePath}' could not be read ({problem}); moved it to '{aside}' and started a fresh store");
            opened = TryOpen(filePath, out problem)
                ?? throw new IOException($"a fresh key-value store could not be created: {problem}");
        }

        return opened;
    }

    /// <summary>The store's file, absolute.</summary>
    public string FilePath { get; }

    /// <summary>Stores an integer under <paramref name="key"/>, replacing any value of any kind; committed on return.</summary>
    public void SetInt(string key, int value) => Set(key, StoredValueKind.Integer, value);

    /// <summary>Stores a float under <paramref name="key"/>, replacing any value of any kind; committed on return.</summary>
    /// <remarks>SQLite has no NaN; a NaN is kept as NULL under the float kind and reads back as NaN.</remarks>
    public void SetFloat(string key, float value) =>
        Set(key, StoredValueKind.Float, float.IsNaN(value) ? DBNull.Value : (double)value);

    /// <summary>Stores a text under <paramref name="key"/>, replacing any value of any kind; committed on return.</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, StoredValueKind.Text, value);
    }

    /// <summary>The integer under <paramref name="key"/>; the default when absent or of another kind.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        Get(key, StoredValueKind.Integer) is long value ? (int)value : defaultValue;

    /// <summary>The float under <paramref name="key"/>; the default when absent or of another kind.</summary>
    public float GetFloat(string key, float defaultValue = 0f) => Get(key, StoredValueKind.Float) switch
    {
        double value => (float)value,
        DBNull => float.NaN,
        _ => defaultValue,
    };

    /// <summary>The text under <paramref name="key"/>; the default when absent or of another kind.</summary>
    public string GetString(string key, string defaultValue = "") =>
        Get(key, StoredValueKind.Text) as string ?? defaultValue;

    /// <summary>Whether a value of any kind is stored under <paramref name="key"/>.</summary>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            using var command = Command("SELECT 1 FROM prefs WHERE key = $key");
            command.Parameters.AddWithValue("$key", key);
            return command.ExecuteScalar() is not null;
        }
    }

    /// <summary>Removes the value under <paramref name="key"/>, if any; committed on return.</summary>
    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            using var command = Command("DELETE FROM prefs WHERE key = $key");
            command.Parameters.AddWithValue("$key", key);
            Write(command);
        }
    }

    /// <summary>Removes every value; committed on return.</summary>
    public void DeleteAll()
    {
        lock (gate)
        {
            using var command = Command("DELETE FROM prefs");
            Write(command);
        }
    }

    /// <summary>
    /// Every stored value as text, ordered by key: "key = int 12", "key = float 0.5" or "key = text \"JSON\"" (a
    /// recording carries them, and a replay hashes them to tell whether two runs left the same store).
    /// </summary>
    public IReadOnlyList<string> DescribeAll()
    {
        lock (gate)
        {
            using var command = Command("SELECT key, kind, value FROM prefs ORDER BY key COLLATE BINARY");
            using var reader = command.ExecuteReader();
            var lines = new List<string>();
            while (reader.Read())
            {
                var value = (StoredValueKind)reader.GetInt32(1) switch
                {
                    StoredValueKind.Integer => "int " + reader.GetInt64(2).ToString(CultureInfo.InvariantCulture),
                    StoredValueKind.Float => "float " + reader.GetDouble(2).ToString("R", CultureInfo.InvariantCulture),
                    _ => "text " + System.Text.Json.JsonSerializer.Serialize(reader.GetString(2)),
                };
                lines.Add($"{reader.GetString(0)} = {value}");
            }

            return lines;
        }
    }

    /// <summary>Stores one line of <see cref="DescribeAll"/>; false (nothing stored) when the line is not one.</summary>
    public bool TrySetDescribed(string line)
    {
        ArgumentNullException.ThrowIfNull(line);
        var split = line.IndexOf(" = ", StringComparison.Ordinal);
        if (split <= 0)
        {
            return false;
        }

        var key = line[..split];
        var value = line[(split + 3)..];
        if (value.StartsWith("int ", StringComparison.Ordinal) && int.TryParse(value[4..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number))
        {
            SetInt(key, number);
        }
        else if (value.StartsWith("float ", StringComparison.Ordinal) && float.TryParse(value[6..], NumberStyles.Float, CultureInfo.InvariantCulture, out var real))
        {
            SetFloat(key, real);
        }
        else if (value.StartsWith("text \"", StringComparison.Ordinal) && TryParseJsonText(value[5..]) is { } text)
        {
            SetString(key, text);
        }
        else
        {
            return false;
        }

        return true;
    }

    /// <summary>
    /// Every set is already committed; this folds the write-ahead log into the main file so the store is a
    /// single self-contained file again.
    /// </summary>
    public void Save()
    {
        lock (gate)
        {
            using var command = Command("PRAGMA wal_checkpoint(PASSIVE)");
            command.ExecuteNonQuery();
        }
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        lock (gate)
        {
            if (disposed)
            {
                return;
            }

            disposed = true;
            setCommand.Dispose();
            getCommand.Dispose();
            connection.Dispose();
        }
    }

    private static string? TryParseJsonText(string json)
    {
        try
        {
            return System.Text.Json.JsonSerializer.Deserialize<string>(json);
        }
        catch (System.Text.Json.JsonException)
        {
            return null;
        }
    }

    private void Set(string key, StoredValueKind kind, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            setCommand.Parameters[0].Value = key;
            setCommand.Parameters[1].Value = (int)kind;
            setCommand.Parameters[2].Value = value;
            Write(setCommand);
        }
    }

    private object? Get(string key, StoredValueKind kind)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            getCommand.Parameters[0].Value = key;
            getCommand.Parameters[1].Value = (int)kind;
            return getCommand.ExecuteScalar();
        }
    }

    private void Write(SqliteCommand command)
    {
        try
        {
            command.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            throw new StorageUnavailableException($"The key-value store '{FilePath}' cannot be written: {StorageUnavailableException.Describe(e)}.", e);
        }
    }

    private SqliteCommand Prepare(string sql, params string[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var name in parameters)
        {
            command.Parameters.Add(new SqliteParameter { ParameterName = name });
        }

        command.Prepare();
        return command;
    }

    private SqliteCommand Command(string sql)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        var command = connection.CreateCommand();
        command.CommandText = sql;
        return command;
    }

    /// <summary>
    /// Opens the file and checks it is a sound database with our table; answers null with the reason when
    /// the file is not a database or is damaged. Other failures (access rights, a full disk) propagate.
    /// </summary>
    private static SqliteConnection? TryOpen(string path, out string? problem)
    {
        // Judge the header before SQLite opens the file: on closing a connection to a file that is no
        // database, SQLite deletes the write-ahead log beside it, which may be all that is left of the data.
        if (!HasDatabaseHeader(path))
        {
            problem = "not a database file";
            return null;
        }

        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // The store owns its file: a pooled handle would keep it open after Dispose.
            Pooling = false,
        }.ToString();

        var opened = new SqliteConnection(connectionString);
        try
        {
            opened.Open();
            Execute(opened, "PRAGMA journal_mode = WAL");
            Execute(opened, "PRAGMA synchronous = FULL");
            using (var check = opened.CreateCommand())
            {
                check.CommandText = "PRAGMA quick_check";
                var verdict = Convert.ToString(check.ExecuteScalar(), CultureInfo.InvariantCulture);
                if (verdict != "ok")
                {
                    // The check lists every damaged page; the first finding is enough for the log.
                    var finding = verdict?.Split('\n').FirstOrDefault(line => !line.StartsWith("***", StringComparison.Ordinal));
                    problem = "integrity check failed: " + (finding ?? verdict);
                    opened.Dispose();
                    return null;
                }
            }

            Execute(opened, "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value ANY) STRICT");
            problem = null;
            return opened;
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
        {
            problem = e.Message;
            opened.Dispose();
            return null;
        }
        catch
        {
            opened.Dispose();
            throw;
        }
    }

    /// <summary>True for a missing or empty file (a new store) and for one that starts like a database.</summary>
    private static bool HasDatabaseHeader(string path)
    {
        ReadOnlySpan<byte> magic = "SQLite format 3\0"u8;
        if (!File.Exists(path))
        {
            return true;
        }

        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        if (file.Length == 0)
        {
            return true;
        }

        Span<byte> header = stackalloc byte[16];
        return file.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) == header.Length
            && header.SequenceEqual(magic);
    }

    private static void Execute(SqliteConnection target, string sql)
    {
        using var command = target.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
