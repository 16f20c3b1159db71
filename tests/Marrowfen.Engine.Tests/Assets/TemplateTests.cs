/*
 * Covers copying nodes and reusing them: Node.Clone, the host's template store, the node pool and
 * the plain object pool, and also the folder that assets are read from. BuildRow makes a node
 * whose Row component refers to nodes inside and outside it, which shows what a clone redirects
 * and what it shares. The tests on creation hooks have recorder components write to the shared
 * _journal, so the order of its entries is the order in which the hooks ran.
 */
using Marrowfen.Engine.Assets;
using Marrowfen.Engine.Platform;
using Marrowfen.Engine.Pools;
using Marrowfen.Engine.Tests.Core;

namespace Marrowfen.Engine.Tests.Assets;

public sealed class TemplateTests : IDisposable
{
    private readonly EngineHost _host = new(Devices.Headless);
    private readonly List<string> _journal = [];

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// One field for each kind of value a clone must treat in its own way: nodes, the component
    /// itself, a list, an array and a string.
    /// </summary>
    private sealed class Row : Component
    {
        public Node? Label;
        public Row? Self;
        public Node? Outside;
        public List<Node> Icons = [];
        public int[] Scores = [];
        public string Caption = "";
    }

    /// <summary>
    /// The tag, the layer and the inactive icon differ from a plain new node, so a clone that
    /// forgot them would be noticed. The list mixes a child with the outside node, so its entries
    /// have to be judged one by one.
    /// </summary>
    private Node BuildRow(Node outside)
    {
        var root = new Node("row") { Tag = "Cell", Layer = 5 };
        var label = new Node("label", root);
        var icon = new Node("icon", root);
        icon.SetActive(false);
        var row = root.Add<Row>();
        row.Label = label;
        row.Self = row;
        row.Outside = outside;
        row.Icons = [icon, outside];
        row.Scores = [1, 2];
        row.Caption = "first";
        return root;
    }

    [Fact]
    public void A_clone_points_inside_itself_and_shares_what_lies_outside()
    {
        var outside = new Node("outside");
        var original = BuildRow(outside);
        var copy = Node.Clone(original);
        var row = copy.Get<Row>()!;

        Assert.Equal("row(Clone)", copy.Name);
        Assert.Equal(("Cell", 5), (copy.Tag, copy.Layer));
        // References to nodes or components under the cloned root lead to their copies; the
        // outside node has no copy and stays the same object.
        Assert.Same(copy.FindChild("label"), row.Label);
        Assert.Same(row, row.Self);
        Assert.Same(outside, row.Outside);
        Assert.Equal([copy.FindChild("icon")!, outside], row.Icons);
        Assert.False(copy.FindChild("icon")!.ActiveSelf);
        Assert.NotSame(original.Get<Row>()!.Icons, row.Icons);
        // Writing to the copy's array must not show in the original, so the array itself is copied
        // too.
        row.Scores[0] = 9;
        Assert.Equal(1, original.Get<Row>()!.Scores[0]);
        Assert.Equal("first", row.Caption);
    }

    [Fact]
    public void Creation_hooks_of_a_copy_run_once_it_is_whole()
    {
        var original = new Node("a");
        new Node("b", original);
        var rec = original.AddRecorder(_journal);
        // Set once the original already exists, so it runs for the copy alone, and it asks whether
        // the child is there at that moment.
        rec.WhenCreated = r => _journal.Add($"child there: {r.Node.FindChild("b") is not null}");
        // Drops what the original's own recorder has written, so that only the copy's entries are
        // compared.
        _journal.Clear();
        // Without the mark the copy keeps the name "a", which the journal entries begin with.
        Node.Clone(original, markAsClone: false);
        Assert.Equal(["a:created", "child there: True", "a:enabled"], _journal);
    }

