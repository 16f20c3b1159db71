/*
 * Runs start-up in updatable mode against a content network held in a dictionary, with real files
 * written under one temporary folder. Publish fills the dictionary with packs, a version list and
 * a version record that vouch for one another, and Start launches a harness over the folder. Tests
 * then spoil a published or stored pack and read the outcome from the list of fetched addresses,
 * the host's progress and the background download state. Calling Start twice in one test stands
 * for a second run of the game, since the folder outlives the harness.
 */
using System.Text;
using Brimlet.UI;
using GameFramework;
using Marrowfen.Engine.Assets;
using Marrowfen.Engine.Data;

namespace Marrowfen.Game.Tests.Launch;

/// <summary>Updatable start-up against a content network in memory: staged downloads, checks and refetches.</summary>
public sealed class UpdatableTests : IDisposable
{
    private const string Prefix = "http://cdn.test/";
    private readonly string _folder = Directory
        .CreateTempSubdirectory("marrowfen-updatable-")
        .FullName;
    private readonly MemoryContent _cdn = new();
    /// <summary>
    /// Pack bytes before compression, by name. Common/Base and Avatar_101 are expected in the
    /// launch set; Avatar_555 and Icon are expected to follow in the background.
    /// </summary>
    private readonly Dictionary<string, byte[]> _packs = new()
    {
        ["Common/Base.dat"] = PackFile.Write([new("Common/hello.txt", "hello"u8.ToArray())]),
        ["UpdateResources/Avatar_101.dat"] = PackFile.Write([
            new("Avatar/101.txt", "coat"u8.ToArray()),
        ]),
        ["UpdateResources/Avatar_555.dat"] = PackFile.Write([
            new("Avatar/555.txt", "hat"u8.ToArray()),
        ]),
        ["LocalResources/Avatar/Icon.dat"] = PackFile.Write([
            new("Avatar/icon.txt", "icon"u8.ToArray()),
        ]),
    };

    /// <summary>
    /// The folder name joins the game version and the resource version with underscores: 1.6.12 and
    /// 3 give 1_6_12_3. It has to change together with the version record written in Publish, or
    /// start-up asks for addresses that hold nothing.
    /// </summary>
    private static string UpdatePrefix =>
        $"{Prefix}unity/1_6_12_3/{ProcedureCheckVersion.PlatformFolder}/";

    public UpdatableTests() => Publish();

    /// <summary>
    /// Works from the inside out, because each layer records the length and hash of the one below:
    /// packs first, then the list of packs, then the version record that describes the list. A test
    /// that replaces a pack afterwards leaves the list as it was, and that mismatch is what makes
    /// the pack count as damaged.
    /// </summary>
    private void Publish()
    {
        var entries = new List<VersionListEntry>();
        foreach (var (name, pack) in _packs)
        {
            var zipped = PackZip.Compress(pack);
            _cdn.Files[UpdatePrefix + name] = zipped;
            // Each pack gets two checks, one for the unpacked bytes and one for the zipped bytes
            // that travel, so both the download and its unpacked content can be tested.
            var check = PackCheck.Of(pack);
            var zip = PackCheck.Of(zipped);
            entries.Add(new(name, check.Length, check.HashCode, zip.Length, zip.HashCode));
        }
        var list = new VersionList(3, entries).ToBytes();
        var listZip = PackZip.Compress(list);
        _cdn.Files[UpdatePrefix + ResourceComponent.VersionListFile] = listZip;
        var version = new VersionInfo
        {
            LatestGameVersion = "1.6.12",
            InternalResourceVersion = 3,
            VersionListLength = list.Length,
            VersionListHashCode = PackCheck.Of(list).HashCode,
            VersionListZipLength = listZip.Length,
            VersionListZipHashCode = PackCheck.Of(listZip).HashCode,
        };
        _cdn.Files[Prefix + "unity/version.json"] = Encoding.UTF8.GetBytes(
            JsonRecords.Write(version)
        );
    }

