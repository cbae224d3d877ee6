/*
 * Checks that values a writer has reported as committed outlast its sudden death. A separate
 * process writes to the store and prints a line per value; the test kills it after enough lines,
 * collects the rest of its output, and reads each reported value through a new store.
 */
using System.Globalization;
using PetHost.Engine.Storage;

namespace PetHost.Engine.Tests.Storage;

public sealed class KeyValueStoreKillTests : IDisposable
{
    private const int KillAfter = 300;
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public async Task Every_committed_value_survives_a_SIGKILL_of_the_writer()
    {
        var committed = new List<string>();
        using (var writer = StoreKillWriterProcess.Start(folder.Path))
        {
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            try
            {
                // A null line means that the output ended before the kill, so the writer's error
                // text goes into the exception.
                while (committed.Count < KillAfter)
                {
                    var line = await writer.StandardOutput.ReadLineAsync(timeout.Token)
                        ?? throw new InvalidOperationException("writer ended early: " + await writer.StandardError.ReadToEndAsync());
                    committed.Add(line);
                }
            }
            finally
            {
                // Process.Kill sends SIGKILL on Unix: no clean-up code of the writer runs.
                writer.Kill();
            }

            // Waits for the process to be gone before its exit code is read and its store is
            // opened here.
            await writer.WaitForExitAsync(timeout.Token);
            // 137 stands for an end by signal 9; another code would mean that the writer stopped
            // by itself.
            Assert.Equal(128 + 9, writer.ExitCode);

            // Values reported while we were killing it are committed too.
            committed.AddRange((await writer.StandardOutput.ReadToEndAsync()).Split('\n'));
        }

        // The kill can cut the last line short. Only lines closed by ';' count, which also drops
        // the empty piece after the final line break.
        var whole = committed.Where(line => line.EndsWith(';')).Select(line => line.TrimEnd(';').Split(' ')).ToList();
        Assert.True(whole.Count >= KillAfter);

        using var store = new KeyValueStore(folder.Path);
        foreach (var entry in whole)
        {
            var (kind, key, value) = (entry[1], entry[2], entry[3]);
            switch (kind)
            {
                case "int":
                    // A lost key would read as the default, here -1, and so differ from the
                    // reported value.
                    Assert.Equal(int.Parse(value, CultureInfo.InvariantCulture), store.GetInt(key, -1));
                    break;
                case "float":
                    Assert.Equal(float.Parse(value, CultureInfo.InvariantCulture), store.GetFloat(key, -1f));
                    break;
                default:
                    Assert.Equal(value, store.GetString(key, "<absent>"));
                    break;
            }
        }
    }
}
