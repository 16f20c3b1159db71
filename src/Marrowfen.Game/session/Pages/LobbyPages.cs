/*
 * Two lobby pages and the list row between them. HomePanel finds its widgets by node name in
 * Awake, ties them to MatchApi, NetworkManager and EventManager, and fills its room list with
 * RoomItem rows when Refresh receives HomeData. Pressing a row's join button passes the room's id
 * and head count to the shared RoomMgr and raises the event that asks for CreateRoomPanel. That
 * page shows the RoomData it is given, and a listener on OnCreateRoom writes a new id into its
 * label. Listeners added at set-up are removed in UIOnDestroy, so the two must be kept in step.
 */
using System.Numerics;
using Brimlet.UI;
using Game.NetWork;
using Marrowfen.Engine;
using Marrowfen.Engine.UI.Widgets;

namespace Marrowfen;

/// <summary>The module's own lobby: a nick name, create a room, search one by code, or pick one from the list.</summary>
public sealed partial class HomePanel : UIPage
{
    private const string Tag = "HomePanel";

    /// <summary>
    /// Stays null until Refresh receives a HomeData. RefreshRoomList uses it as a gate, while the
    /// rows themselves come from HomeMgr there.
    /// </summary>
    public HomeData? homeData;
    private InputField? inputNameField;
    private MyButton? createRoomCrewMateBtn;
    private MyButton? createRoomImposterBtn;
    private MyButton? singleGameBtn;
    private MyButton? getRoomListBtn;
    private MyButton? spaceShipBtn;
    private MyButton? boatBtn;
    private Node? selectMapPanel;
    private MyButton? optionBtn;
    private MyButton? goBackBtn;
    private Node? roomItem;
    private Node? roomListContent;
    private InputField? roomEt;
    private MyButton? searchBt;

    public HomePanel()
        : base(UIType.Normal, UIMode.DoNothing, UICollider.WithBg) => uiPath = UIPath.HomePanel;

    public override void Awake(Node go)
    {
        inputNameField = Find<InputField>("inputNameField");
        createRoomCrewMateBtn = Find<MyButton>("createRoomCrewMateBtn");
        createRoomImposterBtn = Find<MyButton>("createRoomImposterBtn");
        singleGameBtn = Find<MyButton>("singleGameBtn");
        getRoomListBtn = Find<MyButton>("getRoomListBtn");
        spaceShipBtn = Find<MyButton>("spaceShipBtn");
        boatBtn = Find<MyButton>("boatBtn");
        selectMapPanel = Find("selectMapPanel");
        optionBtn = Find<MyButton>("optionBtn");
        goBackBtn = Find<MyButton>("goBackBtn");
        roomItem = Find("roomItem");
        roomListContent = Find("roomListContent");
        roomEt = Find<InputField>("RoomEt");
        searchBt = Find<MyButton>("SearchBt");
        RoomUi.Caption(createRoomCrewMateBtn, "11032");
        RoomUi.Caption(createRoomImposterBtn, "11033");
        RoomUi.Caption(singleGameBtn, "11034");
        RoomUi.Caption(getRoomListBtn, "11035");
        RoomUi.Caption(spaceShipBtn, "11036");
        RoomUi.Caption(boatBtn, "11037");
        RoomUi.Caption(optionBtn, "11038");
        RoomUi.Caption(searchBt, "11040");
        inputNameField?.Node.FindDescendant("Placeholder")?.Get<MyText>()?.SetText("11031");
        roomEt?.Node.FindDescendant("Placeholder")?.Get<MyText>()?.SetText("11039");
        // Awake comes before the first Refresh has stored a HomeData, so with homeData still unset
        // this call returns at once.
        RefreshRoomList();
    }

    public override void InitEventListener()
    {
        AddUIEventListener(createRoomCrewMateBtn, CreateRoom);
        AddUIEventListener(searchBt, Search);
        AddUIEventListener(getRoomListBtn, MatchApi.GetRoomList);
        AddUIEventListener(singleGameBtn, ToggleMaps);
        AddUIEventListener(goBackBtn, GoBack);
        AddUIEventListener(optionBtn, OnOption);
        inputNameField?.Changed.AddListener(OnNameChanged);
    }

    public override void UIOnDestroy()
    {
        inputNameField?.Changed.RemoveListener(OnNameChanged);
        base.UIOnDestroy();
    }

    /// <summary>
    /// Hides the sample row that GetCellItem is given for building list rows, and closes the map
    /// panel so that the first press of singleGameBtn opens it.
    /// </summary>
    public override void Start()
    {
        roomItem?.SetActive(false);
        selectMapPanel?.SetActive(false);
    }

