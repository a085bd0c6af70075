/*
 * Opens embedded stores directly on a folder, without a server, to check what passes from one
 * store to the next and what happens when two want the same folder. The first test closes its
 * store before opening another; the second keeps both open and expects the later one to fail.
 */
using RainbowRooms.Cloud.Tests.Support;
using RainbowRooms.CloudClient;
using RainbowRooms.PlayerRecords;

namespace RainbowRooms.Cloud.Tests.Client;

/// <summary>
/// The embedded store in the game's data folder: what it was given is there when the game starts again, and a
/// folder another process holds is reported by the dependency check rather than shared.
/// </summary>
public sealed class EmbeddedStoreTests : IDisposable
{
    private readonly TestFolder folder = new();

    [Fact]
    public async Task Records_SurviveClosingAndReopening()
    {
        string key;
        // The inner block disposes the store before the reopening below; with both open, the
        // second would find the folder in use.
        await using (var database = CloudDatabase.Embedded(folder.Path, GameRules.Rules))
        {
            var place = database.RootReference.Child("Users").Push();
            key = place.Key!;
            await place.SetRawJsonValueAsync(UserRecord.Json(key, "phone-a"));
            // Changing the record after setting it means the reopened store must bring back both
            // writes, not just the first.
            await place.UpdateChildrenAsync(new Dictionary<string, object?> { ["Stars"] = 12, ["UnlockedRooms/0"] = "Beach" });
        }

        await using var reopened = CloudDatabase.Embedded(folder.Path, GameRules.Rules);
        var found = await reopened.RootReference.Child("Users").OrderByChild("DeviceId").EqualTo("phone-a").GetValueAsync();
        Assert.Equal(
            $$"""{"DeviceId":"phone-a","RoomsStars":["","",""],"Stars":12,"UnlockedRooms":["Beach","",""],"UserId":"{{key}}"}""",
            found.Children.Single().GetRawJsonValue());
    }

    [Fact]
    public async Task FolderHeldByAnotherStore_IsReportedAsUnavailable()
    {
        await using var first = CloudDatabase.Embedded(folder.Path, GameRules.Rules);
        Assert.Equal(DependencyStatus.Available, await first.CheckDependenciesAsync());

        await using var second = CloudDatabase.Embedded(folder.Path, GameRules.Rules);
        Assert.Equal(DependencyStatus.StorageUnavailable, await second.CheckDependenciesAsync());
        // Operations on the store without the folder fail through their own task, with a message
        // that gives the cause.
        var failed = await Assert.ThrowsAsync<DatabaseException>(() => second.RootReference.Child("Users").GetValueAsync());
        Assert.Equal(DatabaseErrorKind.Failure, failed.Error.Kind);
        Assert.Contains("in use", failed.Error.Message);
    }

    public void Dispose() => folder.Dispose();
}
