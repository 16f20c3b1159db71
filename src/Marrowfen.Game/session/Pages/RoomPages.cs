/*
 * Fills two pages that list a room's settings, one of which also lists its players in two columns.
 * Each page takes a RoomData from its data, has PropRows.Fill make one RoomSettingItem per
 * setting, and keeps those rows in its itemDic by setting type, so that RefreshSettingItemByType
 * can redraw a single row. The rows word their values through RoomPropText. A press on minus or
 * plus changes no value here: it raises an event with the setting's type, and the row shows a new
 * value only once it is refreshed.
 */
using Brimlet.UI;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;

namespace Marrowfen;

/// <summary>How a room setting reads on a row: counts, times, ranges and switches in their own words.</summary>
public static class RoomPropText
{
    public const string SwitchOn = "11125";
    public const string SwitchOff = "11126";

    /// <summary>
    /// Picks a text id by the setting's type and passes the number in as its argument. A type with
    /// no case leaves the label as it was, so a new RoomPropType needs a case here before a row can
    /// show it.
    /// </summary>
    public static void Show(MyText? label, RoomPropData record)
    {
        if (label == null)
            return;
        var value = RoomUi.Number(record.propValue);
        switch (record.propType)
        {
            case RoomPropType.TotalPlayerCount or RoomPropType.TotalWolfCount:
                label.SetText("23", value);
                break;
            case RoomPropType.DiscussCount:
                label.SetText("24", value);
                break;
            case RoomPropType.DiscussCoolDown
            or RoomPropType.PlayerSpeakTime
            or RoomPropType.FreeSpeakTime
            or RoomPropType.VotingTime
            or RoomPropType.ShowVoteResultTime
            or RoomPropType.KillingCoolDown
            or RoomPropType.CloseDoorTime
            or RoomPropType.CloseDoorCoolDown
            or RoomPropType.FixMachineLimitTime
            or RoomPropType.DestructCoolDown
            or RoomPropType.DestructTotalTimes:
                label.SetText("25", value);
                break;
            case RoomPropType.MoveSpeed
            or RoomPropType.CivilianViewRange
            or RoomPropType.WolfViewRange:
                label.SetText("26", value);
                break;
            // No number is shown here; the value picks the wording: 1 takes text 29, 3 takes 27,
            // and 2 or anything else falls to 28.
            case RoomPropType.KillingRange:
                label.SetText(
                    record.propValue switch
                    {
                        1 => "29",
                        3 => "27",
                        _ => "28",
                    }
                );
                break;
            // Just the value 1 reads as on; 0, 2 or a negative value reads as off.
            case RoomPropType.TaskInteractionVisible or RoomPropType.RemoveNotFoundDeadBody:
                label.SetText(record.propValue == 1 ? SwitchOn : SwitchOff);
                break;
            case RoomPropType.LongTaskCount
            or RoomPropType.ShortTaskCount
            or RoomPropType.CommonTaskCount:
                label.SetText("30", value);
                break;
            // This case has no text id: the label gets the bare number, formatted the same way
            // whatever the device's language.
            case RoomPropType.CameraHeight:
                label.Clear();
                label.text = value;
                break;
        }
    }
}

/// <summary>A room setting with its value and the owner's minus and plus.</summary>
public sealed class RoomSettingItem : CellBase
{
    /// <summary>
    /// The record last shown. Refresh() redraws from it and the buttons send its type, so neither
    /// does anything until it is set.
    /// </summary>
    public RoomPropData? data;
    private MyText? settingName;
    private MyText? settingValue;
    private MyButton? decreaseBtn;
    private MyButton? increaseBtn;
    private bool _bound;

    private void Bind()
    {
        // A row is refreshed many times. Without this guard each refresh would add the listeners
        // again, and one press could raise its event several times.
        if (_bound)
            return;
        _bound = true;
        settingName = Find<MyText>("settingName");
        settingValue = Find<MyText>("settingValue");
        decreaseBtn = Find<MyButton>("decreaseBtn");
        increaseBtn = Find<MyButton>("increaseBtn");
        AddUIEventListener(decreaseBtn, () => Raise(GameEvent.OnRoomSettingDecrease));
        AddUIEventListener(increaseBtn, () => Raise(GameEvent.OnRoomSettingIncrease));
    }

    /// <summary>
    /// The event carries the setting's type alone, neither a step nor a new value. The type is read
    /// at the moment of the press, so a row reused for another setting sends the right one.
    /// </summary>
    private void Raise(string name)
    {
        if (data != null)
            EventManager.Invoke(name, data.propType);
    }

    /// <summary>
    /// A null record is ignored, and the row keeps what it showed before.
    /// </summary>
    public void Refresh(RoomPropData? record)
    {
        if (record == null)
            return;
        data = record;
        Refresh();
    }

