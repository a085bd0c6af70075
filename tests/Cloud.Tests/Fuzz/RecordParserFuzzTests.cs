// The JSON parser and the player record check take any bytes: TreeException, or a tree that the record check
// judges without failing and that writes and reads back to itself; and the game's rules, asked on behalf of a
// device or the operator whether that tree may be written over another record, answer without failing and let a
// device write only a record that carries its own identifier before and after.
using System.Text;
using CsCheck;
using RainbowRooms.CloudTree;
using RainbowRooms.CloudTree.Nodes;
using RainbowRooms.CloudTree.Queries;
using RainbowRooms.CloudTree.Rules;
using RainbowRooms.PlayerRecords;
using Xunit.Abstractions;

namespace RainbowRooms.Cloud.Tests.Fuzz;

public sealed class RecordParserFuzzTests(ITestOutputHelper log)
{
    /// <summary>
    /// Raw JSON text, put after the field name as it is. Token soup may therefore break the whole
    /// record, which then counts as a refusal.
    /// </summary>
    private static readonly Gen<string> FieldValue = Gen.OneOf(
        Gen.OneOf("\"u1\"", "\"d1\"", "3", "-2", "2.5", "2147483648", "1e300", "true", "null", "{}", "[]", "\"" + new string('x', 129) + "\"",
            "[\"Bedroom\",\"Kitchen\"]", "[null,\"Bedroom\"]", "{\"0\":\"a\",\"150\":\"b\"}", "{\"x\":\"a\"}", "[[\"deep\"]]", "[1]"),
        FuzzInputs.TokenSoup);

    /// <summary>
    /// Field names are drawn independently, so a record can repeat a name, lack DeviceId, or hold
    /// names such as "a.b" and the empty one.
    /// </summary>
    private static readonly Gen<byte[]> Records = Gen.OneOf(
        FuzzInputs.Bytes,
        Gen.Select(Gen.OneOf("UserId", "DeviceId", "Stars", "RoomsStars", "UnlockedRooms", "Colour", "a.b", ""), FieldValue)
            .Array[0, 6]
            .Select(fields => Encoding.UTF8.GetBytes("{" + string.Join(',', fields.Select(field => $"\"{field.Item1}\":{field.Item2}")) + "}")));

    private static readonly TreePath Place = TreePath.Parse("/Users/u1");

    /// <summary>
    /// "d1" is also among the ready field values, so a device can meet a record of its own; "d2" is
    /// not among them, which makes it mostly a stranger.
    /// </summary>
    private static readonly Gen<Auth> Askers = Gen.OneOf(Gen.Const(Auth.Operator), Gen.OneOf("d1", "d2", "").Select(Auth.ForDevice));

    private static readonly Gen<(byte[] Record, byte[] Before, Auth Auth)> Writes = Gen.Select(Records, Records, Askers);

    [Fact]
    public void AnyBytes_AreARecordOrARefusal() => FuzzRun.Run("record parser", Records, CheckRecord, FuzzRun.ShowBytes, log);

    [Fact]
    public void AnyRecordWrittenOverAnyOther_ByAnyone_IsJudgedByTheRules() => FuzzRun.Run("record rules", Writes, write =>
    {
        // Both records must parse. A null node still counts as parsed: as the earlier record it
        // means that the write creates the place.
        if (!TryParse(write.Record, out var after) || !TryParse(write.Before, out var before))
        {
            return;
        }

        // The rules judge whole trees, so each record is first set at its place in an otherwise
        // empty tree.
        var rules = GameRules.Rules;
        var (treeBefore, treeAfter) = (JsonTree.Set(null, Place, before), JsonTree.Set(null, Place, after));
        var granted = rules.CanWrite(write.Auth, Place, treeBefore, treeAfter);
        var readable = rules.CanRead(write.Auth, Place, treeAfter);
        // The answers of this call and the next are dropped on purpose: they only have to come
        // back without an exception.
        rules.Problem(TreeWrite.Set(Place, after), treeAfter);
        // The bound is the record's own DeviceId, whatever its type; where that is missing or is
        // no leaf, the cast gives null and the query is asked with a null bound.
        rules.CanRead(write.Auth, TreePath.Parse("/Users"), treeAfter, new TreeQuery(QueryOrder.ByChild(PlayerRecordShape.DeviceId))
        {
            EqualTo = new QueryBound(JsonTree.Get(after, TreePath.Parse(PlayerRecordShape.DeviceId)) as TreeLeaf),
        });
        if (write.Auth.IsOperator)
        {
            Assert.True(granted && readable);
            return;
        }

        var device = write.Auth.Device!;
        // A write needs the identifier on both sides. For device d1, a record with DeviceId "d1"
        // over nothing is granted, but the same record over {"Stars":3} is refused, because the
        // earlier record exists and does not carry d1.
        Assert.Equal(Carries(after, device) && (before is null || Carries(before, device)), granted);
        // Reading looks at one tree only, so the earlier record plays no part.
        Assert.Equal(Carries(after, device), readable);
    }, write => $"{FuzzRun.ShowBytes(write.Record)} over {FuzzRun.ShowBytes(write.Before)} by {write.Auth.Device ?? "the operator"}", log);

    /// <summary>
    /// True means that the bytes were accepted, not that there is a node: callers must still allow
    /// for null.
    /// </summary>
    private static bool TryParse(byte[] bytes, out TreeNode? node)
    {
        try
        {
            node = TreeJson.Parse(bytes, depth: 2);
            return true;
        }
        catch (TreeException)
        {
            node = null;
            return false;
        }
    }

    /// <summary>
    /// Only a string leaf counts, so a DeviceId of 3 or {} belongs to no device. The kind is tested
    /// before StringValue is read.
    /// </summary>
    private static bool Carries(TreeNode? record, string device) =>
        JsonTree.Get(record, TreePath.Parse(PlayerRecordShape.DeviceId)) is TreeLeaf { Kind: System.Text.Json.JsonValueKind.String } id && id.StringValue == device;

    private static void CheckRecord(byte[] bytes)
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

        // The shape check takes a record that exists, so null skips it; its verdict is dropped, as
        // only an exception would fail the test.
        if (record is not null)
        {
            PlayerRecordShape.Instance.Problem("u1", record);
        }

        // Text is compared instead of nodes, and the way back goes through the UTF-8 writer, so
        // both writers have to agree.
        var json = TreeJson.ToJson(record);
        Assert.Equal(json, TreeJson.ToJson(TreeJson.Parse(TreeJson.ToUtf8(record), depth: 2)));
    }
}
