/*
 * Tests the engine's framework components one by one, from pooled entities, events and state
 * machines to scenes, downloads, configuration and pack files. Tests that need nodes, scenes or
 * frames run inside a LaunchHarness, and the others build the component alone. Queued work
 * finishes when a test drains its MainQueue or runs a harness frame, so the tests can look at the
 * state both before and after. Those that go through the static GameEntry also tidy up what they
 * leave there.
 */
using System.Text;
using GameFramework;
using Marrowfen.Engine;
using Marrowfen.Engine.Assets;

namespace Marrowfen.Game.Tests.Launch;

/// <summary>The framework's own components, as the module and the start-up chain use them.</summary>
public sealed class FrameworkComponentTests
{
    /// <summary>
    /// Counts how often it was shown and keeps the last user data, which tells a reused behaviour
    /// (count 2) from a new one (count 1).
    /// </summary>
    private sealed class Marker : EntityBehaviour
    {
        public int Shows;
        public object? Data;

        protected internal override void OnShow(object? userData)
        {
            Shows++;
            Data = userData;
        }
    }

    private const string Boat = "Assets/LocalResources/Test/Boat.prefab";
    private const string Buoy = "Assets/LocalResources/Test/Buoy.prefab";

    /// <summary>
    /// Templates are registered without the leading folders that entity asset names carry:
    /// "Assets/LocalResources/Test/Boat.prefab" finds "Test/Boat.prefab".
    /// </summary>
    private static EntityComponent Entities(EngineHost engine, ObjectPoolComponent pools)
    {
        engine.Templates.Register("Test/Boat.prefab", () => new Node("boat"));
        engine.Templates.Register("Test/Buoy.prefab", () => new Node("buoy"));
        return new EntityComponent(pools);
    }

    [Fact]
    public void A_hidden_entity_is_shown_again_for_its_asset_and_group_and_only_idle_ones_are_released()
    {
        using var h = new LaunchHarness();
        var pools = new ObjectPoolComponent();
        var entities = Entities(h.Engine, pools);
        var parent = new Node("deck");

        var first = entities.ShowEntity<Marker>(-1, Boat, "Boats", 100, "one")!;
        // Given a parent so that the check after hiding can show the node was detached from it.
        first.Node.SetParent(parent, keepWorldPosition: false);
        Assert.Same(first, entities.GetEntity(-1));
        // An id still on show is refused with null, even for the same asset and group.
        Assert.Null(entities.ShowEntity<Marker>(-1, Boat, "Boats", 100, null));

        entities.HideEntity(first);
        Assert.False(entities.HasEntity(-1));
        Assert.False(first.Node.ActiveSelf);
        Assert.Null(first.Node.Parent);

        // Another asset in the same group, or the same asset in another group, gets a model of its own.
        var buoy = entities.ShowEntity<Marker>(-2, Buoy, "Boats", 100, null)!;
        var otherGroup = entities.ShowEntity<Marker>(-3, Boat, "Wrecks", 100, null)!;
        Assert.NotSame(first.Node, buoy.Node);
        Assert.NotSame(first.Node, otherGroup.Node);
        // Same asset and group as the hidden one, so its node comes back under the new id -4, and
        // OnShow runs a second time with the new data.
        var again = entities.ShowEntity<Marker>(-4, Boat, "Boats", 100, "two")!;
        Assert.Same(first.Node, again.Node);
        Assert.Equal((2, "two", -4), (again.Shows, again.Data, again.EntityId));

        // With the buoy hidden and the boats on show, the release may destroy the buoy alone.
        entities.HideEntity(-2);
        pools.ReleaseAllUnused();
        Assert.False(EngineObject.Exists(buoy.Node));
        Assert.True(EngineObject.Exists(again.Node) && again.Node.ActiveSelf);
        Assert.Same(again, entities.GetEntity(-4));
    }

