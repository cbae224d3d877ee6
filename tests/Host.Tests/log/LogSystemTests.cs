/*
 * Checks the text, order and destinations of log messages: the in-memory buffer, the log file and
 * the console. The logger is static, so the class joins the console collection, and the
 * constructor starts it anew in a temporary folder with a fixed clock for each test. Tests then
 * log through LogSystem and compare BaseLogSystem's buffer and file with what ConsoleCapture
 * collected. Dispose moves the logger off the folder before deleting it.
 */
using PetHost.Engine.Core;
using com.Log.plugin.log;

namespace PetHost.Host.Tests.Log;

[Collection(ConsoleCollection.Name)]
public sealed class LogSystemTests : IDisposable
{
    private static readonly DateTime Start = new(2024, 3, 5, 14, 7, 9, 123, DateTimeKind.Local);
    /// <summary>
    /// Start as the logger prints it. The last field has four digits, so 123 ms appears as 1230.
    /// </summary>
    private const string Stamp = "[2024-03-05 14:07:09:1230]";

    private readonly string root = Directory.CreateTempSubdirectory("pethost-log-").FullName;
    private readonly ConsoleCapture capture = new();

    public LogSystemTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "files"));
        BaseLogSystem.Start(Path.Combine(root, "files"), Start);
        // Pins the time of each message, so that whole lines can be compared with Stamp.
        BaseLogSystem.Clock = () => Start;
    }

    public void Dispose()
    {
        capture.Dispose();
        // The logger outlives the test, so it is restarted without a folder before its log file is
        // deleted.
        BaseLogSystem.Start(null, DateTime.Now);
        Directory.Delete(root, recursive: true);
    }

    /// <summary>
    /// An empty tag drops its brackets too. Placeholders are filled only when there are arguments:
    /// "a {0} b" stays as it is with none or with an empty array, and becomes "a 5 b" with 5.
    /// </summary>
    public static TheoryData<Action, string> Compositions => new()
    {
        { () => LogSystem.ErrorT("ResMgr", "Failed to LoadBundleAsync: {0}", "x"), "[ResMgr][Error]:Failed to LoadBundleAsync: x" },
        { () => LogSystem.InfoT("", "x"), "[Info]:x" },
        { () => LogSystem.Info("a {0} b"), "[Info]:a {0} b" },
        { () => LogSystem.Error("a {0} b", 5), "[Error]:a 5 b" },
        { () => LogSystem.Error("a {0} b", Array.Empty<object>()), "[Error]:a {0} b" },
        { () => LogSystem.WarnT("t", "w {0}"), "[t][Warn]:w {0}" },
        { () => LogSystem.DebugT("t", "{0}+{1}", 1, 2), "[t][Debug]:1+2" },
    };

    [Theory]
    [MemberData(nameof(Compositions))]
    public void Message_is_timestamp_tag_level_and_text_formatted_only_with_arguments(Action log, string expected)
    {
        log();

        // The buffer ends lines with a line feed, the file with carriage return and line feed. The
        // file is read while the logger still runs, so each message must have reached it by then.
        Assert.Equal(Stamp + expected + "\n", BaseLogSystem.StrLogInfo.ToString());
        Assert.Equal(Stamp + expected + "\r\n", File.ReadAllText(BaseLogSystem.LogFilePath));
    }

    [Fact]
    public void Placeholders_without_matching_arguments_raise_to_the_caller()
    {
        // "{1}" asks for a second argument and only one is given, so formatting fails, and the
        // logger must not swallow that.
        Assert.Throws<FormatException>(() => LogSystem.Error("a {1}", 5));
    }

    [Fact]
    public void Identical_consecutive_messages_are_written_once_but_again_after_another()
    {
        // Only the message just before counts as a duplicate: same, same, other, same gives three
        // entries in the buffer, the file and the console.
        LogSystem.Info("same");
        LogSystem.Info("same");
        LogSystem.Info("other");
        LogSystem.Info("same");

        var expected = $"{Stamp}[Info]:same\n{Stamp}[Info]:other\n{Stamp}[Info]:same\n";
        Assert.Equal(expected, BaseLogSystem.StrLogInfo.ToString());
        Assert.Equal(expected.Replace("\n", "\r\n", StringComparison.Ordinal), File.ReadAllText(BaseLogSystem.LogFilePath));
        Assert.Equal(3, capture.Messages.Count);
    }

    [Fact]
    public void Levels_go_to_their_console_channels()
    {
        LogSystem.DebugT("t", "d");
        LogSystem.Info("i");
        LogSystem.Warn("w");
        LogSystem.Error("e");

        // Debug and info share one channel; the other two levels have their own.
        Assert.Equal(
            [LogChannel.Info, LogChannel.Info, LogChannel.Warning, LogChannel.Error],
            capture.Messages.Select(c => c.Channel));
        Assert.Equal(Stamp + "[Error]:e", capture.Messages[^1].Text);
    }

    [Fact]
    public void Log_file_lies_inside_the_data_folder_and_is_named_by_the_start_time()
    {
        // The name starts with the start time as a Windows file time, a count of 100 ns units.
        var expected = Path.Combine(root, "files", Start.ToFileTime() + "Log.txt");

        Assert.Equal(expected, BaseLogSystem.LogFilePath);
        Assert.True(File.Exists(expected));
    }

    [Fact]
    public void Each_start_writes_a_new_file_and_keeps_the_old_one()
    {
        LogSystem.Info("first run");
        var first = BaseLogSystem.LogFilePath;

        // One second later changes the file time in the name by 10,000,000, so the second run gets
        // a file of its own.
        BaseLogSystem.Start(Path.Combine(root, "files"), Start.AddSeconds(1));
        LogSystem.Info("second run");

        Assert.NotEqual(first, BaseLogSystem.LogFilePath);
        Assert.Contains("first run", File.ReadAllText(first), StringComparison.Ordinal);
        Assert.DoesNotContain("first run", File.ReadAllText(BaseLogSystem.LogFilePath), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("/var/mobile/Containers/Data/Application/AB12/Documents")]
    [InlineData("/data/user/0/com.pelk.pet/files")]
    public void Log_file_lies_inside_the_persistent_data_folder(string persistentDataPath)
    {
        // The path is only computed, so the folders in the test data need not exist.
        var path = BaseLogSystem.ComputeLogPath(persistentDataPath, Start);

        Assert.Equal(persistentDataPath + "/" + Start.ToFileTime() + "Log.txt", path);
    }

    [Fact]
    public void Without_a_usable_file_the_buffer_and_console_still_work()
    {
        // A folder that does not exist: the file cannot be created.
        BaseLogSystem.Start(Path.Combine(root, "missing", "files"), Start);
        BaseLogSystem.Clock = () => Start;

        LogSystem.Warn("still here");

        Assert.False(BaseLogSystem.HasLogFile);
        Assert.Equal(Stamp + "[Warn]:still here\n", BaseLogSystem.StrLogInfo.ToString());
        // The one console message is the warning itself: failing to create the file reports
        // nothing there.
        Assert.Single(capture.Messages);
    }

    [Fact]
    public void A_failing_file_stops_the_file_sink_with_one_error_and_logging_goes_on()
    {
        // The run's log file is a link to /dev/full: every flush fails with "no space left".
        var data = Directory.CreateDirectory(Path.Combine(root, "full")).FullName;
        // The link must be in place before Start, at the very path Start derives from the same
        // folder and time. It needs a system that has /dev/full.
        File.CreateSymbolicLink(BaseLogSystem.ComputeLogPath(data, Start), "/dev/full");
        BaseLogSystem.Start(data, Start);
        BaseLogSystem.Clock = () => Start;

        LogSystem.Info("one");
        LogSystem.Info("two");

        Assert.False(BaseLogSystem.HasLogFile);
        Assert.Equal($"{Stamp}[Info]:one\n{Stamp}[Info]:two\n", BaseLogSystem.StrLogInfo.ToString());
        // Two messages were logged but only one error appears, since the file is given up after
        // the first failure. The error goes to the console and not into the buffer, as the
        // comparison above shows.
        Assert.Single(capture.Messages, c => c.Channel == LogChannel.Error && c.Text.Contains("file logging stops", StringComparison.Ordinal));
    }

    [Fact]
    public void Buffer_is_trimmed_by_a_fixed_count_only_above_the_maximum()
    {
        var prefix = Stamp + "[Info]:";
        // One message of 8192 characters with its newline: exactly at the maximum, nothing is trimmed.
        LogSystem.Info(new string('a', 8192 - prefix.Length - 1));
        Assert.Equal(8192, BaseLogSystem.StrLogInfo.Length);
        Assert.DoesNotContain(capture.Messages, c => c.Text == "Clear Visual Log.");

        LogSystem.Info("b");
        // The 2 counts the letter and its newline. With a prefix of 33 characters this makes 35.
        var added = prefix.Length + 2;

        // 8192 + 35 is above the maximum, so 6144 characters go and 2083 remain. They are cut from
        // the front, because the newest message must still end the buffer.
        Assert.Equal(8192 + added - 6144, BaseLogSystem.StrLogInfo.Length);
        Assert.EndsWith(prefix + "b\n", BaseLogSystem.StrLogInfo.ToString(), StringComparison.Ordinal);
        Assert.Contains(capture.Messages, c => c is { Channel: LogChannel.Info, Text: "Clear Visual Log." });
    }

    [Fact]
    public void With_PrintLog_off_only_errors_reach_the_console_and_the_filter_still_updates()
    {
        BaseLogSystem.PrintLog = false;
        LogSystem.Info("i");
        LogSystem.Warn("w");
        LogSystem.Error("e");
        BaseLogSystem.PrintLog = true;
        // The same error as the last one is dropped although printing is on again, which shows
        // that the duplicate filter had stored it while printing was off. Hence one console
        // message and an empty buffer and file.
        LogSystem.Error("e");

        Assert.Equal(0, BaseLogSystem.StrLogInfo.Length);
        Assert.Equal(string.Empty, File.ReadAllText(BaseLogSystem.LogFilePath));
        Assert.Equal([(LogChannel.Error, Stamp + "[Error]:e")], capture.Messages);
    }
}
