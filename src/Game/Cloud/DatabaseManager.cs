using System.Collections;
using RainbowRooms.CloudClient;
using RainbowRooms.Engine.Routines;
using RainbowRooms.Game.Platform;
using RainbowRooms.Game.Rooms;
using RainbowRooms.Game.State;

namespace RainbowRooms.Game.Cloud;

/// The game's only connection to its cloud database: at start it brings the client up, finds the player's record by
/// the device identifier (making one when there is none) and hands it to PlayerData; then it re-reads the record and
/// writes the star count and the room lists. The client completes on worker threads; whatever acts on the game is
/// handed to the main-thread queue.
public sealed class DatabaseManager : Manager<DatabaseManager>
{
    public const string UsersKey = "Users";

    /// The server's address, or empty for the embedded store in the data folder; a setting.
    public string databaseURL = "";

    /// The address the reachability test fetches; a setting.
    public string reachabilityTestUrl = "";

    /// The client, made by the program from the settings above.
    public CloudDatabase? database;

    /// This install's credential for a server (none for the embedded store); made by the program.
    public DeviceCredentialStore? credentials;

    /// Registration is tried again once per run after the server refuses the credential.
    private bool credentialRenewed;

    public DatabaseReference? reference;
    public DatabaseReference? usersRef;
    public List<DatabaseReference> refListeners = new();
    public bool internetIsActive;

    protected override void OnCloned() => refListeners = new List<DatabaseReference>();

    protected override void OnFirstTick()
    {
        internetIsActive = true;
        var log = LiveScene.Log;
        var queue = LiveScene.MainThread;
        if (database != null)
        {
            log.Line(databaseURL.Length > 0 ? $"cloud: starting the client for {databaseURL}" : "cloud: starting the embedded database");
            reference = database.RootReference;
            log.Line("RootReference: " + reference);
            database.CheckDependenciesAsync().ContinueWith(check =>
            {
                if (check.Result == DependencyStatus.Available)
                {
                    usersRef = reference.Child(UsersKey);
                    queue.Enqueue(GeneralData.CallOnMainThread(() => LiveScene.Routines.Start(CheckUserIE(), this)));
                }
                else log.Line($"cloud: the database is not available ({check.Result}); playing on local progress");
            }, TaskScheduler.Default);
        }
        else log.Line("cloud: no database configured; playing on local progress");
        PlayerData.instance.StarsUpdated += UpdateStars;
    }

