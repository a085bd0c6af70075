/*
 * Translates a database query to and from URL parameters whose values are JSON text. Parse pulls
 * raw texts through a lookup delegate, decodes them with ReadJson, builds a TreeQuery and passes
 * it through Checked, which refuses combinations that contradict each other. Encode goes the other
 * way and yields name and value pairs for the parts that are set, without running Checked.
 * Refusals raised here are TreeExceptions of kind InvalidQuery.
 */
using System.Globalization;
using System.Text.Json;
using RainbowRooms.CloudTree.Nodes;
using RainbowRooms.CloudTree.Queries;

namespace RainbowRooms.CloudTree.Protocol;

/// <summary>
/// A query as URL parameters whose values are JSON (orderBy="DeviceId"&amp;equalTo="abc"): how the client writes it and
/// the server reads it back.
/// </summary>
public static class QueryParameters
{
    public const string OrderBy = "orderBy";
    public const string EqualTo = "equalTo";
    public const string StartAt = "startAt";
    public const string EndAt = "endAt";
    public const string LimitToFirst = "limitToFirst";
    public const string LimitToLast = "limitToLast";

    public static IReadOnlyList<string> Names { get; } = [OrderBy, EqualTo, StartAt, EndAt, LimitToFirst, LimitToLast];

    /// <summary>The query named by the parameters, or null when they name none.</summary>
    public static TreeQuery? Parse(Func<string, string?> parameter)
    {
        var orderBy = parameter(OrderBy);
        if (orderBy is null)
        {
            // orderBy is known to be null here, so a hit can only come from one of the other
            // names.
            return Names.Any(name => parameter(name) is not null)
                ? throw Invalid("orderBy must be defined when other query parameters are defined.")
                : null;
        }

        // The order arrives with its JSON quotes, so orderBy="DeviceId" hands DeviceId to
        // QueryOrder.Parse, while a bare DeviceId already fails in ReadJson.
        var query = new TreeQuery(QueryOrder.Parse(ReadJson(OrderBy, orderBy) is { ValueKind: JsonValueKind.String } order
            ? TreeJson.StringOf(order)
            : throw Invalid("orderBy must be a JSON string, for example orderBy=\"DeviceId\".")))
        {
            EqualTo = ReadBound(EqualTo, parameter(EqualTo)),
            StartAt = ReadBound(StartAt, parameter(StartAt)),
            EndAt = ReadBound(EndAt, parameter(EndAt)),
            LimitToFirst = ReadLimit(LimitToFirst, parameter(LimitToFirst)),
            LimitToLast = ReadLimit(LimitToLast, parameter(LimitToLast)),
        };
        return Checked(query);
    }

    public static IEnumerable<KeyValuePair<string, string>> Encode(TreeQuery query)
    {
        // Serializing adds the quotes and escapes that Parse insists on.
        yield return new(OrderBy, JsonSerializer.Serialize(query.OrderBy.ToString()));
        foreach (var (name, bound) in new[] { (EqualTo, query.EqualTo), (StartAt, query.StartAt), (EndAt, query.EndAt) })
        {
            // A missing bound is left out, but a bound whose Value is null is still written, since
            // comparing with null differs from not comparing.
            if (bound is not null)
            {
                yield return new(name, TreeJson.ToJson(bound.Value));
            }
        }

        foreach (var (name, limit) in new[] { (LimitToFirst, query.LimitToFirst), (LimitToLast, query.LimitToLast) })
        {
            if (limit is { } count)
            {
                yield return new(name, count.ToString(CultureInfo.InvariantCulture));
            }
        }
    }

    private static TreeQuery Checked(TreeQuery query)
    {
        if (query.EqualTo is not null && (query.StartAt is not null || query.EndAt is not null))
        {
            throw Invalid("equalTo cannot be combined with startAt or endAt.");
        }

        if (query.LimitToFirst is not null && query.LimitToLast is not null)
        {
            throw Invalid("limitToFirst and limitToLast cannot both be given.");
        }

        var bounds = new[] { query.EqualTo, query.StartAt, query.EndAt };
        // A bound holding null has no Kind, so the comparison with String fails and equalTo=null
        // is refused under $key too.
        if (query.OrderBy.Kind == QueryOrderKind.Key && bounds.Any(bound => bound is not null && bound.Value?.Kind != JsonValueKind.String))
        {
            throw Invalid("With orderBy=\"$key\", equalTo, startAt and endAt must be strings.");
        }

        return query;
    }

    private static QueryBound? ReadBound(string name, string? text)
    {
        if (text is null)
        {
            return null;
        }

        var value = ReadJson(name, text);
        // Objects and arrays are turned away first, which leaves only leaves or null for the cast
        // to TreeLeaf.
        return value.ValueKind is JsonValueKind.Object or JsonValueKind.Array
            ? throw Invalid($"{name} must be a JSON string, number, boolean or null.")
            : new QueryBound((TreeLeaf?)TreeJson.FromElement(value));
    }

    private static int? ReadLimit(string name, string? text)
    {
        if (text is null)
        {
            return null;
        }

        // The kind is tested first because TryGetInt32 throws on anything but a number. It returns
        // false for 1.5 or 3000000000, and 0 fails the last test.
        return ReadJson(name, text) is { ValueKind: JsonValueKind.Number } value && value.TryGetInt32(out var count) && count > 0
            ? count
            : throw Invalid($"{name} must be a positive integer.");
    }

    private static JsonElement ReadJson(string name, string text)
    {
        try
        {
            using var document = JsonDocument.Parse(text);
            // The clone outlives the document, which is disposed on return and would take the
            // original element with it.
            return document.RootElement.Clone();
        }
        catch (Exception error) when (error is JsonException or ArgumentException)
        {
            // ArgumentException: the text holds half of a UTF-16 surrogate pair.
            throw Invalid($"{name} must be JSON-encoded, for example {name}=\"abc\" with the quotes.");
        }
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can use it in throw expressions.
    /// </summary>
    private static TreeException Invalid(string message) => new(TreeErrorKind.InvalidQuery, message);
}
