using System.Numerics;
using RainbowRooms.Engine.Physics2D;
using RainbowRooms.Engine.Rendering;
using RainbowRooms.Game.Characters;
using RainbowRooms.Game.Presentation;

namespace RainbowRooms.Game.Tests.Presentation;

/// <summary>
/// The room's dark overlay: its collider catches taps exactly while it shows, and it keeps covering the screen when
/// the window changes size, zoomed or not.
/// </summary>
public class DarkScreenTests
{
    [Fact]
    public void Collider_IsOnFromTheTickAfterTheOverlayShows_AndOffFromTheTickAfterItIsClearAgain()
    {
        using var game = new GameHarness();
        var overlay = game.Rooms.darkScreen;
        var renderer = overlay.GetComponent<SpriteRenderer>()!;
        var collider = overlay.GetComponent<DarkScreen>()!.collider;
        var corner = new Vector2(100, 40);
        Assert.False(collider.Enabled);

        AnimationManager.instance.ShowDarkScreen(true, -1f, 0.25f);
        game.Step();
        Assert.True(renderer.Color.A > 0f);
        game.Step();
        Assert.True(collider.Enabled);
        Assert.Contains(collider, HitsAt(game, corner));
        game.StepSeconds(0.25f);
        Assert.Equal(0.5f, renderer.Color.A, 1e-6f);
        Assert.True(collider.Enabled);

        AnimationManager.instance.ShowDarkScreen(false, 0f, 0.25f);
        game.Step(15);
        Assert.Equal(0f, renderer.Color.A);
        game.Step();
        Assert.False(collider.Enabled);
        Assert.DoesNotContain(collider, HitsAt(game, corner));
    }

    [Fact]
    public void AfterAResize_TheOverlayCoversTheNewScreenAtRest_EvenWhenTheResizeCameWhileZoomed()
    {
        using var game = new GameHarness();
        var overlay = game.Rooms.darkScreen;
        var pictureWidth = overlay.GetComponent<SpriteRenderer>()!.Sprite!.Size.X;
        Assert.Equal(10.24f, overlay.Transform.LocalScale.X * pictureWidth, 1e-3f);

        // Zoomed on the face, the overlay is fitted to the view at rest, which holds the zoomed one, so it still
        // covers the room when the camera comes back.
        CharacterManager.instance.ZoomToFace(true);
        game.StepSeconds(0.2f);
        game.Backend.ScreenWidth = 2340;
        game.Backend.ScreenHeight = 1080;
        game.Step();
        // 2340 x 1080 shows 5.76 world units of height across 2340 / 1080 times as much width.
        Assert.Equal(5.76f * 2340f / 1080f, overlay.Transform.LocalScale.X * pictureWidth, 1e-3f);

        CharacterManager.instance.ZoomToFace(false);
        game.StepSeconds(0.2f);
        Assert.Equal(5.76f * 2340f / 1080f, overlay.Transform.LocalScale.X * pictureWidth, 1e-3f);
        Assert.Equal(5.76f, overlay.Transform.LocalScale.Y * overlay.GetComponent<SpriteRenderer>()!.Sprite!.Size.Y, 1e-3f);
    }

    private static List<Collider2D> HitsAt(GameHarness game, Vector2 screen)
    {
        var world = game.Scene.MainCamera!.ScreenToWorldPoint(new Vector3(screen, 0f));
        return game.Scene.Physics.CastAll(new Vector2(world.X, world.Y));
    }
}
