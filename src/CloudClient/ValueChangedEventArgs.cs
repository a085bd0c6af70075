namespace RainbowRooms.CloudClient;

/// One notification of a watched place: its new value, or the error that ended the watch.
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
