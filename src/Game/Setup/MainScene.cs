/*
 * Turns a blank scene and the game settings into a running game through one call to Build. The
 * camera and the raster scale come first, ahead of the first picture load. The HUD, room holders,
 * overlay and X-ray objects follow, because the managers are handed references to them. Add then
 * makes the managers one at a time, and the HUD is connected to three of them once they exist. The
 * current room's holder is shared by the character and room managers.
 */
using System.Numerics;
using RainbowRooms.CloudClient;
using RainbowRooms.Engine.Audio;
using RainbowRooms.Engine.Content;
using RainbowRooms.Engine.Core;
using RainbowRooms.Engine.Physics2D;
using RainbowRooms.Engine.Rendering;
using RainbowRooms.Game.Characters;
using RainbowRooms.Game.Cloud;
using RainbowRooms.Game.Input;
using RainbowRooms.Game.Presentation;
using RainbowRooms.Game.Rooms;
using RainbowRooms.Game.Sound;
using RainbowRooms.Game.State;
using RainbowRooms.PlayerRecords;

namespace RainbowRooms.Game.Setup;

/// <summary>
/// Builds the game's main scene in code from the data in assets/: the camera, the managers (created in the order
/// their first ticks must run: the HUD and the sound manager subscribe before the player state announces the stored
/// settings), the three room holders, the dark overlay, the character and its X-ray view, and the interface.
/// </summary>
public static class MainScene
{
    public static readonly Vector2 ReferenceResolution = new(1024, 576);
    public const float RestCameraSize = 2.88f;
    public const string CloudFolder = "cloud";

    public static void Build(Scene scene, GameSettings settings)
    {
        var resources = scene.Resources;
        var log = scene.Log;

        var cameraObject = scene.CreateObject("Main Camera", tag: "MainCamera");
        cameraObject.Transform.Position = new Vector3(0, 0, SceneDepths.Camera);
        var camera = cameraObject.AddComponent<Camera>();
        camera.ReferenceResolution = ReferenceResolution;
        camera.OrthographicSize = RestCameraSize;
        // The scale is the reference area's height over 576: 1152 gives 2, while 100 would give
        // 0.17 and is held at 0.25.
        resources.RasterScale = Math.Max(0.25f, camera.ReferenceArea.Height / ReferenceResolution.Y);

        // Both members are static, so they are set before a manager exists that could ask for the
        // identity, and another Build replaces them.
        DeviceIDManager.sources = settings.DeviceSources;
        DeviceIDManager.log = log.Line;

        var hud = new HudBuilder(scene);
        // The HUD's properties are null until this runs, and the manager lambdas below read them.
        hud.Build();
        var holders = BuildHolders(scene);
        var darkScreen = BuildDarkScreen(scene, resources);
        // An unreadable file gives null, which the template builders accept: the X-ray then has no
        // body parts and the characters no face items.
        var characterLayout = LayoutFile.Read<CharacterLayout>(Path.Combine(settings.AssetsRoot, GeneralData.CHARACTER_PATH, "character.json"), log);
        var (muscle, mask) = CharacterTemplates.BuildXRay(scene, characterLayout, resources);

        Add<PrefsManager>(scene, _ => { });
        // One clip per enum member, in order of value and loaded by the member's name, so a new
        // member needs a clip of the same name.
        Add<SoundManager>(scene, m => m.sounds = Enum.GetValues<SoundManager.Sounds>().Select(s => resources.LoadClip("Sounds/" + s)).ToList());
        var ui = Add<UIManager>(scene, m =>
        {
            // This is the HUD's canvas layer; RoomManager's darkScreen is the overlay in the
            // world.
            m.darkScreen = hud.DarkLayer;
            m.whiteScreen = hud.WhiteLayer;
            m.demoScreen = hud.IntroScreen;
            m.showDemoScreen = settings.ShowDemoScreen;
            m.lockedRoom = hud.LockPanel;
            m.langImage = hud.LanguageButton;
            m.starBarContainer = hud.StarBar;
        });
        Add<AnimationManager>(scene, _ => { });
        var dialogs = Add<DialogManager>(scene, _ => { });
        var buttons = Add<ButtonsManager>(scene, m => m.buttonsList = new List<SceneObject?> { hud.UnlockButton, hud.LanguageButton, hud.MuteButton });
        Add<TouchManager>(scene, _ => { });
        Add<TarvCameraZoom>(scene, m => m.WheelSensitivity = -0.2f);
        Add<CharacterManager>(scene, m =>
        {
            // The gender text is also the key into the layout's face items and the picture folder.
            // The key is case-sensitive: "boy" in the file would leave the boy without face items.
            m.characterBoyTemplate = CharacterTemplates.BuildTemplate("Boy", characterLayout, resources, log);
            m.characterGirlTemplate = CharacterTemplates.BuildTemplate("Girl", characterLayout, resources, log);
            m.characterHolder = holders.Current;
            m.characterMuscle = muscle;
            m.bodyPartsMask = mask;
        });
        Add<DatabaseManager>(scene, m =>
        {
            m.databaseURL = settings.CloudUrl;
            m.reachabilityTestUrl = settings.ReachabilityTestUrl;
            // An empty address selects the embedded database, so a data folder "data" stores it in
            // data/cloud. Any other text must parse as an absolute address, or the Uri constructor
            // throws and the build stops.
            m.database = settings.CloudUrl.Length > 0
                ? CloudDatabase.ForServer(new Uri(settings.CloudUrl), settings: new CloudClientSettings { RequestTimeout = settings.CloudRequestTimeout })
                : CloudDatabase.Embedded(Path.Combine(settings.DataFolder, CloudFolder), GameRules.Rules);
            if (settings.CloudUrl.Length > 0)
            {
                m.credentials = new DeviceCredentialStore(Path.Combine(settings.DataFolder, DeviceCredentialStore.FileName), settings.CloudUrl, log.Line);
            }
        });
        Add<RoomManager>(scene, m =>
        {
            m.previousRoomHolder = holders.Previous;
            m.currentRoomHolder = holders.Current;
            m.nextRoomHolder = holders.Next;
            // The list holds at least one room, since Load adds an empty one when no layout can be
            // read.
            m.roomsList = RoomTemplates.Load(settings.AssetsRoot, resources, log);
            m.colorEffectTemplate = BuildColorBurst(resources);
            m.darkScreen = darkScreen;
        });
        var player = Add<PlayerData>(scene, _ => { });
        // The dialog manager receives its dialog only here, after it has joined the scene.
        hud.Bind(player, buttons, dialogs);
        scene.CreateObject("Letterbox").AddComponent<GUIManager>();
        scene.CreateObject("Keys").AddComponent<DesktopKeys>();
        scene.CreateObject("DebugOverlay").AddComponent<DebugOverlay>();
    }

