/*
 * Opens games at several window sizes, brings up a dark or white layer and checks what was really
 * drawn, not what the components say. OverlayQuad and LayerQuad pick the layer's quad out of the
 * last frame's draw commands, and AssertCoversWindow compares its corners with the window in
 * pixels. AssertPlain reads the textures pixel by pixel. Show puts the game into the wanted view
 * first and proves the overlay is dark, so that coverage is not measured on a clear layer.
 */
using System.Numerics;
using RainbowRooms.Engine.Rendering;
using RainbowRooms.Game.Characters;
using RainbowRooms.Game.Presentation;
using RainbowRooms.Game.Tests.Characters;

namespace RainbowRooms.Game.Tests.Presentation;

/// <summary>
/// Every dark layer covers the whole window at every shape (16:9, 16:10, 4:3, 21:9, portrait), in every view and after
/// a resize, and the layers and the letterbox bars are one plain colour right to their edges.
/// </summary>
public class FullWindowLayerTests
{
    public static readonly TheoryData<int, int, CharacterView> ShapesAndViews = new()
    {
        { 1280, 720, CharacterView.Regular },
        { 1280, 800, CharacterView.Regular },
        { 1920, 1200, CharacterView.Regular },
        { 1024, 768, CharacterView.Regular },
        { 2560, 1080, CharacterView.Regular },
        { 800, 1280, CharacterView.Regular },
        { 1280, 800, CharacterView.XRay },
        { 1024, 768, CharacterView.XRay },
        { 800, 1280, CharacterView.XRay },
        { 2560, 1080, CharacterView.XRay },
        { 1280, 800, CharacterView.FaceZoom },
        { 1024, 768, CharacterView.FaceZoom },
        { 800, 1280, CharacterView.FaceZoom },
        { 2560, 1080, CharacterView.FaceZoom },
    };

    /// <summary>Regular is the locked Beach; the X-ray and the face zoom open in the Kitchen.</summary>
    [Theory]
    [MemberData(nameof(ShapesAndViews))]
    public void TheRoomsDarkOverlay_CoversTheWholeWindow_InEveryView(int width, int height, CharacterView view)
    {
        using var game = new GameHarness(new() { Width = width, Height = height });
        Show(game, view);

        AssertCoversWindow(OverlayQuad(game), width, height);
    }

    [Theory]
    [InlineData(1280, 800, CharacterView.Regular)]
    [InlineData(1024, 768, CharacterView.XRay)]
    [InlineData(800, 1280, CharacterView.XRay)]
    [InlineData(800, 1280, CharacterView.FaceZoom)]
    [InlineData(2560, 1080, CharacterView.Regular)]
    public void AfterAResizeInTheView_TheOverlayCoversTheNewWindow(int width, int height, CharacterView view)
    {
        // Each case starts at 16:9, so the overlay is first fitted to that shape and has to be
        // fitted again.
        using var game = new GameHarness(new() { Width = 1280, Height = 720 });
        Show(game, view);

        game.Backend.ScreenWidth = width;
        game.Backend.ScreenHeight = height;
        // The quad is read from the last drawn frame, so frames must run after the size changes or
        // the old fit would be measured.
        game.Step(2);

        AssertCoversWindow(OverlayQuad(game), width, height);
    }

    [Theory]
    [InlineData(1280, 800)]
    [InlineData(1024, 768)]
    [InlineData(800, 1280)]
    [InlineData(2560, 1080)]
    public void TheDialogsDarkLayer_AndTheWhiteFlash_CoverTheWholeWindow(int width, int height)
    {
        using var game = new GameHarness(new() { Width = width, Height = height });
        DialogManager.instance.ManageDialog(true, "Oops...", "We couldn't connect to the internet, please check your connection and try again");
        game.StepSeconds(0.3f);
        var dark = LayerQuad(game, UIManager.instance.darkScreen);
        // Half dark is where the layer's fade ends, so this also shows that the 0.3 s was long
        // enough for it.
        Assert.Equal(0.5f, dark.Tint.A, 3);
        AssertCoversWindow(dark, width, height);

        UIManager.instance.ShowWhiteScreen(true);
        // The flash is at its full white 0.25 s after it starts and fades straight afterwards, so
        // it is caught at that point.
        game.StepSeconds(0.25f);
        AssertCoversWindow(LayerQuad(game, UIManager.instance.whiteScreen), width, height);
    }

    [Fact]
    public void ClosingTheDialog_FadesItsDarkLayerAway()
    {
        using var game = new GameHarness(new() { Width = 1024, Height = 768 });
        var dialog = DialogManager.instance.dialog;
        DialogManager.instance.ManageDialog(true, "Error", "first");
        // The second message asks for the dark layer again while it is already coming up; one
        // press of exit still has to take it away.
        DialogManager.instance.ManageDialog(true, "Error", "second");
        game.StepSeconds(0.3f);
        Assert.True(UIManager.instance.darkScreen.ActiveSelf);

        game.TapUi(dialog.Transform.Find("exit")!.SceneObject);
        game.StepSeconds(0.3f);

        Assert.False(dialog.ActiveSelf);
        Assert.False(UIManager.instance.darkScreen.ActiveSelf);
    }

