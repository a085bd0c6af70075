/*
 * Checks which conditions the rules accept and whom they then let read or write. Conditions are
 * placed at "P" through DatabaseRules.Parse, and the parsed rules are asked about one shared set
 * of place, data and query. Malformed or unknown conditions must already fail in Parse, so they
 * never reach a read or write decision.
 */
using RainbowRooms.CloudTree.Nodes;
using RainbowRooms.CloudTree.Queries;
using RainbowRooms.CloudTree.Rules;

namespace RainbowRooms.Cloud.Tests.Tree;

/// <summary>
/// The vocabulary of ".read" and ".write" conditions, each word and operator on a small fixture: device "d1" asks,
/// the place holds {"DeviceId":"d1","a":{"b":true},"n":3} before a write and {"DeviceId":"d2"} after it, and a read
/// carries the query orderBy "DeviceId", equalTo "d1".
/// </summary>
public sealed class RuleConditionTests
{
    private static readonly TreePath Place = TreePath.Parse("/P");
    private static readonly TreeNode Before = TreeJson.Parse("""{"P":{"DeviceId":"d1","a":{"b":true},"n":3}}""")!;
    /// <summary>
    /// Differs from Before in DeviceId and lacks "a", so a condition that mixed up data and newData
    /// would give the wrong answer.
    /// </summary>
    private static readonly TreeNode After = TreeJson.Parse("""{"P":{"DeviceId":"d2"}}""")!;
    private static readonly TreeQuery Query = new(QueryOrder.ByChild("DeviceId")) { EqualTo = new QueryBound(TreeLeaf.FromString("d1")) };

    /// <summary>
    /// A row without a third value expects the same answer for reading and writing; the query rows
    /// give false for the write. "false &amp;&amp; false || true" is granted because &amp;&amp;
    /// binds tighter than ||, and the bracketed row shows the other grouping. "data.a == true"
    /// fails because a holds an object, not the leaf true.
    /// </summary>
    [Theory]
    [InlineData("true", true)]
    [InlineData("false", false)]
    [InlineData("auth.operator", false)]
    [InlineData("!auth.operator", true)]
    [InlineData("auth.device == 'd1'", true)]
    [InlineData("auth.device == \"d1\"", true)]
    [InlineData("auth.device != 'd1'", false)]
    [InlineData("auth.device == data.DeviceId", true)]
    [InlineData("auth.device == newData.DeviceId", false)]
    [InlineData("data.a.b == true", true)]
    [InlineData("data.a == true", false)]
    [InlineData("data.missing == null", true)]
    [InlineData("data != null", true)]
    [InlineData("newData.a == null", true)]
    [InlineData("query.orderByChild == 'DeviceId'", true, false)]
    [InlineData("query.equalTo == auth.device", true, false)]
    [InlineData("false && false || true", true)]
    [InlineData("false && (false || true)", false)]
    [InlineData("!(auth.device == 'd2') && data.a.b == true", true)]
    [InlineData("  auth.device==data.DeviceId&&!auth.operator  ", true)]
    public void Condition_IsJudgedOnWhoAsks_TheDataAndTheQuery(string condition, bool granted, bool? grantedWrite = null)
    {
        // One condition guards both operations, so each row is judged once with a query and once
        // with a new value.
        var rules = DatabaseRules.Parse(Rules(".read", condition, ".write", condition));
        var device = Auth.ForDevice("d1");

        Assert.Equal(granted, rules.CanRead(device, Place, Before, Query));
        // A write carries no query.
        Assert.Equal(grantedWrite ?? granted, rules.CanWrite(device, Place, Before, After));
    }

    [Fact]
    public void TheQuery_CountsOnlyAtThePlaceItAsksAbout_AndTheOperatorIsToldApart()
    {
        // The operator half lets the last check reach "a" without a query, showing that the rule
        // at "P" also covers places below it.
        var rules = DatabaseRules.Parse("""{"rules":{"P":{".read":"query.equalTo == 'd1' || auth.operator"}}}""");

        Assert.True(rules.CanRead(Auth.ForDevice("d1"), Place, Before, Query));
        // Refused because the query is asked at /P/a while the rule stands at /P, so query.equalTo
        // does not match there.
        Assert.False(rules.CanRead(Auth.ForDevice("d1"), Place.Child("a"), Before, Query));
        Assert.False(rules.CanRead(Auth.ForDevice("d1"), Place, Before));
        Assert.True(rules.CanRead(Auth.Operator, Place.Child("a"), Before));
    }

    /// <summary>
    /// Rows cover unknown names, missing operands, unbalanced brackets, an unclosed quote, single =
    /// and &amp;, and an empty condition. "data.n == 3" is refused although n holds 3, since a
    /// number is no part of the vocabulary.
    /// </summary>
    [Theory]
    [InlineData("auth.devise")]
    [InlineData("auth")]
    [InlineData("auth.device ==")]
    [InlineData("== true")]
    [InlineData("(true")]
    [InlineData("true)")]
    [InlineData("'open")]
    [InlineData("true true")]
    [InlineData("auth.device = 'd1'")]
    [InlineData("auth.device & true")]
    [InlineData("$userId == auth.device")]
    [InlineData("data.n == 3")]
    [InlineData("")]
    public void ConditionOutsideTheVocabulary_IsRefusedWhenTheRulesAreRead(string condition)
    {
        var refusal = Assert.Throws<FormatException>(() => DatabaseRules.Parse(Rules(".read", condition)));
        // The message must name the place and the rule, so whoever wrote the rules can find the
        // faulty condition.
        Assert.Contains("/P/.read", refusal.Message);
    }

    /// <summary>Rules with the given rules (name, condition, name, condition ...) at "P".</summary>
    private static string Rules(params string[] rules) =>
        System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["rules"] = new Dictionary<string, object> { ["P"] = Enumerable.Range(0, rules.Length / 2).ToDictionary(index => rules[2 * index], index => rules[2 * index + 1]) },
        });
}
