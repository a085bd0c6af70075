/*
 * Runs AnimationManager's effects inside a GameHarness and checks them frame by frame. Each test
 * builds its own harness, sets an effect going, steps a counted number of frames and compares
 * scale, colour, position or picture with what is due by then. Durations turn into frame counts at
 * 60 frames a second, so 0.3 s is 18 frames. Many checks come in pairs, one frame before a stage
 * ends and on the frame it ends, so a changed duration or a callback that runs a frame late breaks
 * them.
 */
using System.Numerics;
using RainbowRooms.Engine.Core;
using RainbowRooms.Engine.Rendering;
using RainbowRooms.Engine.Ui;
using RainbowRooms.Game.Characters;
using RainbowRooms.Game.Presentation;
using RainbowRooms.Game.State;

namespace RainbowRooms.Game.Tests.Presentation;

/// <summary>
/// The animation toolkit through the running game: the pulse, the overlay fade, the counter roll, the zoom-out,
/// the panel pop, the star flight and the smile, each against its timeline.
/// </summary>
public class AnimationToolkitTests
{
    /// <summary>
    /// Read afresh on each use, so a call reaches the instance current at that moment and not one
    /// kept from an earlier test's game.
    /// </summary>
    private static AnimationManager Animations => AnimationManager.instance;

    /// <summary>
    /// The growth is 0.05 times multiplyBy and is added to the starting x scale, not multiplied
    /// with it: from 0.8 the peak is 0.85 for 1 and 1.0 for 4.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.05f)]
    [InlineData(4f, 0.2f)]
    public void ScaleItemAnim_CalledAgainDuringItsPulse_PulsesOnceAndEndsAtTheUniformStartScale(float multiplyBy, float growth)
    {
        using var game = new GameHarness();
        // A picture scaled unevenly shows that the pulse ends at (s, s, s), s being the x scale it had.
        var item = game.Scene.CreateObject("Pulsed");
        item.Transform.LocalScale = new Vector3(0.8f, 0.6f, 1f);

        Animations.ScaleItemAnim(item, multiplyBy);
        var peak = 0f;
        // 36 frames are 0.6 s, the whole pulse. The peak is gathered over all of them, so a second
        // pulse stacked on the first would show as a higher one.
        for (var frame = 1; frame <= 36; frame++)
        {
            // Asked again at 0.2 s (growing) and at 0.5 s (shrinking back): both are refused.
            if (frame is 12 or 30)
            {
                Animations.ScaleItemAnim(item, multiplyBy);
            }

            game.Step();
            peak = MathF.Max(peak, item.Transform.LocalScale.X);
        }

        Assert.Equal(0.8f + growth, peak, 1e-5f);
        Assert.Equal(new Vector3(0.8f, 0.8f, 0.8f), item.Transform.LocalScale);
        Assert.False(game.Scene.Tweens.IsTweening(item.Transform));
        // Had a refused call been queued instead, its pulse would be running by now and the scale
        // would be away from 0.8.
        game.StepSeconds(0.4f);
        Assert.Equal(new Vector3(0.8f, 0.8f, 0.8f), item.Transform.LocalScale);
    }

    [Fact]
    public void ScaleItemAnim_StoppedOnItsWayBack_StillEndsAtTheUniformStartScale()
    {
        using var game = new GameHarness();
        var item = game.Scene.CreateObject("Pulsed");
        item.Transform.LocalScale = new Vector3(0.8f, 0.6f, 1f);

        Animations.ScaleItemAnim(item, 1f);
        // 24 frames are 0.4 s: past the peak but short of the end at 0.6 s, so the scale is still
        // above 0.8.
        game.Step(24);
        Assert.True(item.Transform.LocalScale.X > 0.8f);
        // No frame runs between the kill and the check, so the uniform scale has to be set as part
        // of the kill, not on a later frame.
        game.Scene.Tweens.Kill(item.Transform);

        Assert.Equal(new Vector3(0.8f, 0.8f, 0.8f), item.Transform.LocalScale);
    }