    [Fact]
    public void An_entity_destroyed_by_its_scene_is_forgotten_and_a_new_model_is_made()
    {
        using var h = new LaunchHarness();
        var entities = Entities(h.Engine, new ObjectPoolComponent());
        var shown = entities.ShowEntity<Marker>(-1, Boat, "Boats", 100, null)!;
        // Destroyed behind the component's back, without HideEntity, as happens to a node that
        // goes with its scene.
        shown.Node.DestroyNow();

        Assert.Null(entities.GetEntity(-1));
        // The id -1 is free again, and the dead node is not handed out from the pool.
        var next = entities.ShowEntity<Marker>(-1, Boat, "Boats", 100, null)!;
        Assert.True(EngineObject.Exists(next.Node));
        // No template is registered for this name, so showing it gives null and does not throw.
        Assert.Null(
            entities.ShowEntity<Marker>(
                -2,
                "Assets/LocalResources/Test/None.prefab",
                "Boats",
                100,
                null
            )
        );
    }

    [Fact]
    public void Low_memory_release_destroys_idle_pooled_avatars_through_the_session_hook()
    {
        using var h = new LaunchHarness();
        // The release below goes through SessionHooks, so the hook has to be set first.
        ModuleWiringHook();
        h.Engine.Templates.Register("Test/Boat.prefab", () => new Node("boat"));
        var idle = GameEntry.Entity.ShowEntity<Marker>(-90001, Boat, "Boats", 100, null)!;
        GameEntry.Entity.HideEntity(idle);

        SessionHooks.ReleaseIdleMemory();

        Assert.False(EngineObject.Exists(idle.Node));
        // GameEntry.Entity is static and outlives this harness, hence the clean-up at the end.
        GameEntry.Entity.Forget();
    }

    private static void ModuleWiringHook() =>
        SessionHooks.ReleaseIdleMemory = GameEntry.ReleaseIdleMemory;

    /// <summary>
    /// Takes its id from the constructor, so one class can stand for different events.
    /// </summary>
    private sealed class Ping(int id) : GameEventArgs
    {
        public override int Id => id;
    }

    [Fact]
    public void Events_go_by_id_to_each_handler_once_and_fired_ones_wait_for_the_next_update()
    {
        var queue = new MainQueue();
        var events = new EventComponent(queue);
        var heard = new List<string>();
        Action<object?, GameEventArgs> first = (sender, e) => heard.Add($"first {sender} {e.Id}");
        // Declared before it is assigned because the lambda names itself in order to unsubscribe.
        Action<object?, GameEventArgs> second = null!;
        second = (_, e) =>
        {
            heard.Add($"second {e.Id}");
            // Leaves the list while the event is still being delivered, which must not upset the
            // delivery.
            events.Unsubscribe(7, second);
        };
        events.Subscribe(7, first);
        events.Subscribe(7, second);
        Assert.Throws<InvalidOperationException>(() => events.Subscribe(7, first));

        // Fire only queues the event. FireNow delivers at once, but nobody listens to 8, so
        // nothing has been heard yet.
        events.Fire("deck", new Ping(7));
        events.FireNow("bridge", new Ping(8));
        Assert.Empty(heard);
        queue.Drain();
        // By now second has unsubscribed, so first alone hears this one, and one handler remains
        // for id 7.
        events.FireNow("bridge", new Ping(7));

        Assert.Equal(["first deck 7", "second 7", "first bridge 7"], heard);
        Assert.Equal(1, events.Count(7));
    }

    /// <summary>
    /// Writes entering and leaving to a shared log, marking a leave that is part of a shutdown.
    /// </summary>
    private abstract class LoggedStep(string name, List<string> log) : FsmState
    {
        protected internal override void OnEnter(IFsm fsm) => log.Add("enter " + name);

        protected internal override void OnLeave(IFsm fsm, bool isShutdown) =>
            log.Add($"leave {name}{(isShutdown ? " shutdown" : "")}");
    }

