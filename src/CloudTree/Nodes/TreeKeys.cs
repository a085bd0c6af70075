using System.Text;

namespace RainbowRooms.CloudTree.Nodes;

/// <summary>
/// The rules every key of the tree obeys, and the integer form that makes a branch read back as a JSON array.
/// </summary>
public static class TreeKeys
{
    public const int MaxKeyBytes = 768;

    /// <summary>
    /// Characters that carry meaning in paths, URLs and the rules file, so they never appear inside a key.
    /// </summary>
    private const string ForbiddenCharacters = ".$#[]/";

    /// <summary>Why the key is not allowed, or null when it is fine.</summary>
    public static string? Problem(string key)
    {
        if (key.Length == 0)
        {
            return "Keys must not be empty.";
        }

        foreach (var c in key)
        {
            if (ForbiddenCharacters.Contains(c))
            {
                return $"Key \"{Shorten(key)}\" contains \"{c}\"; keys must not contain \".\", \"$\", \"#\", \"[\", \"]\" or \"/\".";
            }

            if (char.IsControl(c))
            {
                return $"Key \"{Shorten(key)}\" contains a control character.";
            }
        }

        return Encoding.UTF8.GetByteCount(key) > MaxKeyBytes
            ? $"Key \"{Shorten(key)}\" is longer than {MaxKeyBytes} bytes of UTF-8."
            : null;
    }

    public static void Check(string key)
    {
        if (Problem(key) is { } problem)
        {
            throw new TreeException(TreeErrorKind.InvalidPath, problem);
        }
    }

    /// <summary>
    /// Keys written the way a 32-bit integer prints ("0", "17", "-3") sort as numbers, before every other key.
    /// </summary>
    public static bool TryParseInteger(string key, out int value)
    {
        value = 0;
        var digits = key.StartsWith('-') ? key.AsSpan(1) : key.AsSpan();
        if (digits.Length == 0 || digits.Length > 10 || (digits[0] == '0' && (digits.Length > 1 || key.Length > 1)))
        {
            return false;
        }

        foreach (var c in digits)
        {
            if (c is < '0' or > '9')
            {
                return false;
            }
        }

        return int.TryParse(key, out value);
    }

    private static string Shorten(string key) => key.Length <= 40 ? key : key[..40] + "...";
}
