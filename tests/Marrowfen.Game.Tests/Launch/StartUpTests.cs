/*
 * Drives the whole launch sequence frame by frame with its web calls replaced by delegates and its
 * host by the harness's recorder. A test calls Install to set the static LaunchLinks hooks, pushes
 * the host messages it wants, calls Start and then steps frames. Results are read from the
 * progress values the host received, from the current procedure and from the loaded scenes.
 * Install has to come before Start, because start-up calls the hooks as soon as its frames run.
 */
using System.Text.Json;
using GameFramework;
using Marrowfen.Engine.Data;

namespace Marrowfen.Game.Tests.Launch;

/// <summary>Start-up in package mode: the four things Launch waits for, the progress the host sees, and failures.</summary>
public class StartUpTests
{
    private static readonly ResourceUrlConfig Urls = new()
    {
        prefix_list = ["http://cdn.test/"],
        store_src = "store/catalogue_1.json",
        resource_v2 = "version/version_3.json",
    };

    /// <summary>
    /// The switchboard behind the hooks. They look at these fields on each call, so a test may
    /// change an answer between a failure and the retry.
    /// </summary>
    private sealed class Web
    {
        public Action<Action<ResourceUrlConfig?>, Action<int, string>> Urls = (ok, _) =>
            ok(StartUpTests.Urls);
        public bool CatalogueOk = true;
        public bool InventoryOk = true;
        /// <summary>
        /// A snapshot taken at the moment the inventory is asked for, which shows whether the build
        /// information had been read by then.
        /// </summary>
        public VersionInfo? BuildInfoAtInventory;
        public int InventoryRequests;
    }

    /// <summary>
    /// Points the static launch hooks at a new Web and makes the host answer the manifest requests.
    /// The returned object is the one the hooks captured, so writing to it changes their next
    /// answer.
    /// </summary>
    private static Web Install(LaunchHarness h)
    {
        var web = new Web();
        LaunchLinks.GetUpdateConfig = (_, ok, fail) => web.Urls(ok, fail);
        LaunchLinks.LoadStoreConfig = (ok, fail) =>
        {
            if (web.CatalogueOk)
            {
                StoreStorage.tryIndex = 0;
                ok();
            }
            else
                fail(-1, "offline");
        };
        LaunchLinks.LoadPackData = done =>
        {
            web.InventoryRequests++;
            web.BuildInfoAtInventory = GameEntry.BuiltinData.BaseVersionInfo;
            done(web.InventoryOk);
        };
        h.AnswerManifests();
        return web;
    }

    /// <summary>
    /// Without options this is a package start whose build text gives resource version 30 and game
    /// version 1.6.12, the numbers the first test looks for. Options passed in replace the whole
    /// set, build text included.
    /// </summary>
    private static void Start(LaunchHarness h, FrameworkOptions? options = null) =>
        GameFrameworkRoot.Create(
            options
                ?? new FrameworkOptions
                {
                    ReadWritePath = Path.Combine(h.Folder, "res"),
                    BuildInfoText =
                        """{"InternalResourceVersion":30,"LatestGameVersion":"1.6.12"}""",
                    SystemMemoryMB = () => 8192,
                }
        );

    [Fact]
    public void Pushed_before_start_the_home_road_reports_in_order_and_ends_on_the_home_page()
    {
        using var h = new LaunchHarness();
        var web = Install(h);
        h.Host.Push("UpdateConfig", """{"game_config":{"review_flag":0}}""");
        h.Host.Push("UpdateLoginUser", LaunchHarness.Login());
        // Delivers the two messages before the framework exists, so start-up has to find them
        // already stored.
        h.Host.Deliver();
        Start(h);
        h.Frames(8);

        // The last 5 belongs to the step behind the login user: the next test sees the list stop
        // at 3, with no inventory request, while the login is missing.
        Assert.Equal([1, 2, 4, 5, 3, 5], h.Host.Progress);
        Assert.IsType<ProcedureChangeScene>(GameEntry.Procedure.CurrentProcedure);
        Assert.True(h.Engine.Scenes.IsLoaded(SceneDef.HomePage));
        Assert.Equal("showLoading", h.Host.Sent[0].uri);
        var manifest = Assert.Single(h.Host.Requests("setUnityManifest"));
        Assert.Equal("""{"res_version":"1.6.12"}""", manifest.reqData);
        // The inventory request reads the resource version from the build information.
        Assert.Equal(30, web.BuildInfoAtInventory?.InternalResourceVersion);
        // The part after B is the build's resource version, 30 here; the editor start below has no
        // build text and shows 0.
        Assert.Equal("N:0 B:30", ResourceManager.resVersion);
        Assert.Equal(
            "http://cdn.test/",
            GameEntry.Setting.GetString(ProcedurePreload.BestUrlSetting)
        );
    }