    [Fact]
    public void ShowDarkScreen_MinusOneMeansHalfDark_AndHidingAnOpenRoomFadesToClearWhateverTheValue()
    {
        using var game = new GameHarness();
        var overlay = Overlay(game);

        Animations.ShowDarkScreen(true, -1f, 0.25f);
        game.StepSeconds(0.25f);
        Assert.Equal(0.5f, overlay.Color.A, 1e-6f);

        Animations.ShowDarkScreen(false, 0.75f, 0.25f);
        game.StepSeconds(0.25f);
        Assert.Equal(0f, overlay.Color.A);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(0.75f)]
    public void ShowDarkScreen_Hiding_NeverUncoversTheLockedBeach(float toValue)
    {
        using var game = new GameHarness();
        game.GoToRoom("Beach");
        game.StepSeconds(0.3f);
        var overlay = Overlay(game);
        Assert.True(game.Rooms.IsCurrentRoomLocked());
        Assert.Equal(0.75f, overlay.Color.A, 1e-6f);

        // In a locked room the call must not even start a tween; a check of the final alpha alone
        // would miss a fade that dips and comes back.
        Animations.ShowDarkScreen(false, toValue, 0.2f);

        Assert.False(game.Scene.Tweens.IsTweening(overlay));
        game.StepSeconds(0.3f);
        Assert.Equal(0.75f, overlay.Color.A, 1e-6f);
    }

    [Fact]
    public void StarCounter_AChangeDuringARoll_DoesNotDisturbIt_AndIsRolledInOnceTheCounterRests()
    {
        using var game = new GameHarness();
        var counter = UIManager.instance.GetStarText()!;
        var label = counter.GetComponent<Label>()!;
        var rest = counter.Transform.Position;
        // Half the height of the counter's box: the old number rises by it, the new one comes from twice it below.
        var h = counter.Transform.Parent!.SceneObject.GetComponent<UiElement>()!.Size.Y * 0.5f;
        Assert.Equal("0", label.Text);

        // The first step lets the counter pick up the new count and start its roll. Frames are
        // counted from there: 12 + 2 + 1 = 15, which is the 0.25 s where the numbers change over.
        PlayerData.instance.UpdateStars(3);
        game.Step();
        game.Step(12);
        PlayerData.instance.UpdateStars(7);
        game.Step(2);
        Assert.Equal("0", label.Text);
        Assert.True(counter.Transform.Position.Y > rest.Y);

        // 0.25 s into the roll the old number has faded out above and the new one starts below.
        game.Step();
        Assert.Equal("3", label.Text);
        Assert.Equal(rest.Y - 2f * h, counter.Transform.Position.Y, 1e-4f);

        // Fifteen more frames bring the roll to 0.5 s, its full length. The stored count is
        // already 7, so only the display lags behind.
        game.Step(15);
        Assert.Equal("3", label.Text);
        Assert.Equal(7, PlayerData.instance.GetCurrentStars());

        // The count that came during the roll is not lost: it rolls in as soon as the counter rests.
        game.StepSeconds(0.55f);
        Assert.Equal("7", label.Text);
        Assert.Equal(rest, counter.Transform.Position);
        Assert.Equal(1f, label.Color.A);

        // Once the roll is over, the next change rolls again.
        PlayerData.instance.UpdateStars(8);
        game.StepSeconds(0.55f);
        Assert.Equal("8", label.Text);
        Assert.Equal(rest, counter.Transform.Position);
    }

    [Fact]
    public void ZoomOut_FromTheFaceZoom_PutsCameraAndSizeBackBeforeItsCallbackRuns()
    {
        using var game = new GameHarness();
        var camera = game.Scene.MainCamera!;
        CharacterManager.instance.ZoomToFace(true);
        game.StepSeconds(0.2f);
        Assert.Equal(CharacterManager.FaceCameraSize, camera.OrthographicSize, 1e-5f);
        Assert.Equal(CharacterManager.FaceCameraY, camera.Transform.Position.Y, 1e-5f);

        (Vector3 Position, float Size, int Frame)? seen = null;
        var start = game.Scene.Time.FrameCount;
        // The callback copies the camera's values at the moment it runs. Reading the camera after
        // the step could not tell whether they were put back before or after the callback.
        Animations.ZoomOut(() => seen = (camera.Transform.Position, camera.OrthographicSize, game.Scene.Time.FrameCount));
        // Five frames leave the callback waiting and the sixth runs it, so the zoom takes 0.1 s.
        game.Step(5);
        Assert.Null(seen);
        game.Step();

        Assert.NotNull(seen);
        Assert.Equal(new Vector3(0, 0, -10), seen.Value.Position);
        Assert.Equal(2.88f, seen.Value.Size);
        Assert.Equal(start + 6, seen.Value.Frame);
    }

