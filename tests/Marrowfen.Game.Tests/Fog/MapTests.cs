/*
 * Covers what surrounds the minimap in a match: pages that open and close, screenshots stored on
 * disk and shown in the album, vent and task arrows, and the event sent when a character leaves
 * sight. Most tests raise a game event or call a controller, let the host run for a while, and
 * then read the pages, the files or the events collected. Pages, controllers, hooks and the record
 * folder are static, so the constructor points them at this test's stage and folder, and Dispose
 * clears them before the host goes away.
 */
using System.Numerics;
using Brimlet.UI;
using Gameserver;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.Platform;
using Marrowfen.Engine.UI.Widgets;

namespace Marrowfen.Game.Tests.Fog;

/// <summary>The minimap's screenshots and album, vent arrows, and characters leaving sight.</summary>
public sealed class MapTests : IDisposable
{
    private readonly EngineHost _host = new(Devices.Headless);
    /// <summary>
    /// The random part gives each instance its own folder, so the file counts below see only shots
    /// made by that test.
    /// </summary>
    private readonly string _cache = Path.Combine(
        Path.GetTempPath(),
        "fog-tests-" + Guid.NewGuid().ToString("N")
    );
    private readonly List<string> _toasts = [];
    private readonly Action<string> _onToast;

    public MapTests()
    {
        PlayWorld.ForgetControllers();
        RecordStore.CacheFolder = _cache;
        // Held in a field because Dispose has to remove the same listener again.
        _onToast = _toasts.Add;
        EventManager.AddListener(GameEvent.ShowToast, _onToast);
        PlayWorld.Register(_host.Templates);
        UIPage.ClearAllPage();
        // Set after old pages are cleared, so new ones are built under this test's own node.
        UIPage.AttachOverride = new Node("stage");
    }

    public void Dispose()
    {
        EventManager.RemoveListener(GameEvent.ShowToast, _onToast);
        PlayWorld.ForgetControllers();
        VentCtrl.Instance.OnGameUnloaded();
        VentCtrl.LocalCharacter = () => GamingManager.Existing?.playerController;
        RecordStore.ReadPixels = (_, done) => done(null);
        UIPage.ClearAllPage();
        UIPage.AttachOverride = null;
        MapHooks.LocalCharacterAny = () => null;
        NetWorkDataManager.Instance.SaveAllGameInfo(null);
        // Tests that take no screenshot never create the folder, and deleting a missing directory
        // would throw.
        if (Directory.Exists(_cache))
            Directory.Delete(_cache, recursive: true);
        _host.Dispose();
    }

    private static byte[] Png(byte shade) =>
        Texture2D.Solid(new Color(shade / 255f, 0, 0, 1), 4).EncodePng();

    /// <summary>
    /// The start time names the album's folder. The meeting round counts from 0 while files count
    /// from 1, so round 0 is stored as 1_x and round 1 as 2_x.
    /// </summary>
    private static void Game(long start, int meetingRound) =>
        NetWorkDataManager.Instance.SaveAllGameInfo(
            new GameInfo
            {
                StartTimestamp = start,
                Meeting = new Meeting { Round = meetingRound },
            }
        );

    [Fact]
    public void A_meeting_closes_an_open_settings_page_under_the_minimap()
    {
        RoomLayouts.Register(_host.Templates);
        UIPage.ShowPage<MiniMapPanel>();
        UIPage.ShowPage<SettingsPanel>();
        Assert.True(UIPage.GetPage<SettingsPanel>()!.isActive());

        // Settings lies on top of the minimap, so the event must close just that page; the second
        // lets any closing animation finish.
        EventManager.Invoke(GameEvent.HideSettingPanel);
        _host.RunFor(1);

        Assert.False(UIPage.GetPage<SettingsPanel>()!.isActive());
        Assert.True(UIPage.GetPage<MiniMapPanel>()!.isActive());
    }

