/*
 * Exercises the GOUtil helpers that create nodes from template paths, return them to a pool, and
 * look them up by name. The constructor registers two templates and a scene whose builder creates
 * the pool for the skin, then loads that scene and steps once so it is live before a test starts.
 * Tests then call GOUtil and compare the nodes it returns with the scene tree.
 */
using Marrowfen.Engine;
using Marrowfen.Engine.Platform;

namespace Marrowfen.Game.Tests.Foundation;

public class SceneHelperTests : IDisposable
{
    private const string Projection = "Marrowfen/Prefabs/Projection/BeKilledProjection";
    private readonly EngineHost _host = new(Devices.Headless);

    public SceneHelperTests()
    {
        _host.Templates.Register(Projection, () => new Node("BeKilledProjection"));
        // The builder runs when the scene is loaded, not here, so the skin template registered on
        // the next line is in place by then.
        _host.Scenes.Register("match", _ => GamePool.Create("Marrowfen/Prefabs/Skin/Skin_1"));
        _host.Templates.Register("Marrowfen/Prefabs/Skin/Skin_1", () => new Node("Skin_1"));
        _host.Scenes.Load("match");
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(Projection)]
    [InlineData(Projection + ".prefab")]
    public void A_projection_goes_under_a_parent_made_on_demand(string path)
    {
        // No node called ProjectionNode exists yet, so the call has to make it. Both spellings of
        // the path, with and without the extension, must lead to the one registered template.
        var made = GOUtil.CreateGO(path, "ProjectionNode");

        Assert.NotNull(made);
        Assert.Equal("BeKilledProjection", made.Name);
        Assert.Equal("ProjectionNode", made.Parent!.Name);
        Assert.Same(made.Parent, _host.Scenes.FindNode("ProjectionNode"));
    }

    [Fact]
    public void An_empty_parent_name_makes_nothing()
    {
        using var log = new LogCapture();
        Assert.Null(GOUtil.CreateGO(Projection, ""));
        Assert.NotEmpty(log.Containing("输入父节点parentName为空！"));
    }

    [Fact]
    public void Pooled_objects_come_back_for_reuse()
    {
        var holder = new Node("avatar");
        var skin = GOUtil.CreateGO("Marrowfen/Prefabs/Skin/Skin_1", holder, isNeedPool: true);
        Assert.Equal("Skin_1", skin.Name);
        Assert.Same(holder, skin.Parent);

        GOUtil.RestoreGO(skin);
        Assert.False(skin.ActiveSelf);
        // Getting the very same node back, and not just one of the same name, is what proves
        // reuse.
        Assert.Same(
            skin,
            GOUtil.CreateGO("Marrowfen/Prefabs/Skin/Skin_1", holder, isNeedPool: true)
        );
    }

    [Fact]
    public void Child_search_goes_deep_first_and_names_come_from_the_last_path_part()
    {
        var root = new Node("root");
        var first = new Node("first", root);
        var deep = new Node("target", first);
        new Node("target", root);

        // Two nodes are called target: one inside first, one directly under root. Depth-first
        // order finishes the branch of first before it reaches the later sibling, so the deeper
        // node wins. The node searched from is not itself a match.
        Assert.Same(deep, GOUtil.GetChildByName(root, "target"));
        Assert.Null(GOUtil.GetChildByName(root, "root"));
        Assert.Equal("Skin_1", GOUtil.GetNameByPath("Marrowfen/Prefabs/Skin/Skin_1"));
        Assert.Equal("Skin_1", GOUtil.GetNameByPath("Skin_1"));
    }
}
