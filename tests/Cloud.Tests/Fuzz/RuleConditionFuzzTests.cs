// The rules reader takes any condition text: FormatException, or rules that answer every read and write, for the
// operator and for any device over any tree, without failing.
using CsCheck;
using RainbowRooms.CloudTree.Nodes;
using RainbowRooms.CloudTree.Queries;
using RainbowRooms.CloudTree.Rules;
using Xunit.Abstractions;

namespace RainbowRooms.Cloud.Tests.Fuzz;

public sealed class RuleConditionFuzzTests(ITestOutputHelper log)
{
    /// <summary>
    /// Whole operands and operators stand beside broken ones, such as "newData." with no key or a
    /// lone quote, so that soup lands on both sides of the grammar.
    /// </summary>
    private static readonly string[] Words =
    [
        "auth.operator", "auth.device", "data", "newData", "data.DeviceId", "newData.DeviceId", "data.a.b", "newData.", "data..x",
        "query.orderByChild", "query.equalTo", "query", "auth", "null", "true", "false", "'DeviceId'", "'d1'", "\"d1\"", "'",
        "==", "!=", "!", "&&", "||", "(", ")", "=", "&", "|", " ", "3", "$userId", "\\", "'a b'",
    ];

    /// <summary>
    /// Joined with spaces, words stay apart; run together they can form new ones, as "=" and "="
    /// make "==".
    /// </summary>
    private static readonly Gen<string> Conditions = Gen.OneOf(
        Gen.OneOf(Words).Array[0, 12].Select(words => string.Join(' ', words)),
        Gen.OneOf(Words).Array[0, 12].Select(words => string.Concat(words)),
        FuzzInputs.AwkwardText(30));

    /// <summary>
    /// u2 has a number as its DeviceId and u1 has a nested object, so conditions also compare
    /// values of unlike types.
    /// </summary>
    private static readonly TreeNode Tree = TreeJson.Parse("""{"Users":{"u1":{"DeviceId":"d1","a":{"b":true}},"u2":{"DeviceId":3}}}""")!;

    private static readonly Auth[] Askers = [Auth.Operator, Auth.ForDevice("d1"), Auth.ForDevice("")];

    [Fact]
    public void AnyConditionText_IsRulesOrARefusal() => FuzzRun.Run("rule conditions", Conditions, text =>
    {
        DatabaseRules rules;
        try
        {
            // Quoting as JSON keeps quotes and backslashes in the text from breaking the rules
            // document around it, so the condition itself is what gets judged.
            var quoted = System.Text.Json.JsonSerializer.Serialize(text);
            // The same condition guards the collection and the single record, so it is evaluated
            // with and without a $id bound.
            rules = DatabaseRules.Parse("{\"rules\":{\"Users\":{\".read\":" + quoted + ",\"$id\":{\".write\":" + quoted + ",\".read\":" + quoted + "}}}}");
        }
        catch (FormatException)
        {
            return;
        }

        var query = new TreeQuery(QueryOrder.ByChild("DeviceId")) { EqualTo = new QueryBound(TreeLeaf.FromString("d1")) };
        foreach (var auth in Askers)
        {
            // The places are the collection, a record, a value inside one, a record that does not
            // exist and a place without a rule.
            foreach (var place in new[] { "/Users", "/Users/u1", "/Users/u2/DeviceId", "/Users/u3", "/Other" })
            {
                var path = TreePath.Parse(place);
                rules.CanRead(auth, path, Tree, query);
                // Null trees stand for an empty database: read from it, then a write that empties
                // the tree, then one that fills it. The answers are not checked, since any of them
                // will do if nothing throws.
                rules.CanRead(auth, path, null);
                rules.CanWrite(auth, path, Tree, null);
                rules.CanWrite(auth, path, null, Tree);
            }
        }
    }, FuzzRun.ShowText, log);
}
