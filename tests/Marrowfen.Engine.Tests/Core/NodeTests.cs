/*
 * Checks the node tree: rotation and position arithmetic, parenting, sibling order, searches and
 * active state. Transform tests set local values on a node or its parent and read world values
 * back, or the reverse, comparing vectors within the small tolerance of AssertNear. Search tests
 * build a tree with an active and an inactive branch to show which lookups see hidden nodes. The
 * host is created before each test because the nodes live in its scene.
 */
using System.Numerics;
using Marrowfen.Engine.Platform;

namespace Marrowfen.Engine.Tests.Core;

public sealed class NodeTests : IDisposable
{
    private readonly EngineHost _host = new(Devices.Headless);

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(0f, 0f, 0f, 1f)]
    [InlineData(90f, 1f, 0f, 0f)]
    [InlineData(180f, 0f, 0f, -1f)]
    [InlineData(-90f, -1f, 0f, 0f)]
    public void Yaw_turns_forward_from_z_towards_x(float yaw, float x, float y, float z)
    {
        var node = new Node { LocalEulerAngles = new(0, yaw, 0) };
        AssertNear(new Vector3(x, y, z), node.Forward);
    }

    /// <summary>
    /// The rows include angles outside the range: 370 has to come back within one turn, and -0.001
    /// must wrap to just under 360, not to 360 itself.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(-30f, 370f, -45f)]
    [InlineData(80f, 200f, 5f)]
    [InlineData(0f, -0.001f, 0f)]
    public void Euler_angles_read_back_in_0_to_360_for_the_same_rotation(float x, float y, float z)
    {
        var node = new Node { LocalEulerAngles = new(x, y, z) };
        var e = node.LocalEulerAngles;
        foreach (var a in new[] { e.X, e.Y, e.Z })
            Assert.InRange(a, 0f, 359.9999f);
        // Different angles can describe one rotation, so the turned axes are compared instead of
        // the numbers. Forward and up together fix the orientation.
        var again = Rotations.FromEuler(e);
        AssertNear(node.Forward, Vector3.Transform(Vector3.UnitZ, again));
        AssertNear(node.Up, Vector3.Transform(Vector3.UnitY, again));
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 90f)]
    [InlineData(0f, 0f, -5f, 180f)]
    [InlineData(3f, 4f, 3f, 45f)]
    [InlineData(0f, 10f, 0f, 0f)]
    public void Look_at_points_forward_at_the_target_and_keeps_up_upwards(
        float x,
        float y,
        float z,
        float yaw
    )
    {
        var node = new Node { LocalPosition = new(0, 0, 0) };
        node.LookAt(new Vector3(x, y, z));
        AssertNear(Vector3.Normalize(new Vector3(x, y, z)), node.Forward);
        Assert.True(node.Up.Y >= 0f);
        // A target straight overhead has no heading, so the yaw of the last row is not checked.
        if (x != 0 || z != 0)
            Assert.Equal(yaw, node.EulerAngles.Y, 2);
    }

    [Fact]
    public void World_transform_composes_and_follows_a_moved_parent()
    {
        var parent = new Node("p")
        {
            LocalPosition = new(10, 0, 0),
            LocalEulerAngles = new(0, 90, 0),
            LocalScale = new(2, 2, 2),
        };
        var child = new Node("c", parent) { LocalPosition = new(0, 0, 1) };
        // The offset (0, 0, 1) doubles to (0, 0, 2), the 90 degree yaw turns it to (2, 0, 0), and
        // the parent's position makes it (12, 0, 0).
        AssertNear(new Vector3(12, 0, 0), child.Position);
        AssertNear(Vector3.UnitX, child.Forward);

        // The child's position has already been read once, so a world transform kept from then
        // would show up here as stale.
        parent.LocalPosition = new(0, 5, 0);
        AssertNear(new Vector3(2, 5, 0), child.Position);

        child.Position = new(0, 5, 4);
        // The way back: the world offset (0, 0, 4) turned by -90 degrees is (-4, 0, 0), and
        // halving for the scale gives (-2, 0, 0).
        AssertNear(new Vector3(-2, 0, 0), child.LocalPosition);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_the_world_position_only_when_asked(bool keep)
    {
        var a = new Node("a") { LocalPosition = new(1, 2, 3) };
        // The new parent is both moved and turned, so keeping the world position and keeping the
        // local one give different results.
        var b = new Node("b") { LocalPosition = new(10, 0, 0), LocalEulerAngles = new(0, 45, 0) };
        a.SetParent(b, keep);
        Assert.Same(b, a.Parent);
        if (keep)
            AssertNear(new Vector3(1, 2, 3), a.Position);
        else
            AssertNear(new Vector3(1, 2, 3), a.LocalPosition);
        // a is now below b, so putting b under a would close a loop and must be refused.
        Assert.Throws<InvalidOperationException>(() => b.SetParent(a));
    }

    [Fact]
    public void Children_keep_sibling_order_and_can_be_reordered()
    {
        var root = new Node("root");
        var a = new Node("a", root);
        var b = new Node("b", root);
        var c = new Node("c", root);
        c.SetAsFirstSibling();
        Assert.Equal(["c", "a", "b"], root.Children.Select(n => n.Name));
        // The index is the place after the move: a leaves slot 1, b slides down into it, and a
        // lands last.
        a.SiblingIndex = 2;
        Assert.Equal(["c", "b", "a"], root.Children.Select(n => n.Name));
        Assert.Equal(1, b.SiblingIndex);
    }

    [Fact]
    public void Finds_by_path_depth_first_and_in_the_scene()
    {
        var root = new Node("root");
        var panel = new Node("panel", root);
        var hidden = new Node("hidden", root);
        hidden.SetActive(false);
        // This title is created before the one under panel but sits in a later branch. The search
        // from root must therefore follow tree order, not creation order.
        var deep = new Node("title", new Node("inner", hidden));
        var title = new Node("title", panel);
        title.Add<Marker>();
        deep.Add<Marker>();

        Assert.Same(title, root.FindChild("panel/title"));
        Assert.Same(deep, root.FindChild("hidden/inner/title"));
        // A FindChild path starts at the direct children, so a grandchild's bare name finds
        // nothing; FindDescendant searches all depths. Both go through inactive nodes.
        Assert.Null(root.FindChild("title"));
        Assert.Null(root.FindChild("panel/missing"));
        Assert.Same(title, root.FindDescendant("title"));
        Assert.Same(deep, hidden.FindDescendant("title"));

        // inner is not switched off itself; its hidden parent is enough to keep it out of the
        // default scene search.
        Assert.Null(_host.Scenes.FindNode("inner"));
        Assert.Same(title, _host.Scenes.FindNode("root/panel/title"));
        Assert.Null(_host.Scenes.FindNode("root/hidden/inner/title"));
        Assert.Same(deep, _host.Scenes.FindNode("root/hidden/inner/title", includeInactive: true));
        Assert.NotNull(_host.Scenes.FindNode("inner", includeInactive: true));
        Assert.Single(_host.Scenes.FindComponents<Marker>());
        Assert.Equal(2, _host.Scenes.FindComponents<Marker>(includeInactive: true).Count);
        Assert.Same(title.Get<Marker>(), root.GetInChildren<Marker>());
        // GetInParent starts at the node itself and only goes upwards, so panel does not see the
        // marker on its child.
        Assert.Same(title.Get<Marker>(), title.GetInParent<Marker>());
        Assert.Null(panel.GetInParent<Marker>());
    }

    private sealed class Marker : Component;

    [Fact]
    public void Active_in_hierarchy_follows_the_ancestors()
    {
        var root = new Node("root");
        var child = new Node("child", root);
        root.SetActive(false);
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        // Detaching removes the inactive ancestor, and the child's own flag, which stayed true
        // throughout, decides again.
        child.SetParent(null);
        Assert.True(child.ActiveInHierarchy);
    }

    [Fact]
    public void Layers_are_limited_to_32()
    {
        // Layer 31 is the highest accepted; 32 throws.
        var node = new Node { Layer = 31 };
        Assert.Throws<ArgumentOutOfRangeException>(() => node.Layer = 32);
        Assert.NotEqual(node.InstanceId, new Node().InstanceId);
    }

    /// <summary>
    /// The bound is an absolute distance. A NaN component fails too, because its comparison is
    /// false.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(
            Vector3.Distance(expected, actual) < 1e-4f,
            $"expected {expected}, got {actual}"
        );
}
