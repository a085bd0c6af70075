using System.Collections;
using RainbowRooms.CloudClient;
using RainbowRooms.Engine.Routines;
using RainbowRooms.Game.Platform;
using RainbowRooms.Game.Rooms;
using RainbowRooms.Game.State;

namespace RainbowRooms.Game.Cloud;

/// <summary>
/// The game's only connection to its cloud database: at start it brings the client up, finds the player's record by
/// the device identifier (making one when there is none) and hands it to PlayerData; then it re-reads the record and
/// writes the star count and the room lists. The client completes on worker threads; whatever acts on the game is
/// handed to the main-thread queue.
/// </summary>
public sealed partial class DatabaseManager : Manager<DatabaseManager>
{
    public const string UsersKey = "Users";

    /// <summary>The server's address, or empty for the embedded store in the data folder; a setting.</summary>
    public string databaseURL = "";

    /// <summary>The address the reachability test fetches; a setting.</summary>
    public string reachabilityTestUrl = "";

    /// <summary>
    /// Seconds of game time before the start-up tries an unreachable cloud again, doubling after each failed try up
    /// to the longest; settings.
    /// </summary>
    public float firstRetryPause = 1f;
    public float longestRetryPause = 60f;

    /// <summary>The client, made by the program from the settings above.</summary>
    public CloudDatabase? database;

    /// <summary>This install's credential for a server (none for the embedded store); made by the program.</summary>
    public DeviceCredentialStore? credentials;

    /// <summary>
    /// Registration is tried again once per run after the server refuses the credential; refused after that, the
    /// start-up gives up and the game plays on local progress.
    /// </summary>
    private bool credentialRenewed;
    private bool credentialGivenUp;

    public DatabaseReference? reference;
    public DatabaseReference? usersRef;
    public List<DatabaseReference> refListeners = new();
    public bool internetIsActive;

    // Star counts leave one after the other, each once the one before has been answered: two changes in one frame
    // would otherwise race on the line, and the record could keep the older count.
    private readonly Lock starWritesGate = new();
    private Task starWrites = Task.CompletedTask;

    protected override void OnCloned()
    {
        refListeners = new List<DatabaseReference>();
        starWrites = Task.CompletedTask;
    }

