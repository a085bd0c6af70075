/*
 * Compiles the text of a rule once into nested delegates, which Grants then runs against the
 * context of each request. Parse drives a recursive descent in which Or calls And, And calls
 * Comparison, and Comparison calls Unary, so the call depth sets how tightly operators bind. The
 * parser's methods share one position in the text and move it forward as they accept symbols.
 * Values travel as plain objects (null, boxed booleans, doubles, strings or a branch), and only a
 * boolean true counts as truth.
 */
using System.Text.Json;
using RainbowRooms.CloudTree.Nodes;
using RainbowRooms.CloudTree.Queries;

namespace RainbowRooms.CloudTree.Rules.Internal;

/// <summary>
/// A ".read" or ".write" rule: true, false, or a condition such as "auth.device == data.DeviceId". The vocabulary
/// is small on purpose: the values auth.operator, auth.device, data and newData with child names after dots
/// (data.DeviceId), query.orderByChild and query.equalTo, the literals null, true, false and 'text'; the operators
/// ==, !=, !, &amp;&amp; (binding closer) and ||, and parentheses. A branch equals nothing but itself; null equals null.
/// </summary>
internal sealed class RuleCondition
{
    // A condition's values are objects, so its truth values are boxed once here rather than on every request.
    private static readonly object True = true;
    private static readonly object False = false;

    /// <summary>
    /// Holds no request state: whatever varies arrives in the context, so one condition can serve
    /// many requests.
    /// </summary>
    private readonly Func<RuleContext, object?> evaluate;

    private RuleCondition(Func<RuleContext, object?> evaluate, bool readsData)
    {
        this.evaluate = evaluate;
        ReadsData = readsData;
    }

    public static RuleCondition Always { get; } = new(static _ => True, false);

    public static RuleCondition Never { get; } = new(static _ => False, false);

    /// <summary>
    /// Whether the condition looks at data or newData, so that a grant may end when the value changes.
    /// </summary>
    public bool ReadsData { get; }

    /// <summary>
    /// A condition that yields text, a number, a branch or null grants nothing; "data.DeviceId"
    /// alone refuses even when the child exists.
    /// </summary>
    public bool Grants(in RuleContext context) => evaluate(context) is true;

    /// <summary>
    /// Reads a condition; anything outside the vocabulary is a FormatException naming the rule's place.
    /// </summary>
    public static RuleCondition Parse(string text, string place)
    {
        var parser = new Parser(text, place);
        var condition = parser.Or();
        // Without this, a valid start followed by leftovers, such as "true false", would be
        // accepted as just "true".
        parser.ExpectEnd();
        return new RuleCondition(condition, parser.ReadsData);
    }

    private static object Boxed(bool value) => value ? True : False;

    /// <summary>
    /// Values of different types are unequal without an error: the text '1' does not equal the
    /// number 1. Null is handled first because Equals cannot be called on it.
    /// </summary>
    private static object Same(object? a, object? b) => Boxed(a is null || b is null ? a is null && b is null : a.Equals(b));

    private static object NotSame(object? a, object? b) => Boxed(!(a is null || b is null ? a is null && b is null : a.Equals(b)));

    /// <summary>
    /// Unwraps leaves so that they can equal literals and auth values; a branch passes through as
    /// the node itself, and an absent node stays null.
    /// </summary>
    private static object? ValueOf(TreeNode? node) => node switch
    {
        TreeLeaf { Kind: JsonValueKind.String } text => text.StringValue,
        TreeLeaf { Kind: JsonValueKind.Number } number => number.NumberValue,
        TreeLeaf { Kind: JsonValueKind.True } => True,
        TreeLeaf { Kind: JsonValueKind.False } => False,
        _ => node,
    };

    /// <summary>
    /// Gives "DeviceId" for a child ordering but "$key" or "$value" for the other kinds, and null
    /// when the request carries no query.
    /// </summary>
    private static object? OrderName(TreeQuery? query) => query?.OrderBy.ToString();

    /// <summary>
    /// Used for one text only, since the position and ReadsData accumulate during the parse.
    /// </summary>
    private sealed class Parser(string text, string place)
    {
        private int at;

        /// <summary>
        /// Settled only once the whole text is parsed, which is why Parse reads it last.
        /// </summary>
        public bool ReadsData { get; private set; }

        public Func<RuleContext, object?> Or()
        {
            var left = And();
            while (Take("||"))
            {
                // Copies left into a fresh variable for the lambda. Capturing left itself would
                // make the new delegate call itself after the assignment and never end.
                var (a, b) = (left, And());
                left = context => Boxed(a(context) is true || b(context) is true);
            }

            return left;
        }

        public void ExpectEnd()
        {
            SkipSpace();
            if (at < text.Length)
            {
                throw Problem($"unexpected \"{text[at..]}\"");
            }
        }