    public override void Refresh()
    {
        // Connects before looking at the data, so a page shown without a HomeData is connected
        // too. GoBack closes this connection, and the next Refresh asks for it again.
        NetworkManager.ConnectGameCenter();
        if (data is not HomeData given)
            return;
        homeData = given;
        // Writing the name without notifying keeps OnNameChanged out of it, so a name coming from
        // the data is not raised again as if the player had typed it.
        inputNameField?.SetTextWithoutNotify(given.nickName ?? "");
        if (given.roomItemDatas is { Count: > 0 } rooms)
            FillRooms(rooms.Count, i => rooms[i]);
    }

    public void RefreshRoomList()
    {
        if (homeData == null)
            return;
        // Rows are hidden before HomeMgr is asked, so a null room list leaves an empty list on
        // screen rather than the former rows.
        HideAllCellItem(roomItem);
        var mgr = HomeMgr.Instance;
        if (mgr.GetRoomDatas() is { } rooms)
            FillRooms(rooms.Count, mgr.GetRoomDataByIndex);
    }

    /// <summary>
    /// Shows rooms 0 to count - 1, taking each from the given function so that a plain list and
    /// HomeMgr can share the code. Cells are asked for by index and hidden beforehand: after five
    /// rooms, a list of two shows rows 0 and 1 and leaves no leftovers from the longer list.
    /// </summary>
    private void FillRooms(int count, Func<int, RoomData?> room)
    {
        HideAllCellItem(roomItem);
        for (var i = 0; i < count; i++)
            GetCellItem<RoomItem>(roomItem, i, roomListContent)?.Refresh(room(i));
        // The rebuild waits until the last row is filled, so that the content is measured with the
        // whole list in it.
        if (roomListContent?.Get<Marrowfen.Engine.UI.UIRect>() is { } rect)
            Marrowfen.Engine.UI.Layout.Rebuild(rect);
    }

    private static void CreateRoom()
    {
        // The reset comes before the request, so that the former room's data is gone by the time
        // the new room is asked for.
        RoomMgr.Instance.ResetRoomData();
        MatchApi.CreateGame(Role.Crewmate, 1);
    }

    /// <summary>Codes are typed in any case; the id is made from the upper-cased code.</summary>
    public void Search()
    {
        var text = roomEt?.Text;
        if (string.IsNullOrEmpty(text))
            return;
        // Upper-casing makes "kqzt" and "KQZT" give the same id. An empty field has already
        // returned above, so the conversion gets at least one character.
        var gid = CommonUtils.convertStringToInt64(text.ToUpperInvariant());
        Logger.LogInfo(Tag, "搜索房间：" + gid);
        MatchApi.SearchRoom(gid);
    }

    /// <summary>
    /// The argument is evaluated only when the panel was found, so a layout without selectMapPanel
    /// makes this a quiet no-op.
    /// </summary>
    private void ToggleMaps() => selectMapPanel?.SetActive(!selectMapPanel.ActiveSelf);

    private void GoBack()
    {
        NetworkManager.CloseGameCenter();
        Hide();
    }

    /// <summary>
    /// Clearing the field raises no event, so listeners keep the last name that was not empty.
    /// </summary>
    private static void OnNameChanged(string text)
    {
        if (!string.IsNullOrEmpty(text))
            EventManager.Invoke(GameEvent.OnInputNickName, text);
    }

    // The test action opens a random mini-game page; nothing listens with these types, so nothing opens.
    private static void OnOption() =>
        EventManager.Invoke(
            GameEvent.ShowTaskMiniGame,
            Random.Shared.Next(0, 1001),
            Random.Shared.Next(0, 4)
        );
}

/// <summary>A listed room: name, head count, imposters, id and a join button.</summary>
public sealed class RoomItem : CellBase
{
    public RoomData? data;
    private MyButton? enterGameBtn;

    public void Refresh(RoomData? room)
    {
        data = room;
        // The button is looked up and wired once per row, although Refresh runs again whenever the
        // row is reused. A second listener would make one press join twice. Join reads the data
        // field at the moment of the press, so the single listener follows the room now shown.
        if (enterGameBtn == null)
        {
            enterGameBtn = Find<MyButton>("enterGameBtn");
            RoomUi.Caption(enterGameBtn, "11041");
            AddUIEventListener(enterGameBtn, Join);
        }
        // With no room the texts are left as they were, and data is already null, so a press ends
        // in Join's error log.
        if (room == null)
            return;
        if (Find<MyText>("roomNameTxt") is { } name)
            name.text = room.roomName;
        if (Find<MyText>("playerCountTxt") is { } count)
            count.text =
                RoomUi.Number(room.curPlayerCount) + "/" + RoomUi.Number(room.totalPlayerCount);
        Find<MyText>("imposterCountTxt")?.SetText("126", RoomUi.Number(room.imposterCount));
        if (Find<MyText>("roomIdTxt") is { } id)
            id.text = RoomUi.Number(room.gameId);
    }

