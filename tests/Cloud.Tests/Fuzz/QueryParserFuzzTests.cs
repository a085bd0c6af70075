// The query parser takes any set of URL parameters: it refuses them with TreeException or gives a query that the
// client's encoding writes back to the same parameters.
using CsCheck;
using RainbowRooms.CloudTree;
using RainbowRooms.CloudTree.Protocol;
using Xunit.Abstractions;

namespace RainbowRooms.Cloud.Tests.Fuzz;

/// <summary>
/// The test feeds on raw parameter text, so both halves of the parser are reached: reading each
/// value as JSON, and judging whether the values fit together as one query.
/// </summary>
public sealed class QueryParserFuzzTests(ITestOutputHelper log)
{
    /// <summary>
    /// The weights add up to 10, so about four values in ten are null, which stands for a parameter
    /// that is not given.
    /// </summary>
    private static readonly Gen<string?> Value = Gen.Frequency(
        (4, Gen.Const(() => (string?)null)),
        (4, Gen.OneOf<string?>("\"DeviceId\"", "\"$key\"", "\"$value\"", "\"$priority\"", "\"a/b\"", "\"a..b\"", "\"\"", "\"/\"",
            "DeviceId", "1", "-1", "0", "2147483648", "1.5", "1e400", "9007199254740993", "true", "null", "{}", "[1]", "\"x\"", "\"\\ud800\"")),
        (1, FuzzInputs.TokenSoup.Select(soup => (string?)soup)),
        (1, FuzzInputs.Text.Select(text => (string?)text)));

    /// <summary>
    /// One slot for each name, in the order of Names, so that Zip can pair them by position.
    /// </summary>
    private static readonly Gen<string?[]> Parameters = Value.Array[QueryParameters.Names.Count];

    [Fact]
    public void AnyParameters_AreAQueryOrARefusal() => FuzzRun.Run("query parser", Parameters, values =>
    {
        // Nulls are left out here, and GetValueOrDefault answers null for a missing name, which is
        // how the parser learns that a parameter is absent.
        var given = QueryParameters.Names.Zip(values).Where(pair => pair.Second is not null).ToDictionary(pair => pair.First, pair => pair.Second!);
        CloudTree.Queries.TreeQuery? query;
        try
        {
            query = QueryParameters.Parse(given.GetValueOrDefault);
        }
        catch (TreeException)
        {
            return;
        }

        if (query is null)
        {
            // No query at all is right only when no parameter was given; otherwise the parser
            // would have ignored one silently.
            Assert.Empty(given);
            return;
        }

        // Two encodings are compared, not the encoding with the given text, so an input may spell
        // a value differently as long as the encoded form is stable.
        var encoded = QueryParameters.Encode(query).ToDictionary();
        Assert.Equal(encoded, QueryParameters.Encode(QueryParameters.Parse(encoded.GetValueOrDefault)!).ToDictionary());
    }, values => string.Join(", ", QueryParameters.Names.Zip(values).Select(pair => $"{pair.First}={pair.Second}")), log);
}
