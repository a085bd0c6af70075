// The path parser takes any text: it refuses it with TreeException or gives a path whose keys are all allowed, no
// deeper than the limit, that prints and parses back to itself.
// Long run: FUZZ_INPUTS=1000000 dotnet test tests/Cloud.Tests -c Release --filter FullyQualifiedName~Fuzz
using RainbowRooms.CloudTree;
using RainbowRooms.CloudTree.Nodes;
using Xunit.Abstractions;

namespace RainbowRooms.Cloud.Tests.Fuzz;

public sealed class PathParserFuzzTests(ITestOutputHelper log)
{
    [Fact]
    public void AnyText_IsAPathOrARefusal() => FuzzRun.Run("path parser", FuzzInputs.Text, text =>
    {
        TreePath path;
        try
        {
            path = TreePath.Parse(text);
        }
        catch (TreeException)
        {
            return;
        }

        Assert.InRange(path.Depth, 0, TreePath.MaxDepth);
        foreach (var key in path.Keys)
        {
            Assert.Null(TreeKeys.Problem(key));
        }

        Assert.Equal(path, TreePath.Parse(path.ToString()));
    }, FuzzRun.ShowText, log);
}
