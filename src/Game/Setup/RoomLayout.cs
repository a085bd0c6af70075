namespace RainbowRooms.Game.Setup;

/// A room's layout file (assets/Rooms/{Room}/room.json): its items with their places and drawing order.
public sealed record RoomLayout(string? Name, List<ItemLayout>? Items);

/// One item of a room: its centre in world units, drawing order, tag and, for the star item, where its star shows.
public sealed record ItemLayout(string? Name, string? Tag, float X, float Y, int Order, StarLayout? Star);

/// Where the star of a star item shows over it, and how large.
public sealed record StarLayout(float X, float Y, float Scale);
