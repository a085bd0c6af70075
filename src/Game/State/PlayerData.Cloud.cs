using RainbowRooms.CloudClient;
using RainbowRooms.Game.Cloud;
using RainbowRooms.Game.Presentation;

namespace RainbowRooms.Game.State;

/// <summary>
/// The player state's side of the cloud: the star count of the freshly read record, and the live listener that
/// brings a change made on the server (more stars granted) into the game.
/// </summary>
public sealed partial class PlayerData
{
    /// <summary>The star count of a fresh copy of the cloud record, or 0 when none could be read.</summary>
    public void GetSyncedStars(Action<int> callback) => DatabaseManager.instance.GetUpdatedUser(user => callback(user?.Stars ?? 0));

    public void ManageUserListener(bool start)
    {
        var database = DatabaseManager.instance;
        if (database?.usersRef == null)
        {
            LiveScene.Log.Line("usersRef is null");
            return;
        }
        if (currentUser == null)
        {
            return;
        }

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

    /// <summary>
    /// A change of the player's record, delivered on a worker thread; the work is done on the main thread.
    /// </summary>
    public void PlayerValueChanged(object? sender, ValueChangedEventArgs change) =>
        LiveScene.MainThread.Call(() =>
        {
            if (change.DatabaseError is { Kind: DatabaseErrorKind.Unauthorized })
            {
                // The device's credential was revoked while the record was watched: renewed once, then played locally.
                DatabaseManager.instance.CredentialRefused();
                return;
            }
            if (change.DatabaseError is { } error)
            {
                DialogManager.instance.ManageDialog(true, "Error", error.Message);
                return;
            }
            if (change.Snapshot is not { } snapshot || snapshot.GetRawJsonValue() is not { } json)
            {
                return;
            }

            LiveScene.Log.Line(json);
            if (DatabaseManager.ReadRecord(snapshot, LiveScene.Log) is not { } parsed)
            {
                return;
            }

            if (TakesCloudStars(parsed.Stars))
            {
                UpdateStars(parsed.Stars);
                LiveScene.Log.Line("updated from db " + parsed.Stars);
            }
        });

    /// <summary>
    /// The star count of the cloud record as the game last saw it (a read, a lookup or a notification).
    /// </summary>
    internal int cloudStarsSeen;

    /// <summary>
    /// Whether a notified count is stars granted on the server. A notification can be older than a change the game
    /// has just made itself (stars spent on a room are taken locally before the cloud hears of it): a count the game
    /// had already seen in the cloud is no grant, or the spent stars would come back.
    /// </summary>
    internal bool TakesCloudStars(int notified)
    {
        var grant = currentUser != null && currentUser.Stars < notified && notified > cloudStarsSeen;
        cloudStarsSeen = notified;
        return grant;
    }
}
