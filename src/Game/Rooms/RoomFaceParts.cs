using System.Numerics;
using RainbowRooms.Engine.Core;

namespace RainbowRooms.Game.Rooms;

/// <summary>
/// Where the character's face items sit in this room, for each gender: the room's pictures of the boy and the girl
/// draw the head moved by as much from the character's centre. On the room's root; read when the character is set.
/// </summary>
public sealed class RoomFaceParts : Component
{
    public Vector2 boyOffset;
    public Vector2 girlOffset;

    public Vector2 Offset(bool isBoy) => isBoy ? boyOffset : girlOffset;
}
