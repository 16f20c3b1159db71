/*
 * Opens a page that exists only as a Lua script and checks that its functions run in order inside
 * their own environment. The constructor writes the script to a temporary folder, makes that
 * folder the asset source and hands UIPageLua a private Lua state. That state hook is static, so
 * Dispose puts the earlier one back.
 */
using Brimlet.UI;
using Marrowfen.Engine;

namespace Marrowfen.Game.Tests.Ui;

[Collection(nameof(LanguageCollection))]
public sealed class LuaPageTests : IDisposable
{
    private readonly PageFixture _ui = new();
    private readonly NLua.Lua _lua = new();
    private readonly string _folder = Directory.CreateTempSubdirectory("marrowfen-lua").FullName;
    private readonly Func<NLua.Lua>? _state;

    public LuaPageTests()
    {
        Directory.CreateDirectory(Path.Combine(_folder, "Lua"));
        // Constructor names the PopPage template registered by PageFixture, which is why Awake
        // later receives a node called PopPage.
        File.WriteAllText(
            Path.Combine(_folder, "Lua", "PageLuaTestPanel.lua.txt"),
            """
            steps = {}
            function Constructor() self.uiPath = "Test/UI/PopPage"; table.insert(steps, "made") end
            function Awake(go) table.insert(steps, "awake " .. go.Name) end
            function Refresh() table.insert(steps, "refresh") end
            function Update() frames = (frames or 0) + 1 end
            """
        );
        _ui.Host.Assets = new Engine.Assets.FolderAssetSource(_folder);
        _state = UIPageLua.LuaState;
        UIPageLua.LuaState = () => _lua;
    }

    public void Dispose()
    {
        // The hook is restored before _lua is disposed, so UIPageLua is not left pointing at a
        // dead state.
        UIPageLua.LuaState = _state;
        _ui.Dispose();
        _lua.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void A_page_opened_by_a_name_no_class_bears_runs_its_script()
    {
        UIPage.ShowPage("PageLuaTestPanel", (object?)null);
        _ui.Host.Step();
        _ui.Host.Step();

        var page = Assert.IsType<UIPageLua>(UIPage.allPages!["PageLuaTestPanel"]);
        Assert.True(page.isActive());
        var env = page.ScriptEnvironment!;
        var steps = (NLua.LuaTable)env["steps"];
        Assert.Equal(
            ["made", "awake PopPage", "refresh"],
            steps.Values.Cast<object>().Select(v => v.ToString())
        );
        // Two host steps ran after the show, so Update must have counted at least two frames.
        Assert.True(Convert.ToInt32(env["frames"]) >= 2);
        // The script's globals live in the page's environment; none leaks into the shared state.
        Assert.Null(_lua["steps"]);
    }
}
