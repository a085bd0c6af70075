using System.Numerics;
using RainbowRooms.Engine.Content;
using RainbowRooms.Engine.Core;
using RainbowRooms.Engine.Diagnostics;
using RainbowRooms.Engine.Physics2D;
using RainbowRooms.Engine.Rendering;
using RainbowRooms.Game.Presentation;
using RainbowRooms.Game.Rooms;
using RainbowRooms.Game.State;

namespace RainbowRooms.Game.Setup;

/// <summary>
/// Builds the room templates from the room folders: a root named as the room with "Background" and "Items", each
/// item with its renderer, collider and tag, the star item's star and sparkle. The room's own pictures are loaded
/// when it is first placed. A room is data, so adding one is adding a folder and its name to rooms.json.
/// </summary>
public static class RoomTemplates
{
    public static RoomList Load(string assetsRoot, Resources resources, Log log)
    {
        var catalogue = Path.Combine(assetsRoot, GeneralData.ROOMS_PATH, "rooms.json");
        var names = LayoutFile.Read<RoomCatalogue>(catalogue, log)?.Rooms ?? new List<string>();
        var list = new RoomList();
        foreach (var name in names)
        {
            var layout = LayoutFile.Read<RoomLayout>(Path.Combine(assetsRoot, GeneralData.ROOMS_PATH, name, "room.json"), log);
            if (layout != null)
            {
                list.Add(Build(name, layout, resources, log));
            }
        }
        if (list.Count == 0)
        {
            log.Line("no room could be read; showing an empty room");
            list.Add(Build("Empty", new RoomLayout("Empty", new List<ItemLayout>()), resources, log));
        }
        return list;
    }

    public static SceneObject Build(string name, RoomLayout layout, Resources resources, Log log)
    {
        var root = new SceneObject(name);
        Child(root, "Background").AddComponent<SpriteRenderer>();
        var items = Child(root, "Items");
        if (layout.Items == null)
        {
            log.Line($"room {name}: the layout lists no items; the room stays empty");
        }

        foreach (var item in layout.Items ?? new List<ItemLayout>())
        {
            if (string.IsNullOrEmpty(item.Name) || item.Tag is not ("ColorItem" or "RoomStarItem"))
            {
                log.Line($"room {name}: an item without a name or with tag '{item.Tag}' is left out");
                continue;
            }
            BuildItem(item, resources).Transform.SetParent(items.Transform);
        }
        var face = root.AddComponent<RoomFaceParts>();
        face.boyOffset = layout.FaceParts?.Offset(true) ?? Vector2.Zero;
        face.girlOffset = layout.FaceParts?.Offset(false) ?? Vector2.Zero;
        return root;
    }

    private static SceneObject BuildItem(ItemLayout layout, Resources resources)
    {
        var item = new SceneObject(layout.Name!, layout.Tag!);
        item.Transform.LocalPosition = new Vector3(layout.X, layout.Y, 0);
        var renderer = item.AddComponent<SpriteRenderer>();
        renderer.SortingOrder = layout.Order;
        renderer.Color = RoomManager.GreyTint;
        item.AddComponent<PolygonCollider2D>();
        item.AddComponent<ColorItem>();
        if (layout.Tag == "RoomStarItem")
        {
            AddStar(item, layout, resources);
        }

        return item;
    }

    private static void AddStar(SceneObject item, ItemLayout layout, Resources resources)
    {
        var place = layout.Star ?? new StarLayout(0, 0, 0.45f);
        var star = Child(item, "Star");
        star.Transform.LocalPosition = new Vector3(place.X, place.Y, 0);
        star.Transform.LocalScale = new Vector3(place.Scale, place.Scale, 1);
        star.AddComponent<SpriteRenderer>().SortingOrder = layout.Order + 1;
        var sparkle = Child(star, "Sparkle");
        sparkle.SetActive(false);
        var glint = sparkle.AddComponent<SpriteRenderer>();
        glint.Sprite = resources.LoadSprite(GeneralData.OTHER_STAR_PATH + "Sparkle");
        glint.SortingOrder = layout.Order + 2;
        // The sparkle turns about its upright axis, so the glints twinkle while the star waits on its item.
        sparkle.AddComponent<Rotate>();
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform);
        return child;
    }

    internal sealed record RoomCatalogue(List<string>? Rooms);
}
