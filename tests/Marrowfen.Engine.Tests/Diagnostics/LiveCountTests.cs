/*
 * Checks the counts that reveal leaks: EngineObject.LiveCount for nodes and components, and
 * GraphicsResource.Live for textures and other graphics resources. The resource tests drop objects
 * in separate methods, force a collection and wait for finalizers before they look, because an
 * undisposed resource is only released then.
 */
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
        // Three objects are new: two nodes and the Spinner on the child.
        Assert.Equal(before + 3, EngineObject.LiveCount);

        node.Destroy();
        // The count is read after a step, by which time destroying the parent must have taken the
        // child and its component too.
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
        // Without this the JIT could treat the texture as dead before the collection, and the test
        // would fail at random.
        GC.KeepAlive(kept);
    }

    [Fact]
    public void A_resource_dropped_without_being_disposed_gives_back_the_devices_copy()
    {
        var dropped = new DeviceCopy();
        var disposed = new DeviceCopy();
        var kept = new Texture2D(2, 2) { DeviceState = new DeviceCopy() };
        Drop(dropped);
        var texture = new Texture2D(2, 2) { DeviceState = disposed };
        texture.Dispose();
        GC.Collect();
        GC.WaitForPendingFinalizers();

        Assert.Equal(1, dropped.Disposals);
        Assert.Equal(1, disposed.Disposals);
        Assert.Equal(0, ((DeviceCopy)kept.DeviceState!).Disposals);
        GC.KeepAlive(kept);
    }

    /// <summary>
    /// Inlining could leave the mesh reachable from the caller's frame during the collection, so
    /// its finalizer would not run.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(
        System.Runtime.CompilerServices.MethodImplOptions.NoInlining
    )]
    private static void Drop(DeviceCopy copy) =>
        _ = new Mesh(VertexStreams.Uvs, "dropped") { DeviceState = copy };

    private sealed class DeviceCopy : IDisposable
    {
        /// <summary>
        /// A count, not a flag, so that a second disposal shows up; the increment is atomic because
        /// the finalizer thread may make the call.
        /// </summary>
        public int Disposals;

        public void Dispose() => Interlocked.Increment(ref Disposals);
    }

    private static void MakeGarbage() => _ = new Texture2D(2, 2) { Name = "dropped-for-count" };

    private sealed class Spinner : Component;
}
