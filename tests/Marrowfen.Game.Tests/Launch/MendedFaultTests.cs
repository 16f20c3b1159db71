/*
 * Checks the places where outside data enters the game: host requests, asset paths, version
 * numbers used in a download address, and downloaded packs. The host tests push requests through
 * LaunchHarness, run two frames and look up each reply by the id that Push returned, then inspect
 * the static state the request could have changed. The path and address tests call the game's
 * static functions directly, and the pack test runs scripts through a mounted pack.
 */
using Marrowfen.Engine;
using Marrowfen.Engine.Assets;

namespace Marrowfen.Game.Tests.Launch;

/// <summary>Host calls that used to do damage or claim success they did not have.</summary>
public class MendedFaultTests
{
    /// <summary>
    /// The last column picks the case in the test's switch. That switch has no default, so a row
    /// with a new word there would check the reply code and nothing else.
    /// </summary>
    public static TheoryData<string, string, int, string> HostCalls =>
        new()
        {
            // uri, payload, expected reply code, flag or state that must stay as it was
            { "SetUnityScene", """{"scene_name":"Nowhere"}""", 501, "scene" },
            { "SetUnityScene", "", 501, "scene" },
            { "UpdateLoginUser", "null", 501, "login" },
            { "UpdateLoginUser", "", 501, "login" },
            { "UpdateConfig", "null", 501, "config" },
            { "UpdateSysManifest", "null", 501, "sys" },
            { "UpdateSettingManifest", "", 501, "setting" },
            { "UpdateUserInfo", "null", 501, "user" },
        };

    [Theory]
    [MemberData(nameof(HostCalls))]
    public void A_rejected_host_call_is_answered_as_a_failure_and_changes_nothing(
        string uri,
        string payload,
        int code,
        string kept
    )
    {
        using var h = new LaunchHarness();
        // The scene rows need a current scene that a bad request could displace, so the home page
        // is loaded before anything is pushed.
        SceneUtil.Instance.LoadScene(SceneDef.HomePage);
        h.Frame();
        // Push only queues the request; the first of the two frames delivers it.
        var asked = h.Host.Push(uri, payload);
        h.Frames(2);

        Assert.Equal(code, (int)h.Host.ReplyTo(asked)!.code);
        switch (kept)
        {
            case "scene":
                Assert.True(h.Engine.Scenes.IsLoaded(SceneDef.HomePage));
                Assert.Equal(SceneDef.HomePage, SceneUtil.Instance.curSceneName);
                break;
            case "login":
                Assert.False(GameContext.IsLoginUserUpdate);
                break;
            case "config":
                Assert.False(GameContext.IsConfigUpdate);
                break;
            case "sys":
                Assert.Equal("", ManifestStorage.SysManifest.market);
                break;
            case "setting":
                // This test answers no manifest requests, so zh_CN is the language held before a
                // setting manifest is accepted.
                Assert.Equal(Language.zh_CN, ManifestStorage.Language);
                break;
            case "user":
                Assert.Null(UserStorage.UserInfo);
                break;
        }
    }

    [Fact]
    public void Accepted_host_calls_still_answer_success_and_set_their_flags()
    {
        using var h = new LaunchHarness();
        // The three requests wait in the host's queue and are delivered in this order within the
        // first frame, so each id is kept to find its own reply.
        var scene = h.Host.Push("SetUnityScene", """{"scene_name":"MarrowfenTest"}""");
        var login = h.Host.Push("UpdateLoginUser", LaunchHarness.Login());
        var config = h.Host.Push("UpdateConfig", """{"game_config":{"review_flag":1}}""");
        h.Frames(2);

        Assert.All(
            new[] { scene, login, config },
            id => Assert.Equal(NativeBridgeResponse.Code.Success, h.Host.ReplyTo(id)!.code)
        );
        Assert.True(GameContext.IsLoginUserUpdate && GameContext.IsConfigUpdate);
        Assert.Equal(GameState.Home, GameContext.CurrentGameState);
        Assert.True(ApplicationUtils.IsDebugUrl);
    }

