namespace RainbowRooms.CloudClient;

/// <summary>One notification of a watched place: its new value, or the error that ended the watch.</summary>
public sealed class ValueChangedEventArgs : EventArgs
{
    internal ValueChangedEventArgs(DataSnapshot? snapshot, DatabaseError? databaseError)
    {
        Snapshot = snapshot;
        DatabaseError = databaseError;
    }

    public DataSnapshot? Snapshot { get; }

    public DatabaseError? DatabaseError { get; }
}