    private sealed class StepA(List<string> log) : LoggedStep("a", log)
    {
        protected internal override void OnEnter(IFsm fsm)
        {
            base.OnEnter(fsm);
            // Changes state from inside OnEnter, so starting in StepA ends in StepB before Start
            // returns.
            ChangeState<StepB>(fsm);
        }
    }

    private sealed class StepB(List<string> log) : LoggedStep("b", log);

    [Fact]
    public void A_machine_changes_state_at_once_keeps_one_name_and_leaves_as_a_shutdown_when_destroyed()
    {
        var log = new List<string>();
        var machines = new FsmComponent();
        var fsm = machines.CreateFsm("crossing", [new StepA(log), new StepB(log)]);
        fsm.SetData("knots", 12);
        fsm.Start<StepA>();

        Assert.IsType<StepB>(fsm.CurrentState);
        // The name is still taken, so a second machine called "crossing" is refused; a machine
        // that is already running cannot be started again either.
        Assert.Throws<InvalidOperationException>(() => machines.CreateFsm("crossing", []));
        Assert.Throws<InvalidOperationException>(() => fsm.Start<StepA>());
        Assert.Equal(12, fsm.GetData<int>("knots"));

        // Destroying leaves the current state with isShutdown set, which gives "leave b shutdown",
        // and clears the machine's data.
        Assert.True(machines.DestroyFsm("crossing"));
        Assert.Equal(["enter a", "leave a", "enter b", "leave b shutdown"], log);
        Assert.False(fsm.HasData("knots"));
        Assert.Equal(0, machines.Count);
    }

    [Fact]
    public void Scenes_are_asked_for_by_asset_name_and_names_outside_the_scene_folder_load_nothing()
    {
        using var h = new LaunchHarness();
        var scenes = new SceneComponent();
        var home = SceneComponent.GetSceneAssetName(SceneDef.HomePage);
        Assert.Equal("Assets/LocalResources/Scenes/HomePage.scene", home);

        Assert.True(scenes.LoadScene(home, 0, "me"));
        Assert.True(scenes.SceneIsLoading(home));
        // A scene that is still loading is not asked for twice; the load finishes in the next
        // frame.
        Assert.False(scenes.LoadScene(home));
        h.Frame();
        Assert.True(scenes.SceneIsLoaded(home));
        Assert.Equal([home], scenes.GetLoadedSceneAssetNames());
        Assert.Equal("me", scenes.LastUserData);

        // Refused because no name stands between the folder and the extension; the next one lacks
        // the folder altogether.
        Assert.False(scenes.LoadScene("Assets/LocalResources/Scenes/.scene"));
        Assert.False(scenes.LoadScene("Store"));
        Assert.True(scenes.UnloadScene(home));
        h.Frame();
        Assert.Empty(scenes.GetLoadedSceneAssetNames());
    }

    [Fact]
    public void The_download_speed_counts_the_bytes_of_the_last_whole_second()
    {
        var content = new MemoryContent();
        content.Files["http://cdn.test/a"] = new byte[3000];
        content.Files["http://cdn.test/b"] = new byte[1000];
        var queue = new MainQueue();
        var now = 10.0;
        var download = new DownloadComponent(content, queue, () => now);
        var got = new List<string>();

        download.AddDownload("http://cdn.test/a", b => got.Add("a " + b.Length), e => got.Add(e));
        // The first 3000 bytes arrive while the clock stands at 10.
        queue.Drain();
        now = 12;
        download.AddDownload("http://cdn.test/b", b => got.Add("b " + b.Length), e => got.Add(e));
        download.AddDownload("http://cdn.test/c", b => got.Add("c"), e => got.Add("failed c"));
        queue.Drain();

        Assert.Equal(["a 3000", "b 1000", "failed c"], got);
        // 3000 bytes over the two seconds from 10 to 12 make 1500. The 1000 bytes of b, which
        // arrive at 12, are not in that figure.
        Assert.Equal(1500, download.CurrentSpeed);
        // The failed download has left the count as well.
        Assert.Equal(0, download.WorkingCount);
    }

