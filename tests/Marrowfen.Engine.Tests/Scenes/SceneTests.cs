/*
 * Checks how the engine loads, joins, replaces and unloads scenes, using a headless host that
 * moves only when a test steps it. The constructor registers two small scenes whose recorders
 * write hook names into a shared journal, and the tests compare that journal, or the scene
 * queries, after a known number of frames. A load request changes nothing at once: a test asks,
 * steps the host, then looks. Nodes are made without naming a host, so the host field has to be
 * set up before a scene builder or test creates one. xUnit builds a new instance per test, so the
 * host and journal start fresh each time.
 */
using Marrowfen.Engine.Platform;
using Marrowfen.Engine.Tests.Core;

namespace Marrowfen.Engine.Tests.Scenes;

public sealed class SceneTests : IDisposable
{
    private readonly EngineHost _host = new(Devices.Headless);
    /// <summary>
    /// Shared by the recorders, the creation hooks and the Loaded handler, so the position of an
    /// entry gives the order across all of them.
    /// </summary>
    private readonly List<string> _journal = [];

    public SceneTests()
    {
        _host.Scenes.Register(
            "Lobby",
            _ =>
            {
                var a = new Node("lobbyA");
                var rec = a.AddRecorder(_journal);
                // Creation hooks wait for the whole scene, so this sibling is already there.
                rec.WhenCreated = r =>
                    _journal.Add($"sees B: {r.Host.Scenes.FindNode("lobbyB") is not null}");
                new Node("lobbyB").AddRecorder(_journal);
            }
        );
        _host.Scenes.Register("Deck", _ => new Node("deck").AddRecorder(_journal));
        // Writes to the same journal as the node hooks, which lets a test place the event between
        // the last enabled hook and the first start hook.
        _host.Scenes.Loaded += s => _journal.Add($"loaded {s.Name}");
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Load_completes_next_frame_in_order()
    {
        var old = new Node("old");
        // Recording both nodes shows which one is torn down. The step lets their first hooks run,
        // and the clear then drops those entries so that only the effects of the load remain.
        old.AddRecorder(_journal);
        var kept = new Node("kept");
        kept.AddRecorder(_journal);
        kept.KeepAcrossScenes();
        _host.Step();
        _journal.Clear();

        Assert.True(_host.Scenes.Load("Lobby"));
        Assert.True(_host.Scenes.IsLoading("Lobby"));
        // A second request is refused while the first is pending, and again further down once the
        // scene is loaded. The empty journal shows that asking has run no hook yet.
        Assert.False(_host.Scenes.Load("Lobby"));
        Assert.Empty(_journal);

        _host.RunFrame(0.01f);
        // The old node goes first, then each new node is created and enabled in build order, then
        // the event fires, and only after that do the start hooks run. The filter drops the kept
        // node's entries and the per-frame hooks, which would otherwise mix into this order.
        Assert.Equal(
            [
                "old:disabled",
                "old:destroyed",
                "lobbyA:created",
                "sees B: True",
                "lobbyA:enabled",
                "lobbyB:created",
                "lobbyB:enabled",
                "loaded Lobby",
                "lobbyA:start",
                "lobbyB:start",
            ],
            _journal.Where(e =>
                !e.StartsWith("kept")
                && !e.EndsWith("frame")
                && !e.EndsWith("late")
                && !e.EndsWith("end")
                && !e.EndsWith("fixed")
            )
        );
        Assert.Equal(SceneState.Loaded, _host.Scenes.StateOf("Lobby"));
        Assert.False(_host.Scenes.Load("Lobby"));
        Assert.True(kept.IsAlive);
        Assert.False(old.IsAlive);
    }

    // A creation hook that builds a tree of its own (a page opened while the scene comes in) sees that tree's
    // hooks run before it goes on; the scene's hooks still waiting keep their turn after it.
    [Fact]
    public void A_tree_built_by_a_creation_hook_runs_only_its_own_hooks_before_the_hook_goes_on()
    {
        _host.Scenes.Register(
            "Bridge",
            _ =>
            {
                var a = new Node("bridgeA").AddRecorder(_journal);
                a.WhenCreated = r =>
                {
                    // BuildTree returns only after the page's created and enabled hooks have run,
                    // so "A goes on" comes after both, while bridgeA's own enabled hook still
                    // waits for this callback to end.
                    r.Host.Scenes.BuildTree(() => new Node("page").AddRecorder(_journal));
                    _journal.Add("A goes on");
                };
                new Node("bridgeB").AddRecorder(_journal);
            }
        );
        _host.Scenes.Load("Bridge");
        _host.RunFrame(0.01f);
        Assert.Equal(
            [
                "bridgeA:created",
                "page:created",
                "page:enabled",
                "A goes on",
                "bridgeA:enabled",
                "bridgeB:created",
                "bridgeB:enabled",
            ],
            _journal.Where(e => e.EndsWith("created") || e.EndsWith("enabled") || e == "A goes on")
        );
    }

    [Fact]
    public void Additive_loads_join_and_a_plain_load_replaces_them_all()
    {
        _host.Scenes.Load("Lobby");
        _host.Step();
        _host.Scenes.Load("Deck", additive: true);
        _host.Step();
        Assert.True(_host.Scenes.IsLoaded("Lobby"));
        Assert.True(_host.Scenes.IsLoaded("Deck"));
        Assert.NotNull(_host.Scenes.FindNode("lobbyA"));

        // Unload also takes effect in the next frame, hence the step before the check.
        _host.Scenes.Unload("Deck");
        _host.Step();
        Assert.False(_host.Scenes.IsLoaded("Deck"));

        // Without the additive flag, the load removes what is there: Lobby was still loaded from
        // the first step, and afterwards Deck is the sole entry.
        _host.Scenes.Load("Deck");
        _host.Step();
        Assert.Equal(["Deck"], _host.Scenes.LoadedScenes.Select(s => s.Name));
        Assert.Null(_host.Scenes.FindNode("lobbyA"));
    }

    [Fact]
    public void An_unknown_scene_is_refused_with_an_error()
    {
        var errors = new List<string>();
        using var _ = Log.AddReceiver(e =>
        {
            // The filter counts just the errors that name the missing scene, so unrelated log
            // entries can't upset the single match.
            if (e.Message.Contains("Nowhere"))
                errors.Add(e.Message);
        });
        Assert.False(_host.Scenes.Load("Nowhere"));
        Assert.Single(errors);
    }

    [Fact]
    public void A_page_shown_right_after_a_load_request_survives_the_unload()
    {
        _host.Scenes.Load("Lobby");
        _host.Step();
        // This node is made before the request and belongs to Lobby, so it dies with it. The panel
        // below is made after the request but before the frame that swaps scenes, and ends up in
        // Deck.
        var stale = new Node("stale");
        _host.Scenes.Load("Deck");
        var loading = new Node("LoadingPanel");
        _host.Step();
        Assert.False(stale.IsAlive);
        Assert.True(loading.IsAlive);
        Assert.Equal("Deck", loading.Scene.Name);
        Assert.Same(loading, _host.Scenes.FindNode("LoadingPanel"));
    }

    [Fact]
    public void A_background_load_waits_at_90_percent_until_allowed()
    {
        var load = _host.Scenes.LoadInBackground("Deck")!;
        load.AllowActivation = false;
        var progress = new List<float>();
        for (var i = 0; i < 5; i++)
        {
            _host.Step();
            progress.Add(load.Progress);
        }
        // Progress grows by 0.3 a frame and then stays at 0.9 while activation is held back.
        // Rounding to two places absorbs the float error of the sums.
        Assert.Equal([0.3f, 0.6f, 0.9f, 0.9f, 0.9f], progress.Select(p => MathF.Round(p, 2)));
        Assert.True(_host.Scenes.IsLoading("Deck"));
        var completed = false;
        // The handler is attached before activation is allowed, so it is in place when the next
        // step finishes the load.
        load.Completed += _ => completed = true;
        load.AllowActivation = true;
        _host.Step();
        Assert.True(completed);
        Assert.Equal(1f, load.Progress);
        Assert.True(_host.Scenes.IsLoaded("Deck"));
    }

    [Fact]
    public void A_node_made_during_teardown_goes_with_the_old_scene()
    {
        _host.Scenes.Load("Lobby");
        _host.Step();
        new Node("leaving").Add<MakesOnDestroy>();
        _host.Scenes.Load("Deck");
        _host.Step();
        // Searching inactive nodes too rules out a leftover that is merely switched off.
        Assert.Null(_host.Scenes.FindNode("made on demand", includeInactive: true));
    }

    private sealed class MakesOnDestroy : Component
    {
        /// <summary>
        /// Creating the node is the whole effect, as the constructor alone puts it into a scene. It
        /// happens while Lobby is being torn down, the moment at which it could leak into Deck.
        /// </summary>
        protected internal override void OnDestroyed() => new Node("made on demand");
    }
}
