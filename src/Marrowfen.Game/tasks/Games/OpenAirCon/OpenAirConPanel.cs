/*
 * Runs the air-conditioning board, from filling the switches to reporting the task done. Active
 * reads the record and refreshes one AirConSwitchItem per room id, giving each the panel's click
 * handler. A click on a name plate turns that cell blue and then passes its room id to
 * OnSwitchItemBtnClick. There the target room's id completes the task, and other ids are ignored.
 */
using Brimlet.UI;
using LibOwner.UIFramework;
using Marrowfen.Engine;
using Marrowfen.Engine.UI;

namespace Marrowfen;

/// <summary>The air-conditioning board: one switch per cooled room; the target room's lamp burns red.</summary>
public sealed partial class OpenAirConPanel : DevicePanel
{
    public const string Path = DevicePages.Folder + nameof(OpenAirConPanel);

    private Node? airConSwitchItem;
    private Node? switchBtnContent;
    private MyButton? btnClose;
    private OpenAirConData? record;
    /// <summary>
    /// Keeps clicks made during the 0.8 delay before hiding from reporting the task again; Active
    /// clears it for the next opening.
    /// </summary>
    private bool _isComplete;

    public OpenAirConPanel()
        : base(Path) { }

    protected override void OnAwake(Node go)
    {
        airConSwitchItem = Find("airConSwitchItem");
        switchBtnContent = Find("switchBtnContent");
        btnClose = Find<MyButton>("btnClose");
    }

    public override void InitEventListener() => AddUIEventListener(btnClose, Hide);

    public override void Start() => airConSwitchItem.Show(false);

    public override void Active()
    {
        _isComplete = false;
        base.Active();
        record = Record<OpenAirConData>();
        if (record is not { gameType: TaskMiniGameType.OpenAirCon, roomIds.Count: > 0 })
            return;
        // Cells are hidden before they are refilled, so a shorter room list shows no switch left
        // from a longer one.
        HideAllCellItem(airConSwitchItem);
        for (var i = 0; i < record.roomIds.Count; i++)
            GetCellItem<AirConSwitchItem>(airConSwitchItem, i, switchBtnContent)
                ?.Refresh(record, record.roomIds[i], OnSwitchItemBtnClick);
        if (switchBtnContent is not null)
            Engine.UI.Layout.Rebuild(switchBtnContent.R());
    }

    public override void UIOnDestroy()
    {
        base.UIOnDestroy();
        RemoveUIEventListener(btnClose, Hide);
    }

    /// <summary>
    /// Takes the id from the clicked cell, where -1 means a cell without data. With target 7, a
    /// click on room 3 returns here with no sound or report.
    /// </summary>
    public void OnSwitchItemBtnClick(int roomId)
    {
        if (roomId == -1 || record is null || roomId != record.targetRoomId || _isComplete)
            return;
        Play(AudioName.Task_12_clickButton);
        _isComplete = true;
        Report();
        DelayHide(0.8f);
    }
}

/// <summary>One room's switch: its name plate is the switch, with a red lamp for the room to cool.</summary>
public sealed class AirConSwitchItem : CellBase
{
    private Node? roomNameImg;
    private Node? roomIconImg;
    private MyText? roomNameTxt;
    private Node? redLightBoxImg;
    private Node? blueLightBoxImg;
    private Node? leverImg;
    private OpenAirConData? _data;
    /// <summary>
    /// Stays -1 until Refresh gets data, and the panel ignores that id.
    /// </summary>
    private int _roomId = -1;
    private Action<int>? _itemClickHandler;

    public int RoomId => _roomId;

    /// <summary>
    /// Looks the nodes up once, with roomNameImg as the mark that it has been done. Refresh calls
    /// it first because the cell has no nodes to fill before then.
    /// </summary>
    private void Bind()
    {
        if (roomNameImg is not null)
            return;
        roomNameImg = Find("roomNameImg");
        roomIconImg = Find("roomIconImg");
        roomNameTxt = Find<MyText>("roomNameTxt");
        redLightBoxImg = Find("redLightBoxImg");
        blueLightBoxImg = Find("blueLightBoxImg");
        leverImg = Find("leverImg");
        if (roomNameImg is not null)
            UIEventTrigger.Get(roomNameImg).onClick = OnRoomSwitchBtnClick;
    }

    /// <summary>
    /// Sets the id to -1 before the null check, so a cell refreshed without data cannot pass on the
    /// room it held earlier.
    /// </summary>
    public void Refresh(OpenAirConData? data, int roomId, Action<int> handler)
    {
        Bind();
        _roomId = -1;
        _itemClickHandler = handler;
        if (data is null)
            return;
        _data = data;
        _roomId = roomId;
        roomIconImg.SetSprite(OpenAirConPanel.Art, "roomName_" + roomId);
        roomNameTxt?.SetText(OpenAirConPanel.RoomNameId(roomId));
        SetLit(roomId == data.targetRoomId);
    }

    /// <summary>
    /// Shows one of the two lamps; a y scale of -1 mirrors the lever upside down for red.
    /// </summary>
    private void SetLit(bool red)
    {
        redLightBoxImg.Show(red);
        blueLightBoxImg.Show(!red);
        // The lever stands down while the room waits to be cooled and flips up once it runs.
        if (leverImg is not null)
            leverImg.LocalScale = new(1, red ? -1 : 1, 1);
    }

    /// <summary>
    /// Changes the look before telling the panel. On a room other than the target this changes
    /// nothing, since its lamp is already blue.
    /// </summary>
    public void OnRoomSwitchBtnClick()
    {
        SetLit(false);
        _itemClickHandler?.Invoke(_roomId);
    }
}
