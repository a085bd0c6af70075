namespace RainbowRooms.CloudClient;

/// The exception a failed operation's task holds; operations never throw it at their caller directly.
public sealed class DatabaseException(DatabaseError error) : Exception(error.Message)
{
    public DatabaseError Error { get; } = error;
}
