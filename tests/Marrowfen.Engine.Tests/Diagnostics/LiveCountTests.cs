using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.Platform;

namespace Marrowfen.Engine.Tests.Diagnostics;

/// <summary>The process-wide counts an endurance run watches for growth.</summary>
public sealed class LiveCountTests
{
    [Fact]
    public void Destroyed_nodes_and_their_components_leave_the_count()
    {
        using var host = new EngineHost(Devices.Headless);
        var before = EngineObject.LiveCount;
        var node = new Node("counted");
        new Node("child", node).Add<Spinner>();
        Assert.Equal(before + 3, EngineObject.LiveCount);

        node.Destroy();
        host.Step();

        Assert.Equal(before, EngineObject.LiveCount);
    }

    [Fact]
    public void Live_resources_are_the_reachable_undisposed_ones()
    {
        var kept = new Texture2D(2, 2) { Name = "kept-for-count" };
        var disposed = new Texture2D(2, 2) { Name = "disposed-for-count" };
        disposed.Dispose();
        MakeGarbage();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        var names = GraphicsResource.Live().OfType<Texture>().Select(t => t.Name).ToList();

        Assert.Contains("kept-for-count", names);
        Assert.DoesNotContain("disposed-for-count", names);
        Assert.DoesNotContain("dropped-for-count", names);
        GC.KeepAlive(kept);
    }

    private static void MakeGarbage() => _ = new Texture2D(2, 2) { Name = "dropped-for-count" };

    private sealed class Spinner : Component;
}
