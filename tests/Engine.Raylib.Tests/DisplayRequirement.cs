namespace PetHost.Engine.Raylib.Tests;

/// <summary>
/// Windowed tests skip only where no display can be had at all; under CI, where scripts/test starts Xvfb,
/// a missing display is a failure.
/// </summary>
internal static class DisplayRequirement
{
    public static void Require()
    {
        if (RaylibWindow.IsDisplayAvailable)
        {
            return;
        }

        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI")))
        {
            Assert.Fail("CI has no display for the windowed tests: run them through scripts/test, which starts Xvfb.");
        }

        Skip.If(true, "No display: set DISPLAY or run under xvfb-run (scripts/test does).");
    }
}