    [Fact]
    public void The_signal_icon_shows_once_the_first_round_trips_are_averaged()
    {
        // The icon's sprite comes from the content folder, so without this source the last
        // assertion would have nothing to find.
        _host.Assets = new Marrowfen.Engine.Assets.FolderAssetSource(Theme.DefaultContentRoot);
        UIPage.ShowPage<MiniMapPanel>();
        _host.RunFor(0.1f);
        var page = UIPage.GetPage<MiniMapPanel>()!;
        var wifi = page.Find("wifiImg")!;
        Assert.False(wifi.ActiveSelf);

        // A single sample must not be relied on to show the icon; twenty equal ones fill the
        // average.
        for (var i = 0; i < 20; i++)
            page.OnServerDelay(120);

        Assert.True(wifi.ActiveSelf);
        Assert.NotNull(wifi.Get<Image>()!.Sprite);
    }

    [Fact]
    public void Screenshots_number_by_round_land_in_the_album_and_a_failed_write_says_nothing()
    {
        var ctrl = PlayWorld.Controllers().MiniMap;
        MapHooks.LocalCharacterAny = () => null;
        ctrl.ShowMiniMap();
        // Answers at once on the same call, so a shot is finished when Invoke returns.
        RecordStore.ReadPixels = (_, done) => done(Png(200));

        Game(start: 777, meetingRound: 0);
        EventManager.Invoke(GameEvent.RecordCapture);
        EventManager.Invoke(GameEvent.RecordCapture);
        Game(start: 777, meetingRound: 1);
        EventManager.Invoke(GameEvent.RecordCapture);

        var folder = RecordStore.GameFolder("777");
        // Names are round_shot, and the shot number starts again at 1 in a new round. The names
        // are sorted because the file system promises no order.
        Assert.Equal(
            ["1_1.png", "1_2.png", "2_1.png"],
            Directory.GetFiles(folder).Select(Path.GetFileName).Order()
        );
        Assert.Equal(3, _toasts.Count);

        // A folder that cannot be made: the shot is logged and no success is claimed.
        RecordStore.CacheFolder = Path.Combine(folder, "1_1.png");
        // The cache folder now names an existing picture, and no directory can be created beneath
        // a file, so the write has to fail and the toast count stays at three.
        EventManager.Invoke(GameEvent.RecordCapture);
        Assert.Equal(3, _toasts.Count);
        RecordStore.CacheFolder = _cache;

        // A picture that cannot be decoded is left out; the rest of its round and the next still show.
        File.WriteAllBytes(RecordStore.ShotPath("777", 2, 2), [1, 2, 3]);
        // Round 2 now holds a good shot 1, a broken shot 2 and a good shot 3.
        File.Copy(RecordStore.ShotPath("777", 1, 1), RecordStore.ShotPath("777", 2, 3));
        Game(start: 777, meetingRound: 2);
        UIPage.ShowPage<RecordPanel>();
        var content = UIPage.GetPage<RecordPanel>()!.gameObject!.FindDescendant("Content")!;
        var rounds = content.Children.Select(e => e.FindChild("Images")!.Children.Count).ToList();
        Assert.Equal([2, 2], rounds);
        var numbers = content
            .Children[1]
            .FindChild("Images")!
            .Children.Select(c => c.GetInChildren<MyText>()!.text);
        // Labels come from the shot's number in its file name, so the gap left by the broken
        // picture stays visible and 3 does not become 2.
        Assert.Equal(["1", "3"], numbers);
        Assert.False(
            UIPage.GetPage<RecordPanel>()!.gameObject!.FindDescendant("No_Text")!.ActiveSelf
        );
    }

