// Generators of hostile input shared by the fuzz targets: text heavy in the characters that matter to paths and
// JSON, JSON-like token soup, and raw bytes.
using System.Text;
using CsCheck;

namespace RainbowRooms.Cloud.Tests.Fuzz;

public static class FuzzInputs
{
    /// <summary>Path and key characters with meaning, controls, non-ASCII and the halves of a surrogate pair.</summary>
    public const string Awkward = "ab0-/.$#[]%\\ \t\u0000\u001f\u007f\u00e9\u2028\ud83d\ude00\"{}";

    private static readonly string[] Tokens =
    [
        "{", "}", "[", "]", ",", ":", "\"", "\"UserId\"", "\"DeviceId\"", "\"Stars\"", "\"RoomsStars\"", "\"UnlockedRooms\"",
        "\"u1\"", "\"a.b\"", "\"$k\"", "\"\"", "\"\\u0000\"", "\"\\ud800\"", "\"\\\"", "0", "-0", "1", "-1", "2.5", "1e400",
        "-1e-400", "9007199254740993", "2147483648", "true", "false", "null", "nul", "\"0\"", "\"99\"", "\"100\"", " ",
    ];

    public static Gen<string> AwkwardText(int max) => Gen.String[Gen.Char[Awkward], 0, max];

    /// <summary>Text from arbitrary characters, awkward ones, or few ones at great length.</summary>
    public static Gen<string> Text { get; } = Gen.OneOf(
        AwkwardText(40),
        Gen.String,
        Gen.String[Gen.Char["k/"], 0, 100],
        Gen.String[Gen.Char["k\u00e9/"], 700, 800]);

    public static Gen<string> TokenSoup { get; } = Gen.OneOf(Tokens).Array[0, 40].Select(tokens => string.Concat(tokens));

    public static Gen<byte[]> Bytes { get; } = Gen.OneOf(
        Gen.Byte.Array[0, 64],
        TokenSoup.Select(Encoding.UTF8.GetBytes),
        Gen.Select(TokenSoup, Gen.Int[0, 1000], Gen.Byte).Select((soup, at, value) =>
        {
            var bytes = Encoding.UTF8.GetBytes(soup + " ");
            bytes[at % bytes.Length] = value;
            return bytes;
        }));
}
