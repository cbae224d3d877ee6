/*
 * Compares writes through the key-value store with the same kind of write on plain SQLite
 * connections. Setup opens the store and two bare databases in one temporary folder, each bare one
 * with its table and a prepared upsert. The set benchmarks then rewrite a single row with a
 * changing number, so the tables do not grow while timing runs.
 */
using BenchmarkDotNet.Attributes;
using Microsoft.Data.Sqlite;
using PetHost.Engine.Storage;

namespace PetHost.Bench.Storage;

/// <summary>
/// The store's committed set and its read, beside the same upsert on bare connections with
/// synchronous=FULL (what the store uses) and NORMAL: the store's own overhead and the price of its fsync.
/// </summary>
[MedianColumn]
public class KeyValueStoreBenchmarks
{
    private const string Upsert = "INSERT INTO prefs (key, kind, value) VALUES ($key, 1, $value) "
        + "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value";

    private string folder = "";
    private KeyValueStore store = null!;
    private (SqliteConnection Connection, SqliteCommand Upsert) full;
    private (SqliteConnection Connection, SqliteCommand Upsert) normal;
    /// <summary>
    /// Shared by the set benchmarks and raised on each call, so consecutive writes carry different
    /// values.
    /// </summary>
    private int counter;

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("pethost-bench-").FullName;
        store = new KeyValueStore(Path.Combine(folder, "store"));
        // Stores the key that GetInt_store reads, so the read finds an existing entry.
        store.SetInt("LuaFramework_BackSound", 1);
        full = Bare("FULL");
        normal = Bare("NORMAL");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Commands go before their connections, and every database is closed before the folder
        // holding it is deleted.
        foreach (var (connection, upsert) in new[] { full, normal })
        {
            upsert.Dispose();
            connection.Dispose();
        }

        store.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public void SetInt_store() => store.SetInt("LuaFramework_SoundEffect", counter++);

    [Benchmark]
    public void SetInt_bare_synchronous_full() => Set(full.Upsert);

    [Benchmark]
    public void SetInt_bare_synchronous_normal() => Set(normal.Upsert);

    [Benchmark]
    public int GetInt_store() => store.GetInt("LuaFramework_BackSound", 1);

    private void Set(SqliteCommand upsert)
    {
        // Parameters are set by position: 0 is $key and 1 is $value, the order in which Bare adds
        // them.
        upsert.Parameters[0].Value = "LuaFramework_SoundEffect";
        upsert.Parameters[1].Value = counter++;
        upsert.ExecuteNonQuery();
    }

    private (SqliteConnection, SqliteCommand) Bare(string synchronous)
    {
        // Each mode gets its own file, FULL.db or NORMAL.db, so CREATE TABLE never meets an
        // existing table. Without pooling, disposing the connection really closes the file.
        var path = Path.Combine(folder, synchronous + ".db");
        var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using (var setup = connection.CreateCommand())
        {
            setup.CommandText = $"PRAGMA journal_mode = WAL; PRAGMA synchronous = {synchronous}; "
                + "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value ANY) STRICT";
            setup.ExecuteNonQuery();
        }

        var upsert = connection.CreateCommand();
        upsert.CommandText = Upsert;
        upsert.Parameters.Add("$key", SqliteType.Text);
        upsert.Parameters.Add("$value", SqliteType.Integer);
        // Compiled once here, so the timed calls only bind values and execute.
        upsert.Prepare();
        return (connection, upsert);
    }
}
