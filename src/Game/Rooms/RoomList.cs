using RainbowRooms.Engine.Core;

namespace RainbowRooms.Game.Rooms;

/// <summary>
/// The ordered catalogue of room templates: a template's index is its room number, its name the room name.
/// </summary>
public sealed class RoomList : List<SceneObject>
{
    public RoomList() { }

    public RoomList(IEnumerable<SceneObject> templates) : base(templates) { }
}