    public void Join()
    {
        if (data == null)
        {
            Logger.LogError(nameof(RoomItem), "房间数据RoomItemData为空！");
            return;
        }
        EventManager.Invoke(
            GameEvent.OnTryJoinRoom,
            data.gameServerIp,
            data.gameServerPort,
            data.gameId
        );
        // The id and head count are stored before ShowCreateRoomPanel is raised, so that a
        // listener opening the page can already read them from RoomMgr.
        RoomMgr.Instance.SetRoomId(data.gameId);
        RoomMgr.Instance.SetRoomPlayerCount(data.curPlayerCount);
        EventManager.Invoke(GameEvent.ShowCreateRoomPanel);
    }
}

/// <summary>The room one is about to enter: its id, head count and imposters, and the enter button.</summary>
public sealed partial class CreateRoomPanel : UIPage
{
    public RoomData? roomData;
    public int playerNum;
    private MyText? wolfCountTxt;
    private MyText? playerCountTxt;
    private MyText? gid;
    private MyButton? enterRoomBtn;
    private MyButton? startGameBtn;
    private MyButton? backBtn;
    private MyText? confirmTxt;
    /// <summary>
    /// One delegate is kept for the life of the page so that AddListener and RemoveListener receive
    /// the same object. It takes a long, the type of the id that the event carries.
    /// </summary>
    private readonly Action<long> _onCreated;

    public CreateRoomPanel()
        : base(UIType.Normal, UIMode.DoNothing, UICollider.WithBg)
    {
        uiPath = UIPath.CreateRoomPanel;
        _onCreated = ShowGid;
    }

    public override void Awake(Node go)
    {
        wolfCountTxt = Find<MyText>("wolfCountTxt");
        playerCountTxt = Find<MyText>("playerCountTxt");
        gid = Find<MyText>("gid");
        enterRoomBtn = Find<MyButton>("enterRoomBtn");
        startGameBtn = Find<MyButton>("startGameBtn");
        backBtn = Find<MyButton>("backBtn");
        // This label is the caption of enterRoomBtn; Layout renames the button's text node so that
        // it can be found here.
        confirmTxt = Find<MyText>("confirmTxt");
        RoomUi.Caption(startGameBtn, "11000");
        AddUIEventListener(enterRoomBtn, GameApi.EnterGame);
        AddUIEventListener(startGameBtn, GameApi.StartGame);
        AddUIEventListener(backBtn, Hide);
        // The four counter buttons send a step of -1 or 1 and change nothing on the page. The
        // numbers shown change when Refresh runs again.
        AddUIEventListener(
            Find<MyButton>("wolfDecreaseBtn"),
            () => EventManager.Invoke(GameEvent.OnChangeRoomWolfCount, -1)
        );
        AddUIEventListener(
            Find<MyButton>("wolfIncreaseBtn"),
            () => EventManager.Invoke(GameEvent.OnChangeRoomWolfCount, 1)
        );
        AddUIEventListener(
            Find<MyButton>("playerDecreaseBtn"),
            () => EventManager.Invoke(GameEvent.OnChangeRoomPlayerCount, -1)
        );
        AddUIEventListener(
            Find<MyButton>("playerIncreaseBtn"),
            () => EventManager.Invoke(GameEvent.OnChangeRoomPlayerCount, 1)
        );
        EventManager.AddListener(GameEvent.OnCreateRoom, _onCreated);
    }

    public override void UIOnDestroy()
    {
        EventManager.RemoveListener(GameEvent.OnCreateRoom, _onCreated);
        base.UIOnDestroy();
    }

    private void ShowGid(long id)
    {
        if (gid != null)
            gid.text = RoomUi.Number(id);
    }

    public override void Refresh()
    {
        if (data is RoomData room)
        {
            roomData = room;
            // A gameId of -1 marks a room that has no id yet. The id label is then left alone
            // until OnCreateRoom brings one, and the enter button takes the other caption.
            if (room.gameId != -1)
            {
                ShowGid(room.gameId);
                if (enterRoomBtn?.Node.Get<Marrowfen.Engine.UI.UIRect>() is { } rect)
                    rect.AnchoredPosition = rect.AnchoredPosition with { X = 0 };
                confirmTxt?.SetText("124");
            }
            else
                confirmTxt?.SetText("125");
            RoomUi.Show(startGameBtn, false);
            playerNum = room.curPlayerCount;
            // The total is fixed text, so four players read "4/10".
            if (playerCountTxt != null)
                playerCountTxt.text = RoomUi.Number(playerNum) + "/10";
            // The wolf count comes from RoomMgr's room properties and not from the RoomData given;
            // if the property is missing, the label keeps its text.
            var wolves = RoomMgr.Instance.GetRoomPropDataByType(RoomPropType.TotalWolfCount);
            if (wolfCountTxt != null && wolves != null)
                wolfCountTxt.text = RoomUi.Number(wolves.propValue);
        }
        // Stands outside the data check, so the enter button can be pressed again after a Refresh
        // without a RoomData as well.
        enterRoomBtn?.SetInteractable(true);
    }
}
