using RainbowRooms.CloudTree.Nodes;

namespace RainbowRooms.CloudTree.Rules;

/// A shape that ".validate" in the rules can name; every value written at such a place must have it.
public interface INodeShape
{
    /// The name the rules file uses, such as "User".
    string Name { get; }

    /// Why the value stored under the key does not have the shape, or null when it does.
    string? Problem(string key, TreeNode value);
}
