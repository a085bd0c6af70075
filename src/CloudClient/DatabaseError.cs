namespace RainbowRooms.CloudClient;

/// A failure reported by the database client, with a message that can be shown to the player as it is.
public sealed record DatabaseError(DatabaseErrorKind Kind, string Message);
