namespace RainbowRooms.CloudClient;

/// <summary>
/// A failure reported by the database client, with a message that can be shown to the player as it is.
/// </summary>
public sealed record DatabaseError(DatabaseErrorKind Kind, string Message);