    [Fact]
    public void ShowScaleBiggerEffect_PopsInTo1Point1At0Point3sAndSettlesAt1At0Point4s_ThenPopsOutToInactive()
    {
        using var game = new GameHarness();
        var panel = game.Scene.CreateObject("Panel");
        // Starting inactive shows that opening switches the panel on by itself, at scale zero,
        // before a frame has run.
        panel.SetActive(false);

        Animations.ShowScaleBiggerEffect(panel, true, 0.3f);
        Assert.True(panel.ActiveSelf);
        Assert.Equal(Vector3.Zero, panel.Transform.LocalScale);
        // The 0.3 s passed in covers only the growth to 1.1, which is 18 frames; settling back to
        // 1 takes 6 more. Each stage is checked one frame early and again on its last frame.
        game.Step(17);
        Assert.InRange(panel.Transform.LocalScale.X, 0.5f, 1.0999f);
        game.Step();
        Assert.Equal(new Vector3(1.1f), panel.Transform.LocalScale);
        game.Step(5);
        Assert.True(panel.Transform.LocalScale.X is > 1f and < 1.1f);
        game.Step();
        Assert.Equal(Vector3.One, panel.Transform.LocalScale);

        Animations.ShowScaleBiggerEffect(panel, false, 0.3f);
        // The panel has to stay active while it shrinks and go inactive on the 18th frame, the
        // same one that brings its scale to zero.
        game.Step(17);
        Assert.True(panel.ActiveSelf);
        game.Step();
        Assert.Equal(Vector3.Zero, panel.Transform.LocalScale);
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void StarAnimation_CallsBack2Point8sAfterItsStart_WithTheStarBarIconPulsing()
    {
        using var game = new GameHarness();
        var star = game.Scene.CreateObject("FlyingStar");
        star.Transform.Position = new Vector3(-2.6f, 1.6f, -5f);
        star.Transform.LocalScale = new Vector3(0.45f);
        star.AddComponent<SpriteRenderer>().Sprite = game.Scene.Resources.LoadSprite(GeneralData.OTHER_STAR_PATH + "Red");
        var icon = UIManager.instance.GetStarTranform()!;
        // Filled in by the callback, because the star no longer exists when the asserts run. The
        // null, the false and the alpha of 1 would fail them if the callback never ran.
        int? calledAt = null;
        var iconPulsing = false;
        var endPoint = Vector3.Zero;
        var endAlpha = 1f;
        var start = game.Scene.Time.FrameCount;

        game.Scene.Routines.Start(Animations.StarAnimation(star, () =>
        {
            calledAt = game.Scene.Time.FrameCount;
            iconPulsing = game.Scene.Tweens.IsTweening(icon.Transform);
            endPoint = star.Transform.Position;
            endAlpha = star.GetComponent<SpriteRenderer>()!.Color.A;
        }));
        game.StepSeconds(1.3f);
        Assert.Equal(new Vector3(0, 0, -5f), star.Transform.Position);
        Assert.Equal(1, game.CountPlayed("Red"));
        // 1.3 s and 1.6 s make 174 frames, six more than the 168 (2.8 s) after which the callback
        // is due.
        game.StepSeconds(1.6f);

        Assert.Equal(start + 168, calledAt);
        Assert.True(iconPulsing);
        Assert.Equal(AnimationManager.StarBarPoint, endPoint);
        Assert.Equal(0f, endAlpha);
        // Having reached the bar, the star is gone.
        Assert.False(star.Exists);
    }

    [Fact]
    public void Smile_ShowsTheSmilingPictureForItsTime_ThenTheRegularOne()
    {
        using var game = new GameHarness();
        var character = CharacterManager.instance;
        string? Picture() => character.currCharacter!.GetComponent<SpriteRenderer>()!.Sprite?.Name;

        // The smiling picture is expected before any frame has run, so the routine has to set it
        // as soon as it is started.
        game.Scene.Routines.Start(Animations.Smile(0.5f));
        Assert.Equal("Boy1", Picture());
        // 29 frames leave the smile up; the 30th, at 0.5 s, brings the regular picture back and
        // clears isSmiling.
        game.StepSeconds(0.5f - GameHarness.Frame);
        Assert.Equal("Boy1", Picture());
        game.Step();
        Assert.Equal("Boy2", Picture());
        Assert.False(character.isSmiling);
    }

    private static SpriteRenderer Overlay(GameHarness game) => game.Rooms.darkScreen.GetComponent<SpriteRenderer>()!;
}