    [Fact]
    public void Configuration_lines_are_read_whole_or_not_at_all_and_a_second_value_never_overrides()
    {
        var config = new ConfigComponent();
        // A line starting with # is skipped, a space or a tab separates name from value, and the
        // second speed, 99, is ignored in favour of 12.5.
        Assert.True(config.ParseData("# liner\nspeed 12.5\ndecks\t4\nnight true\nspeed 99\n"));
        Assert.Equal(
            (12.5f, 4, true, "12.5", 7),
            (
                config.GetFloat("speed"),
                config.GetInt("decks"),
                config.GetBool("night"),
                config.GetString("speed"),
                config.GetInt("crew", 7)
            )
        );

        // "broken" has no value, so the whole text is refused; the good line before it is not kept
        // and the count stays at 3.
        Assert.False(config.ParseData("bell 3\nbroken\n"));
        Assert.False(config.HasConfig("bell"));
        Assert.Equal(3, config.Count);
    }

    private sealed record Cabin(int Id, string Deck);

    [Fact]
    public void A_data_table_finds_rows_by_id_and_refuses_an_id_given_twice()
    {
        var tables = new DataTableComponent();
        var cabins = tables.CreateDataTable<Cabin>([new(1, "A"), new(2, "B")], c => c.Id);

        Assert.Equal("B", cabins.GetDataRow(2)!.Deck);
        Assert.Null(cabins.GetDataRow(3));
        Assert.Same(cabins, tables.GetDataTable<Cabin>());
        // The id 1 occurs twice, so creation throws, and the check below shows that no half-made
        // table stays behind under "upper".
        Assert.Throws<InvalidDataException>(() =>
            tables.CreateDataTable<Cabin>([new(1, "A"), new(1, "C")], c => c.Id, "upper")
        );
        Assert.False(tables.HasDataTable<Cabin>("upper"));
    }

