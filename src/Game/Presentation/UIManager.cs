using RainbowRooms.Engine.Core;
using RainbowRooms.Engine.Rendering;
using RainbowRooms.Engine.Ui;
using RainbowRooms.Game.Platform;
using RainbowRooms.Game.Rooms;
using RainbowRooms.Game.State;

namespace RainbowRooms.Game.Presentation;

/// <summary>
/// The heads-up display and the full-screen layers over the rooms: the star bar and its counter, the language and
/// mute pictures, the lock options of a locked room, the intro screen, a dark layer and the white flash of a finished
/// room. It follows the player state through its three events.
/// </summary>
public sealed class UIManager : Manager<UIManager>
{
    public SceneObject darkScreen = null!;
    public SceneObject whiteScreen = null!;
    public SceneObject demoScreen = null!;
    public bool showDemoScreen;
    public SceneObject lockedRoom = null!;
    public SceneObject langImage = null!;
    public SceneObject starBarContainer = null!;

    private string? pendingStarText;

    private Engine.Tweens.Tweener Tweens => LiveScene.Tweens;

    protected override void OnFirstTick()
    {
        var player = PlayerData.instance;
        player.StarsUpdated += UpdatedStars;
        player.LanguageUpdated += UpdatedLanguage;
        player.SoundUpdated += SoundChanged;
        SetInitialValues();
    }

    public void UpdatedLanguage(PlayerData.Languages newLanguage)
    {
        var path = GeneralData.GetVaildPath(GeneralData.OTHER_PATH + GeneralData.LANGUAGE_FOLDER + newLanguage);
        GeneralData.SetSprite(langImage, LiveScene.Resources.LoadSprite(path));
    }

    public void UpdatedStars(int newStars)
    {
        if (GetStarText() is not { } text)
        {
            return;
        }

        var shown = newStars.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (Tweens.IsTweening(text.Transform))
        {
            pendingStarText = shown;
        }
        else
        {
            pendingStarText = null;
            AnimationManager.instance.IncrementText(text, shown);
        }
    }

    /// <summary>
    /// A count that arrives while the counter still rolls is rolled in once it comes to rest, because IncrementText
    /// leaves a moving text alone and the bar would keep an old count (stars given back, or granted on the server).
    /// </summary>
    protected override void OnTick()
    {
        if (pendingStarText is not { } pending || GetStarText() is not { } text || Tweens.IsTweening(text.Transform))
        {
            return;
        }

        pendingStarText = null;
        AnimationManager.instance.IncrementText(text, pending);
    }

    public void SoundChanged(bool muted)
    {
        var button = ButtonsManager.instance.GetButton(ButtonsManager.Buttons.MUTE_BUTTON);
        GeneralData.SetSprite(button, LiveScene.Resources.LoadSprite(GeneralData.OTHER_BUTTONS_PATH + (muted ? "mute" : "unmute")));
    }

    /// <summary>
    /// At the next frame tick: the intro screen, the layers put away, and the counter without animation.
    /// </summary>
    public void SetInitialValues() => LiveScene.MainThread.Call(() =>
    {
        ShowDemoScreen(showDemoScreen);
        darkScreen.SetActive(false);
        whiteScreen.SetActive(false);
        if (GetStarText() is { } text)
        {
            SetText(text, PlayerData.instance.GetCurrentStars().ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    });

    public SceneObject? GetStarText() => GetTransformFromParent(starBarContainer, "bar_text_container/star_text");

    // NOTE: the star icon's object, not its transform, whatever the name says.
    public SceneObject? GetStarTranform() => GetTransformFromParent(starBarContainer, "star_icon");

    public static SceneObject? GetTransformFromParent(SceneObject obj, string childName) => obj.Transform.Find(childName)?.SceneObject;

    /// <summary>
    /// The one way the game sets a label's text: the right-to-left capable label first, else the plain one.
    /// </summary>
    public static void SetText(SceneObject? obj, string newText)
    {
        if (obj?.GetComponent<RtlLabel>() is { } rtl)
        {
            rtl.Text = newText;
        }
        else if (obj?.GetComponent<Label>() is { } label)
        {
            label.Text = newText;
        }
    }

    public void ShowLockOptions(bool toShow) => AnimationManager.instance.ShowScaleBiggerEffect(lockedRoom, toShow, 0.15f);

    /// <summary>
    /// The 2.5-second intro: the screen, then the logo, then the greeting, a hold, and everything fades away.
    /// </summary>
    public void ShowDemoScreen(bool toShow)
    {
        if (!toShow)
        {
            demoScreen.SetActive(false);
            return;
        }
        var screen = demoScreen.GetComponent<UiImage>()!;
        var logo = Colored(demoScreen, "logo");
        var text1 = Colored(demoScreen, "text1");
        var text2 = Colored(demoScreen, "text2");
        foreach (var part in new[] { text1, text2, logo })
        {
            if (part != null)
            {
                Tweens.Fade(part, 0f, 0f);
            }
        }

        demoScreen.SetActive(true);
        Tweens.Fade(screen, 1f, 0.25f).OnEnd(() =>
            FadeOrSkip(logo, 1f, 1f, () =>
                FadeOrSkip(text2, 1f, 0.5f, () =>
                    Tweens.Fade(screen, 1f, 0.25f).OnEnd(() =>
                    {
                        foreach (var part in new[] { text1, text2, logo })
                        {
                            if (part != null)
                            {
                                Tweens.Fade(part, 0f, 0.5f);
                            }
                        }

                        Tweens.Fade(screen, 0f, 0.5f).OnEnd(() => demoScreen.SetActive(false));
                    }))));
    }

    /// <summary>The interface's own dark layer, half dark; nothing in the game calls it, the scene may.</summary>
    public void ShowDarkScreen(bool toShow) => FadeLayer(darkScreen, toShow, 0.5f, onShown: null);

    /// <summary>The white flash of a finished room: 0.25 s to full white, 0.25 s back.</summary>
    public void ShowWhiteScreen(bool toShow) => FadeLayer(whiteScreen, toShow, 1f, onShown: () => ShowWhiteScreen(false));

    private void FadeLayer(SceneObject layer, bool toShow, float shownAlpha, Action? onShown)
    {
        if (layer.GetComponent<UiImage>() is not { } image)
        {
            return;
        }

        if (toShow)
        {
            Tweens.Fade(image, 0f, 0f);
            layer.SetActive(true);
            var fade = Tweens.Fade(image, shownAlpha, 0.25f);
            if (onShown != null)
            {
                fade.OnEnd(onShown);
            }
        }
        else
        {
            Tweens.Fade(image, 0f, 0.25f).OnEnd(() => layer.SetActive(false));
        }
    }

    private static IColored? Colored(SceneObject parent, string child) =>
        parent.Transform.Find(child)?.SceneObject.Components.OfType<IColored>().FirstOrDefault();

    // A missing child is a fault of the scene; the intro then goes on without that step's picture.
    private void FadeOrSkip(IColored? target, float alpha, float seconds, Action then)
    {
        if (target != null)
        {
            Tweens.Fade(target, alpha, seconds).OnEnd(then);
        }
        else
        {
            then();
        }
    }
}
