namespace RainbowRooms.CloudTree.Nodes;

/// <summary>
/// A place in the tree, as the list of keys from the root ("/Users/KEY" is Users, KEY). Every key is checked when
/// the path is made, so code that holds a TreePath never meets a forbidden key.
/// </summary>
public sealed class TreePath : IEquatable<TreePath>
{
    /// <summary>Deepest level a value may sit at below the root.</summary>
    public const int MaxDepth = 31;

    private readonly string[] keys;

    private TreePath(string[] keys)
    {
        this.keys = keys;
    }

    public static TreePath Root { get; } = new([]);

    public IReadOnlyList<string> Keys => keys;

    public int Depth => keys.Length;

    public bool IsRoot => keys.Length == 0;

    /// <summary>The last key, or null for the root.</summary>
    public string? LastKey => keys.Length == 0 ? null : keys[^1];

    /// <summary>Reads "/a/b", "a/b/" or "" (the root); empty pieces between slashes are skipped.</summary>
    public static TreePath Parse(string text)
    {
        var parsed = text.Split('/', StringSplitOptions.RemoveEmptyEntries);
        foreach (var key in parsed)
        {
            TreeKeys.Check(key);
        }

        return Checked(parsed);
    }

    public TreePath Child(string key)
    {
        TreeKeys.Check(key);
        return Checked([.. keys, key]);
    }

    /// <summary>The ancestor-or-self made of the first depth keys.</summary>
    public TreePath Prefix(int depth) => depth == keys.Length ? this : new TreePath(keys[..depth]);

    public TreePath Append(TreePath relative) => relative.IsRoot ? this : Checked([.. keys, .. relative.keys]);

    public bool IsAncestorOrSelfOf(TreePath other) =>
        other.keys.Length >= keys.Length && keys.AsSpan().SequenceEqual(other.keys.AsSpan(0, keys.Length));

    /// <summary>This path seen from one of its ancestors ("/Users/KEY/Stars" from "/Users" is "/KEY/Stars").</summary>
    public TreePath RelativeTo(TreePath ancestor) =>
        ancestor.IsAncestorOrSelfOf(this)
            ? new TreePath(keys[ancestor.keys.Length..])
            : throw new ArgumentException($"{ancestor} is not an ancestor of {this}.", nameof(ancestor));

    /// <summary>"/a/b", made in one string: every journal record and every log line of a write asks for it.</summary>
    public override string ToString()
    {
        if (keys.Length == 0)
        {
            return "/";
        }

        var length = keys.Length;
        foreach (var key in keys)
        {
            length += key.Length;
        }

        return string.Create(length, keys, static (text, keys) =>
        {
            var at = 0;
            foreach (var key in keys)
            {
                text[at++] = '/';
                key.CopyTo(text[at..]);
                at += key.Length;
            }
        });
    }

    public bool Equals(TreePath? other) => other is not null && keys.AsSpan().SequenceEqual(other.keys);

    public override bool Equals(object? obj) => Equals(obj as TreePath);

    public override int GetHashCode()
    {
        var hash = new HashCode();
        foreach (var key in keys)
        {
            hash.Add(key, StringComparer.Ordinal);
        }

        return hash.ToHashCode();
    }

    private static TreePath Checked(string[] keys) =>
        keys.Length > MaxDepth
            ? throw new TreeException(TreeErrorKind.InvalidPath, $"Paths may be at most {MaxDepth} keys deep.")
            : new TreePath(keys);
}
