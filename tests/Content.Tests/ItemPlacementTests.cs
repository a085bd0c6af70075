using System.Numerics;
using RainbowRooms.Engine.Backends;
using RainbowRooms.Engine.Content;
using RainbowRooms.Engine.Core;
using RainbowRooms.Engine.Diagnostics;
using RainbowRooms.Engine.Rendering;
using RainbowRooms.Engine.Storage;
using RainbowRooms.Engine.Ui;
using RainbowRooms.Game.Setup;
using static RainbowRooms.Content.Tests.ContentCatalogue;

namespace RainbowRooms.Content.Tests;

/// <summary>
/// Where each room item is drawn, measured on its drawn pixels: never under the interface that stays over the room
/// (a tap there presses the button instead), never in the character's place, never cut by the screen's edge.
/// </summary>
public class ItemPlacementTests
{
    private const float EdgeMargin = 0.25f;
    private const byte Opaque = 128;

    // The character stands at the origin: the lower two thirds of the room stay free for it between these x.
    private const float CharacterHalfWidth = 1.2f;
    private static readonly float CharacterTop = -MainScene.RestCameraSize + 2f / 3f * 2f * MainScene.RestCameraSize;
    private static readonly Vector2 HalfView = MainScene.ReferenceResolution / Resources.ReferencePixelsPerUnit / 2;

    private static readonly Lazy<List<(string Name, Vector2 Min, Vector2 Max)>> Interface = new(InterfaceAtRest);

    public static TheoryData<string, string> Items()
    {
        var items = new TheoryData<string, string>();
        foreach (var (room, item) in RoomItems)
        {
            items.Add(room, item.Name!);
        }

        return items;
    }

    [Theory]
    [MemberData(nameof(Items))]
    public void EveryItem_StaysClearOfTheInterfaceTheCharacterAndTheEdges(string room, string item)
    {
        var placed = RoomLayouts[room].Items!.Single(i => i.Name == item);
        var picture = GameAssets.Loader.LoadTexture(ItemPicture(room, item, coloured: true))!;
        var problems = new SortedDictionary<string, int>(StringComparer.Ordinal);
        void Count(string problem) => problems[problem] = problems.GetValueOrDefault(problem) + 1;
        for (var y = 0; y < picture.Height; y++)
        {
            for (var x = 0; x < picture.Width; x++)
            {
                if (picture.AlphaAt(x, y) < Opaque)
                {
                    continue;
                }

                var at = new Vector2(placed.X + (x + 0.5f - picture.Width / 2f) / Resources.ReferencePixelsPerUnit,
                    placed.Y - (y + 0.5f - picture.Height / 2f) / Resources.ReferencePixelsPerUnit);
                foreach (var (name, min, max) in Interface.Value)
                {
                    if (at.X >= min.X && at.X <= max.X && at.Y >= min.Y && at.Y <= max.Y)
                    {
                        Count($"under the {name}");
                    }
                }

                if (MathF.Abs(at.X) < CharacterHalfWidth && at.Y < CharacterTop)
                {
                    Count("where the character stands");
                }

                if (MathF.Abs(at.X) > HalfView.X - EdgeMargin || MathF.Abs(at.Y) > HalfView.Y - EdgeMargin)
                {
                    Count("at the screen's edge");
                }
            }
        }

        Assert.True(problems.Count == 0,
            $"{room}/{item} at ({placed.X}, {placed.Y}) is drawn " + string.Join(", ", problems.Select(p => $"{p.Key} ({p.Value} pixels)")));
    }

    /// <summary>
    /// The interface elements that take taps while a room is played, in world units: the HUD built as the game
    /// builds it, on a screen of the reference size with the camera at rest.
    /// </summary>
    private static List<(string Name, Vector2 Min, Vector2 Max)> InterfaceAtRest()
    {
        using var scene = new Scene(new EngineServices(new HeadlessBackend((int)MainScene.ReferenceResolution.X, (int)MainScene.ReferenceResolution.Y),
            GameAssets.Loader, new MemoryPreferences(), Log.Silent(), new SeededRandom(1)));
        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Transform.Position = new Vector3(0, 0, SceneDepths.Camera);
        var camera = cameraObject.AddComponent<Camera>();
        camera.ReferenceResolution = MainScene.ReferenceResolution;
        camera.OrthographicSize = MainScene.RestCameraSize;
        var hud = new HudBuilder(scene);
        hud.Build();
        Vector2 World(Vector2 screen)
        {
            var p = camera.ScreenToWorldPoint(new Vector3(screen, 0));
            return new Vector2(p.X, p.Y);
        }
        return hud.Canvas.GetComponentsInChildren<UiElement>()
            .Where(element => element.RaycastTarget && element.IsActiveAndEnabled)
            .Select(element => element.ScreenRect() is var (min, max) ? (element.SceneObject.Name, World(min), World(max)) : default)
            .ToList();
    }
}