    [Fact]
    public void The_album_opens_with_its_round_at_the_top_of_the_list()
    {
        Directory.CreateDirectory(RecordStore.GameFolder("778"));
        File.WriteAllBytes(RecordStore.ShotPath("778", 1, 1), Png(90));
        Game(start: 778, meetingRound: 1);

        UIPage.ShowPage<RecordPanel>();
        // Positions are valid only after a step has laid out the new page.
        _host.Step();

        var page = UIPage.GetPage<RecordPanel>()!.gameObject!;
        var view = ScreenRects.Rect(page.FindDescendant("Viewport")!);
        var entry = ScreenRects.Rect(page.FindDescendant("Content")!.Children[0]);
        Assert.True(ScreenRects.Inside(entry, view), $"round 1 at {entry} in {view}");
        // The y axis points up, so equal Max.Y values mean the entry touches the top edge of the
        // view, not just that it is somewhere inside.
        Assert.Equal(view.Max.Y, entry.Max.Y, 1);
    }

    [Fact]
    public void Another_player_seen_jumping_in_leaves_the_local_imposters_arrows_coming()
    {
        var me = new Node("me").Add<CorpseController>();
        var other = new Node("other").Add<CorpseController>();
        var ventA = new Node("vent_a") { Position = new(3, 0, 3) }.Add<VentItem>();
        var ventB = new Node("vent_b") { Position = new(9, 0, 9) }.Add<VentItem>();
        VentCtrl.LocalCharacter = () => me;
        var shown = new List<VentItem>();
        Action<VentItem> onShow = shown.Add;
        EventManager.AddListener(GameEvent.ShowVentArrowTipPanel, onShow);
        try
        {
            // The other player jumps in 0.2 s later, while the local player's arrows are still
            // due. The run lasts 0.6 s in all, long enough for them to appear.
            VentCtrl.Instance.OnEnterVentResqMsg(ventA, me);
            _host.RunFor(0.2f);
            VentCtrl.Instance.OnEnterVentResqMsg(ventB, other);
            _host.RunFor(0.4f);
        }
        finally
        {
            // The event manager outlives this test, so the listener is removed even when a step
            // throws.
            EventManager.RemoveListener(GameEvent.ShowVentArrowTipPanel, onShow);
        }

        // Both characters are moved to their vents, but arrows appear just for the one returned by
        // LocalCharacter, and once.
        Assert.Equal([ventA], shown);
        Assert.Equal(new Vector3(3, 0, 3), me.Node.Position);
        Assert.Equal(new Vector3(9, 0, 9), other.Node.Position);
    }

    /// <summary>
    /// Size follows the distance relative to the border: 457 is half of 914, giving 0.5, while
    /// (100, 50) would give about 0.12 and is held at 0.3. Off screen the point is drawn back along
    /// its ray, so (−1000, −1000) stops at 363 in both axes, where the lower border is met first.
    /// </summary>
    [Theory]
    // Offsets from the screen's centre in canvas units → where the arrow sits and how large it is.
    [InlineData(457, 0, 457, 0, 0.5f)]
    [InlineData(100, 50, 100, 50, 0.3f)]
    [InlineData(3000, 0, 914, 0, 1f)]
    [InlineData(-1000, -1000, -363, -363, 1f)]
    public void A_task_arrow_shrinks_toward_the_centre_and_rides_the_border_off_screen(
        float x,
        float y,
        float atX,
        float atY,
        float scale
    )
    {
        var page = _host.Templates.Instantiate(UIPath.ArrowTipPanel, new Node("p"))!;
        var arrow = page.FindDescendant("taskArrowTipItem")!.Get<ArrowTipBtnItem>()!;

        var (at, size) = arrow.GetTaskArrowPos(x, y);

        Assert.Equal(atX, at.X, 0.5f);
        Assert.Equal(atY, at.Y, 0.5f);
        Assert.Equal(scale, size, 0.01f);
    }

