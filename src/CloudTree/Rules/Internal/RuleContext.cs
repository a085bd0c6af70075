using RainbowRooms.CloudTree.Nodes;
using RainbowRooms.CloudTree.Queries;

namespace RainbowRooms.CloudTree.Rules.Internal;

/// <summary>
/// What a rule's condition may look at: who asks ("auth"), the value at the rule's place before the request
/// ("data") and after a write ("newData"), and the query a read carries ("query").
/// </summary>
internal readonly record struct RuleContext(Auth Auth, TreeNode? Data, TreeNode? NewData, TreeQuery? Query);
