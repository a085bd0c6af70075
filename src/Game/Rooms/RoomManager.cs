using System.Numerics;
using RainbowRooms.Engine.Core;
using RainbowRooms.Game.Platform;
using RainbowRooms.Game.Presentation;
using RainbowRooms.Game.State;

namespace RainbowRooms.Game.Rooms;

/// <summary>
/// The rooms: the catalogue of room templates, the three holders (previous, current, next) and the operations that
/// fill them. The player sees the room in the current holder; the neighbours wait far behind it, parked at the side
/// edges of the reference area, so a drag reveals one and a room change slides one in. Colouring, stars, locks and
/// switching are in the other parts of this class.
/// </summary>
public sealed partial class RoomManager : Manager<RoomManager>
{
    public const int LOCKED_ROOM_STAR_PRICE = 5;
    public const int STAR_CLICK_LIMIT = 4;

    public SceneObject previousRoomHolder = null!;
    public SceneObject currentRoomHolder = null!;
    public SceneObject nextRoomHolder = null!;
    public bool changingRooms;
    public SceneObject colorEffectTemplate = null!;
    public RoomList roomsList = new();
    public int starItemClicks;
    public SceneObject darkScreen = null!;

    protected override void OnFirstTick()
    {
        SetInitalRoomsPositions();
        if (UIManager.instance.showDemoScreen)
        {
            PrefsManager.instance.SetCurrentRoomName(GetRoomNameByNum(0));
        }

        InstantiateAllRooms();
    }

    // ---- names, numbers, items ----

    public SceneObject? GetRoom(SceneObject holder) => holder.Transform.ChildCount > 0 ? holder.Transform.GetChild(0).SceneObject : null;

    public SceneObject? GetRoomItems(SceneObject holder) => GetRoom(holder)?.Transform.Find("Items")?.SceneObject;

    public SceneObject? GetRoomItem(SceneObject holder, string name) => GetRoomItems(holder)?.Transform.Find(name)?.SceneObject;

    public string GetCurrRoomName() => PrefsManager.instance.GetCurrentRoomName();

    public string GetRoomNameByNum(int num) => roomsList[num].Name;

    /// <summary>The index of the first template with exactly this name (case matters); 0 when none has it.</summary>
    public int GetRoomNumByName(string name)
    {
        for (var i = 0; i < roomsList.Count; i++)
        {
            if (roomsList[i].Name == name)
            {
                return i;
            }
        }

        return 0;
    }

    public int GetCurrRoomNum() => GetRoomNumByName(GetCurrRoomName());

    /// <summary>
    /// The name of the holder's room, without any "(" suffix a copy may carry; empty for an empty holder.
    /// </summary>
    public string GetRoomNameByParent(SceneObject holder)
    {
        var room = GetRoom(holder);
        if (room == null)
        {
            return "";
        }

        var cut = room.Name.IndexOf('(');
        return cut < 0 ? room.Name : room.Name[..cut];
    }

    public int GetRoomItemsNum() => GetRoomItems(currentRoomHolder)?.Transform.ChildCount ?? 0;

    /// <summary>Calls the action on each item, re-reading the count before each call.</summary>
    public void ForEveryRoomItem(SceneObject holder, Action<SceneObject> action)
    {
        var items = GetRoomItems(holder);
        if (items == null)
        {
            return;
        }

        for (var i = 0; i < items.Transform.ChildCount; i++)
        {
            action(items.Transform.GetChild(i).SceneObject);
        }
    }

    // ---- filling the holders ----

    /// <summary>Destroys every child of the holder except the character.</summary>
    public void RemoveAllRooms(SceneObject holder)
    {
        for (var i = 0; i < holder.Transform.ChildCount; i++)
        {
            var child = holder.Transform.GetChild(i).SceneObject;
            if (!child.Name.Contains("Character", StringComparison.Ordinal))
            {
                child.Destroy();
            }
        }
    }

    public void InstantiateRoom(SceneObject holder, int roomNum)
    {
        RemoveAllRooms(holder);
        LoadPictures(roomsList[roomNum]);
        var room = LiveScene.Instantiate(roomsList[roomNum], holder.Transform);
        // A room destroyed in this frame is still a child until the frame ends; the new room goes before it.
        room.Transform.SetAsFirstSibling();
        if (holder == currentRoomHolder)
        {
            LockRoom(IsRoomLocked(roomNum));
        }

        SetRoom(holder, true);
    }

    // NOTE: only the neighbours' depth is set here; their screen places come with each refill (ParkAt).
    public void SetInitalRoomsPositions()
    {
        foreach (var holder in new[] { previousRoomHolder, nextRoomHolder })
        {
            var p = holder.Transform.Position;
            holder.Transform.Position = new Vector3(p.X, p.Y, Setup.SceneDepths.NeighbourRoom);
        }
    }

    public void InstantiateAllRooms()
    {
        RemoveAllRooms(previousRoomHolder);
        RemoveAllRooms(nextRoomHolder);
        RemoveAllRooms(currentRoomHolder);
        var camera = LiveScene.MainCamera!;
        ParkAt(previousRoomHolder, camera, camera.ScreenWidth - GeneralData.GetSideWidth());
        ParkAt(nextRoomHolder, camera, GeneralData.GetSideWidth());

        var n = GetRoomNumByName(GetCurrRoomName());
        if (n >= 1)
        {
            InstantiateRoom(previousRoomHolder, n - 1);
        }

        if (n < roomsList.Count - 1)
        {
            InstantiateRoom(nextRoomHolder, n + 1);
        }

        InstantiateRoom(currentRoomHolder, n);

        SwitchItemColliders(previousRoomHolder, false);
        SwitchItemColliders(nextRoomHolder, false);
        SwitchItemColliders(currentRoomHolder, true);
        starItemClicks = 0;
        PreloadUpcoming(n);
    }

    // The holder keeps its depth and screen height; only its screen x moves to the given edge.
    private static void ParkAt(SceneObject holder, Engine.Rendering.Camera camera, float screenX)
    {
        var screen = camera.WorldToScreenPoint(holder.Transform.Position);
        holder.Transform.Position = camera.ScreenToWorldPoint(screen with { X = screenX });
    }

    private void SwitchItemColliders(SceneObject holder, bool on)
    {
        if (GetRoomItems(holder) is { } items)
        {
            GeneralData.ChangeChildCollidersStatus(items, on);
        }
    }
}
