namespace PetHost.Host.Hosting.Recording;

/// <summary>
/// A recorded run: what it needs to start the same way (content version, start time, time zone, seed) and every
/// input event with the frame it arrived in. <see cref="RecordingFile"/> reads and writes it.
/// </summary>
public sealed class InputRecording
{
    /// <summary>The content version of the package it was recorded with.</summary>
    public required string ContentVersion { get; init; }

    /// <summary>The wall-clock moment the run started.</summary>
    public required DateTimeOffset StartTime { get; init; }

    /// <summary>The offset local dates were given in.</summary>
    public required TimeSpan UtcOffset { get; init; }

    /// <summary>The seed of the engine's and Lua's random sources.</summary>
    public required int Seed { get; init; }

    /// <summary>The device profile it ran on ("android", "ios", "desktop").</summary>
    public required string Profile { get; init; }

    /// <summary>The frames the run covered; none when it ended before saying so (a crash): then up to the last event.</summary>
    public int? FrameCount { get; set; }

    /// <summary>The stored values the run started with, as <see cref="PetHost.Engine.Storage.KeyValueStore.DescribeAll"/> gives them.</summary>
    public List<string> StartingValues { get; } = [];

    /// <summary>Every event, in the order they arrived.</summary>
    public List<RecordedEvent> Events { get; } = [];

    /// <summary>How many frames a replay runs: the recorded count, else one past the last event.</summary>
    public int FramesToReplay => FrameCount ?? (Events.Count == 0 ? 1 : Events[^1].Frame + 1);
}

/// <summary>One input event: the frame it arrived in (from 0), its kind and its arguments as in the file.</summary>
public readonly record struct RecordedEvent(int Frame, string Kind, string[] Arguments);
