using System.Globalization;
using Brimlet.UI;
using Marrowfen.Engine;
using Marrowfen.Engine.Assets;
using Marrowfen.Engine.Platform;
using Marrowfen.Engine.UI.Widgets;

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
        RoomMgr.PropConfigs = () => RoomPropTable.Rows;
        RoomMgr.Instance.Init();
        RoomMgr.Instance.ResetRoomData();
        _rooms = new RoomCtrl(RoomMgr.Instance);
    }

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

    private Node KillRangeRow(bool owner)
    {
        var room = RoomMgr.Instance.GetMyRoomData()!;
        room.SetIsMyRoom(owner);
        UIPage.ShowPage<RoomSettingPanel>(room);
        _host.RunFor(1);
        return UIPage.GetPage<RoomSettingPanel>()!.itemDic![RoomPropType.KillingRange].Node;
    }

    private static string Value(Node row) => UIPage.Find(row, "settingValue")!.Get<MyText>()!.text;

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

        string[] Column(string list) =>
            [
                .. UIPage
                    .Find(page, list)!
                    .GetAllInChildren<PlayerItem>()
                    .Select(row => row.data!.playerNum.ToString(CultureInfo.InvariantCulture)),
            ];

        Assert.Equal(["1", "3", "5"], Column("playerListContent_1"));
        Assert.Equal(["2", "4"], Column("playerListContent_2"));
        var row = UIPage.Find(page, "playerListContent_2")!.GetInChildren<PlayerItem>()!;
        Assert.Equal("Juniper", UIPage.Find(row.Node, "nickName")!.Get<MyText>()!.text);
        Assert.True(UIPage.Find(row.Node, "playerNumImg")!.ActiveSelf);
        Assert.Contains(
            "player_head",
            UIPage.Find(row.Node, "headImg")!.Get<Image>()!.Sprite!.Name
        );
    }
}
