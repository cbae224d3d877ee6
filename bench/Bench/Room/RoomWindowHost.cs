using PetHost.Engine.Core;
using PetHost.Engine.Input;
using PetHost.Engine.Raylib;
using PetHost.Host.Hosting;

namespace PetHost.Bench.Room;

/// <summary>The game host drawing into a hidden window, silent, on the fixed-step clock, for timing whole frames.</summary>
internal sealed class RoomWindowHost(GameHostOptions options) : GameHost(options)
{
    private RaylibWindow? window;

    public RaylibWindow Window => window ?? throw new InvalidOperationException("the host has not started");

    protected override IRenderer CreateRenderer() => window ??= new RaylibWindow(new RaylibWindowOptions { Hidden = true, Profile = Device });

    protected override IInputSource CreateInput() => window!;
}
