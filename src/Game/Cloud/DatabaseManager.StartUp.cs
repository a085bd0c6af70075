using System.Collections;
using RainbowRooms.CloudClient;
using RainbowRooms.Engine.Routines;
using RainbowRooms.Game.Rooms;
using RainbowRooms.Game.State;

namespace RainbowRooms.Game.Cloud;

/// <summary>
/// The cloud's start-up: bring the database up, find the player's record by the device identifier (or make it) and
/// hand it to PlayerData. A cloud that cannot be reached at start, a server down or a network not up yet, is tried
/// again after a growing pause of game time; the child plays on local progress meanwhile, and a star earned then is
/// kept on the device and goes into the record once it is found.
/// </summary>
public sealed partial class DatabaseManager
{
    /// <summary>
    /// Whether a star released now is kept on the device: there is a cloud, but the player's record is not known
    /// yet (the cloud is out of reach, or still being asked).
    /// </summary>
    public bool IsAwaitingRecord => database != null && PlayerData.instance.currentUser == null;

    // Whether CheckUserIE is on its way, so that a refused credential does not start a second one.
    private bool startingUp;

    protected override void OnFirstTick()
    {
        internetIsActive = true;
        var log = LiveScene.Log;
        if (database != null)
        {
            log.Line(databaseURL.Length > 0 ? $"cloud: starting the client for {databaseURL}" : "cloud: starting the embedded database");
            reference = database.RootReference;
            log.Line("RootReference: " + reference);
            LiveScene.Routines.Start(CheckUserIE(), this);
        }
        else
        {
            log.Line("cloud: no database configured; playing on local progress");
        }

        PlayerData.instance.StarsUpdated += UpdateStars;
    }

    /// <summary>
    /// Brings the database up, waits for the device identifier, registers the device with a server when no
    /// credential for it is kept, then takes the player's record, making it from the local progress when the device
    /// has none. A step that fails, registration included, is tried again after the next pause; the routine ends once
    /// the record is current, or when the server refused the device's renewed credential too.
    /// </summary>
    public IEnumerator CheckUserIE()
    {
        startingUp = true;
        try
        {
            var pauses = new RetryPauses(firstRetryPause, longestRetryPause);
            while (!credentialGivenUp)
            {
                if (usersRef == null)
                {
                    var check = database!.CheckDependenciesAsync();
                    while (!check.IsCompleted)
                    {
                        yield return null;
                    }

                    if (check.Result != DependencyStatus.Available)
                    {
                        yield return Wait.Seconds(NextPause(pauses, $"the database is not available ({check.Result})"));
                        continue;
                    }
                    usersRef = reference!.Child(UsersKey);
                }

                while (PlayerData.instance.deviceId.Length == 0)
                {
                    yield return null;
                }

                var deviceId = PlayerData.instance.deviceId;
                if (credentials != null)
                {
                    var registered = credentials.EnsureAsync(database!, deviceId);
                    while (!registered.IsCompleted)
                    {
                        yield return null;
                    }

                    if (!registered.Result)
                    {
                        yield return Wait.Seconds(NextPause(pauses, "no credential for this device"));
                        continue;
                    }
                }

                var found = GetUserByDevice(deviceId);
                while (!found.IsCompleted)
                {
                    yield return null;
                }

                if (found.Result is not { } users)
                {
                    yield return Wait.Seconds(NextPause(pauses, "the player's record could not be looked up"));
                    continue;
                }
                if (users.Count == 0)
                {
                    // The new record starts from this device's progress, so a child who played offline loses
                    // nothing; the next look finds it.
                    var made = Succeeded(AddUser(deviceId));
                    while (!made.IsCompleted)
                    {
                        yield return null;
                    }

                    if (!made.Result)
                    {
                        yield return Wait.Seconds(NextPause(pauses, "the player's record could not be made"));
                    }

                    continue;
                }

                var kept = PrefsManager.instance.GetKeptRoomStars();
                if (kept.Count > 0)
                {
                    var (written, localBefore) = PutKeptStarsInto(users[^1], kept);
                    while (!written.IsCompleted)
                    {
                        yield return null;
                    }

                    if (!written.Result)
                    {
                        yield return Wait.Seconds(NextPause(pauses, "the stars kept on this device could not be written"));
                        continue;
                    }
                    foreach (var room in kept)
                    {
                        PrefsManager.instance.KeepRoomStar(room, false);
                    }

                    var change = users[^1].Stars - localBefore;
                    if (change != 0)
                    {
                        PlayerData.instance.UpdateStars(PrefsManager.instance.GetStarsAhead() + change);
                    }

                    LiveScene.Log.Line($"cloud: the stars of {string.Join(", ", kept)} kept on this device are in the record; it holds {users[^1].Stars}");
                    // A star kept while that write was on its way is put in with a fresh look.
                    yield return null;
                    if (PrefsManager.instance.GetKeptRoomStars().Count > 0)
                    {
                        continue;
                    }
                }

                // Once the record is known it is watched, so that stars granted on the server reach the star bar
                // while the child plays; a further match of the same lookup takes the watch over.
                var player = PlayerData.instance;
                foreach (var user in users)
                {
                    player.ManageUserListener(false);
                    player.currentUser = user;
                    player.UpdateDataFromUser(user);
                    player.ManageUserListener(true);
                }
                yield break;
            }
        }
        finally
        {
            startingUp = false;
        }
    }

    /// <summary>
    /// Puts the stars kept on this device into the record: each kept room the record does not list yet is listed
    /// and its star counted on top of the higher of the record's count and the device's own (its count less the
    /// kept stars). A kept room the record lists already gave its star there, and is not counted again. Count and
    /// list go in one write, so they land together or not at all; nothing is written when nothing changes. Gives
    /// the write's outcome and the device's count it started from.
    /// </summary>
    private (Task<bool> Written, int LocalBefore) PutKeptStarsInto(User user, List<string> kept)
    {
        var rooms = RoomManager.instance.roomsList.Count;
        var local = PrefsManager.instance.GetStarsAhead();
        var listed = user.RoomsStars;
        var added = 0;
        foreach (var room in kept)
        {
            if (Array.IndexOf(listed, room) >= 0)
            {
                continue;
            }

            if (RoomSlots.TryAdd(listed, room, rooms, out var grown))
            {
                listed = grown;
            }

            added++;
        }
        var stars = Math.Max(user.Stars, local - kept.Count) + added;
        if (added == 0 && stars == user.Stars)
        {
            return (Task.FromResult(true), local);
        }

        user.RoomsStars = listed;
        user.Stars = stars;
        return (Succeeded(usersRef!.Child(user.UserId).SetRawJsonValueAsync(UserJson.Write(user))), local);
    }

    private float NextPause(RetryPauses pauses, string failure)
    {
        var pause = pauses.Next();
        LiveScene.Log.Line(FormattableString.Invariant(
            $"cloud: {failure}; trying again in {pause:0.##} s (try {pauses.Tries + 1}); playing on local progress meanwhile"));
        return pause;
    }
}
