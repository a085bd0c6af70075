using RainbowRooms.Engine.Ui;
using RainbowRooms.Game.Presentation;

namespace RainbowRooms.Game.Tests.Presentation;

/// <summary>
/// The message dialog: a second message replaces the first, and one press of its close button puts it away.
/// </summary>
public class DialogTests
{
    [Fact]
    public void TwoMessagesInARow_ShowTheSecond_AndOnePressOfExitClosesTheDialog()
    {
        using var game = new GameHarness();
        var dialogs = DialogManager.instance;
        var dialog = dialogs.dialog;
        var exit = dialog.Transform.Find("exit")!.SceneObject;
        Assert.False(dialog.ActiveSelf);

        dialogs.ManageDialog(true, "Error", "first message");
        dialogs.ManageDialog(true, "Oops...", "We couldn't connect to the internet, please check your connection and try again");
        game.Step();

        Assert.True(dialog.ActiveSelf);
        Assert.Equal("Oops...", Text(dialog, "title"));
        Assert.Equal("We couldn't connect to the internet, please check your connection and try again", Text(dialog, "desc"));
        Assert.Equal(1, exit.GetComponent<Button>()!.OnClick.AddedCount);

        game.TapUi(exit);
        Assert.False(dialog.ActiveSelf);

        // Shown again later, it still closes with one press and carries one close handler.
        dialogs.ManageDialog(true, "Error", "again");
        Assert.Equal(1, exit.GetComponent<Button>()!.OnClick.AddedCount);
        game.TapUi(exit);
        Assert.False(dialog.ActiveSelf);
    }

    private static string Text(Engine.Core.SceneObject dialog, string child) => dialog.Transform.Find(child)!.SceneObject.GetComponent<Label>()!.Text;
}
