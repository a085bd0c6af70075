using RainbowRooms.CloudTree.Nodes;

namespace RainbowRooms.CloudTree.Rules;

/// <summary>A shape that ".validate" in the rules can name; every value written at such a place must have it.</summary>
public interface INodeShape
{
    /// <summary>The name the rules file uses, such as "User".</summary>
    string Name { get; }

    /// <summary>Why the value stored under the key does not have the shape, or null when it does.</summary>
    string? Problem(string key, TreeNode value);
}
