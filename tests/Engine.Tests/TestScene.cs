using System.Numerics;
using RainbowRooms.Engine.Backends;
using RainbowRooms.Engine.Content;
using RainbowRooms.Engine.Core;
using RainbowRooms.Engine.Diagnostics;
using RainbowRooms.Engine.Rendering;
using RainbowRooms.Engine.Storage;

namespace RainbowRooms.Engine.Tests;

/// <summary>
/// A live scene on the headless backend with in-memory services and a camera showing the game's reference area,
/// stepped at 60 frames a second. Faults in components fail the test.
/// </summary>
public sealed class TestScene : IDisposable
{
    public const float Frame = 1f / 60f;

    /// <summary>
    /// The reference size the engine's tests draw at, the game's, so that their numbers read as the game's screens.
    /// </summary>
    public const int ReferenceWidth = 1024, ReferenceHeight = 576;

    /// <summary>Where the camera stands: in front of every depth the tests place things at.</summary>
    public const float CameraZ = -10f;

    private readonly string assets;

    public TestScene(int width = ReferenceWidth, int height = ReferenceHeight)
    {
        assets = Directory.CreateTempSubdirectory("rr-engine-").FullName;
        Backend = new HeadlessBackend(width, height);
        Log = Log.Silent();
        Scene = new Scene(new EngineServices(Backend, new Resources(assets, Log, null), new MemoryPreferences(), Log, new SeededRandom(7)))
        {
            ThrowComponentErrors = true,
        };
        var cameraObject = Scene.CreateObject("Main Camera");
        cameraObject.Transform.Position = new Vector3(0, 0, CameraZ);
        Camera = cameraObject.AddComponent<Camera>();
        Camera.ReferenceResolution = new Vector2(ReferenceWidth, ReferenceHeight);
        Camera.OrthographicSize = 2.88f;
    }

    public Scene Scene { get; }
    public HeadlessBackend Backend { get; }
    public Camera Camera { get; }
    public Log Log { get; }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Scene.RunFrame(Frame);
        }
    }

    /// <summary>Steps whole frames until at least this much game time has passed.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / Frame - 1e-3f));

    public Vector2 ToScreen(Vector3 world)
    {
        var s = Camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>A solid white texture of the given size, as a sprite at 100 pixels a world unit.</summary>
    public static Sprite SolidSprite(int width, int height, string name = "solid") =>
        Sprite.Whole(name, Texture.Filled(name, width, height, Color4.White), 100f);

    public void Dispose()
    {
        Scene.Dispose();
        Directory.Delete(assets, true);
    }
}
