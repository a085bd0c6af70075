using RainbowRooms.Engine.Core;
using RainbowRooms.Engine.Ui;
using RainbowRooms.Game.Platform;

namespace RainbowRooms.Game.Presentation;

/// <summary>
/// The one message dialog (a title, a text and a close button) through which the game tells the player about
/// failures. A new message replaces the texts of one still shown; only the close button closes it. While it is up,
/// the interface's dark layer dims the whole window behind it.
/// </summary>
public sealed class DialogManager : Manager<DialogManager>
{
    public SceneObject dialog = null!;

    public void ManageDialog(bool toShow, string? title, string? desc)
    {
        if (!toShow)
        {
            if (dialog.ActiveSelf)
            {
                UIManager.instance.ShowDarkScreen(false);
            }

            dialog.SetActive(false);
            return;
        }
        if (!dialog.ActiveSelf)
        {
            UIManager.instance.ShowDarkScreen(true);
        }

        UIManager.SetText(dialog.Transform.Find("title")?.SceneObject, title ?? "");
        UIManager.SetText(dialog.Transform.Find("desc")?.SceneObject, desc ?? "");
        if (dialog.Transform.Find("exit")?.SceneObject.GetComponent<Button>() is { } exit)
        {
            exit.OnClick.RemoveAllListeners();
            exit.OnClick.AddListener(_ => ManageDialog(false, null, null));
        }
        dialog.SetActive(true);
    }
}