    /// <summary>
    /// Redraws from the record already held. A change made inside that same object shows up here; a
    /// different record has to come in through the other overload.
    /// </summary>
    public void Refresh()
    {
        if (data == null)
            return;
        Bind();
        settingName?.SetText(data.nameId);
        RoomPropText.Show(settingValue, data);
        // Both buttons need the viewer to own the room. At the lowest value minus goes and plus
        // stays, at the highest the other way round.
        var mine = RoomMgr.Instance.CheckIsMyRoom();
        RoomUi.Show(decreaseBtn, mine && !data.isMinValue);
        RoomUi.Show(increaseBtn, mine && !data.isMaxValue);
    }
}

/// <summary>A read-only room setting.</summary>
public sealed class RoomPropItem : CellBase
{
    public RoomPropData? data;

    /// <summary>
    /// Looks its labels up on each call and adds no listeners, so it needs no Bind step and can be
    /// called again freely.
    /// </summary>
    public void Refresh(RoomPropData? record)
    {
        if (record == null)
            return;
        data = record;
        Find<MyText>("propName")?.SetText(record.nameId);
        RoomPropText.Show(Find<MyText>("propValue"), record);
    }
}

/// <summary>A player of the room-information page: number and nick name.</summary>
public sealed class PlayerItem : CellBase
{
    public PlayerInfoData? data;

    public void Refresh(PlayerInfoData? record)
    {
        if (record == null)
            return;
        data = record;
        if (Find<MyText>("nickName") is { } name)
            name.text = record.nickName;
        var number = Find<Marrowfen.Engine.UI.Widgets.Image>("playerNumImg");
        // The number is drawn as a picture looked up by its digits: player 7 asks for the texture
        // named "7".
        RoomUi.SetSprite(
            number,
            SpriteUtil.GetMiniMapSpriteByTexName(RoomUi.Number(record.playerNum))
        );
        number?.Node.SetActive(true);
    }
}

/// <summary>Shared filling of a page's property rows, keyed by setting.</summary>
internal static class PropRows
{
    public static void Fill(
        UIPage page,
        RoomData room,
        Node? sample,
        Node? list,
        Dictionary<RoomPropType, RoomSettingItem> rows
    )
    {
        // With no settings the method leaves before it hides anything, so rows from an earlier
        // fill stay as they are.
        if (room.roomPropDic is not { Count: > 0 } props)
            return;
        // Hidden first, so that rows left over from a longer earlier fill do not stay on screen.
        page.HideAllCellItem(sample);
        var i = 0;
        foreach (var (type, record) in props)
        {
            // The index moves on even when no row comes back, so a missing row does not shift the
            // places of those after it.
            var row = page.GetCellItem<RoomSettingItem>(sample, i++, list);
            if (row == null)
                continue;
            row.Refresh(record);
            // On a second fill the type is already in the map; TryAdd then keeps the stored row,
            // where Add would throw.
            rows.TryAdd(type, row);
        }
        if (list?.Get<Marrowfen.Engine.UI.UIRect>() is { } rect)
            Marrowfen.Engine.UI.Layout.Rebuild(rect);
    }

    /// <summary>
    /// Repaints the record the row already holds, so the value must have been changed in that
    /// object. Before the first fill, or for a type without a row, nothing happens.
    /// </summary>
    public static void RefreshType(
        Dictionary<RoomPropType, RoomSettingItem>? rows,
        RoomPropType type
    )
    {
        if (rows is { Count: > 0 } && rows.TryGetValue(type, out var row))
            row.Refresh();
    }
}

/// <summary>A room's id, its players in two columns and its settings, with a start button for the owner.</summary>
public sealed partial class RoomInfoPanel : UIPage
{
    public RoomData? roomData;
    public Dictionary<RoomPropType, RoomSettingItem>? itemDic;
    private MyButton? startBtn;
    private MyButton? goBackBtn;
    private MyText? roomIdTxt;
    private Node? playerItem1;
    private Node? playerItem2;
    private Node? playerList1;
    private Node? playerList2;
    private Node? roomSettingItem;
    private Node? roomSettingListContent;

    public RoomInfoPanel()
        : base(UIType.Normal, UIMode.DoNothing, UICollider.WithBg)
    {
        uiPath = UIPath.RoomInfoPanel;
        needShowAnim = false;
        needHideAnim = false;
    }

    public override void Awake(Node go)
    {
        startBtn = Find<MyButton>("startBtn");
        goBackBtn = Find<MyButton>("goBackBtn");
        roomIdTxt = Find<MyText>("roomIdTxt");
        playerItem1 = Find("playerItem_1");
        playerItem2 = Find("playerItem_2");
        playerList1 = Find("playerListContent_1");
        playerList2 = Find("playerListContent_2");
        roomSettingItem = Find("roomSettingItem");
        roomSettingListContent = Find("roomSettingListContent");
        RoomUi.Caption(startBtn, "11000");
        AddUIEventListener(startBtn, static () => EventManager.Invoke(GameEvent.OnOwnerStartGame));
        AddUIEventListener(goBackBtn, Hide);
    }

