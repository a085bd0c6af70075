using RainbowRooms.Engine.Core;
using RainbowRooms.Engine.Physics2D;
using RainbowRooms.Engine.Rendering;
using RainbowRooms.Game.Characters;
using RainbowRooms.Game.State;

namespace RainbowRooms.Game.Rooms;

/// <summary>
/// A room's pictures: loaded the first time the room is placed in a holder, so the game starts with only the rooms it
/// shows, and prepared ahead on a worker for what the child can ask for next, so a first visit or a first tap finds
/// them ready.
/// </summary>
public sealed partial class RoomManager
{
    /// <summary>
    /// The pictures a room template shows as it is placed: its background and each item's grey picture.
    /// </summary>
    public static IEnumerable<(SpriteRenderer Renderer, string Path)> TemplatePictures(SceneObject template)
    {
        if (template.Transform.Find("Background")?.SceneObject.GetComponent<SpriteRenderer>() is { } background)
        {
            yield return (background, GeneralData.ROOM_PATH(template.Name) + "Background");
        }

        if (template.Transform.Find("Items") is not { } items)
        {
            yield break;
        }

        foreach (var item in items.Children)
        {
            if (item.SceneObject.GetComponent<SpriteRenderer>() is { } renderer)
            {
                yield return (renderer, GeneralData.GetVaildPath(GeneralData.ROOM_PATH(template.Name) + GeneralData.GREY_FOLDER + item.SceneObject.Name));
            }
        }
    }

    // Before the template is copied, since each item's collider is traced from its picture as the copy is made.
    private void LoadPictures(SceneObject template)
    {
        foreach (var (renderer, path) in TemplatePictures(template))
        {
            renderer.Sprite ??= LiveScene.Resources.LoadSprite(path);
        }
    }

    // What the child can ask for next: the colour pictures of this room (a tap), the character as each neighbour
    // shows it (a change), and the rooms beyond the neighbours, which a change brings into a holder. Colour pictures
    // go first: the grey ones are made from them.
    private void PreloadUpcoming(int current)
    {
        var resources = LiveScene.Resources;
        var isBoy = PrefsManager.instance.IsCharacterBoy();
        resources.Preload(ColourPictures(roomsList[current]), traceOutlines: false);
        foreach (var neighbour in new[] { current - 1, current + 1 })
        {
            if (neighbour >= 0 && neighbour < roomsList.Count)
            {
                resources.Preload([CharacterManager.PicturePath(GetRoomNameByNum(neighbour), isBoy, false)], traceOutlines: true);
            }
        }

        foreach (var beyond in new[] { current - 2, current + 2 })
        {
            if (beyond < 0 || beyond >= roomsList.Count)
            {
                continue;
            }

            resources.Preload(ColourPictures(roomsList[beyond]), traceOutlines: false);
            foreach (var (renderer, path) in TemplatePictures(roomsList[beyond]))
            {
                if (renderer.Sprite == null)
                {
                    resources.Preload([path], traceOutlines: renderer.GetComponent<PolygonCollider2D>() != null);
                }
            }
        }
    }

    private static IEnumerable<string> ColourPictures(SceneObject template) =>
        template.Transform.Find("Items")?.Children.Select(item =>
            GeneralData.GetVaildPath(GeneralData.ROOM_PATH(template.Name) + GeneralData.COLOR_FOLDER + item.SceneObject.Name)) ?? [];
}
