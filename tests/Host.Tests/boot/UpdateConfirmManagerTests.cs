using LuaFramework;
using PetHost.Engine.Core;
using PetHost.Engine.UI;

namespace PetHost.Host.Tests.boot;

[Collection(ConsoleCollection.Name)]
public sealed class UpdateConfirmManagerTests
{
    [Fact]
    public void A_second_request_on_an_open_dialog_only_changes_texts_and_listeners()
    {
        using var capture = new ConsoleCapture();
        using var boot = new BootWorld();
        var dialogs = Open(boot);
        var first = new List<string>();
        var second = new List<string>();

        dialogs.NetErrorConfirm(first.Add, "one");
        dialogs.DowdLoadConfirm(second.Add, "two");
        Click(dialogs, "OK");
        Click(dialogs, "Quit");

        Assert.Empty(first);
        Assert.Equal(["_okConfirm", "_quitConfirm"], second);
        Assert.Equal("更新提示", Label(dialogs, "biaoti"));
        Assert.Equal("two", Label(dialogs, "Text"));
        Assert.Equal(1, Button(dialogs, "OK").OnClick.ListenerCount);
    }

    [Theory]
    [InlineData(0, "错误提示")]
    [InlineData(1, "更新提示")]
    [InlineData(2, "错误提示")]
    public void Each_dialog_has_its_title(int which, string title)
    {
        using var capture = new ConsoleCapture();
        using var boot = new BootWorld();
        var dialogs = Open(boot);
        Action<Action<string>?, string> show = which switch
        {
            0 => dialogs.NetErrorConfirm,
            1 => dialogs.DowdLoadConfirm,
            _ => dialogs.UnCompressErrorConfirm,
        };

        show(null, "message");
        Click(dialogs, "OK");

        Assert.Equal(title, Label(dialogs, "biaoti"));
        Assert.Equal("message", Label(dialogs, "Text"));
    }

    [Fact]
    public void Closing_destroys_the_dialog_at_once_and_without_a_resource_manager_no_new_one_appears()
    {
        using var capture = new ConsoleCapture();
        using var boot = new BootWorld();
        var dialogs = Open(boot);
        var dialog = dialogs._confirmGamejj!;

        dialogs.CloseConfirm();
        dialogs.NetErrorConfirm(null, "again");

        Assert.False(dialog.IsAlive);
        Assert.False(dialogs.IsOpen);
        Assert.Contains(capture.Messages, m => m.Text.Contains("again", StringComparison.Ordinal));
    }

    /// <summary>A dialog manager whose dialog is already open (as after its template arrived).</summary>
    private static UpdateConfirmManager Open(BootWorld boot)
    {
        var dialog = BootWorld.DialogTemplate().Instantiate();
        return new UpdateConfirmManager(null) { _confirmGamejj = dialog, _tranform = dialog.Transform };
    }

    private static Button Button(UpdateConfirmManager dialogs, string name) =>
        dialogs._tranform!.FindDirectChild(name)!.SceneObject.GetComponent<Button>()!;

    private static void Click(UpdateConfirmManager dialogs, string name) => Button(dialogs, name).OnClick.Invoke();

    private static string Label(UpdateConfirmManager dialogs, string name) =>
        dialogs._tranform!.FindDirectChild(name)!.SceneObject.GetComponent<Text>()!.Content;
}
