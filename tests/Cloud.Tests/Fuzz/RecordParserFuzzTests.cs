// The JSON parser and the player record check take any bytes: TreeException, or a tree that the record check
// judges without failing and that writes and reads back to itself.
using System.Text;
using CsCheck;
using RainbowRooms.PlayerRecords;
using RainbowRooms.CloudTree;
using RainbowRooms.CloudTree.Nodes;
using RainbowRooms.CloudTree.Rules;
using Xunit.Abstractions;

namespace RainbowRooms.Cloud.Tests.Fuzz;

public sealed class RecordParserFuzzTests(ITestOutputHelper log)
{
    private static readonly Gen<string> FieldValue = Gen.OneOf(
        Gen.OneOf("\"u1\"", "\"d1\"", "3", "-2", "2.5", "2147483648", "1e300", "true", "null", "{}", "[]", "\"" + new string('x', 129) + "\"",
            "[\"Bedroom\",\"Kitchen\"]", "[null,\"Bedroom\"]", "{\"0\":\"a\",\"150\":\"b\"}", "{\"x\":\"a\"}", "[[\"deep\"]]", "[1]"),
        FuzzInputs.TokenSoup);

    private static readonly Gen<byte[]> Records = Gen.OneOf(
        FuzzInputs.Bytes,
        Gen.Select(Gen.OneOf("UserId", "DeviceId", "Stars", "RoomsStars", "UnlockedRooms", "Colour", "a.b", ""), FieldValue)
            .Array[0, 6]
            .Select(fields => Encoding.UTF8.GetBytes("{" + string.Join(',', fields.Select(field => $"\"{field.Item1}\":{field.Item2}")) + "}")));

    [Fact]
    public void AnyBytes_AreARecordOrARefusal() => FuzzRun.Run("record parser", Records, bytes =>
    {
        TreeNode? record;
        try
        {
            record = TreeJson.Parse(bytes, depth: 2);
        }
        catch (TreeException)
        {
            return;
        }

        if (record is not null)
        {
            PlayerRecordShape.Instance.Problem("u1", record);
        }

        var json = TreeJson.ToJson(record);
        Assert.Equal(json, TreeJson.ToJson(TreeJson.Parse(TreeJson.ToUtf8(record), depth: 2)));
    }, FuzzRun.ShowBytes, log);
}
