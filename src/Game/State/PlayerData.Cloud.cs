using RainbowRooms.CloudClient;
using RainbowRooms.Game.Cloud;
using RainbowRooms.Game.Presentation;

namespace RainbowRooms.Game.State;

/// The player state's side of the cloud: the star count of the freshly read record, and the live listener that
/// brings a change made on the server (more stars granted) into the game.
public sealed partial class PlayerData
{
    /// The star count of a fresh copy of the cloud record, or 0 when none could be read.
    public void GetSyncedStars(Action<int> callback) => DatabaseManager.instance.GetUpdatedUser(user => callback(user?.Stars ?? 0));

    public void ManageUserListener(bool start)
    {
        var database = DatabaseManager.instance;
        if (database?.usersRef == null)
        {
            LiveScene.Log.Line("usersRef is null");
            return;
        }
        if (currentUser == null) return;
        var location = database.usersRef.Child(currentUser.UserId);
        if (start && database.ManageListeners(true, location))
        {
            location.ValueChanged += PlayerValueChanged;
            LiveScene.Log.Line("Added");
        }
        else if (!start && database.ManageListeners(false, location))
        {
            location.ValueChanged -= PlayerValueChanged;
            LiveScene.Log.Line("Removed");
        }
    }

    /// A change of the player's record, delivered on a worker thread; the work is done on the main thread.
    public void PlayerValueChanged(object? sender, ValueChangedEventArgs change) =>
        LiveScene.MainThread.Enqueue(GeneralData.CallOnMainThread(() =>
        {
            if (change.DatabaseError is { } error)
            {
                DialogManager.instance.ManageDialog(true, "Error", error.Message);
                return;
            }
            if (change.Snapshot is not { } snapshot || snapshot.GetRawJsonValue() is not { } json) return;
            LiveScene.Log.Line(json);
            if (DatabaseManager.ReadRecord(snapshot, LiveScene.Log) is not { } parsed) return;
            if (currentUser != null && currentUser.Stars < parsed.Stars)
            {
                UpdateStars(parsed.Stars);
                LiveScene.Log.Line("updated from db " + parsed.Stars);
            }
        }));
}
