/*
 * Checks Rotate and TestScript by attaching them to objects made for the test, running frames and
 * reading the transform they leave. Backdrop makes plain sprites of a known size in world units,
 * so the expected scales can be worked out by hand.
 */
using System.Numerics;
using RainbowRooms.Engine.Core;
using RainbowRooms.Engine.Rendering;
using RainbowRooms.Game.Presentation;

namespace RainbowRooms.Game.Tests.Presentation;

/// <summary>The small picture components: the turning decoration and the sprite stretched over the screen.</summary>
public class DecorationTests
{
    [Theory]
    [InlineData(60)]
    [InlineData(30)]
    [InlineData(144)]
    public void Rotate_Turns100DegreesAboutTheVerticalInOneSecond_WhateverTheFrameRate(int framesPerSecond)
    {
        using var game = new GameHarness();
        var star = game.Scene.CreateObject("TurningStar");
        star.Transform.LocalEulerAngles = new Vector3(10f, 20f, 30f);
        star.AddComponent<Rotate>();
        // The start angle is read after this first frame, so whatever the component turns in it is
        // not counted.
        game.Step();
        var start = star.Transform.LocalEulerAngles;

        for (var i = 0; i < framesPerSecond; i++)
        {
            // Passes its own frame time instead of using the harness's step; in each case the
            // frames add up to one second.
            game.Scene.RunFrame(1f / framesPerSecond);
        }

        var turned = star.Transform.LocalEulerAngles;
        Assert.Equal(start.Y + 100f, turned.Y, 1e-2f);
        Assert.Equal((10f, 30f), (turned.X, turned.Z));
    }

    /// <summary>
    /// Without keepAspect each axis is the view's size over the sprite's: 10 / 2 = 5 and 4 / 1 = 4,
    /// or 10 / 4 = 2.5 for the sprite 4 units wide.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f, false, 5f, 4f)]
    [InlineData(2f, 1f, true, 5f, 2.5f)]
    [InlineData(1f, 2f, true, 10f, 20f)]
    [InlineData(4f, 1f, true, 16f, 4f)]
    [InlineData(4f, 1f, false, 2.5f, 4f)]
    public void TestScript_StretchesItsSpriteOverAView10By4Units(float spriteWidth, float spriteHeight, bool keepAspect, float scaleX, float scaleY)
    {
        using var game = new GameHarness();
        // 1000 x 400 pixels at orthographic size 2: the view is 4 units high and 10 wide.
        game.Backend.ScreenWidth = 1000;
        game.Backend.ScreenHeight = 400;
        game.Scene.MainCamera!.OrthographicSize = 2f;
        var backdrop = Backdrop(game, spriteWidth, spriteHeight);
        backdrop.AddComponent<TestScript>().KeepAspectRatio = keepAspect;
        game.Step();

        var scale = backdrop.Transform.LocalScale;
        Assert.Equal(scaleX, scale.X, 1e-4f);
        Assert.Equal(scaleY, scale.Y, 1e-4f);
        Assert.Equal(1f, scale.Z);
    }

    [Theory]
    [InlineData(true, 12.5f)]
    [InlineData(false, 5f)]
    public void TestScript_RefitsAfterAResizeOnlyWhenItRunsOnEveryTick(bool executeOnUpdate, float widthScale)
    {
        using var game = new GameHarness();
        game.Backend.ScreenWidth = 1000;
        game.Backend.ScreenHeight = 400;
        game.Scene.MainCamera!.OrthographicSize = 2f;
        var backdrop = Backdrop(game, 2f, 1f);
        var stretch = backdrop.AddComponent<TestScript>();
        stretch.KeepAspectRatio = false;
        stretch.ExecuteOnUpdate = executeOnUpdate;
        game.Step();

        // Two and a half times as wide: a view of 25 units across.
        game.Backend.ScreenWidth = 2500;
        // A refit gives 25 / 2 = 12.5 for the sprite 2 units wide; without one the scale stays at
        // the first frame's 10 / 2 = 5.
        game.Step();

        Assert.Equal(widthScale, backdrop.Transform.LocalScale.X, 1e-4f);
    }

    private static SceneObject Backdrop(GameHarness game, float width, float height)
    {
        var backdrop = game.Scene.CreateObject("Backdrop");
        // At 100 pixels a unit, a width of 2 becomes 200 pixels, which the sprite below turns back
        // into 2 units.
        var texture = Texture.Filled("Backdrop", (int)(width * 100), (int)(height * 100), Color4.White);
        backdrop.AddComponent<SpriteRenderer>().Sprite = Sprite.Whole("Backdrop", texture, 100f);
        return backdrop;
    }
}