    /// <summary>
    /// Sets the hooks, delivers both host messages and only then creates the framework, so no frame
    /// is spent waiting for them. Packs go under res in the shared folder, where a later Start
    /// finds them again.
    /// </summary>
    private LaunchHarness Start()
    {
        var h = new LaunchHarness(_folder);
        h.Engine.Assets = new FolderAssetSource(Path.Combine(_folder, "shipped"));
        LaunchLinks.GetUpdateConfig = (_, ok, _) =>
            ok(
                new ResourceUrlConfig
                {
                    prefix_list = [Prefix],
                    store_src = "c.json",
                    resource_v2 = "unity/version.json",
                }
            );
        LaunchLinks.LoadStoreConfig = (ok, _) =>
        {
            StoreStorage.tryIndex = 0;
            ok();
        };
        LaunchLinks.LoadPackData = done => done(true);
        // The pairs decide the order of the avatar packs: with these numbers 101 is fetched in the
        // launch set and 555 only after it.
        LaunchLinks.LoadStrategies = () => [(101, 200001), (555, 99999)];
        h.AnswerManifests();
        h.Host.Push("UpdateConfig", "{}");
        h.Host.Push("UpdateLoginUser", LaunchHarness.Login());
        h.Host.Deliver();
        GameFrameworkRoot.Create(
            new FrameworkOptions
            {
                ResourceMode = ResourceMode.Updatable,
                ReadWritePath = Path.Combine(_folder, "res"),
                Fetcher = _cdn,
            }
        );
        return h;
    }

    [Fact]
    public void A_fresh_start_fetches_the_launch_set_first_and_the_next_start_downloads_nothing()
    {
        using (var h = Start())
        {
            h.Frames(20);

            var progress = h.Host.Progress;
            // The first ten values are fixed. What follows depends on download progress, so it is
            // only held between 30 and 99; 100 is the value the failure tests see with an error.
            Assert.Equal([1, 2, 4, 5, 3, 5, 10, 15, 20, 30], progress.Take(10));
            Assert.All(progress.Skip(10), value => Assert.InRange(value, 30, 99));
            Assert.True(h.Engine.Scenes.IsLoaded(SceneDef.HomePage));
            var packs = _cdn
                .Fetched.Where(u => u.EndsWith(".dat", StringComparison.Ordinal))
                .ToList();
            // The later of the two launch packs has to come before both background packs; the
            // order inside each group is left open.
            var lastLaunch = Math.Max(
                Index(packs, "Common/Base.dat"),
                Index(packs, "Avatar_101.dat")
            );
            Assert.True(lastLaunch < Index(packs, "Avatar_555.dat"));
            Assert.True(lastLaunch < Index(packs, "Icon.dat"));
            Assert.True(GameEntry.UpdateResources.ResAllDownload);
            Assert.Equal("hat"u8.ToArray(), h.Engine.Assets!.ReadAllBytes("Avatar/555.txt"));
            Assert.Equal(
                """{"res_version":"1.6.12.3"}""",
                h.Host.Requests("setUnityManifest").Single().reqData
            );
        }
        // Empties the record so that the second run is judged by its own requests alone; it must
        // not even ask for the version record or the list again.
        _cdn.Fetched.Clear();

        using (var h = Start())
        {
            h.Frames(12);
            Assert.True(h.Engine.Scenes.IsLoaded(SceneDef.HomePage));
            Assert.Empty(_cdn.Fetched);
            Assert.Equal("hello"u8.ToArray(), h.Engine.Assets!.ReadAllBytes("Common/hello.txt"));
        }
    }

    /// <summary>
    /// Gives -1 for an address that was not fetched. A background pack that is missing therefore
    /// fails the order checks, since no position is below -1.
    /// </summary>
    private static int Index(List<string> urls, string end) =>
        urls.FindIndex(u => u.EndsWith(end, StringComparison.Ordinal));

    [Fact]
    public void A_pack_damaged_on_disk_is_fetched_again_and_nothing_else_is()
    {
        using (var h = Start())
            h.Frames(20);
        // Three bytes match neither the length nor the hash in the list, so the next start has to
        // notice the pack and fetch it, and only it.
        File.WriteAllBytes(Path.Combine(_folder, "res", "packs", "Common", "Base.dat"), [1, 2, 3]);
        _cdn.Fetched.Clear();

        using (var h = Start())
        {
            h.Frames(16);
            Assert.Equal([UpdatePrefix + "Common/Base.dat"], _cdn.Fetched);
            Assert.Equal("hello"u8.ToArray(), h.Engine.Assets!.ReadAllBytes("Common/hello.txt"));
        }
    }