    [Fact]
    public void A_pack_file_opens_inside_its_folder_only()
    {
        var folder = Directory.CreateTempSubdirectory("marrowfen-fs-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(folder, "packs"));
            File.WriteAllBytes(
                Path.Combine(folder, "packs", "deck.dat"),
                PackFile.Write([new("Deck/map.txt", Encoding.UTF8.GetBytes("aft"))])
            );
            File.WriteAllText(Path.Combine(folder, "packs", "note.txt"), "not a pack");
            // A valid pack outside the folder, so the refusals below come from where it lies and
            // not from what it holds.
            File.Copy(Path.Combine(folder, "packs", "deck.dat"), Path.Combine(folder, "aside.dat"));
            var files = new FileSystemComponent(Path.Combine(folder, "packs"));

            var deck = files.LoadFileSystem("deck.dat")!;
            Assert.Equal("aft", Encoding.UTF8.GetString(deck.ReadFile("Deck/map.txt")!));
            Assert.Null(deck.ReadFile("Deck/none.txt"));
            Assert.Same(deck, files.GetFileSystem("deck.dat"));
            Assert.Null(files.LoadFileSystem("note.txt"));
            // Climbing out with ".." and naming the full path are both refused with null, like a
            // file that is no pack or does not exist.
            Assert.Null(files.LoadFileSystem("../aside.dat"));
            Assert.Null(files.LoadFileSystem(Path.Combine(folder, "aside.dat")));
            Assert.Null(files.LoadFileSystem("missing.dat"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task The_awaitable_forms_finish_in_a_later_update_with_what_the_plain_calls_give()
    {
        using var h = new LaunchHarness();
        var content = new MemoryContent();
        content.Files["http://cdn.test/v.json"] = Encoding.UTF8.GetBytes("{}");
        // The fetcher serves from memory: v.json is there, and an address it does not hold gives a
        // 404.
        GameFrameworkRoot.Create(
            new FrameworkOptions { ReadWritePath = h.Folder, Fetcher = content }
        );
        h.Frame();

        var answer = GameEntry.WebRequest.AddWebRequestAsync("http://cdn.test/v.json");
        var missing = GameEntry.WebRequest.AddWebRequestAsync("http://cdn.test/none");
        var bytes = GameEntry.Download.AddDownloadAsync("http://cdn.test/v.json");
        var picture = GameEntry.Download.DownloadTextureAsync("http://cdn.test/v.json");
        var store = GameEntry.Scene.LoadSceneAsync(
            SceneComponent.GetSceneAssetName(SceneDef.Store)
        );
        // Nothing may finish inside the call itself, even though the content is already in memory.
        Assert.False(answer.IsCompleted || bytes.IsCompleted || store.IsCompleted);
        h.Frames(2);
        Assert.True(answer.IsCompleted && missing.IsCompleted && bytes.IsCompleted);
        Assert.True(store.IsCompleted);
        Assert.True(picture.IsCompleted);

        Assert.Equal("{}", Encoding.UTF8.GetString((await answer).Bytes!));
        // A failed request completes with its error in the result, so awaiting it does not throw.
        Assert.Contains("404", (await missing).Error);
        Assert.Equal(2, (await bytes).Length);
        // The bytes "{}" are not a picture, so the texture comes back as null.
        Assert.Null(await picture);
        Assert.True(await store);
        Assert.False(await GameEntry.Scene.LoadSceneAsync("Scenes/Store"));
        // The awaitable form listens for the success event while it waits; a count of zero shows
        // that it has stopped listening.
        Assert.Equal(0, GameEntry.Event.Count(WebRequestSuccessEventArgs.EventId));
        // The start-up chain stops here, so its listeners do not hear later tests' hosts.
        h.Engine.Scenes.FindNode(GameFrameworkRoot.ObjectName)!.DestroyNow();
    }

    [Fact]
    public void A_scene_loaded_in_the_background_reports_a_rising_progress_that_ends_at_one()
    {
        using var h = new LaunchHarness();
        var seen = new List<float>();
        SceneUtil.Instance.LoadSceneAsync(SceneDef.Store, seen.Add);
        h.Frames(12);

        Assert.True(h.Engine.Scenes.IsLoaded(SceneDef.Store));
        Assert.Equal(1, seen[^1]);
        // Comparing the list with its own sorted copy shows that progress does not fall; equal
        // neighbours are allowed.
        Assert.Equal(seen.OrderBy(p => p), seen);
        // More than two reports, so there were steps between the first and the last.
        Assert.True(seen.Count > 2);
    }

    /// <summary>
    /// A space becomes %20 and not a plus sign, and é becomes its two UTF-8 bytes, %C3%A9. Letters,
    /// digits and - . _ ~ stay as they are.
    /// </summary>
    [Theory]
    [InlineData("a b&c=d/é", "a%20b%26c%3Dd%2F%C3%A9")]
    [InlineData("plain-text_1.0~", "plain-text_1.0~")]
    public void Texts_escape_for_addresses_and_back(string text, string escaped)
    {
        Assert.Equal(escaped, WebUtility.EscapeString(text));
        Assert.Equal(text, WebUtility.UnescapeString(escaped));
    }

    [Fact]
    public void An_operation_gives_its_asset_as_the_kind_asked_for_once_it_is_done()
    {
        var pending = new TaskCompletionSource<object?>();
        var later = new ResourceAsyncOperation<string>(pending.Task);
        Assert.False(later.IsDone);
        // Reading the asset early gives null and does not wait for the task.
        Assert.Null(later.Asset);
        pending.SetResult("deck plan");

        Assert.Equal("deck plan", later.Asset);
        // 42 is not a string, so the asset is null and no cast fails.
        Assert.Null(new ResourceAsyncOperation<string>(42).Asset);
        // Built from a value instead of a task, the operation is done from the start.
        Assert.True(new ResourceAsyncOperation<string>("ready").IsDone);
    }
}
