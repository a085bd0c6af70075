/*
 * Fills an empty scene with a fixed set of objects that exercise the engine: sprites, a mask,
 * tweens, text, a button and sound. The program calls Build once, on a worker thread, when --demo
 * is given, and the main thread then runs the frames. Build sets up the camera and the picture
 * scale first, then adds the world sprites through AddSprite and hands the canvas to
 * BuildInterface. After that only callbacks drive the scene: tween completions keep the star
 * pulsing, and the button's listener plays its sound. Missing sprites are tolerated, so the solid
 * squares and the mask, made in memory, appear without the art.
 */
using System.Numerics;
using RainbowRooms.Engine.Audio;
using RainbowRooms.Engine.Core;
using RainbowRooms.Engine.Rendering;
using RainbowRooms.Engine.Ui;
using RainbowRooms.Game.Setup;

namespace RainbowRooms.Desktop;

/// <summary>
/// The scene shown until the game's own scene exists: three solid squares at fixed places (the window test looks
/// for their colours), a yellow square seen through a round mask, a pulsing star, a button that plays a click and a
/// label, over the kitchen's background when the art is there.
/// </summary>
public static class DemoScene
{
    public static readonly Vector3 RedAt = new(-3.5f, 1.2f, 0f);
    public static readonly Vector3 GreenAt = new(3.5f, 1.2f, 0f);
    public static readonly Vector3 BlueAt = new(0f, -1.8f, 0f);
    /// <summary>
    /// Shared by the yellow square and its mask, which keeps the two concentric.
    /// </summary>
    public static readonly Vector3 MaskedAt = new(0f, 0.5f, 0f);
    private const float PulseSeconds = 0.6f;

    public static void Build(Scene scene)
    {
        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Transform.Position = new Vector3(0, 0, SceneDepths.Camera);
        var camera = cameraObject.AddComponent<Camera>();
        camera.ReferenceResolution = MainScene.ReferenceResolution;
        // Comes after the camera has its ReferenceResolution and before the first LoadSprite, so
        // that the pictures below load with this scale in place. It is 1 when the camera's area is
        // exactly as high as the reference resolution.
        scene.Resources.RasterScale = camera.ReferenceArea.Height / MainScene.ReferenceResolution.Y;

        if (scene.Resources.LoadSprite("Rooms/Kitchen/Background") is { } background)
        {
            AddSprite(scene, "Background", background, new Vector3(0, 0, 1f), 0);
        }

        AddSquare(scene, "Red", new Color4(1, 0, 0, 1), RedAt);
        AddSquare(scene, "Green", new Color4(0, 1, 0, 1), GreenAt);
        AddSquare(scene, "Blue", new Color4(0, 0, 1, 1), BlueAt);

        var yellow = AddSquare(scene, "Masked", new Color4(1, 1, 0, 1), MaskedAt);
        // The 100-pixel square doubles to the size of 200 pixels, wider than the 160-pixel disc,
        // so the mask cuts off its corners and edges and a full circle shows.
        yellow.Transform.LocalScale = new Vector3(2, 2, 1);
        var maskObject = scene.CreateObject("Mask");
        maskObject.Transform.Position = MaskedAt;
        var mask = maskObject.AddComponent<SpriteMask>();
        mask.Sprite = Sprite.Whole("disc", Disc(160), 100f);
        yellow.MaskedBy = mask;

        if (scene.Resources.LoadSprite("Other/Star/Yellow") is { } star)
        {
            Pulse(scene, AddSprite(scene, "Star", star, new Vector3(-3.5f, -1.5f, 0), 6).Transform);
        }

        BuildInterface(scene);
    }

    private static void BuildInterface(Scene scene)
    {
        var canvas = scene.CreateObject("Canvas").AddComponent<Canvas>();
        var title = scene.CreateObject("Title", canvas.Transform).AddComponent<Label>();
        title.Transform.LocalPosition = new Vector3(0, 240, 0);
        title.Size = new Vector2(600, 60);
        title.Text = "Rainbow Rooms";
        title.FontSize = 44;
        title.Color = Color4.FromHex("#3A2E39");

        var buttonObject = scene.CreateObject("Sound", canvas.Transform);
        buttonObject.Transform.LocalPosition = new Vector3(420, 200, 0);
        var image = buttonObject.AddComponent<UiImage>();
        image.Size = new Vector2(100, 100);
        image.Sprite = scene.Resources.LoadSprite("Other/Buttons/unmute");
        // The blue is set only when the picture is missing; a loaded picture keeps the image's
        // default colour.
        if (image.Sprite == null)
        {
            image.Color = Color4.FromHex("#4EA8DE");
        }

        var click = buttonObject.AddComponent<AudioSource>();
        click.Clip = scene.Resources.LoadClip("Sounds/Select1");
        buttonObject.AddComponent<Button>().OnClick.AddListener(_ => click.Play());
    }

    private static SpriteRenderer AddSquare(Scene scene, string name, Color4 colour, Vector3 at) =>
        AddSprite(scene, name, Sprite.Whole(name, Texture.Filled(name, 100, 100, colour), 100f), at, 5);

    private static SpriteRenderer AddSprite(Scene scene, string name, Sprite sprite, Vector3 at, int order)
    {
        var obj = scene.CreateObject(name);
        obj.Transform.Position = at;
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingOrder = order;
        return renderer;
    }

    // Grows and shrinks for ever: each half of the pulse starts the other when it ends.
    private static void Pulse(Scene scene, Transform target)
    {
        // Each function only starts a tween and passes the other as its completion callback, so a
        // full pulse takes two tweens, 1.2 seconds.
        void Grow() => scene.Tweens.Scale(target, 1.2f, PulseSeconds).OnComplete(Shrink);
        void Shrink() => scene.Tweens.Scale(target, 1f, PulseSeconds).OnComplete(Grow);
        Grow();
    }

    private static Texture Disc(int size)
    {
        var pixels = new byte[size * size * 4];
        var r = size / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Adding 0.5 measures from the pixel's centre, which keeps the disc symmetrical.
                var d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r));
                // Coverage falls from 1 to 0 over the last pixel before the radius, giving a soft
                // edge. With size 160, pixel (0, 80) has d of about 79.5, so a is 127; the corner
                // (0, 0) is clamped to 0.
                var a = (byte)(Math.Clamp(r - d, 0f, 1f) * 255);
                var i = (y * size + x) * 4;
                // Colour equals alpha in all four bytes: white, already multiplied by its alpha.
                pixels[i] = pixels[i + 1] = pixels[i + 2] = pixels[i + 3] = a;
            }
        }

        return new Texture("disc", size, size, pixels);
    }
}
