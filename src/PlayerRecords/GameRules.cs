using RainbowRooms.CloudTree.Rules;

namespace RainbowRooms.PlayerRecords;

/// <summary>
/// The rules the game's cloud runs with, on the server and in the game's embedded store: the operator reads and
/// writes "Users"; a device finds its records only by a query on its own "DeviceId", and reads, makes and changes
/// only records that carry its identifier before and after, never deleting one; every record keeps the User shape.
/// </summary>
public static class GameRules
{
    public static IReadOnlyList<INodeShape> Shapes { get; } = [PlayerRecordShape.Instance];

    public static DatabaseRules Rules { get; } = DatabaseRules.Parse(Read(), Shapes);

    /// <summary>Other rules from a file, which may name the game's shapes.</summary>
    public static DatabaseRules Load(string file) => DatabaseRules.Load(file, Shapes);

    private static string Read()
    {
        using var stream = typeof(GameRules).Assembly.GetManifestResourceStream("RainbowRooms.PlayerRecords.game-rules.json")!;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
