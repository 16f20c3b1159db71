/*
 * Checks which component hooks run, in what order and in which frame. Recorders write "name:hook"
 * into the shared journal, the test advances the host with RunFrame or Step, and the journal is
 * compared with the expected sequence. Creating, enabling and disabling take effect inside the
 * call that causes them, while Destroy waits for the end of a frame.
 */
using Marrowfen.Engine.Platform;

namespace Marrowfen.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    /// <summary>
    /// Nodes find the host without being handed it, so it must exist before a test body makes one.
    /// xUnit builds a new instance per test, which gives each a fresh host and journal.
    /// </summary>
    private readonly EngineHost _host = new(Devices.Headless);
    private readonly List<string> _journal = [];

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Hooks_run_in_order_over_the_first_frames()
    {
        var node = new Node("a");
        node.AddRecorder(_journal);
        // No frame has run yet: both hooks fire inside the call that adds the component.
        Assert.Equal(["a:created", "a:enabled"], _journal);

        // A fixed step is 0.02 s, so this frame holds exactly one. The later 0.01 s frame holds
        // none, which is why "a:fixed" is missing from the second list.
        _host.RunFrame(0.02f);
        Assert.Equal(
            ["a:created", "a:enabled", "a:start", "a:fixed", "a:frame", "a:late", "a:end"],
            _journal
        );

        _journal.Clear();
        // Destroy only marks the node: it stays alive, gets one more full frame, and is disabled
        // and destroyed after that frame's end hook.
        node.Destroy();
        Assert.True(node.IsAlive);
        _host.RunFrame(0.01f);
        Assert.Equal(["a:frame", "a:late", "a:end", "a:disabled", "a:destroyed"], _journal);
        Assert.False(node.IsAlive);
    }

    [Fact]
    public void An_inactive_node_creates_its_components_on_first_activation()
    {
        var parent = new Node("parent");
        // The parent goes inactive before the child gets its component, so even the creation hook
        // is held back until activation.
        parent.SetActive(false);
        var child = new Node("child", parent);
        child.AddRecorder(_journal);
        _host.Step();
        Assert.Empty(_journal);

        parent.SetActive(true);
        Assert.Equal(["child:created", "child:enabled"], _journal);
        // Switching off and on before a frame repeats the enable hook but not creation, and the
        // start hook still runs only once.
        parent.SetActive(false);
        parent.SetActive(true);
        _host.Step();
        Assert.Equal(
            [
                "child:created",
                "child:enabled",
                "child:disabled",
                "child:enabled",
                "child:start",
                "child:frame",
                "child:late",
                "child:end",
            ],
            _journal.WithoutFixedSteps()
        );
    }

    [Fact]
    public void A_disabled_component_gets_no_frames_and_starts_when_enabled()
    {
        var r = new Node("a").AddRecorder(_journal);
        // Disabled before its first frame, the component keeps its start hook pending; enabling
        // later does not create it again.
        r.Enabled = false;
        _host.Step();
        Assert.Equal(["a:created", "a:enabled", "a:disabled"], _journal);
        _journal.Clear();
        r.Enabled = true;
        _host.Step();
        Assert.Equal(
            ["a:enabled", "a:start", "a:frame", "a:late", "a:end"],
            _journal.WithoutFixedSteps()
        );
    }

    [Fact]
    public void Fixed_steps_follow_scaled_time()
    {
        var r = new Node("a").AddRecorder(_journal);
        _host.RunFrame(0.05f); // two steps, 0.01 s carried over
        _host.RunFrame(0.01f); // the carried time completes a third
        // At scale 0 the 0.1 s frame adds no fixed time, so the total stays at 3 × 0.02 = 0.06 s.
        _host.Time.TimeScale = 0f;
        _host.RunFrame(0.1f);
        Assert.Equal(3, _journal.Count(e => e == "a:fixed"));
        Assert.Equal(0.06, _host.Time.FixedTime, 6);
    }

    [Fact]
    public void An_exception_in_one_hook_is_logged_and_the_frame_goes_on()
    {
        var logged = new List<LogEntry>();
        // The receiver is not tied to this host, so it keeps just the unusual exception type that
        // Throws raises. Unrelated log entries would otherwise upset the single-entry check.
        using var _ = Log.AddReceiver(e =>
        {
            if (e.Exception is InvalidTimeZoneException)
                logged.Add(e);
        });
        new Node("bad").Add<Throws>();
        new Node("good").AddRecorder(_journal);
        _host.Step();
        Assert.Contains("good:frame", _journal);
        Assert.Single(logged);
        Assert.Equal(LogLevel.Exception, logged[0].Level);
    }

    private sealed class Throws : Component
    {
        protected internal override void OnFrame() => throw new InvalidTimeZoneException("boom");
    }

    [Fact]
    public void Destroyed_nodes_and_components_test_as_absent()
    {
        var root = new Node("root");
        var child = new Node("child", root);
        var rec = child.AddRecorder(_journal);

        // DestroyNow takes the whole subtree down without a frame, so the child's journal goes
        // from enabled to disabled with no start hook between.
        root.DestroyNow();
        Assert.False(EngineObject.Exists(root));
        Assert.False(EngineObject.Exists(child));
        Assert.False(EngineObject.Exists(rec));
        Assert.False(EngineObject.Exists(null));
        Assert.Equal(
            ["child:created", "child:enabled", "child:disabled", "child:destroyed"],
            _journal
        );
        Assert.DoesNotContain(root, _host.Scenes.Active.Roots);
        // Inactive nodes are included in the search, so null means the child is gone and not
        // merely hidden.
        Assert.Null(_host.Scenes.FindNode("child", includeInactive: true));
    }

    [Fact]
    public void A_removed_component_is_gone_at_frame_end()
    {
        var node = new Node("a");
        var rec = node.AddRecorder(_journal);
        // A component's Destroy is deferred too: Get still finds it until the frame ends, and its
        // node lives on.
        rec.Destroy();
        Assert.Same(rec, node.Get<Recorder>());
        _host.Step();
        Assert.Null(node.Get<Recorder>());
        Assert.True(node.IsAlive);
        Assert.Equal("a:destroyed", _journal[^1]);
    }

    [Fact]
    public void A_component_added_during_a_frame_starts_before_its_first_frame_hook()
    {
        var spawner = new Node("spawner").Add<Spawner>();
        // Setting the journal after Add is in time, because Spawner first reads it in its frame
        // hook.
        spawner.Journal = _journal;
        _host.Step();
        // The node made during frame 1 is created and enabled at once but gets no start or frame
        // hook until frame 2.
        Assert.Equal(["late:created", "late:enabled"], _journal);
        _host.Step();
        Assert.Equal(
            ["late:created", "late:enabled", "late:start", "late:frame"],
            _journal.WithoutFixedSteps().Take(4)
        );
    }

    private sealed class Spawner : Component
    {
        public List<string> Journal = [];

        protected internal override void OnFrame()
        {
            // The frame check limits the spawner to one node; without it the second Step would add
            // another.
            if (Host.Time.FrameCount == 1)
                new Node("late").AddRecorder(Journal);
        }
    }
}