    /// <summary>The database closes with the game, so its folder can be opened again by the next start.</summary>
    protected override void OnUnregistered()
    {
        if (database == null)
        {
            return;
        }

        if (!database.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5)))
        {
            LiveScene.Log.Line("cloud: the database did not close in time");
        }

        database = null;
    }

    /// <summary>
    /// The device's readable records in the order the database gives them, or null when the read failed.
    /// </summary>
    public Task<List<User>?> GetUserByDevice(string deviceId)
    {
        var log = LiveScene.Log;
        var queue = LiveScene.MainThread;
        if (usersRef == null)
        {
            return Task.FromResult<List<User>?>(null);
        }

        return usersRef.OrderByChild("DeviceId").EqualTo(deviceId).GetValueAsync().ContinueWith(read =>
        {
            if (!read.IsCompletedSuccessfully)
            {
                log.Line($"cloud: looking up the player failed ({Reason(read)})");
                NoteRefusal(read, queue);
                return null;
            }
            var users = new List<User>();
            foreach (var child in read.Result.Children)
            {
                if (ReadRecord(child, log) is not { } user)
                {
                    continue;
                }

                log.Line($"cloud: player record {child.Key}");
                users.Add(user);
            }
            return users;
        }, TaskScheduler.Default);
    }

    /// <summary>
    /// Makes the device's record from what this device already has: its stars, its locally unlocked rooms and the
    /// rooms whose star it kept while the cloud was out of reach (counted in its stars already).
    /// </summary>
    public Task AddUser(string deviceId)
    {
        if (usersRef == null)
        {
            return Task.FromException(new InvalidOperationException("the database is not up"));
        }

        var location = usersRef.Push();
        var prefs = PrefsManager.instance;
        var rooms = RoomManager.instance.roomsList;
        var user = new User(location.Key!, deviceId, rooms.Count) { Stars = prefs.GetStarsAhead() };
        for (var i = RoomManager.AlwaysOpenRooms; i < rooms.Count; i++)
        {
            if (prefs.IsRoomLocked(rooms[i].Name))
            {
                continue;
            }

            if (RoomSlots.TryAdd(user.UnlockedRooms, rooms[i].Name, rooms.Count, out var added))
            {
                user.UnlockedRooms = added;
            }
        }
        foreach (var room in prefs.GetKeptRoomStars())
        {
            if (RoomSlots.TryAdd(user.RoomsStars, room, rooms.Count, out var added))
            {
                user.RoomsStars = added;
            }
        }

        return location.SetRawJsonValueAsync(UserJson.Write(user));
    }

    /// <summary>
    /// Re-reads the current record; the fresh one becomes current on the main thread before callback sees it. No
    /// record, and a read that failed, give none on the worker thread.
    /// </summary>
    public void GetUpdatedUser(Action<User?> callback) => GetUpdatedUser(callback, () => callback(null));

    /// <summary>
    /// The same, except that a read which failed (the cloud refused, could not be reached or did not answer within
    /// the time-out) calls unreachable on the worker thread instead, so the caller can tell it from a missing record.
    /// </summary>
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
            queue.Call(() =>
            {
                PlayerData.instance.currentUser = user;
                PlayerData.instance.UpdateDataFromUser(user);
                callback(user);
            });
        }, TaskScheduler.Default);
    }

    public void UpdateStars(int newStars) => UpdateStars(newStars, _ => { });

    public void UpdateStars(int newStars, Action<bool> callback)
    {
        if (usersRef == null || PlayerData.instance.currentUser is not { } current)
        {
            return;
        }

        var place = usersRef.Child(current.UserId);
        Task write;
        lock (starWritesGate)
        {
            write = starWrites = starWrites.ContinueWith(
                _ => place.UpdateChildrenAsync(new Dictionary<string, object?> { ["Stars"] = newStars }), TaskScheduler.Default).Unwrap();
        }
        Report(write, callback);
    }

    public void AddRoomStar(string roomName, Action<bool> callback) => AddToList(roomName, callback, u => u.RoomsStars, (u, l) => u.RoomsStars = l);

    public void AddUnlockedRoom(string roomName, Action<bool> callback) => AddToList(roomName, callback, u => u.UnlockedRooms, (u, l) => u.UnlockedRooms = l);

    /// <summary>
    /// Bookkeeping of the places being watched: true when the list changed (the caller then (un)subscribes).
    /// </summary>
    public bool ManageListeners(bool add, DatabaseReference location)
    {
        var known = refListeners.Contains(location);
        if (add && !known)
        {
            refListeners.Add(location);
        }
        else if (!add && known)
        {
            refListeners.Remove(location);
        }
        else
        {
            return false;
        }

        return true;
    }

    public void CheckInternetConnection(Action<bool> callback) => LiveScene.Routines.Start(Reachability(callback), this);

    public bool IsConnectedToInterent() => internetIsActive;

    private void AddToList(string roomName, Action<bool> callback, Func<User, string[]> list, Action<User, string[]> store)
    {
        if (usersRef == null || PlayerData.instance.currentUser is not { } current)
        {
            return;
        }

        if (!RoomSlots.TryAdd(list(current), roomName, RoomManager.instance.roomsList.Count, out var added))
        {
            return;
        }

        store(current, added);
        Report(usersRef.Child(current.UserId).SetRawJsonValueAsync(UserJson.Write(current)), callback);
    }

    private IEnumerator Reachability(Action<bool> callback)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        var fetch = reachabilityTestUrl.Length > 0 ? http.GetAsync(reachabilityTestUrl) : Task.FromException<HttpResponseMessage>(new InvalidOperationException("no address"));
        while (!fetch.IsCompleted)
        {
            yield return null;
        }

        internetIsActive = fetch.IsCompletedSuccessfully;
        callback(internetIsActive);
    }

    private void Report(Task write, Action<bool> callback) => Succeeded(write).ContinueWith(done => callback(done.Result), TaskScheduler.Default);

    // Whether the write went through; a failure is logged with its reason.
    private Task<bool> Succeeded(Task write)
    {
        var log = LiveScene.Log;
        var queue = LiveScene.MainThread;
        return write.ContinueWith(done =>
        {
            if (!done.IsCompletedSuccessfully)
            {
                log.Line($"cloud: a write failed ({Reason(done)})");
                NoteRefusal(done, queue);
            }
            return done.IsCompletedSuccessfully;
        }, TaskScheduler.Default);
    }

    /// <summary>
    /// A credential the server no longer takes (revoked, or the server lost its list) is dropped and the device
    /// registers once more, then finds its record and watches it again; refused a second time, the game plays on
    /// local progress as with an unreachable cloud. Main thread.
    /// </summary>
    public void CredentialRefused()
    {
        if (credentials == null || credentialGivenUp)
        {
            return;
        }

        if (credentialRenewed)
        {
            credentialGivenUp = true;
            LiveScene.Log.Line("cloud: the server refused this device's new credential too; playing on local progress");
            return;
        }
        credentialRenewed = true;
        LiveScene.Log.Line("cloud: the server refused this device's credential; registering again");
        credentials.Forget();
        // A start-up still on its way registers on its next try; one that is done is started again.
        if (!startingUp)
        {
            LiveScene.Routines.Start(CheckUserIE(), this);
        }
    }

    private void NoteRefusal(Task failed, Engine.Routines.MainThreadQueue queue)
    {
        if (failed.Exception?.InnerException is DatabaseException { Error.Kind: DatabaseErrorKind.Unauthorized })
        {
            queue.Call(CredentialRefused);
        }
    }

    /// <summary>
    /// A player record as read from its place under "Users", or null. A record that cannot be read, or that does not
    /// name its own key (the game's writes go to Users/UserId, so they would land elsewhere), is logged and left out,
    /// never thrown into the game.
    /// </summary>
    internal static User? ReadRecord(DataSnapshot snapshot, Engine.Diagnostics.Log log)
    {
        var json = snapshot.GetRawJsonValue();
        if (json == null)
        {
            return null;
        }

        try
        {
            var user = UserJson.Read(json);
            if (user.UserId == snapshot.Key)
            {
                return user;
            }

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
