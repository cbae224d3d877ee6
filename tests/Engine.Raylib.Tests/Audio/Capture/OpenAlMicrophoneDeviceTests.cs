/*
 * Checks the OpenAL microphone device in both situations a machine can offer. Given a library name
 * that cannot be loaded, it must list nothing, refuse to open and warn once; on the system
 * library, listed names must open and an unknown one must be refused through the error text, not
 * an exception.
 */
using PetHost.Engine.Core;
using PetHost.Engine.Raylib.Audio.Capture;

namespace PetHost.Engine.Raylib.Tests.Audio.Capture;

public sealed class OpenAlMicrophoneDeviceTests
{
    [Fact]
    public void Without_the_library_no_microphone_is_listed_opening_fails_clearly_and_the_log_says_so_once()
    {
        var warnings = ConsoleCapture.Collect((channel, message) => channel == LogChannel.Warning && message.Contains("OpenAL", StringComparison.Ordinal), () =>
        {
            using var device = new OpenAlMicrophoneDevice(["libpethost-no-such-openal.so"]);
            Assert.Empty(device.DeviceNames);
            // The second read reaches for the missing library again, so the single warning
            // expected below proves that the message is not repeated.
            Assert.Empty(device.DeviceNames);
            Assert.Null(device.DefaultDeviceName);
            Assert.False(device.TryOpen("Built-in Microphone", 16000, out var capture, out var error));
            Assert.Null(capture);
            Assert.Equal(OpenAlMicrophoneDevice.NoLibraryMessage, error);
        });

        Assert.Equal([OpenAlMicrophoneDevice.NoLibraryMessage], warnings);
    }

    [Fact]
    public void On_the_system_library_every_listed_microphone_opens_and_an_unknown_name_is_refused_without_throwing()
    {
        using var device = new OpenAlMicrophoneDevice();
        foreach (var name in device.DeviceNames)
        {
            // The error text doubles as the assertion message, and each capture is disposed before
            // the next one opens. On a machine without microphones the loop does nothing and the
            // refusal below is still checked.
            Assert.True(device.TryOpen(name, 16000, out var capture, out var error), error);
            capture.Dispose();
        }

        Assert.False(device.TryOpen("pethost: no such microphone", 16000, out var none, out var refusal));
        Assert.Null(none);
        Assert.False(string.IsNullOrEmpty(refusal));
    }
}