    /// <summary>
    /// Store/../../../x.png starts inside the root but goes down one folder and up three, ending
    /// two levels above it, so checking only how a path begins would not be enough.
    /// </summary>
    [Theory]
    [InlineData("Store/Sprites/coin.png", true)]
    [InlineData("/etc/passwd", false)]
    [InlineData("../../secrets.txt", false)]
    [InlineData("Store/../../../x.png", false)]
    [InlineData("C:/Windows/win.ini", false)]
    [InlineData("", false)]
    public void An_asset_path_that_leaves_the_root_is_a_missing_asset(string path, bool named)
    {
        Assert.Equal(named, ResourceManager.AssetName(path) is not null);
        // Loading is tried for rejected paths only: the accepted row proves that a name is given,
        // not that the picture exists.
        if (!named)
            Assert.Null(ResourceManager.LoadBytes(path));
    }

    /// <summary>
    /// In the first row 1.6.12 and resource 37 join into the folder 1_6_12_37. The other rows lack
    /// three parts made of digits alone, and for them the version folder is dropped whole, with no
    /// piece of the text passed on.
    /// </summary>
    [Theory]
    [InlineData("1.6.12", 37, "http://cdn/unity/1_6_12_37/Linux")]
    [InlineData("1.6", 37, "http://cdn/unity/Linux")]
    [InlineData("1./evil.12", 37, "http://cdn/unity/Linux")]
    [InlineData("1.6.12/../..", 37, "http://cdn/unity/Linux")]
    [InlineData("1.6.-1", 37, "http://cdn/unity/Linux")]
    public void Only_digits_in_the_published_version_reach_the_update_address(
        string latest,
        int resource,
        string expected
    ) =>
        Assert.Equal(
            expected,
            ProcedureCheckVersion.UpdatePrefix(
                "http://cdn/",
                new VersionInfo { LatestGameVersion = latest, InternalResourceVersion = resource },
                "Linux"
            )
        );

    [Fact]
    public void A_downloaded_pack_never_supplies_a_script()
    {
        using var h = new LaunchHarness();
        var shipped = Directory.CreateDirectory(Path.Combine(h.Folder, "shipped", "Lua")).FullName;
        File.WriteAllText(Path.Combine(shipped, "Greeting.lua.txt"), "greeting = 'shipped'");
        // The predicate marks the script paths, for which the pack's copy must not be used and the
        // shipped folder alone decides.
        var packs = new PackAssetSource(
            new FolderAssetSource(Path.Combine(h.Folder, "shipped")),
            LuaEnvMgr.IsScriptPath
        );
        // Greeting exists in both places, Extra only in the pack. The plain text file proves that
        // the pack really was mounted, so the script checks cannot pass merely because its
        // contents were out of reach.
        packs.Mount(
            PackFile.Write([
                new("Lua/Greeting.lua.txt", "greeting = 'downloaded'"u8.ToArray()),
                new("Lua/Extra.lua.txt", "extra = true"u8.ToArray()),
                new("Common/a.txt", "from pack"u8.ToArray()),
            ])
        );
        h.Engine.Assets = packs;

        using var script = new LuaObject();
        script.DoScript("Greeting");
        Assert.Equal("shipped", ReadSandbox(script));
        Assert.Throws<FileNotFoundException>(() => script.DoScript("Extra"));
        Assert.Equal("from pack"u8.ToArray(), packs.ReadAllBytes("Common/a.txt"));
    }

    /// <summary>
    /// A result that is empty or does not start with a string becomes null, so the caller's
    /// comparison fails plainly instead of a cast throwing.
    /// </summary>
    private static string? ReadSandbox(LuaObject script) =>
        script.DoString("return greeting", "probe") is [string value, ..] ? value : null;
}
