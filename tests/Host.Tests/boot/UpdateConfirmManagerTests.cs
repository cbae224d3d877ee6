/*
 * Drives the boot-time confirm dialog the way a player would: a test asks for a dialog, clicks its
 * buttons by name and reads back its labels through BootWorld's static helpers. Each test sets up
 * a ConsoleCapture before its BootWorld, so the world is disposed first and the capture still
 * stands while that happens.
 */
namespace PetHost.Host.Tests.Boot;

[Collection(ConsoleCollection.Name)]
public sealed class UpdateConfirmManagerTests
{
    [Fact]
    public void A_second_request_on_an_open_dialog_only_changes_texts_and_listeners()
    {
        using var capture = new ConsoleCapture();
        using var boot = new BootWorld();
        var dialogs = BootWorld.OpenDialogs();
        var first = new List<string>();
        var second = new List<string>();

        dialogs.NetErrorConfirm(first.Add, "one");
        // The dialog from the first request is still open, so this one takes it over: new title,
        // new text, new callback. One click on OK must then reach `second` alone, and a listener
        // count of 1 shows that the earlier listener was removed rather than joined.
        dialogs.DowdLoadConfirm(second.Add, "two");
        BootWorld.ClickDialog(dialogs, "OK");
        BootWorld.ClickDialog(dialogs, "Quit");

        Assert.Empty(first);
        Assert.Equal(["_okConfirm", "_quitConfirm"], second);
        Assert.Equal("更新提示", BootWorld.DialogLabel(dialogs, "biaoti"));
        Assert.Equal("two", BootWorld.DialogLabel(dialogs, "Text"));
        Assert.Equal(1, BootWorld.DialogButton(dialogs, "OK").OnClick.ListenerCount);
    }

    [Theory]
    [InlineData(0, "错误提示")]
    [InlineData(1, "更新提示")]
    [InlineData(2, "错误提示")]
    public void Each_dialog_has_its_title(int which, string title)
    {
        using var capture = new ConsoleCapture();
        using var boot = new BootWorld();
        var dialogs = BootWorld.OpenDialogs();
        Action<Action<string>?, string> show = which switch
        {
            0 => dialogs.NetErrorConfirm,
            1 => dialogs.DowdLoadConfirm,
            _ => dialogs.UnCompressErrorConfirm,
        };

        // A null callback is a valid request, so the click on OK below must pass without throwing.
        show(null, "message");
        BootWorld.ClickDialog(dialogs, "OK");

        Assert.Equal(title, BootWorld.DialogLabel(dialogs, "biaoti"));
        Assert.Equal("message", BootWorld.DialogLabel(dialogs, "Text"));
    }

    [Fact]
    public void Closing_destroys_the_dialog_at_once_and_without_a_resource_manager_no_new_one_appears()
    {
        using var capture = new ConsoleCapture();
        using var boot = new BootWorld();
        var dialogs = BootWorld.OpenDialogs();
        // Kept before closing, because the destroyed object itself is asked below whether it is
        // still alive.
        var dialog = dialogs._confirmGamejj!;

        dialogs.CloseConfirm();
        dialogs.NetErrorConfirm(null, "again");

        Assert.False(dialog.IsAlive);
        Assert.False(dialogs.IsOpen);
        Assert.Contains(capture.Messages, m => m.Text.Contains("again", StringComparison.Ordinal));
    }
}