    /// <summary>
    /// A manager on an object of its own, configured before it joins the scene, so that its creation step already
    /// sees its settings.
    /// </summary>
    private static T Add<T>(Scene scene, Action<T> configure) where T : Engine.Core.Component, new()
    {
        var obj = new SceneObject(typeof(T).Name);
        var manager = obj.AddComponent<T>();
        // The lambda runs at once, so each local it captures must already be assigned.
        configure(manager);
        scene.Add(obj);
        return manager;
    }

    private static (SceneObject Previous, SceneObject Current, SceneObject Next) BuildHolders(Scene scene)
    {
        var previous = scene.CreateObject("PreviousRoom");
        previous.Transform.Position = new Vector3(0, 0, SceneDepths.NeighbourRoom);
        var current = scene.CreateObject("CurrentRoom");
        current.Transform.Position = RoomManager.CurrentRoomRest;
        // The room follows a drag from wherever the finger goes down, so it needs no collider of its own.
        current.AddComponent<Room>();
        var next = scene.CreateObject("NextRoom");
        next.Transform.Position = new Vector3(0, 0, SceneDepths.NeighbourRoom);
        return (previous, current, next);
    }

    /// <summary>
    /// Picture and tap area are separate objects because they need different depths, -1.6 and
    /// -1.29. The overlay starts fully transparent with its collider off, so at first it neither
    /// shows nor catches taps.
    /// </summary>
    private static SceneObject BuildDarkScreen(Scene scene, Resources resources)
    {
        var overlay = scene.CreateObject("DarkScreen", tag: "DarkScreen");
        overlay.Transform.Position = new Vector3(0, 0, SceneDepths.Overlay);
        var renderer = overlay.AddComponent<SpriteRenderer>();
        // Plain to its edges, the overlay's picture colour: stretched over the window, the picture's own soft edge
        // pixels would leave a fading border.
        var plain = resources.LoadTexture("Other/DarkScreen")?.Plain() ?? Texture.Filled("DarkScreen", 16, 16, Color4.Black);
        renderer.Sprite = Sprite.Whole("DarkScreen", plain, Resources.ReferencePixelsPerUnit);
        renderer.Color = Color4.White.WithAlpha(0f);
        var tapArea = scene.CreateObject("DarkScreenTapArea", tag: "DarkScreen");
        tapArea.Transform.Position = new Vector3(0, 0, SceneDepths.OverlayTapArea);
        var collider = tapArea.AddComponent<BoxCollider2D>();
        // The size comes from the sprite, which must therefore be assigned first.
        collider.Size = renderer.Sprite.Size;
        collider.Enabled = false;
        overlay.AddComponent<DarkScreen>().tapArea = tapArea;
        return overlay;
    }

    private static SceneObject BuildColorBurst(Resources resources)
    {
        // Created without the scene, as a template that RoomManager holds.
        var burst = new SceneObject("ColorBurst");
        var renderer = burst.AddComponent<SpriteRenderer>();
        renderer.Sprite = resources.LoadSprite("Other/Effects/ColorBurst");
        // Body parts are ordered from 30, so one with a layout order of 20 would tie with the
        // burst.
        renderer.SortingOrder = 50;
        burst.AddComponent<ColorBurst>();
        return burst;
    }
}
