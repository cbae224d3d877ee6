/*
 * Tests the serve command from outside and from inside. The signal test runs it as a child
 * process, takes the address from its first output line, fetches a file, sends the signal and
 * expects exit code 0. The failure tests call CommandLine.Run in this process with their own
 * writers, and check the exit code, an empty standard output and the message on the error writer.
 * Each test case has its own temp folder, deleted by Dispose.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace PetHost.App.Tests;

public sealed partial class ServeCommandTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("pethost-serve-cmd-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData("SIGTERM")]
    [InlineData("SIGINT")]
    public async Task Serve_prints_its_address_answers_and_exits_0_on_a_signal(string signal)
    {
        File.WriteAllText(Path.Combine(folder, "_list"), "a|1|2");
        // A test run started as a background job inherits SIGINT ignored, and a child keeps an ignored signal
        // ignored; env gives the server the default a developer's terminal gives it (and execs, keeping the id).
        var start = new ProcessStartInfo("env") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { "--default-signal=INT,TERM", "dotnet", Path.Combine(AppContext.BaseDirectory, "pethost.dll"), "serve", folder, "--port", "0" })
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start)!;
        try
        {
            // The line also tells the test that it may send requests, so no polling is needed. It
            // is null if the child ends without printing, and the match below then fails on an
            // empty string.
            var line = await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
            var match = Address().Match(line ?? "");
            Assert.True(match.Success, $"unexpected first line '{line}'");
            Assert.Equal($"serving {folder} at {match.Groups[1].Value}", line);
            // The command was given port 0, so it must print the port it actually got.
            Assert.NotEqual("0", match.Groups[2].Value);

            using var client = new HttpClient();
            Assert.Equal("a|1|2", await client.GetStringAsync(match.Groups[1].Value + "_list"));

            // The first three letters are cut off because kill takes the bare name: "SIGTERM"
            // becomes "TERM".
            using (var kill = Process.Start("kill", ["-s", signal[3..], process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            {
                await kill.WaitForExitAsync();
            }

            await process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(30));
            Assert.Equal(0, process.ExitCode);
        }
        finally
        {
            // The child is still running here only if a check or a wait above failed; disposing a
            // Process does not end it, so it would outlive the test.
            if (!process.HasExited)
            {
                process.Kill();
            }
        }
    }

    /// <summary>
    /// Exit code 2 stands for a command line that cannot be understood, 1 for a valid one that
    /// cannot be carried out. Port 65536 is one above the largest possible port.
    /// </summary>
    [Theory]
    [InlineData(2, "serve")]
    [InlineData(2, "serve", "DIR", "--port")]
    [InlineData(2, "serve", "DIR", "--port", "65536")]
    [InlineData(2, "serve", "DIR", "--bogus")]
    [InlineData(2, "serve", "DIR", "OTHER")]
    [InlineData(1, "serve", "missing-folder")]
    public void Bad_command_lines_and_missing_folders_fail_without_serving(int code, params string[] args)
    {
        // Attribute arguments must be constants, while the folder is created for each case, so
        // placeholders are replaced here.
        var resolved = args.Select(a => a == "DIR" ? folder : a == "missing-folder" ? Path.Combine(folder, "none") : a).ToArray();
        using var stdout = new StringWriter();
        using var stderr = new StringWriter();

        Assert.Equal(code, CommandLine.Run(resolved, stdout, stderr));
        Assert.Empty(stdout.ToString());
        Assert.StartsWith("pethost", stderr.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_port_already_taken_fails_with_exit_1()
    {
        // This server holds its port until the method ends, so the command below is sure to meet a
        // port in use.
        using var taken = PetHost.App.Serve.UpdateSetServer.Start(folder, "127.0.0.1", 0);
        using var stdout = new StringWriter();
        using var stderr = new StringWriter();

        var code = CommandLine.Run(["serve", folder, "--port", taken.Address.Port.ToString(System.Globalization.CultureInfo.InvariantCulture)], stdout, stderr);

        Assert.Equal(1, code);
        Assert.Empty(stdout.ToString());
        Assert.Contains($"cannot listen on 127.0.0.1 port {taken.Address.Port}", stderr.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void An_address_the_machine_lacks_fails_with_exit_1()
    {
        // 192.0.2.0/24 is reserved for documentation, so no interface carries it.
        using var stdout = new StringWriter();
        using var stderr = new StringWriter();

        var code = CommandLine.Run(["serve", folder, "--host", "192.0.2.1", "--port", "0"], stdout, stderr);

        Assert.Equal(1, code);
        Assert.Empty(stdout.ToString());
        Assert.Contains("cannot listen on 192.0.2.1 port 0", stderr.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Group 1 is the address with its closing slash, ready for a file name to be appended, and
    /// group 2 is the port alone.
    /// </summary>
    [GeneratedRegex(@"^serving .* at (http://127\.0\.0\.1:(\d+)/)$")]
    private static partial Regex Address();
}
