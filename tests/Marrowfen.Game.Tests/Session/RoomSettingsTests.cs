/*
 * Checks the room's settings, player sheet and configuration pages and the lobby start page on a
 * headless engine, without any server. The constructor prepares one scene, the layouts and RoomMgr
 * with its property table, and a helper then shows a page and runs the host until it can be used.
 * Buttons are clicked directly, and results are read from the page, from static settings or from
 * events. Much of that state is static, so Dispose and the finally blocks put it back for the
 * tests that follow.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Brimlet.UI;
using Marrowfen.Engine;
using Marrowfen.Engine.Assets;
using Marrowfen.Engine.Data;
using Marrowfen.Engine.Platform;
using Marrowfen.Engine.UI;
using Marrowfen.Engine.UI.Widgets;
using static Marrowfen.Game.Tests.ScreenRects;

namespace Marrowfen.Game.Tests.Session;

/// <summary>The room-settings page over the room's own settings, as its owner and a guest see it.</summary>
public sealed class RoomSettingsTests : IDisposable
{
    private readonly EngineHost _host = new(Devices.Headless);
    private readonly RoomCtrl _rooms;

    public RoomSettingsTests()
    {
        UIPage.ClearAllPage();
        _host.Assets = new FolderAssetSource(Path.Combine(AppContext.BaseDirectory, "content"));
        _host.Scenes.Register("room", _ => { });
        UiLayouts.Register(_host.Templates);
        RoomLayouts.Register(_host.Templates);
        _host.Scenes.Load("room");
        _host.Step();
        // The table is in place before Init and the reset, so that the room's data is set up with
        // the property rows the settings page lists.
        RoomMgr.PropConfigs = () => RoomPropTable.Rows;
        RoomMgr.Instance.Init();
        RoomMgr.Instance.ResetRoomData();
        _rooms = new RoomCtrl(RoomMgr.Instance);
    }

    /// <summary>
    /// RoomMgr is a single shared instance, so it is initialised again with an empty table and its
    /// properties are cleared, or other tests would find this one's rows. There may be no room
    /// data, hence the null check.
    /// </summary>
    public void Dispose()
    {
        _rooms.RemoveListener();
        UIPage.ClearAllPage();
        RoomMgr.PropConfigs = () => [];
        RoomMgr.Instance.Init();
        RoomMgr.Instance.GetMyRoomData()?.roomPropDic.Clear();
        RoomMgr.Instance.ResetRoomData();
        _host.Dispose();
    }

    /// <summary>
    /// Ownership is set before the page is shown, because it decides whether the row gets its plus
    /// and minus. The row is looked up by type, and a missing one throws here.
    /// </summary>
    private Node KillRangeRow(bool owner)
    {
        var room = RoomMgr.Instance.GetMyRoomData()!;
        room.SetIsMyRoom(owner);
        UIPage.ShowPage<RoomSettingPanel>(room);
        _host.RunFor(1);
        return UIPage.GetPage<RoomSettingPanel>()!.itemDic![RoomPropType.KillingRange].Node;
    }

    private static string Value(Node row) => UIPage.Find(row, "settingValue")!.Get<MyText>()!.text;

    /// <summary>
    /// False means the button exists but is hidden; a button missing from the row throws instead.
    /// </summary>
    private static bool Shown(Node row, string button) => UIPage.Find(row, button)!.ActiveSelf;

    // The row may lie below the list's visible part, so the press goes to the button itself.
    private void Tap(Node row, string button)
    {
        UIPage.Find(row, button)!.Get<MyButton>()!.Click();
        _host.Step();
    }

    [Fact]
    public void The_owner_steps_the_kill_range_through_short_medium_and_long_within_its_bounds()
    {
        // The language ids run against the range: the row starts on 28, one plus leads to 27, and
        // two minuses lead back over 28 to 29, where the stored value is 1. At either end the
        // button that would go further is hidden.
        var row = KillRangeRow(owner: true);
        Assert.Equal(LanguageTable.GetCurrentText("28"), Value(row));

        Tap(row, "increaseBtn");
        Assert.Equal(LanguageTable.GetCurrentText("27"), Value(row));
        Assert.False(Shown(row, "increaseBtn"));

        Tap(row, "decreaseBtn");
        Tap(row, "decreaseBtn");
        Assert.Equal(LanguageTable.GetCurrentText("29"), Value(row));
        Assert.False(Shown(row, "decreaseBtn"));
        Assert.True(Shown(row, "increaseBtn"));
        Assert.Equal(
            1f,
            RoomMgr.Instance.GetRoomPropDataByType(RoomPropType.KillingRange)!.propValue
        );
    }

    [Fact]
    public void A_guest_sees_the_settings_without_plus_or_minus()
    {
        var row = KillRangeRow(owner: false);
        Assert.Equal(LanguageTable.GetCurrentText("28"), Value(row));
        Assert.False(Shown(row, "increaseBtn") || Shown(row, "decreaseBtn"));
    }

    [Fact]
    public void The_room_sheet_deals_its_players_into_two_columns_each_with_a_head()
    {
        RoomGallery.FillRoom(5);
        UIPage.ShowPage<RoomInfoPanel>(RoomMgr.Instance.GetMyRoomData());
        _host.RunFor(1);
        var page = UIPage.GetPage<RoomInfoPanel>()!.gameObject!;

        // Reads the seat numbers in the order of the rows, so the asserts check both the column
        // and the sequence. Players are dealt alternately: of five, seats 1, 3 and 5 go to the
        // first column, 2 and 4 to the second.
        string[] Column(string list) =>
            [
                .. UIPage
                    .Find(page, list)!
                    .GetAllInChildren<PlayerItem>()
                    .Select(row => row.data!.playerNum.ToString(CultureInfo.InvariantCulture)),
            ];

        Assert.Equal(["1", "3", "5"], Column("playerListContent_1"));
        Assert.Equal(["2", "4"], Column("playerListContent_2"));
        // The first row of the second column, which is seat 2.
        var row = UIPage.Find(page, "playerListContent_2")!.GetInChildren<PlayerItem>()!;
        Assert.Equal("Juniper", UIPage.Find(row.Node, "nickName")!.Get<MyText>()!.text);
        Assert.True(UIPage.Find(row.Node, "playerNumImg")!.ActiveSelf);
        Assert.Contains(
            "player_head",
            UIPage.Find(row.Node, "headImg")!.Get<Image>()!.Sprite!.Name
        );
    }

    private RoomConfigPanel ShowRoomConfig()
    {
        UIPage.ShowPage<RoomConfigPanel>();
        _host.RunFor(1);
        return UIPage.GetPage<RoomConfigPanel>()!;
    }

    private static void Type(UIPage page, string field, string text) =>
        page.Find<InputField>(field)!.Text = text;

    /// <summary>
    /// Clicks the button itself without a pointer, so its place on the page plays no part.
    /// </summary>
    private static void Press(UIPage page, string button) => page.Find<MyButton>(button)!.Click();

    /// <summary>
    /// The fields are judged one by one. An empty field keeps its setting and is no failure, so
    /// three empty ones still report success. With "high" as the height, speed and range are
    /// written as 6.5 and 8, the height stays 11 and the toast reports the failure. The range is a
    /// whole number, so "2.5" is refused and 5 stays.
    /// </summary>
    public static TheoryData<string, string, string, string, float, float, int> ConfigSaves =>
        new()
        {
            // speed, height, range typed; the toast; speed, height and range afterwards
            { "", "", "", "保存成功", 4f, 11f, 5 },
            { "6.5", "13", "8", "保存成功", 6.5f, 13f, 8 },
            { "6.5", "high", "8", "保存失败", 6.5f, 11f, 8 },
            { "", "", "2.5", "保存失败", 4f, 11f, 5 },
        };

    [Theory]
    [MemberData(nameof(ConfigSaves))]
    public void Saving_the_room_configuration_writes_what_reads_as_a_number_and_says_whether_all_did(
        string speed,
        string height,
        string range,
        string toast,
        float speedAfter,
        float heightAfter,
        int rangeAfter
    )
    {
        // These settings are static, so they are saved, set to known values that make an unchanged
        // one recognisable, and put back at the end.
        var before = (
            MatchSettings.normalSpeed,
            MatchSettings.cameraHeight,
            MatchTuning.audioRange
        );
        (MatchSettings.normalSpeed, MatchSettings.cameraHeight, MatchTuning.audioRange) = (
            4f,
            11f,
            5
        );
        var toasts = new List<string>();
        Action<string> onToast = toasts.Add;
        EventManager.AddListener(GameEvent.ShowToast, onToast);
        try
        {
            var page = ShowRoomConfig();
            Type(page, "moveSpeedInputField", speed);
            Type(page, "cameraHeightInputField", height);
            Type(page, "audioRangeInputField", range);
            Press(page, "saveBtn");
            _host.RunFor(1);

            Assert.Equal([toast], toasts);
            Assert.Equal(
                (speedAfter, heightAfter, rangeAfter),
                (MatchSettings.normalSpeed, MatchSettings.cameraHeight, MatchTuning.audioRange)
            );
            // The page closes after a failed save as well.
            Assert.False(page.isActive());
        }
        finally
        {
            EventManager.RemoveListener(GameEvent.ShowToast, onToast);
            (MatchSettings.normalSpeed, MatchSettings.cameraHeight, MatchTuning.audioRange) =
                before;
        }
    }

    [Fact]
    public void The_room_configuration_lists_voice_uids_by_seat_and_its_buttons_choose_the_position_source()
    {
        var folder = Directory.CreateTempSubdirectory("marrowfen-roomconfig-").FullName;
        var prefs = PlayerPrefs.Store;
        // Whatever the buttons store goes to a file in a temporary folder; the finally block puts
        // the earlier store back before it deletes that folder.
        PlayerPrefs.Store = new Preferences(Path.Combine(folder, "prefs.json"));
        var white = MatchTuning.WhiteList;
        MatchTuning.WhiteList = () => ["123456"];
        var toasts = new List<string>();
        Action<string> onToast = toasts.Add;
        EventManager.AddListener(GameEvent.ShowToast, onToast);
        try
        {
            var page = ShowRoomConfig();
            // The only uid is at index 0 of the list, so it appears as number 0.
            Assert.Equal("语音白名单,0号(123456)", page.Find<MyText>("audioWhiteList")!.text);

            Press(page, "serverPosBtn");
            Assert.Equal(2, MatchTuning.GetRangePosType());
            Press(page, "localPosBtn");
            Assert.Equal(1, MatchTuning.GetRangePosType());
            Assert.Equal(["语音使用服务器位置", "语音使用本地位置"], toasts);
        }
        finally
        {
            EventManager.RemoveListener(GameEvent.ShowToast, onToast);
            MatchTuning.WhiteList = white;
            PlayerPrefs.Store = prefs;
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_lobby_loop_shows_only_what_the_lobby_camera_draws(bool withCamera)
    {
        var previous = GameStartPanel.VideoPlayer;
        var cameraNode = new Node("Loop");
        var camera = cameraNode.Add<Marrowfen.Engine.Graphics.Camera>();
        // Read as a function, so the same camera can be offered or withheld by the test's
        // parameter.
        GameStartPanel.VideoPlayer = () => withCamera ? camera : null;
        try
        {
            UIPage.ShowPage<GameStartPanel>();
            _host.RunFor(0.2f);
            var video = UIPage.GetPage<GameStartPanel>()!.Find<RawImage>("homeVideoRawTex")!;
            Assert.Equal(withCamera, video.Node.ActiveSelf);
            // Two nulls would compare equal, so the texture must first be present before it is
            // matched with the camera's target.
            Assert.Equal(withCamera, video.Texture is not null && video.Texture == camera.Target);
        }
        finally
        {
            UIPage.GetPage<GameStartPanel>()?.Hide();
            GameStartPanel.VideoPlayer = previous;
            cameraNode.Destroy();
        }
    }

    /// <summary>
    /// The three sizes are the shapes 4:3, 16:9 and 21:9 at the same height, since a layout that
    /// fits one may overlap in another.
    /// </summary>
    [Theory]
    [InlineData(1440, 1080)]
    [InlineData(1920, 1080)]
    [InlineData(2520, 1080)]
    public void The_lobby_start_pages_play_button_covers_none_of_the_others(int width, int height)
    {
        var canvas = new Node("Canvas").Add<Canvas>();
        // The match value follows from the screen's shape and is set before Fit, which scales the
        // canvas with it.
        canvas.MatchWidthOrHeight = Canvas.MatchFor(new(width, height), canvas.ReferenceResolution);
        canvas.Fit(new(width, height));
        var page = Marrowfen.Kit.Into(canvas.Node, GameStartPanel.Layout());
        _host.Step();

        var play = Rect(page.FindDescendant("gameStartBtn")!);
        foreach (
            var name in new[]
            {
                "shoppingBtn",
                "btnInvite",
                "btnShare",
                "btnExitGame",
                "btnCallNative",
            }
        )
            Assert.False(Overlap(play, Rect(page.FindDescendant(name)!)), $"play covers {name}");
    }

    [Theory]
    [InlineData("gameStartBtn", "home")]
    [InlineData("bg", "home")]
    [InlineData("shoppingBtn", "shop")]
    [InlineData("btnCallNative", "raw CallNative")]
    [InlineData("btnInvite", "invite 46")]
    [InlineData("btnExitGame", "back home")]
    [InlineData("btnShare", "")]
    public void Each_button_of_the_lobby_start_page_does_its_one_thing(string button, string done)
    {
        // Every effect the test can observe lands in this one list: the two callbacks, the shop
        // page, raw messages and invitations. Comparing the whole list therefore also catches a
        // button that does a second thing besides its own. An empty expected text stands for no
        // such effect.
        var seen = new List<string>();
        var host = new Launch.ScriptedHost();
        var previous = (NativeHost.Current, SessionHooks.GoBackHome);
        NativeHost.Current = host;
        SessionHooks.GoBackHome = () => seen.Add("back home");
        Action onHome = () => seen.Add("home");
        EventManager.AddListener(GameEvent.OnShowHomeUI, onHome);
        try
        {
            UIPage.ShowPage<GameStartPanel>();
            _host.RunFor(1);
            Press(UIPage.GetPage<GameStartPanel>()!, button);
            _host.RunFor(1);
        }
        finally
        {
            EventManager.RemoveListener(GameEvent.OnShowHomeUI, onHome);
            (NativeHost.Current, SessionHooks.GoBackHome) = previous;
        }
        if (UIPage.GetPage<ShopPanel>()?.isActive() == true)
            seen.Add("shop");
        // Messages beginning with a brace are structured requests and are left out here;
        // invitations among them are added next with the game type from their data, as in "invite
        // 46".
        seen.AddRange(host.Raw.Where(r => !r.StartsWith('{')).Select(r => "raw " + r));
        seen.AddRange(
            host.Requests("invite").Select(e => "invite " + JsonNode.Parse(e.reqData)!["game_type"])
        );

        Assert.Equal(done == "" ? [] : [done], seen);
    }
}
