using RainbowRooms.Engine.Core;
using RainbowRooms.Engine.Rendering;
using RainbowRooms.Game.Characters;
using RainbowRooms.Game.State;

namespace RainbowRooms.Game.Rooms;

/// A room's pictures: loaded the first time the room is placed in a holder, so the game starts with only the rooms it
/// shows, and prepared ahead on a worker for what a next change can bring in, so a first visit finds them ready.
public sealed partial class RoomManager
{
    /// The pictures a room template shows as it is placed: its background and each item's grey picture.
    public static IEnumerable<(SpriteRenderer Renderer, string Path)> TemplatePictures(SceneObject template)
    {
        if (template.Transform.Find("Background")?.SceneObject.GetComponent<SpriteRenderer>() is { } background)
            yield return (background, $"{GeneralData.ROOMS_PATH}/{template.Name}/Background");
        if (template.Transform.Find("Items") is not { } items) yield break;
        foreach (var item in items.Children)
            if (item.SceneObject.GetComponent<SpriteRenderer>() is { } renderer)
                yield return (renderer, GeneralData.GetVaildPath($"{GeneralData.ROOMS_PATH}/{template.Name}{GeneralData.GREY_FOLDER}{item.SceneObject.Name}"));
    }

    // Before the template is copied, since each item's collider is traced from its picture as the copy is made.
    private void LoadPictures(SceneObject template)
    {
        foreach (var (renderer, path) in TemplatePictures(template)) renderer.Sprite ??= LiveScene.Resources.LoadSprite(path);
    }

    // What the next change can need: the character as each neighbour shows it, the character's other looks here
    // (a swipe or the face zoom), and the rooms beyond the neighbours, which a change brings into a holder.
    private void PreloadUpcoming(int current)
    {
        var isBoy = PrefsManager.instance.IsCharacterBoy();
        var here = GetRoomNameByNum(current);
        var paths = new List<string> { CharacterManager.PicturePath(here, !isBoy, false), CharacterManager.PicturePath(here, isBoy, true) };
        foreach (var neighbour in new[] { current - 1, current + 1 })
            if (neighbour >= 0 && neighbour < roomsList.Count) paths.Add(CharacterManager.PicturePath(GetRoomNameByNum(neighbour), isBoy, false));
        foreach (var beyond in new[] { current - 2, current + 2 })
            if (beyond >= 0 && beyond < roomsList.Count)
                paths.AddRange(TemplatePictures(roomsList[beyond]).Where(p => p.Renderer.Sprite == null).Select(p => p.Path));
        LiveScene.Resources.Preload(paths);
    }
}
