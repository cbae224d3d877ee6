using System.Globalization;

namespace PetHost.Host.Hosting.Recording;

/// <summary>
/// The recording file: UTF-8 text, one item a line, so a developer can read, edit and re-time it. The header names
/// the format and version, then "content", "start", "utc-offset", "seed", "profile" and one "value KEY = ..." line
/// per stored value the run started with (so a bug that needs a save replays with it); then one line per event,
/// "FRAME KIND ARGS...", in order; "end FRAMES" closes a run that ended normally. "#" starts a comment line.
/// </summary>
/// <remarks>
/// Events: <c>pointer X Y</c>, <c>down B</c> / <c>up B</c> (mouse buttons 0 left, 1 right, 2 middle),
/// <c>key-down KEY</c> / <c>key-up KEY</c> (engine key names), <c>text "JSON"</c>, <c>scroll DX DY</c>,
/// <c>touch ID X Y PRESSURE</c> / <c>touch-up ID</c>, <c>size W H</c>, <c>focus 0|1</c>, <c>pause 0|1</c>.
/// Positions are screen pixels from the bottom left.
/// </remarks>
public static class RecordingFile
{
    /// <summary>The first word of every recording.</summary>
    public const string Magic = "pethost-recording";

    /// <summary>The format version this host writes and reads.</summary>
    public const int Version = 1;

    /// <summary>The header lines of a recording, ending before its events.</summary>
    public static string Header(InputRecording recording)
    {
        ArgumentNullException.ThrowIfNull(recording);
        string[] lines =
        [
            $"{Magic} {Version}",
            $"content {recording.ContentVersion}",
            $"start {recording.StartTime.UtcDateTime.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture)}",
            $"utc-offset {FormatOffset(recording.UtcOffset)}",
            $"seed {recording.Seed.ToString(CultureInfo.InvariantCulture)}",
            $"profile {recording.Profile}",
            .. recording.StartingValues.Select(v => $"value {v}"),
        ];
        return string.Join('\n', lines) + "\n";
    }

    /// <summary>One event line.</summary>
    public static string EventLine(RecordedEvent recorded) =>
        string.Join(' ', [recorded.Frame.ToString(CultureInfo.InvariantCulture), recorded.Kind, .. recorded.Arguments]);

    /// <summary>The line that closes a finished run.</summary>
    public static string EndLine(int frames) => $"end {frames.ToString(CultureInfo.InvariantCulture)}";

    /// <summary>Reads a recording.</summary>
    /// <exception cref="RecordingFormatException">It is no recording of this format, or a line is malformed.</exception>
    /// <exception cref="IOException">The file cannot be read.</exception>
    public static InputRecording Read(string path)
    {
        var lines = File.ReadAllLines(path);
        var first = lines.Length > 0 ? lines[0].Split(' ', StringSplitOptions.RemoveEmptyEntries) : [];
        if (first.Length != 2 || first[0] != Magic)
        {
            throw new RecordingFormatException($"{path}: not a pethost recording (it must start with \"{Magic} {Version}\")");
        }

        if (first[1] != Version.ToString(CultureInfo.InvariantCulture))
        {
            throw new RecordingFormatException($"{path}: recording format {first[1]} is not known here (this pethost reads format {Version})");
        }

        var header = new Dictionary<string, string>(StringComparer.Ordinal);
        var values = new List<string>();
        var index = 1;
        for (; index < lines.Length; index++)
        {
            var line = lines[index].Trim();
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }

            var space = line.IndexOf(' ', StringComparison.Ordinal);
            var key = space < 0 ? line : line[..space];
            if (char.IsAsciiDigit(key[0]) || key == "end")
            {
                break;
            }

            if (key == "value")
            {
                values.Add(line[(space + 1)..]);
                continue;
            }

            header[key] = space < 0 ? string.Empty : line[(space + 1)..].Trim();
        }