    [Fact]
    public void A_damaged_background_pack_stays_parked_until_the_store_waits_for_it()
    {
        var good = _cdn.Files[UpdatePrefix + "UpdateResources/Avatar_555.dat"];
        // A copy is needed because the dictionary holds this same array; changing it in place
        // would spoil the good version that is put back later.
        var bad = (byte[])good.Clone();
        // Flips one byte and keeps the length, so a check of the size alone would let the pack
        // through.
        bad[^5] ^= 0xFF;
        _cdn.Files[UpdatePrefix + "UpdateResources/Avatar_555.dat"] = bad;
        using var h = Start();
        h.Frames(20);

        Assert.True(h.Engine.Scenes.IsLoaded(SceneDef.HomePage));
        Assert.False(GameEntry.UpdateResources.ResAllDownload);
        // Three tries in all, after which the pack is left alone. The home page has loaded
        // regardless, because a background pack does not hold up the launch.
        Assert.Equal(
            3,
            _cdn.Fetched.Count(u => u.EndsWith("Avatar_555.dat", StringComparison.Ordinal))
        );

        _cdn.Files[UpdatePrefix + "UpdateResources/Avatar_555.dat"] = good;
        // Restoring the file is not enough by itself; this call makes the parked pack be tried
        // again.
        GameEntry.UpdateResources.OnShowTime();
        h.Frames(4);
        Assert.True(GameEntry.UpdateResources.ResAllDownload);
    }

    [Fact]
    public void A_pack_that_fails_while_the_store_waits_says_so_and_sends_the_player_home()
    {
        var name = UpdatePrefix + "UpdateResources/Avatar_555.dat";
        // Begins like a gzip stream but has no usable content, so each download of it fails.
        _cdn.Files[name] = [0x1f, 0x8b, 0, 0];
        using var h = Start();
        Brimlet.HomeModule.Install(h.Engine);
        h.Frames(20);
        Assert.True(UIPage.GetPage<Brimlet.HomePagePanel>()!.isActive());
        // Counted before the store page opens, so that a higher count afterwards proves the page
        // caused new tries.
        var tries = _cdn.Fetched.Count(u => u == name);
        var toasts = new List<(string Text, float Seconds)>();
        // Kept in a variable because the same delegate has to be handed to RemoveListener at the
        // end; the event table is static and would otherwise keep it for later tests.
        Action<string, float> toast = (text, seconds) => toasts.Add((text, seconds));
        EventManager.AddListener(CommonEvent.ShowToast, toast);

        UIPage.ShowPage<global::Store.StoreLoadingPanel>(true);
        h.Frames(20);

        Assert.True(_cdn.Fetched.Count(u => u == name) > tries);
        Assert.False(UIPage.GetPage<global::Store.StoreLoadingPanel>()!.isActive());
        Assert.True(UIPage.GetPage<Brimlet.HomePagePanel>()!.isActive());
        Assert.Equal([(LanguageTable.GetCurrentLanguageText("222"), 1.5f)], toasts);
        // Guards the comparison above, which would also hold if the language table gave an empty
        // text on both sides.
        Assert.NotEmpty(toasts[0].Text);
        Assert.Equal(
            UpdateResourcesComponent.StageBackground,
            GameEntry.UpdateResources.nowStrategyType
        );
        Assert.False(SceneUtil.Instance.curSceneName == SceneDef.Store);
        EventManager.RemoveListener(CommonEvent.ShowToast, toast);
    }

    [Fact]
    public void A_launch_pack_that_never_checks_out_reports_a_start_up_error()
    {
        // Base belongs to the launch set, so unlike a bad background pack it stops start-up: the
        // error is sent and the procedure stays at the update step.
        _cdn.Files[UpdatePrefix + "Common/Base.dat"] = [0x1f, 0x8b, 0, 0];
        using var h = Start();
        h.Frames(20);

        Assert.Equal(100, h.Host.Progress[^1]);
        Assert.Contains(
            "\"is_error\":true",
            h.Host.Requests("updateResourceProgress").Last().reqData
        );
        Assert.IsType<ProcedureUpdateResources>(GameEntry.Procedure.CurrentProcedure);
    }

    /// <summary>
    /// Below 1024 the count is shown whole; above it the value is divided and given two decimals,
    /// so 1536 / 1024 becomes 1.50 KB.
    /// </summary>
    [Theory]
    [InlineData(1023, "1023 Bytes")]
    [InlineData(1536, "1.50 KB")]
    [InlineData(5L * 1024 * 1024, "5.00 MB")]
    public void Byte_texts(long bytes, string text) =>
        Assert.Equal(text, UpdateResourcesComponent.ByteText(bytes));

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException) { }
    }
}