    [Fact]
    public void Without_the_login_user_launch_waits_and_goes_on_once_it_arrives()
    {
        using var h = new LaunchHarness();
        var web = Install(h);
        Start(h);
        h.Host.Push("UpdateConfig", "{}");
        h.Frames(6);

        Assert.Equal([1, 2, 4, 5, 3], h.Host.Progress);
        Assert.IsType<ProcedureLaunch>(GameEntry.Procedure.CurrentProcedure);
        // The inventory is asked for only once a login user is there, so waiting must leave this
        // count at zero.
        Assert.Equal(0, web.InventoryRequests);

        h.Host.Push("UpdateLoginUser", LaunchHarness.Login());
        h.Frames(6);
        Assert.Equal([1, 2, 4, 5, 3, 5], h.Host.Progress);
        Assert.True(h.Engine.Scenes.IsLoaded(SceneDef.HomePage));
    }

    [Fact]
    public void A_failed_start_up_reports_an_error_and_restart_loading_with_a_new_login_reaches_home()
    {
        using var h = new LaunchHarness();
        var web = Install(h);
        // Only the address request fails; the other hooks keep answering, so the error can come
        // from nowhere else.
        web.Urls = (_, fail) => fail(-1001, "net error");
        h.Host.Push("UpdateConfig", "{}");
        h.Host.Push("UpdateLoginUser", LaunchHarness.Login());
        Start(h);
        h.Frames(6);

        var error = h.Host.Requests("updateResourceProgress").Last();
        // The message is the step's name joined to the error text with nothing between them, and
        // the code -1001 is left out. The value 100 goes with is_error set, so the host must read
        // the flag and not the number alone.
        Assert.Equal(
            """{"value":100,"is_error":true,"msg":"GetUpdateConfignet error"}""",
            error.reqData
        );
        Assert.IsType<ProcedureLaunch>(GameEntry.Procedure.CurrentProcedure);

        web.Urls = (ok, _) => ok(Urls);
        h.Host.Push("RestartLoading", "");
        h.Frames(3);
        // A restart drops the earlier login. With good addresses back in place, launch still waits
        // until a new login is pushed.
        Assert.False(GameContext.IsLoginUserUpdate);
        Assert.IsType<ProcedureLaunch>(GameEntry.Procedure.CurrentProcedure);

        h.Host.Push("UpdateLoginUser", LaunchHarness.Login());
        h.Frames(6);
        Assert.True(h.Engine.Scenes.IsLoaded(SceneDef.HomePage));
    }

    /// <summary>
    /// The second argument lists the progress reported before the refusal: the setting manifest is
    /// asked for after step 1 and the sys manifest after step 2, and 100 with the error follows at
    /// once.
    /// </summary>
    [Theory]
    [InlineData("getSettingManifest", new[] { 1 })]
    [InlineData("getSysManifest", new[] { 1, 2 })]
    public void A_manifest_the_host_refuses_is_reported_as_a_start_up_failure(
        string refused,
        int[] before
    )
    {
        using var h = new LaunchHarness();
        Install(h);
        h.Host.Answers[refused] = (501, "no manifest");
        h.Host.Push("UpdateConfig", "{}");
        h.Host.Push("UpdateLoginUser", LaunchHarness.Login());
        Start(h);
        h.Frames(6);

        Assert.Equal([.. before, 100], h.Host.Progress);
        var error = h.Host.Requests("updateResourceProgress").Last();
        Assert.Equal(
            """{"value":100,"is_error":true,"msg":"manifest no manifest"}""",
            error.reqData
        );

        // Puts good answers back over the refused one before the restart. The login is pushed
        // again after RestartLoading, because the restart clears it.
        h.AnswerManifests();
        h.Host.Push("RestartLoading", "");
        h.Host.Push("UpdateLoginUser", LaunchHarness.Login());
        h.Frames(10);
        Assert.True(h.Engine.Scenes.IsLoaded(SceneDef.HomePage));
    }

    /// <summary>
    /// The limit is exclusive: 1499 turns the mode on and 1500 leaves it off.
    /// </summary>
    [Theory]
    [InlineData(1499, true)]
    [InlineData(1500, false)]
    public void Low_memory_mode_starts_below_1500_MB(long memory, bool low)
    {
        using var h = new LaunchHarness();
        Install(h);
        h.Host.Push("UpdateConfig", "{}");
        h.Host.Push("UpdateLoginUser", LaunchHarness.Login());
        Start(h, new FrameworkOptions { ReadWritePath = h.Folder, SystemMemoryMB = () => memory });
        h.Frames(4);

        Assert.Equal(low, GameEntry.BuiltinData.LowModel);
    }

    [Fact]
    public void An_editor_start_skips_the_resource_steps()
    {
        using var h = new LaunchHarness();
        Install(h);
        h.Host.Push("UpdateConfig", "{}");
        h.Host.Push("UpdateLoginUser", LaunchHarness.Login());
        Start(h, new FrameworkOptions { ReadWritePath = h.Folder, EditorResourceMode = true });
        var seen = new List<string>();
        // CurrentProcedure shows only the present step, so its name is noted after each frame and
        // the skipped steps are looked for in the collected list.
        for (var i = 0; i < 6; i++)
        {
            h.Frame();
            seen.Add(GameEntry.Procedure.CurrentProcedure!.GetType().Name);
        }

        Assert.DoesNotContain(nameof(ProcedureInitResources), seen);
        Assert.DoesNotContain(nameof(ProcedureCheckVersion), seen);
        Assert.Equal("N:editor B:0", ResourceManager.resVersion);
    }
}
