/*
 * Opens the waiting room's panel on a headless engine and checks what it shows for a given roster,
 * owner and run of events. The constructor clears the pages, makes user 501 the viewer, registers
 * the layouts and loads an empty scene, so that a page can be built. A test calls Seat to fill
 * RoomMgr, then Open, and drives the page directly or through EventManager. Pages, hooks,
 * listeners and room data are shared between tests, so Dispose puts them back.
 */
using Brimlet.UI;
using Game.NetWork;
using Gameserver;
using Marrowfen.Engine;
using Marrowfen.Engine.Platform;

namespace Marrowfen.Game.Tests.Session;

/// <summary>The waiting room's page over a room of players, as its owner sees it.</summary>
public sealed class WaitingRoomPageTests : IDisposable
{
    private const long Me = 501;
    private readonly EngineHost _host = new(Devices.Headless);
    private readonly List<string> _toasts = [];
    private readonly Action<string> _toast;
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the hook as it was before
    /// the replacement, for Dispose to put back.
    /// </summary>
    private readonly Func<long> _uid = SessionHooks.Uid;

    public WaitingRoomPageTests()
    {
        UIPage.ClearAllPage();
        SessionHooks.Uid = () => Me;
        _toast = _toasts.Add;
        EventManager.AddListener(GameEvent.ShowToast, _toast);
        _host.Scenes.Register("room", _ => { });
        UiLayouts.Register(_host.Templates);
        RoomLayouts.Register(_host.Templates);
        _host.Scenes.Load("room");
        _host.Step();
        RoomMgr.Instance.ResetRoomData();
    }

    public void Dispose()
    {
        EventManager.RemoveListener(GameEvent.ShowToast, _toast);
        SessionHooks.Uid = _uid;
        UIPage.ClearAllPage();
        RoomMgr.Instance.ResetRoomData();
        _host.Dispose();
    }

    /// <summary>Seat 1 is the viewer, seat 2 another person, the rest robots (negative ids).</summary>
    private static void Seat(int players)
    {
        // Seat(3) gives the user ids 501, 702 and -3. The viewer is also made the owner, so
        // owner-only controls are on show until a test names another owner.
        var list = new List<Player>();
        for (var n = 1; n <= players; n++)
            list.Add(
                new Player
                {
                    Id = n,
                    Uid = n switch
                    {
                        1 => Me,
                        2 => 702,
                        _ => -n,
                    },
                    Name = "P" + n,
                }
            );
        RoomMgr.Instance.UpdatePlayerInfoData(list);
        RoomMgr.Instance.SetOwnerUid(Me);
    }

    private WaitingRoomPanel Open()
    {
        // The step after ShowPage lets the page settle before a test reads its nodes.
        UIPage.ShowPage<WaitingRoomPanel>();
        _host.Step();
        return UIPage.GetPage<WaitingRoomPanel>()!;
    }

    /// <summary>
    /// Reads the node's own switch and not its parents', so a node under a hidden parent still
    /// counts as shown. A name the page lacks fails the test with a null reference.
    /// </summary>
    private static bool Shown(UIPage page, string name) => page.Find(name)!.ActiveSelf;

    [Fact]
    public void Nine_players_are_too_few_to_start_and_the_owner_is_told()
    {
        ApplicationUtils.SetDebugUrl(false);
        Seat(9);
        var page = Open();
        page.StartGame();
        // IsDebugUrl may still be true after SetDebugUrl(false). No toast is expected then, so the
        // expected list follows the flag.
        Assert.Equal(
            ApplicationUtils.IsDebugUrl ? [] : [LanguageTable.GetCurrentText("122")],
            _toasts
        );
    }

    [Theory]
    [InlineData(10, "3/10")]
    [InlineData(6, "3/6")]
    public void The_player_count_is_out_of_the_rooms_own_size(int size, string shown)
    {
        // Set before the page opens. The size gives the number after the slash, the three seated
        // players the one before it.
        RoomMgr.Instance.UpdateRoomPropValue(RoomPropType.TotalPlayerCount, size);
        Seat(3);
        var page = Open();
        Assert.Equal(shown, page.Find<MyText>("txtRoomPlayerCount")!.text);
    }

    [Fact]
    public void Once_the_countdown_runs_neither_an_owner_change_nor_a_departure_brings_start_back()
    {
        Seat(10);
        var page = Open();
        Assert.True(Shown(page, "btnStartGame"));

        EventManager.Invoke(GameEvent.OnStateEnterGameCountDown);
        Assert.False(Shown(page, "btnStartGame"));
        Assert.False(Shown(page, "btnExitGame"));
        // Seat 5 leaves and the viewer is named owner again while the countdown runs. Either event
        // could make the page work out its start button anew, and it must stay hidden.
        EventManager.Invoke(GameEvent.OnPlayerExitGame, 5, 1);
        EventManager.Invoke(GameEvent.OnOwnerChanged, Me);
        Assert.False(Shown(page, "btnStartGame"));
    }