    /// The database closes with the game, so its folder can be opened again by the next start.
    protected override void OnUnregistered()
    {
        if (database == null) return;
        if (!database.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5))) LiveScene.Log.Line("cloud: the database did not close in time");
        database = null;
    }

    /// Waits for the device identifier, then finds the player's record or makes one from the local progress.
    public IEnumerator CheckUserIE()
    {
        while (PlayerData.instance.deviceId.Length == 0) yield return null;
        var deviceId = PlayerData.instance.deviceId;
        var queue = LiveScene.MainThread;
        if (credentials != null && database != null)
        {
            var registered = credentials.EnsureAsync(database, deviceId);
            while (!registered.IsCompleted) yield return null;
            if (!registered.Result)
            {
                LiveScene.Log.Line("cloud: no credential for this device; playing on local progress");
                yield break;
            }
        }
        GetUserByDevice(deviceId, user => queue.Enqueue(GeneralData.CallOnMainThread(() =>
        {
            if (user != null)
            {
                // Once the record is known it is watched, so that stars granted on the server reach the star bar
                // while the child plays; a further match of the same lookup takes the watch over.
                var player = PlayerData.instance;
                player.ManageUserListener(false);
                player.currentUser = user;
                player.UpdateDataFromUser(user);
                player.ManageUserListener(true);
                return;
            }
            // No record for this device: the local progress is kept and the new record starts from it, so a child
            // who played offline loses nothing when the cloud first answers.
            AddUser(deviceId, ok =>
            {
                if (ok) queue.Enqueue(GeneralData.CallOnMainThread(() => LiveScene.Routines.Start(CheckUserIE(), this)));
                else LiveScene.Log.Line("cloud: the player's record could not be created");
            });
        })));
    }

    public void GetUserByDevice(string deviceId, Action<User?> callback)
    {
        var log = LiveScene.Log;
        var queue = LiveScene.MainThread;
        usersRef?.OrderByChild("DeviceId").EqualTo(deviceId).GetValueAsync().ContinueWith(read =>
        {
            if (!read.IsCompletedSuccessfully)
            {
                log.Line($"cloud: looking up the player failed ({Reason(read)})");
                NoteRefusal(read, queue);
                return;
            }
            var found = false;
            foreach (var child in read.Result.Children)
            {
                if (ReadRecord(child, log) is not { } user) continue;
                found = true;
                log.Line($"cloud: player record {child.Key}");
                callback(user);
            }
            if (!found) callback(null);
        }, TaskScheduler.Default);
    }

    /// Makes the device's record from what this device already has: its stars and its locally unlocked rooms.
    public void AddUser(string deviceId, Action<bool> callback)
    {
        if (usersRef == null) return;
        var location = usersRef.Push();
        var rooms = RoomManager.instance.roomsList;
        var user = new User(location.Key!, deviceId, rooms.Count) { Stars = PrefsManager.instance.GetStars() };
        for (var i = RoomManager.AlwaysOpenRooms; i < rooms.Count; i++)
        {
            if (PrefsManager.instance.IsRoomLocked(rooms[i].Name)) continue;
            if (RoomSlots.TryAdd(user.UnlockedRooms, rooms[i].Name, rooms.Count, out var added)) user.UnlockedRooms = added;
        }
        Report(location.SetRawJsonValueAsync(UserJson.Write(user)), callback);
    }

    /// Re-reads the current record; the fresh one becomes current on the main thread before callback sees it. No
    /// record, and a read that failed, give none on the worker thread.
    public void GetUpdatedUser(Action<User?> callback) => GetUpdatedUser(callback, () => callback(null));

    /// The same, except that a read which failed (the cloud refused, could not be reached or did not answer within
    /// the time-out) calls unreachable on the worker thread instead, so the caller can tell it from a missing record.
    public void GetUpdatedUser(Action<User?> callback, Action unreachable)
    {
        var current = PlayerData.instance.currentUser;
        if (usersRef == null || current == null)
        {
            callback(null);
            return;
        }
        var log = LiveScene.Log;
        var queue = LiveScene.MainThread;
        usersRef.Child(current.UserId).GetValueAsync().ContinueWith(read =>
        {
            if (!read.IsCompletedSuccessfully)
            {
                log.Line($"cloud: re-reading the player's record failed ({Reason(read)})");
                NoteRefusal(read, queue);
                unreachable();
                return;
            }
            var user = read.Result.HasChildren ? ReadRecord(read.Result, log) : null;
            if (user == null)
            {
                callback(null);
                return;
            }
            queue.Enqueue(GeneralData.CallOnMainThread(() =>
            {
                PlayerData.instance.currentUser = user;
                PlayerData.instance.UpdateDataFromUser(user);
                callback(user);
            }));
        }, TaskScheduler.Default);
    }

    public void UpdateStars(int newStars) => UpdateStars(newStars, _ => { });

    public void UpdateStars(int newStars, Action<bool> callback)
    {
        if (usersRef == null || PlayerData.instance.currentUser is not { } current) return;
        Report(usersRef.Child(current.UserId).UpdateChildrenAsync(new Dictionary<string, object?> { ["Stars"] = newStars }), callback);
    }

    public void AddRoomStar(string roomName, Action<bool> callback) => AddToList(roomName, callback, u => u.RoomsStars, (u, l) => u.RoomsStars = l);

    public void AddUnlockedRoom(string roomName, Action<bool> callback) => AddToList(roomName, callback, u => u.UnlockedRooms, (u, l) => u.UnlockedRooms = l);

    /// Bookkeeping of the places being watched: true when the list changed (the caller then (un)subscribes).
    public bool ManageListeners(bool add, DatabaseReference location)
    {
        var known = refListeners.Contains(location);
        if (add && !known) refListeners.Add(location);
        else if (!add && known) refListeners.Remove(location);
        else return false;
        return true;
    }

    public void CheckInternetConnection(Action<bool> callback) => LiveScene.Routines.Start(Reachability(callback), this);

    public bool IsConnectedToInterent() => internetIsActive;

    private void AddToList(string roomName, Action<bool> callback, Func<User, string[]> list, Action<User, string[]> store)
    {
        if (usersRef == null || PlayerData.instance.currentUser is not { } current) return;
        if (!RoomSlots.TryAdd(list(current), roomName, RoomManager.instance.roomsList.Count, out var added)) return;
        store(current, added);
        Report(usersRef.Child(current.UserId).SetRawJsonValueAsync(UserJson.Write(current)), callback);
    }

    private IEnumerator Reachability(Action<bool> callback)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        var fetch = reachabilityTestUrl.Length > 0 ? http.GetAsync(reachabilityTestUrl) : Task.FromException<HttpResponseMessage>(new InvalidOperationException("no address"));
        while (!fetch.IsCompleted) yield return null;
        internetIsActive = fetch.IsCompletedSuccessfully;
        callback(internetIsActive);
    }

    private void Report(Task write, Action<bool> callback)
    {
        var log = LiveScene.Log;
        var queue = LiveScene.MainThread;
        write.ContinueWith(done =>
        {
            if (!done.IsCompletedSuccessfully)
            {
                log.Line($"cloud: a write failed ({Reason(done)})");
                NoteRefusal(done, queue);
            }
            callback(done.IsCompletedSuccessfully);
        }, TaskScheduler.Default);
    }

    /// A credential the server no longer takes (revoked, or the server lost its list) is dropped and the device
    /// registers once more, then finds its record and watches it again; refused a second time, the game plays on
    /// local progress as with an unreachable cloud. Main thread.
    public void CredentialRefused()
    {
        if (credentials == null) return;
        if (credentialRenewed)
        {
            LiveScene.Log.Line("cloud: the server refused this device's new credential too; playing on local progress");
            return;
        }
        credentialRenewed = true;
        LiveScene.Log.Line("cloud: the server refused this device's credential; registering again");
        credentials.Forget();
        LiveScene.Routines.Start(CheckUserIE(), this);
    }

    private void NoteRefusal(Task failed, Engine.Routines.MainThreadQueue queue)
    {
        if (failed.Exception?.InnerException is DatabaseException { Error.Kind: DatabaseErrorKind.Unauthorized })
            queue.Enqueue(GeneralData.CallOnMainThread(CredentialRefused));
    }

    /// A player record as read from its place under "Users", or null. A record that cannot be read, or that does not
    /// name its own key (the game's writes go to Users/UserId, so they would land elsewhere), is logged and left out,
    /// never thrown into the game.
    internal static User? ReadRecord(DataSnapshot snapshot, Engine.Storage.Log log)
    {
        var json = snapshot.GetRawJsonValue();
        if (json == null) return null;
        try
        {
            var user = UserJson.Read(json);
            if (user.UserId == snapshot.Key) return user;
            log.Line($"cloud: record {snapshot.Key} names the key \"{user.UserId}\"; ignored");
        }
        catch (System.Text.Json.JsonException e)
        {
            log.Line($"cloud: record {snapshot.Key} is not readable ({e.Message}); ignored");
        }
        return null;
    }

    private static string Reason(Task task) => task.Exception?.InnerException?.Message ?? (task.IsCanceled ? "cancelled" : "unknown");
}