    /// <summary>
    /// A picture rasterised at a fractional scale (800 x 1280 draws at 0.78) has soft edge pixels: stretched, they
    /// left a fading border on the overlay; tiled, a grid of seams over the bars.
    /// </summary>
    [Theory]
    [InlineData(800, 1280)]
    [InlineData(1280, 800)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void TheOverlayAndTheLetterboxBars_AreOnePlainOpaqueColourToTheirEdges(int width, int height)
    {
        using var game = new GameHarness(new() { Width = width, Height = height });
        game.GoToRoom("Beach");
        game.StepSeconds(0.6f);

        var overlay = OverlayQuad(game);
        // Only the part of the texture that the quad draws is checked here. A bar repeats its
        // texture, so below the whole of it has to be plain, up to each edge.
        AssertPlain(overlay.Texture!, overlay.Source);
        var bars = game.Scene.LastFrame.Commands.ToArray().Where(c => c.Kind == DrawKind.Tiled).ToList();
        // Without this, a frame with no bars would skip the loop and pass.
        Assert.NotEmpty(bars);
        foreach (var bar in bars)
        {
            var texture = bar.Texture!;
            AssertPlain(texture, new PixelRect(0, 0, texture.Width, texture.Height));
            Assert.Equal(Color4.Black, texture.ColourAt(0, 0));
        }
    }

    /// <summary>
    /// Brings up the view and waits 0.6 s for its fade to end. The alpha expected depends on the
    /// view: 0.75 over the locked Beach, 0.7 behind the X-ray and the face zoom. Those two open in
    /// the room the game starts in, so they need a fresh game.
    /// </summary>
    private static void Show(GameHarness game, CharacterView view)
    {
        if (view == CharacterView.Regular)
        {
            game.GoToRoom("Beach");
            game.StepSeconds(0.6f);
            Assert.Equal(0.75f, game.OverlayAlpha(), 3);
            return;
        }
        if (view == CharacterView.XRay)
        {
            game.OpenXRay();
        }
        else
        {
            game.OpenFaceZoom();
        }

        game.StepSeconds(0.6f);
        Assert.True(view == CharacterView.XRay ? CharacterManager.instance.IsInternalOrgans() : CharacterManager.instance.IsZoomingFace());
        Assert.Equal(0.7f, game.OverlayAlpha(), 3);
    }

    /// <summary>
    /// Finds the overlay by its texture. Assert.Single fails both when it was not drawn and when a
    /// second quad uses the same texture.
    /// </summary>
    private static DrawCommand OverlayQuad(GameHarness game)
    {
        var sprite = game.Rooms.darkScreen.GetComponent<SpriteRenderer>()!.Sprite!;
        return Assert.Single(game.Scene.LastFrame.Commands.ToArray(), c => c.Kind == DrawKind.Quad && c.Texture == sprite.Texture);
    }

    /// <summary>
    /// An interface layer is a quad without a texture, so only its colour tells it apart. Two such
    /// layers showing the same colour at once would make Assert.Single fail, and so would a colour
    /// changed since the last frame was drawn.
    /// </summary>
    private static DrawCommand LayerQuad(GameHarness game, Engine.Core.SceneObject layer)
    {
        var colour = layer.GetComponent<Engine.Ui.UiImage>()!.Color;
        return Assert.Single(game.Scene.LastFrame.Commands.ToArray(), c => c.Kind == DrawKind.Quad && c.Texture == null && c.Tint == colour);
    }

    /// <summary>
    /// Takes the smallest and largest x and y of the four corners, so their order does not matter.
    /// Half a pixel is allowed for rounding: at 1280 x 800 the layer must reach at least 1279.5 and
    /// 799.5.
    /// </summary>
    private static void AssertCoversWindow(DrawCommand quad, int width, int height)
    {
        var corners = new[] { quad.TopLeft, quad.TopRight, quad.BottomRight, quad.BottomLeft };
        var min = corners.Aggregate(Vector2.Min);
        var max = corners.Aggregate(Vector2.Max);
        Assert.True(min.X <= 0.5f && min.Y <= 0.5f && max.X >= width - 0.5f && max.Y >= height - 0.5f,
            $"the layer spans {min} to {max} of a {width} x {height} window");
    }

    /// <summary>
    /// Compares each pixel exactly with the one at the top left of the area, which must be opaque.
    /// The layer's darkness therefore comes from its tint alone, and one soft edge pixel is enough
    /// to fail.
    /// </summary>
    private static void AssertPlain(Texture texture, PixelRect area)
    {
        var first = texture.ColourAt(area.X, area.Y);
        Assert.Equal(1f, first.A);
        for (var y = area.Y; y < area.Y + area.Height; y++)
        {
            for (var x = area.X; x < area.X + area.Width; x++)
            {
                Assert.True(texture.ColourAt(x, y) == first, $"{texture.Name} is {texture.ColourAt(x, y)} at ({x}, {y}) and {first} at its corner");
            }
        }
    }
}