    public override void Start()
    {
        // The samples are patterns for GetCellItem to make rows from, so they are hidden
        // themselves.
        playerItem1?.SetActive(false);
        playerItem2?.SetActive(false);
        roomSettingItem?.SetActive(false);
    }

    public override void Refresh()
    {
        // Anything but a RoomData, null included, leaves the page as it was.
        if (data is not RoomData room)
            return;
        roomData = room;
        roomIdTxt?.SetText("40", RoomUi.Number(room.gameId));
        RoomUi.Show(startBtn, room.isMyRoom);
        var players = room.playerInfoDatas;
        if (players.Count > 0)
        {
            HideAllCellItem(playerItem1);
            HideAllCellItem(playerItem2);
            for (var i = 0; i < players.Count; i++)
            {
                // Players alternate between the columns. Index 4 is even and goes to the first
                // column, row 4 / 2 = 2; index 5 goes to the second column, also row 2.
                var (sample, list) =
                    i % 2 == 0 ? (playerItem1, playerList1) : (playerItem2, playerList2);
                GetCellItem<PlayerItem>(sample, i / 2, list)?.Refresh(players[i]);
            }
            foreach (var list in new[] { playerList1, playerList2 })
                if (list?.Get<Marrowfen.Engine.UI.UIRect>() is { } rect)
                    Marrowfen.Engine.UI.Layout.Rebuild(rect);
        }
        itemDic ??= [];
        PropRows.Fill(this, room, roomSettingItem, roomSettingListContent, itemDic);
    }

    public void RefreshSettingItemByType(RoomPropType type) => PropRows.RefreshType(itemDic, type);
}

/// <summary>The room's settings with the owner's minus and plus, and a debug switch of the local role.</summary>
public sealed partial class RoomSettingPanel : UIPage
{
    public RoomData? roomData;
    public Dictionary<RoomPropType, RoomSettingItem>? itemDic;
    /// <summary>
    /// Working copy of the role held by LobbyPlayer: Refresh reads it in, SwitchRole writes it
    /// back.
    /// </summary>
    public Role curRole;
    private MyButton? closeBtn;
    private MyButton? roleSwitchBtn;
    private MyText? roleSwitchTxt;
    private Node? roomSettingItem;
    private Node? roomSettingListContent;

    private static readonly Color Red = new(1, 0.25f, 0.25f, 1);

    public RoomSettingPanel()
        : base(UIType.Normal, UIMode.DoNothing, UICollider.WithBg) =>
        uiPath = UIPath.RoomSettingPanel;

    public override void Awake(Node go)
    {
        closeBtn = Find<MyButton>("closeBtn");
        roleSwitchBtn = Find<MyButton>("roleSwitchBtn");
        roleSwitchTxt = Find<MyText>("roleSwitchTxt");
        roomSettingItem = Find("roomSettingItem");
        roomSettingListContent = Find("roomSettingListContent");
        AddUIEventListener(closeBtn, Hide);
        AddUIEventListener(roleSwitchBtn, SwitchRole);
    }

    public override void Start()
    {
        roomSettingItem?.SetActive(false);
        itemDic = [];
    }

    public override void Refresh()
    {
        if (data is not RoomData room)
            return;
        roomData = room;
        itemDic ??= [];
        PropRows.Fill(this, room, roomSettingItem, roomSettingListContent, itemDic);
        curRole = LobbyPlayer.GetRole();
        ShowRole();
    }

    /// <summary>
    /// The caption names the role a press would switch to, not the current one: an imposter sees
    /// the civilian caption in white, a crewmate the wolf caption in red. Any other role leaves it
    /// alone.
    /// </summary>
    private void ShowRole()
    {
        if (roleSwitchTxt == null)
            return;
        switch (curRole)
        {
            case Role.Imposter:
                roleSwitchTxt.text = "切换平民";
                roleSwitchTxt.label.Color = Color.White;
                break;
            case Role.Crewmate:
                roleSwitchTxt.text = "切换狼人";
                roleSwitchTxt.label.Color = Red;
                break;
        }
    }

    /// <summary>Switches the local role only; the server is not told.</summary>
    public void SwitchRole()
    {
        switch (curRole)
        {
            case Role.Imposter:
                curRole = Role.Crewmate;
                break;
            case Role.Crewmate:
                curRole = Role.Imposter;
                break;
            // A role outside the pair has no opposite, so the method returns before SetRole and
            // nothing is stored.
            default:
                return;
        }
        LobbyPlayer.SetRole(curRole);
        ShowRole();
    }

    public override void Hide()
    {
        // Raised before the Clear below, while the rows can still be found by type.
        EventManager.Invoke(GameEvent.RefreshRoomSetting);
        // With the map emptied, the next Fill stores the row of each type afresh.
        itemDic?.Clear();
        base.Hide();
    }

    public void RefreshSettingItemByType(RoomPropType type) => PropRows.RefreshType(itemDic, type);
}
