using PetHost.Engine.Core;

namespace PetHost.Engine.Raylib.Tests;

/// <summary>Counts the quit callbacks it receives.</summary>
public sealed class QuitCounter : Behaviour
{
    public int Quits { get; private set; }

    protected override void OnApplicationQuit() => Quits++;
}
