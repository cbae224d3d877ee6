using PetHost.Engine.Device;
using PetHost.Host.Hosting;
using PetHost.Host.Hosting.Recording;

namespace PetHost.App;

/// <summary>`run --record` and `run --replay`: opening a recording for this package, and starting one for a run.</summary>
internal static class RecordingRun
{
    /// <summary>
    /// Reads a recording and checks it was made with this package's content and profile; none (reported) when it
    /// cannot be replayed here.
    /// </summary>
    public static InputRecording? OpenReplay(string path, string package, DeviceProfileKind profile, TextWriter stderr)
    {
        InputRecording recording;
        string? content;
        try
        {
            recording = RecordingFile.Read(path);
            content = ContentVersion.Read(package);
        }
        catch (RecordingFormatException e)
        {
            stderr.WriteLine($"pethost: --replay: {e.Message}");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            stderr.WriteLine($"pethost: --replay {path}: {e.Message}");
            return null;
        }

        if (recording.ContentVersion != content)
        {
            stderr.WriteLine($"pethost: --replay {path}: recorded with content {recording.ContentVersion}, but the package has content {content ?? "(none)"}; record it again with this content");
            return null;
        }

        if (recording.Profile != DeviceNames.ProfileName(profile))
        {
            stderr.WriteLine($"pethost: --replay {path}: recorded on the {recording.Profile} profile; add --profile {recording.Profile}");
            return null;
        }

        return recording;
    }

    /// <summary>Puts the values the recorded run started with into the (fresh) store; false (reported) for a malformed one.</summary>
    public static bool RestoreStartingValues(InputRecording recording, GameHost host, string path, TextWriter stderr)
    {
        foreach (var line in recording.StartingValues)
        {
            if (!host.Store.TrySetDescribed(line))
            {
                stderr.WriteLine($"pethost: --replay {path}: the stored value \"{line}\" is not KEY = int N, float X or text \"JSON\"");
                return false;
            }
        }

        return true;
    }

    /// <summary>Starts recording the host's input into path; none (reported) when the file cannot be written.</summary>
    public static InputRecorder? StartRecording(GameHost host, string path, TextWriter stderr)
    {
        try
        {
            var header = new InputRecording
            {
                ContentVersion = ContentVersion.Read(host.Options.PackagePath) ?? "unknown",
                StartTime = host.World.Clock.StartTime,
                UtcOffset = host.World.Clock.LocalNow.Offset,
                Seed = host.Seed,
                Profile = host.Device.ProfileName,
            };
            header.StartingValues.AddRange(host.Store.DescribeAll());
            return new InputRecorder(host.World, path, header);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            stderr.WriteLine($"pethost: --record {path}: {e.Message}");
            return null;
        }
    }
}
