namespace RainbowRooms.CloudClient;

/// <summary>
/// The exception a failed operation's task holds; operations never throw it at their caller directly.
/// </summary>
public sealed class DatabaseException(DatabaseError error) : Exception(error.Message)
{
    public DatabaseError Error { get; } = error;
}