    [Fact]
    public void Templates_load_by_path_with_or_without_extension_and_never_run()
    {
        var builds = 0;
        _host.Templates.Register(
            "UI/Toast",
            () =>
            {
                builds++;
                var n = new Node("Toast");
                n.AddRecorder(_journal);
                return n;
            }
        );
        var prototype = _host.Templates.Load("UI/Toast.prefab");
        Assert.NotNull(prototype);
        Assert.Same(prototype, _host.Templates.Load("UI/Toast"));
        Assert.Null(_host.Templates.Load("UI/Missing"));
        // The loaded prototype belongs to no scene, so even a search through inactive nodes misses
        // it, and a frame of the host leaves its hooks unrun.
        Assert.Null(_host.Scenes.FindNode("Toast", includeInactive: true));
        _host.Step();
        Assert.Empty(_journal);

        var toast = _host.Templates.Instantiate("UI/Toast", markAsClone: false)!;
        Assert.Equal("Toast", toast.Name);
        Assert.Equal(["Toast:created", "Toast:enabled"], _journal);
        // The two loads and the instance share one prototype, so the factory has run once.
        Assert.Equal(1, builds);
    }

    [Fact]
    public void A_node_pool_reuses_despawned_instances()
    {
        _host.Templates.Register("Fx/Spark", () => new Node("Spark"));
        var pool = new NodePool("Game");
        var parent = new Node("parent");
        var first = pool.Spawn("Fx/Spark", parent)!;
        Assert.Same(parent, first.Parent);
        pool.Despawn(first);
        Assert.False(first.ActiveInHierarchy);
        Assert.Equal(1, pool.IdleCount("Fx/Spark"));
        // The path with its extension leads to the same idle instances as the path without. This
        // takes the only one, so the next spawn must make a new node.
        Assert.Same(first, pool.Spawn("Fx/Spark.prefab"));
        Assert.NotSame(first, pool.Spawn("Fx/Spark"));
        Assert.Null(pool.Spawn("Fx/None"));

        // A scene load takes the pool's idle instances with it; the pool carries on with fresh ones.
        pool.Despawn(first);
        // Destroys the idle instance along with the node that holds it. The pool must not hand out
        // the dead node it still knew.
        pool.Holder.DestroyNow();
        Assert.True(pool.Spawn("Fx/Spark")!.IsAlive);
    }

    [Fact]
    public void An_entity_pool_hands_out_released_objects_once()
    {
        var pool = new Pool<List<int>>(() => [], onRelease: l => l.Clear());
        var a = pool.Get();
        a.Add(1);
        pool.Release(a);
        // The second release must count for nothing. If the list went in twice, both calls of Get
        // below would return it and two users would share one object.
        pool.Release(a);
        Assert.Same(a, pool.Get());
        // The list was emptied by onRelease when it went back, not when it was handed out again.
        Assert.Empty(a);
        Assert.NotSame(a, pool.Get());
        Assert.Equal(2, pool.CreatedCount);
    }

    /// <summary>
    /// The file lies only at Audio/click.wav under the root, so the second case shows that the
    /// "Assets/LocalResources/" prefix is dropped, and the third that backslashes separate folders.
    /// </summary>
    [Theory]
    [InlineData("Audio/click.wav", true)]
    [InlineData("Assets/LocalResources/Audio/click.wav", true)]
    [InlineData("Audio\\click.wav", true)]
    [InlineData("../secret.txt", false)]
    [InlineData("Audio/../../secret.txt", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("", false)]
    public void The_folder_source_stays_inside_its_root(string path, bool found)
    {
        var dir = Directory.CreateTempSubdirectory();
        try
        {
            var root = Directory.CreateDirectory(Path.Combine(dir.FullName, "root"));
            Directory.CreateDirectory(Path.Combine(root.FullName, "Audio"));
            File.WriteAllText(Path.Combine(root.FullName, "Audio", "click.wav"), "RIFF");
            // This file really exists beside the root, so the paths that climb to it are refused
            // for where they lead and not because nothing is there.
            File.WriteAllText(Path.Combine(dir.FullName, "secret.txt"), "no");
            var source = new FolderAssetSource(root.FullName);
            Assert.Equal(found, source.Exists(path));
            Assert.Equal(found, source.ReadAllBytes(path) is not null);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
