/*
 * Checks SetLayer on a chain of three objects, with and without its children flag, and on a null
 * reference.
 */
using Orvalen.Engine;
using Orvalen.Shell;

namespace Orvalen.Tests.Shell;

/// <summary>
/// The chain is a, then b, then c, so a value of 8 on c proves the call goes deeper than direct
/// children.
/// </summary>
public class SceneObjectUtilityTests
{
    [Theory]
    [InlineData(false, 8, 0, 0)]
    [InlineData(true, 8, 8, 8)]
    public void SetLayer_reaches_the_subtree_only_when_asked(bool children, int root, int child, int grandchild)
    {
        using var host = new GameHost(new ManualClock());
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var c = new SceneObject("c");
        b.Transform.SetParent(a.Transform);
        c.Transform.SetParent(b.Transform);
        a.SetLayer(8, children);
        Assert.Equal([root, child, grandchild], new[] { a.Layer, b.Layer, c.Layer });
    }

    [Fact]
    public void SetLayer_on_a_missing_object_does_nothing()
    {
        SceneObject? none = null;
        // This can be called on null because it is an extension method; the test passes simply by
        // not throwing.
        none.SetLayer(5, true);
    }
}
