using System.Numerics;

namespace RainbowRooms.Game.Setup;

/// A room's layout file (assets/Rooms/{Room}/room.json): its items with their places and drawing order, and where
/// the character's face items sit in the room's pictures of the boy and the girl.
public sealed record RoomLayout(string? Name, List<ItemLayout>? Items, FacePartsLayout? FaceParts = null);

/// One item of a room: its centre in world units, drawing order, tag and, for the star item, where its star shows.
public sealed record ItemLayout(string? Name, string? Tag, float X, float Y, int Order, StarLayout? Star);

/// Where the star of a star item shows over it, and how large.
public sealed record StarLayout(float X, float Y, float Scale);

/// How far the face items sit from the character's centre in the room, for each gender; a gender left out sits at
/// the centre.
public sealed record FacePartsLayout(OffsetLayout? Boy, OffsetLayout? Girl)
{
    public Vector2 Offset(bool isBoy) => (isBoy ? Boy : Girl) is { } o ? new Vector2(o.X, o.Y) : Vector2.Zero;
}

/// A shift in world units.
public sealed record OffsetLayout(float X, float Y);
