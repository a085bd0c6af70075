using System.Numerics;
using RainbowRooms.Engine.Content;
using RainbowRooms.Engine.Core;
using RainbowRooms.Engine.Rendering;
using RainbowRooms.Engine.Ui;
using RainbowRooms.Game.Presentation;
using RainbowRooms.Game.Rooms;
using RainbowRooms.Game.State;

namespace RainbowRooms.Game.Setup;

/// <summary>
/// Builds the interface layer over the rooms, in canvas units (reference pixels around the screen centre, y up): the
/// star bar at the top right (its icon where a flying star ends), the language and sound buttons at the top left, the
/// lock panel with the unlock button, the full-screen layers, the dialog and the intro screen, front-most last.
/// </summary>
public sealed class HudBuilder
{
    public const float ButtonSize = 90f;
    public const string Greeting = "Let's colour!";
    private static readonly Color4 Ink = Color4.FromHex("#3A2E39");
    private readonly Scene scene;
    private readonly Resources resources;

    public HudBuilder(Scene scene)
    {
        this.scene = scene;
        resources = scene.Resources;
    }

    public SceneObject Canvas { get; private set; } = null!;
    public SceneObject StarBar { get; private set; } = null!;
    public SceneObject LanguageButton { get; private set; } = null!;
    public SceneObject MuteButton { get; private set; } = null!;
    public SceneObject LockPanel { get; private set; } = null!;
    public SceneObject UnlockButton { get; private set; } = null!;
    public SceneObject DarkLayer { get; private set; } = null!;
    public SceneObject WhiteLayer { get; private set; } = null!;
    public SceneObject Dialog { get; private set; } = null!;
    public SceneObject IntroScreen { get; private set; } = null!;

    public void Build()
    {
        Canvas = scene.CreateObject("Canvas");
        Canvas.AddComponent<Canvas>();

        StarBar = Image("starBarContainer", Canvas, new Vector2(410, 243), new Vector2(200, 70), "Other/Hud/StarBar");
        Image("star_icon", StarBar, new Vector2(58, 0), new Vector2(60, 60), "Other/Hud/StarIcon");
        // The counter's slot: a number rolling in or out shows only inside it.
        var textBox = Image("bar_text_container", StarBar, new Vector2(-27, 0), new Vector2(110, 42), null);
        textBox.GetComponent<UiImage>()!.Color = Color4.Clear;
        textBox.GetComponent<UiImage>()!.ClipsChildren = true;
        var counter = Text("star_text", textBox, Vector2.Zero, new Vector2(110, 42), "0", 34);
        counter.GetComponent<Label>()!.Color = Ink;

        LanguageButton = Image("LanguageButton", Canvas, new Vector2(-410, 240), new Vector2(150, 75), null);
        LanguageButton.AddComponent<Button>();
        // Its top lines up with the language button's, clear of the screen's top edge.
        MuteButton = Image("MuteButton", Canvas, new Vector2(-280, 232.5f), new Vector2(ButtonSize, ButtonSize), GeneralData.OTHER_BUTTONS_PATH + "unmute");
        MuteButton.AddComponent<Button>();

        DarkLayer = Layer("DarkLayer", Color4.Black);
        LockPanel = Image("LockedRoom", Canvas, new Vector2(0, -10), new Vector2(420, 300), "Other/Hud/LockPanel");
        UnlockButton = Image("UnlockButton", LockPanel, new Vector2(0, -85), new Vector2(220, 90), "Other/Hud/Unlock");
        UnlockButton.AddComponent<Button>();
        LockPanel.SetActive(false);
        WhiteLayer = Layer("WhiteScreen", Color4.White);

        Dialog = Image("Dialog", Canvas, Vector2.Zero, new Vector2(560, 320), "Other/Hud/Dialog");
        Text("title", Dialog, new Vector2(0, 95), new Vector2(480, 60), "", 40).GetComponent<Label>()!.Color = Ink;
        var desc = Text("desc", Dialog, new Vector2(0, -20), new Vector2(470, 150), "", 26).GetComponent<Label>()!;
        desc.Color = Ink;
        desc.WordWrap = true;
        var exit = Image("exit", Dialog, new Vector2(250, 130), new Vector2(ButtonSize, ButtonSize), "Other/Hud/Close");
        exit.AddComponent<Button>();
        Dialog.SetActive(false);

        IntroScreen = Image("DemoScreen", Canvas, Vector2.Zero, MainScene.ReferenceResolution, "Other/Hud/IntroBackdrop");
        Image("logo", IntroScreen, new Vector2(0, 60), new Vector2(600, 300), "Other/Hud/Logo");
        Text("text1", IntroScreen, new Vector2(0, 230), new Vector2(800, 50), "", 30, rightToLeft: true);
        Text("text2", IntroScreen, new Vector2(0, -170), new Vector2(800, 80), Greeting, 56, rightToLeft: true).GetComponent<Label>()!.Color = Ink;
        IntroScreen.SetActive(false);
    }

    /// <summary>Binds the buttons to the managers' handlers, as a scene binds them.</summary>
    public void Bind(PlayerData player, ButtonsManager buttons, DialogManager dialogs)
    {
        LanguageButton.GetComponent<Button>()!.OnClick.Bind(player, static (p, _) => p.MoveToNextLanguage());
        MuteButton.GetComponent<Button>()!.OnClick.Bind(player, static (p, _) => p.UpdateSound());
        UnlockButton.GetComponent<Button>()!.OnClick.Bind(buttons, static (b, _) => b.PURCHASE_ROOM_WITH_STARS());
        dialogs.dialog = Dialog;
    }

    // A plain layer over the whole window, put away until it is shown. It lets taps through: a child tapping on
    // through the white flash of a finished room, or the dark layer, still reaches the room and the buttons.
    private SceneObject Layer(string name, Color4 colour)
    {
        var layer = Image(name, Canvas, Vector2.Zero, MainScene.ReferenceResolution, null);
        var image = layer.GetComponent<UiImage>()!;
        image.Color = colour;
        image.RaycastTarget = false;
        image.FillsScreen = true;
        layer.SetActive(false);
        return layer;
    }

    private SceneObject Image(string name, SceneObject parent, Vector2 at, Vector2 size, string? picture)
    {
        var obj = scene.CreateObject(name, parent.Transform);
        obj.Transform.LocalPosition = new Vector3(at, 0);
        var image = obj.AddComponent<UiImage>();
        image.Size = size;
        if (picture != null)
        {
            image.Sprite = resources.LoadSprite(picture);
        }

        return obj;
    }

    private SceneObject Text(string name, SceneObject parent, Vector2 at, Vector2 size, string text, float fontSize, bool rightToLeft = false)
    {
        var obj = scene.CreateObject(name, parent.Transform);
        obj.Transform.LocalPosition = new Vector3(at, 0);
        Label label = rightToLeft ? obj.AddComponent<RtlLabel>() : obj.AddComponent<Label>();
        label.Size = size;
        label.Text = text;
        label.FontSize = fontSize;
        return obj;
    }
}