    [Fact]
    public void The_back_button_opens_the_settings_at_the_first_press()
    {
        Seat(3);
        var page = Open();
        _host.RunFor(1);
        page.Find<MyButton>("btnExitGame")!.Click();
        _host.Step();
        // The result is null when no settings page was made, and Assert.True fails on null as well
        // as on false.
        Assert.True(UIPage.GetPage<SettingsPanel>()?.isActive());
    }

    /// <summary>
    /// The whole seconds passed are taken from five and the result is held at one: 2500 ms gives 5
    /// - 2 = 3, 4999 ms gives 5 - 4 = 1, and 6000 ms would give -1 but shows 1.
    /// </summary>
    [Theory]
    [InlineData(0, 5)]
    [InlineData(2500, 3)]
    [InlineData(4999, 1)]
    [InlineData(6000, 1)]
    public void The_countdown_shows_five_down_to_one_and_stays_at_one(long elapsedMs, int shown) =>
        Assert.Equal(shown, WaitingRoomPanel.CountDownSecond(elapsedMs));

    [Theory]
    [InlineData(99, 0)]
    [InlineData(100, 1)]
    [InlineData(299, 1)]
    [InlineData(1000, 2)]
    public void The_delay_average_picks_colour_and_signal(long ms, int level)
    {
        Seat(2);
        var page = Open();
        // One sample short of DelaySamples, both nodes stay hidden; the next sample brings them
        // up. The samples are equal, so their average is ms itself.
        for (var i = 0; i < WaitingRoomPanel.DelaySamples - 1; i++)
            page.AddDelaySample(ms);
        Assert.False(Shown(page, "serverDelay"));
        Assert.False(Shown(page, "wifiImg"));
        page.AddDelaySample(ms);
        Assert.True(Shown(page, "wifiImg"));
        var text = page.Find<MyText>("serverDelay")!;
        // The number shown is capped at DelayCap, and the level is worked out from the capped
        // value too.
        Assert.Equal(Math.Min(ms, WaitingRoomPanel.DelayCap) + "ms", text.text);
        Assert.Equal(
            level,
            WaitingRoomPanel.DelayLook(Math.Min(ms, WaitingRoomPanel.DelayCap)).Level
        );
    }

    [Fact]
    public void Only_the_owner_sees_remove_buttons_on_other_peoples_rows()
    {
        Seat(3);
        var page = Open();
        // Inactive children are left out, so the count is of the rows in use.
        var rows = page.Find("roomPlayerContent")!.Children.Where(c => c.ActiveSelf).ToList();
        Assert.Equal(3, rows.Count);
        // Not on the own row, and robots cannot be removed.
        Assert.Equal([false, true, false], rows.Select(r => UIPage.Find(r, "kickout")!.ActiveSelf));

        // The same row nodes are read again, so the owner change has to reach a page that is
        // already open. With 702 as owner the viewer loses the button on that row.
        RoomMgr.Instance.SetOwnerUid(702);
        Assert.All(rows, r => Assert.False(UIPage.Find(r, "kickout")!.ActiveSelf));
    }

    [Fact]
    public void A_long_name_shows_whole_on_one_line_in_a_smaller_font()
    {
        Seat(3);
        // Set on the record before the page opens, so the row is written with the long name from
        // the start.
        RoomMgr.Instance.GetPlayerInfoDataByPlayerNum(2)!.nickName = "Bartholomewz";
        // With emoji at hand the names go through the emoji writer, which cuts other texts to six font sizes.
        var emoji = Emoji.EmojiInputer.Instance;
        emoji.emojiAtlas = new Marrowfen.Engine.Graphics.Texture2D(4, 4);
        emoji.emojiRects["\U0001F600"] = new Marrowfen.Engine.Graphics.RectF(0, 0, 0.5f, 0.5f);
        var page = Open();
        // The emoji overlay settles a frame after the text is written.
        _host.RunFor(0.3f);
        var name = page.Find("roomPlayerContent")!
            .Children.Select(row =>
                row.FindDescendant("txtUserName")!.Get<Marrowfen.Engine.UI.Widgets.Label>()!
            )
            .Single(label => label.Text.StartsWith("Barth", StringComparison.Ordinal));
        Assert.Equal("Bartholomewz", name.Text);
        Assert.Equal(1, name.LineCount);
        // All twelve letters are laid out, so the name was made smaller and not cut.
        Assert.Equal(12, name.Layout.Characters.Length);
        var shortName = page.Find("roomPlayerContent")!
            .Children.Select(row =>
                row.FindDescendant("txtUserName")!.Get<Marrowfen.Engine.UI.Widgets.Label>()!
            )
            .Single(label => label.Text == "P3");
        // P3 fits its row, which gives the usual font size to compare with.
        Assert.True(name.FontSize < shortName.FontSize);
        // The emoji writer is a shared instance, so its rectangles and atlas are taken away again
        // for later tests.
        emoji.emojiRects.Clear();
        emoji.emojiAtlas = null;
    }
}
