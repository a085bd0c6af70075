using RainbowRooms.CloudTree.Rules;
using RainbowRooms.PlayerRecords;

namespace RainbowRooms.Cloud.Tests.Support;

/// <summary>
/// Rules for protocol tests: the whole tree open, "Users" as in the game, "Scores" indexed on a child and on value.
/// </summary>
public static class TestRules
{
    public static DatabaseRules Open { get; } = DatabaseRules.Parse("""
        {
          "rules": {
            ".read": true,
            ".write": true,
            "Users": { ".indexOn": ["DeviceId"], "$userId": { ".validate": "User" } },
            "Scores": { ".indexOn": ["score", ".value"] }
          }
        }
        """, GameRules.Shapes);
}