        private Func<RuleContext, object?> And()
        {
            var left = Comparison();
            while (Take("&&"))
            {
                var (a, b) = (left, Comparison());
                // The right side runs only when the left is true; either side that is not a
                // boolean counts as false.
                left = context => Boxed(a(context) is true && b(context) is true);
            }

            return left;
        }

        private Func<RuleContext, object?> Comparison()
        {
            var left = Unary();
            // Takes one comparison and does not loop, so "a == b == c" leaves "== c" behind to be
            // rejected as unexpected text.
            if (Take("=="))
            {
                var (a, b) = (left, Unary());
                return context => Same(a(context), b(context));
            }

            if (Take("!="))
            {
                var (a, b) = (left, Unary());
                return context => NotSame(a(context), b(context));
            }

            return left;
        }

        private Func<RuleContext, object?> Unary()
        {
            if (Take("!"))
            {
                // Recurses into Unary rather than Comparison, so "!data == null" means "(!data) ==
                // null"; negating a whole comparison needs parentheses.
                var inner = Unary();
                // Anything but true negates to true, so "!data.Name" holds when Name is absent or
                // a string.
                return context => Boxed(inner(context) is not true);
            }

            if (Take("("))
            {
                // Starts again at the loosest operator, so parentheses may hold a whole condition.
                var inner = Or();
                return Take(")") ? inner : throw Problem("a \"(\" is not closed");
            }

            SkipSpace();
            if (at < text.Length && text[at] is '\'' or '"')
            {
                var quote = text[at];
                // The text runs to the next quote of the same sort, with no escapes; a text
                // containing ' must be written between double quotes.
                var end = text.IndexOf(quote, at + 1);
                if (end < 0)
                {
                    throw Problem("a text is not closed");
                }

                var literal = text[(at + 1)..end];
                at = end + 1;
                return _ => literal;
            }

            return Name();
        }

        private Func<RuleContext, object?> Name()
        {
            var start = at;
            // Stops at the first character outside names, possibly at once; the empty name then
            // reaches the default case and is reported as a missing value.
            while (at < text.Length && (char.IsAsciiLetterOrDigit(text[at]) || text[at] is '.' or '_' or '-'))
            {
                at++;
            }

            var name = text[start..at];
            var pieces = name.Split('.');
            switch (pieces[0])
            {
                case "null" when pieces.Length == 1:
                    return _ => null;
                case "true" when pieces.Length == 1:
                    return _ => True;
                case "false" when pieces.Length == 1:
                    return _ => False;
                case "auth" when name == "auth.operator":
                    return static context => Boxed(context.Auth.IsOperator);
                case "auth" when name == "auth.device":
                    return static context => context.Auth.Device;
                case "query" when name == "query.orderByChild":
                    return static context => OrderName(context.Query);
                case "query" when name == "query.equalTo":
                    // Null stands for three cases alike: no query, a query without equalTo, and
                    // equalTo the JSON null.
                    return static context => context.Query?.EqualTo is { } equal ? ValueOf(equal.Value) : null;
                case "data" or "newData":
                    // Set while parsing, so a condition counts as reading data even if evaluation
                    // would skip this operand.
                    ReadsData = true;
                    // Turns the dots into path steps once, at parse time: "data.Owner.Id" looks up
                    // "Owner/Id" below the rule's place.
                    var child = TreePath.Parse(string.Join('/', pieces[1..]));
                    return pieces[0] == "data"
                        ? context => ValueOf(JsonTree.Get(context.Data, child))
                        : context => ValueOf(JsonTree.Get(context.NewData, child));
                default:
                    throw Problem(name.Length == 0 ? $"a value is missing at \"{text[at..]}\"" : $"\"{name}\" is not known");
            }
        }

        private bool Take(string symbol)
        {
            SkipSpace();
            // Refuses a "!" that begins "!=", so a misplaced "!=" is reported as a missing value
            // instead of being read as a negation. On a refusal only white space has been
            // consumed, so the caller can try another symbol.
            if (string.CompareOrdinal(text, at, symbol, 0, symbol.Length) != 0
                || (symbol == "!" && at + 1 < text.Length && text[at + 1] == '='))
            {
                return false;
            }

            at += symbol.Length;
            return true;
        }

        private void SkipSpace()
        {
            while (at < text.Length && char.IsWhiteSpace(text[at]))
            {
                at++;
            }
        }

        private FormatException Problem(string what) =>
            new($"The rule {place} \"{text}\" cannot be read: {what}. Rules know auth.operator, auth.device, data, newData, " +
                "query.orderByChild, query.equalTo, null, true, false, 'text', ==, !=, !, &&, || and parentheses.");
    }
}