        var recording = new InputRecording
        {
            ContentVersion = Required(path, header, "content"),
            StartTime = Parse(path, "start", Required(path, header, "start"), s => DateTimeOffset.Parse(s, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal)),
            UtcOffset = Parse(path, "utc-offset", header.GetValueOrDefault("utc-offset", "+00:00"), ParseOffset),
            Seed = Parse(path, "seed", Required(path, header, "seed"), s => int.Parse(s, CultureInfo.InvariantCulture)),
            Profile = header.GetValueOrDefault("profile", "android"),
        };

        recording.StartingValues.AddRange(values);
        var lastFrame = 0;
        for (; index < lines.Length; index++)
        {
            var line = lines[index].Trim();
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }

            var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var where = $"{path}:{index + 1}";
            if (words[0] == "end")
            {
                recording.FrameCount = words.Length == 2 && int.TryParse(words[1], NumberStyles.None, CultureInfo.InvariantCulture, out var end) && end > 0
                    ? end
                    : throw new RecordingFormatException($"{where}: \"end\" needs a positive frame count");
                continue;
            }

            if (words.Length < 2 || !int.TryParse(words[0], NumberStyles.None, CultureInfo.InvariantCulture, out var frame))
            {
                throw new RecordingFormatException($"{where}: expected \"FRAME KIND ARGS...\", got \"{line}\"");
            }

            if (frame < lastFrame)
            {
                throw new RecordingFormatException($"{where}: frame {frame} comes after frame {lastFrame}; events must be in frame order");
            }

            lastFrame = frame;
            var recorded = new RecordedEvent(frame, words[1], KindArguments(where, words[1], line, words));
            recording.Events.Add(recorded);
        }

        return recording;
    }

    /// <summary>A text argument as written: JSON-quoted, so any character survives.</summary>
    public static string QuoteText(string text) => System.Text.Json.JsonSerializer.Serialize(text);

    /// <summary>The arguments of an event after its frame and kind, checked for count; text keeps its spaces.</summary>
    private static string[] KindArguments(string where, string kind, string line, string[] words)
    {
        if (kind == RecordedKinds.Text)
        {
            var start = line.IndexOf('"', StringComparison.Ordinal);
            return start < 0 ? throw new RecordingFormatException($"{where}: text needs a quoted argument") : [line[start..]];
        }

        var expected = RecordedKinds.ArgumentCount(kind)
            ?? throw new RecordingFormatException($"{where}: unknown event \"{kind}\"");
        if (words.Length - 2 != expected)
        {
            throw new RecordingFormatException($"{where}: \"{kind}\" takes {expected} argument(s)");
        }

        var arguments = words[2..];
        var valid = kind is RecordedKinds.KeyDown or RecordedKinds.KeyUp
            ? Enum.TryParse<PetHost.Engine.Input.KeyCode>(arguments[0], out _)
            : arguments.All(a => float.TryParse(a, NumberStyles.Float, CultureInfo.InvariantCulture, out var number) && float.IsFinite(number));
        return valid ? arguments : throw new RecordingFormatException($"{where}: bad argument in \"{line}\"");
    }

    private static string Required(string path, Dictionary<string, string> header, string key) =>
        header.TryGetValue(key, out var value) && value.Length > 0 ? value : throw new RecordingFormatException($"{path}: the header has no \"{key}\" line");

    private static T Parse<T>(string path, string key, string value, Func<string, T> parse)
    {
        try
        {
            return parse(value);
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            throw new RecordingFormatException($"{path}: \"{key}\" has a bad value '{value}'");
        }
    }

    private static string FormatOffset(TimeSpan offset) =>
        (offset < TimeSpan.Zero ? "-" : "+") + offset.Duration().ToString(@"hh\:mm", CultureInfo.InvariantCulture);

    private static TimeSpan ParseOffset(string text) => text.Length > 1 && text[0] is '+' or '-'
        ? TimeSpan.ParseExact(text[1..], @"hh\:mm", CultureInfo.InvariantCulture) * (text[0] == '-' ? -1 : 1)
        : throw new FormatException("an offset is +HH:MM or -HH:MM");
}
