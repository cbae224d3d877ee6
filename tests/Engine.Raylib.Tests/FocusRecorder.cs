using PetHost.Engine.Core;

namespace PetHost.Engine.Raylib.Tests;

/// <summary>Records the application-focus callbacks it receives, in order.</summary>
public sealed class FocusRecorder : Behaviour
{
    public List<bool> Changes { get; } = [];

    protected override void OnApplicationFocus(bool focused) => Changes.Add(focused);
}
