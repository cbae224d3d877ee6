using PetHost.Engine.Device;

namespace PetHost.App.Update;

/// <summary>Everything `pethost update` was asked to do.</summary>
internal sealed record UpdateOptions
{
    /// <summary>The content base address, where "_list" is, without a trailing "/".</summary>
    public required string Url { get; init; }

    public string? Data { get; init; }

    public string? Package { get; init; }

    public DeviceProfileKind Profile { get; init; } = DeviceProfileKind.Android;

    public bool Strict { get; init; }

    public string? ListKey { get; init; }
}