    [Fact]
    public void A_task_arrow_on_the_border_is_pulled_in_along_its_ray_off_the_task_list()
    {
        var ui = new Node("ui");
        var page = _host.Templates.Instantiate(UIPath.ArrowTipPanel, ui)!;
        // Centred at (−680, 235) and 640 by 470 in size, the card spans x from −1000 to −360 and y
        // from 0 to 470. The border point (−914, 300) therefore lies on it.
        var card = new Node("taskCard", ui).Add<Engine.UI.UIRect>();
        card.SizeDelta = new(640, 470);
        card.Node.LocalPosition = new(-680, 235, 0);
        var arrow = page.FindDescendant("taskArrowTipItem")!.Get<ArrowTipBtnItem>()!;
        arrow.Refresh(new Node("station").Add<TaskItem>());
        var border = new Vector2(-914, 300);

        var at = arrow.KeepClear(border, 1);

        // An equal ratio of y to x means the arrow still points the same way. Its x must clear the
        // card's right edge at −360 by 40 units, yet stay left of −200 so that it is not pulled in
        // further than needed.
        Assert.Equal(border.Y / border.X, at.Y / at.X, 3);
        Assert.InRange(at.X, -360 + 40, -200);
        // A hidden card must not push the arrow, so the point comes back unchanged.
        card.Node.SetActive(false);
        Assert.Equal(border, arrow.KeepClear(border, 1));
    }

    [Fact]
    public void Someone_stepping_behind_a_wall_goes_out_of_view_within_a_third_of_a_second()
    {
        var fow = new Node("FowManager").Add<FowManager>();
        fow.FogSizeX = fow.FogSizeY = 10;
        fow.MapTileSize = 1;
        var types = new int[10, 10];
        // The whole column is wall, so there is no way to look around it between x = 0, where the
        // other character starts, and x = 3.
        for (var j = 0; j < 10; j++)
            types[6, j] = FOWTile.Wall;
        fow.InitMap(types, new Component?[10, 10], new DoorInstance?[10, 10]);
        var me = new Node("me") { Position = new(-3, 0, 0) }.Add<FogOfWarStalker>();
        // The second argument marks the viewer; the other character is registered with false and
        // is the one whose disappearance is reported.
        me.SetPlayerNum(1, true);
        var other = new Node("other") { Position = new(0, 0, 0) }.Add<FogOfWarStalker>();
        other.SetPlayerNum(2, false);
        var gone = new List<(int, double)>();
        Action<int> onGone = n => gone.Add((n, _host.Time.Time));
        EventManager.AddListener(GameEvent.OnPlayerOutOfView, onGone);
        try
        {
            // Time in plain sight must raise no event, which shows that the later one comes from
            // the step behind the wall.
            _host.RunFor(0.5f);
            Assert.Empty(gone);
            other.Node.Position = new(3, 0, 0);
            var stepped = _host.Time.Time;
            _host.RunFor(0.5f);
            var (num, at) = Assert.Single(gone);
            Assert.Equal(2, num);
            // The delay is taken from the engine's clock at the moment of the event; 0.34 is a
            // third of a second with a little room.
            Assert.InRange(at - stepped, 0, 0.34f);
        }
        finally
        {
            EventManager.RemoveListener(GameEvent.OnPlayerOutOfView, onGone);
        }
    }

    [Fact]
    public void An_album_picture_cut_short_is_skipped_and_a_whole_one_shows()
    {
        Assert.True(RecordStore.Write("g1", 1, 1, Png(90)));
        Assert.True(RecordStore.Write("g1", 1, 2, Png(200)));
        var cut = RecordStore.ShotPath("g1", 1, 1);
        // Twenty bytes hold the 8-byte PNG signature, the first chunk's length and type, and its
        // width field, so the file starts like a picture but cannot be decoded.
        File.WriteAllBytes(cut, File.ReadAllBytes(cut)[..20]);

        // Null together with exists = true tells a damaged picture from one that was never taken.
        Assert.Null(RecordStore.Load("g1", 1, 1, out var exists));
        Assert.True(exists);
        Assert.NotNull(RecordStore.Load("g1", 1, 2, out _));
        // No temporary file may remain beside the pictures once a write has succeeded.
        Assert.Empty(Directory.GetFiles(RecordStore.GameFolder("g1"), "*.tmp"));
    }
}
