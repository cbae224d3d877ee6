/*
 * Checks the command line within the test process. Run hands the arguments to CommandLine.Run with
 * two string writers in place of the console and returns the exit code with both texts. The tests
 * tell three outcomes apart: 0 for help, 2 for arguments that cannot be accepted, and 1 for a
 * valid command that then fails. Option values are checked on RunOptions.Parse directly, so no
 * game has to start.
 */
using PetHost.Engine.Device;
using PetHost.Host.Device.Ads;

namespace PetHost.App.Tests;

public sealed class CommandLineTests
{
    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = CommandLine.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    [Fact]
    public void Help_lists_commands_and_exits_0()
    {
        var (code, output, _) = Run("--help");
        Assert.Equal(0, code);
        Assert.Contains("run [options]", output, StringComparison.Ordinal);

        var (runCode, runOutput, _) = Run("run", "--help");
        Assert.Equal(0, runCode);
        Assert.Contains("--frames N", runOutput, StringComparison.Ordinal);
    }

    /// <summary>
    /// The first string of a row is the expected part of the message, the rest is the command line.
    /// Frames count from 0, so --frames 5 ends with frame 4 and a dump at frame 5 is refused.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--bogus'", "run", "--bogus")]
    [InlineData("unknown command 'fly'", "fly")]
    [InlineData("--frames needs a value", "run", "--frames")]
    [InlineData("is not a whole number", "run", "--frames", "ten")]
    [InlineData("must be at least 1", "run", "--frames", "0")]
    [InlineData("only on the desktop profile", "run", "--source", "game")]
    [InlineData("unknown profile 'windows'", "run", "--profile", "windows")]
    [InlineData("unknown network '5g'", "run", "--network", "5g")]
    [InlineData("'flaky' is not one of ok, slow, fail, nofill", "run", "--ads", "flaky")]
    [InlineData("takes FRAME:FILE", "run", "--dump", "shot.json")]
    [InlineData("frame 5 is never reached", "run", "--frames", "5", "--dump", "5:tree.json")]
    [InlineData("needs a window", "run", "--headless", "--screenshot", "1:a.png")]
    public void Malformed_command_lines_are_usage_errors(string message, params string[] args)
    {
        var (code, _, error) = Run(args);
        Assert.Equal(2, code);
        Assert.Contains(message, error, StringComparison.Ordinal);
    }

    [Fact]
    public void No_arguments_is_a_usage_error()
    {
        var (code, _, error) = Run();
        Assert.Equal(2, code);
        Assert.Contains("usage: pethost", error, StringComparison.Ordinal);
    }

    [Fact]
    public void Options_are_read_with_their_values()
    {
        var options = RunOptions.Parse(
            ["--profile", "desktop", "--network", "none", "--hot-update", "http://127.0.0.1:8080/", "--frames", "9",
             "--dump", "0:a.json", "--dump", "8:b.json", "--data", "d", "--headless", "--ads", "nofill"]);
        Assert.Equal(DeviceProfileKind.Desktop, options.Profile);
        Assert.Equal(NetworkReachability.NotReachable, options.Network);
        // The slash that ends the given address is dropped.
        Assert.Equal("http://127.0.0.1:8080", options.HotUpdateUrl);
        Assert.Equal(9, options.Frames);
        // A repeated --dump adds to the list in the order given; frame 8 is the last one that 9
        // frames reach.
        Assert.Equal([(0, "a.json"), (8, "b.json")], options.Dumps);
        Assert.Equal("d", options.Data);
        Assert.True(options.Headless);
        Assert.Equal(AdNetworkMode.NoFill, options.Ads);
        Assert.Equal(AdNetworkMode.Ok, RunOptions.Parse([]).Ads);
    }

    [Fact]
    public void A_missing_package_exits_1()
    {
        // The arguments themselves are valid, so parsing passes and the absent file decides the
        // code: 1, not the 2 of a usage error.
        var (code, _, error) = Run("run", "--headless", "--frames", "1", "--package", "/nonexistent/app.apk");
        Assert.Equal(1, code);
        Assert.Contains("does not exist", error, StringComparison.Ordinal);
    }
}
