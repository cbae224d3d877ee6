/*
 * Draws an error overlay over an otherwise empty world in a real 800 by 450 window and checks the
 * picture it saves. The window work runs inside WindowThread.Run and leaves overlay.png in a
 * temporary folder; the assertions read that file once the window is disposed. xUnit builds a new
 * instance for each test, so the folder belongs to one test and Dispose deletes it.
 */
using PetHost.Engine.Core;
using PetHost.Engine.Diagnostics;
using PetHost.Engine.Mathematics;
using PetHost.Engine.Timing;

namespace PetHost.Engine.Raylib.Tests;

[Collection(WindowCollection.Name)]
public sealed class ErrorOverlayWindowTests : IDisposable
{
    private static readonly (byte, byte, byte) Background = (20, 40, 60);
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("pethost-overlay-");

    public void Dispose() => folder.Delete(recursive: true);

    [SkippableFact]
    public void A_shown_error_covers_the_game_with_its_message_and_traceback()
    {
        var path = Path.Combine(folder.FullName, "overlay.png");
        WindowThread.Run(() =>
        {
            using var window = new RaylibWindow(new RaylibWindowOptions { Width = 800, Height = 450, ClearColor = new Color32(20, 40, 60, 255).ToColor() });
            using var world = new World(new RealClock(), window, window);
            var overlay = ErrorOverlay.For(world);
            overlay.Show("Logic/Game.lua:12: attempt to index a nil value (global 'Panel')",
                "stack traceback:\n\tLogic/Game.lua:12: in function 'Game.OnInitOK'");
            window.AddDrawSource(list => overlay.Fill(list, window.Width, window.Height), order: int.MaxValue);
            window.RequestScreenshot(1, path);
            world.Run(maxFrames: 3);
        });

        var shot = new Screenshot(path);
        // The centre pixel serves as the panel colour: it must differ from the clear colour, and
        // the ink count below is taken against it.
        Assert.NotEqual(Background, shot[400, 225]);
        // The message sits under the title at the top of the panel: its rows carry ink.
        Assert.True(shot.CountDifferent(60, 300, 680, 90, shot[400, 225]) > 500, "the message and title left no ink");
    }
}
