using System.Numerics;

namespace RainbowRooms.Game.Setup;

/// <summary>
/// A room's layout file (assets/Rooms/{Room}/room.json): its items with their places and drawing order, and where
/// the character's face items sit in the room's pictures of the boy and the girl.
/// </summary>
public sealed record RoomLayout(string? Name, List<ItemLayout>? Items, FacePartsLayout? FaceParts = null);

/// <summary>
/// One item of a room: its centre in world units, drawing order, tag and, for the star item, where its star shows.
/// </summary>
public sealed record ItemLayout(string? Name, string? Tag, float X, float Y, int Order, StarLayout? Star);

/// <summary>Where the star of a star item shows over it, and how large.</summary>
public sealed record StarLayout(float X, float Y, float Scale);

/// <summary>
/// How far the face items sit from the character's centre in the room, for each gender; a gender left out sits at
/// the centre.
/// </summary>
public sealed record FacePartsLayout(OffsetLayout? Boy, OffsetLayout? Girl)
{
    public Vector2 Offset(bool isBoy) => (isBoy ? Boy : Girl) is { } o ? new Vector2(o.X, o.Y) : Vector2.Zero;
}

/// <summary>A shift in world units.</summary>
public sealed record OffsetLayout(float X, float Y);
