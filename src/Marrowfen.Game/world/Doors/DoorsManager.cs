/*
 * Records the server's door states by door id and applies them to the rooms in DoorList.
 * UpdateAllDoorState stores a push first and, once OnStart has begun, snaps the rooms to it
 * through Setup; SetDoorRoomState plays the animated change instead and leaves the records alone.
 * Rooms call back into UpdateFowTblKey after a change, so the key follows the rooms' own flags,
 * not doorDataList.
 */
using Gameserver;
using Marrowfen.Engine;

namespace Marrowfen;

/// <summary>
/// The door rooms of the map and their server state: moves the doors as the server pushes, keeps the
/// closed-doors key of the fog tables and answers the door buttons of the main map.
/// </summary>
public sealed class DoorsManager : Component, IMatchWorld
{
    private static DoorsManager? s_instance;

    /// <summary>The doors of the map on this thread's engine; one left by an earlier engine does not count.</summary>
    public static DoorsManager? Instance
    {
        get =>
            EngineObject.Exists(s_instance)
            && ReferenceEquals(s_instance.Host, EngineHost.CurrentOrNull)
                ? s_instance
                : null;
        private set => s_instance = value;
    }

    public DoorRoom[] DoorList = [];
    public readonly Dictionary<int, DoorData> doorDataList = [];
    public bool stateInit;
    private short _fowTblKey;
    private IDisposable? _attached;

    protected override void OnCreated()
    {
        Instance = this;
        _attached = MatchWorld.Attach(this);
    }

    protected override void OnStart()
    {
        // Must be set before the update below, which otherwise only stores the data, without
        // moving doors or raising the event.
        stateInit = true;
        if (NetWorkDataManager.Existing?.GetGameInfo() is { } info)
            UpdateAllDoorState(info.Doors);
        // Covers a start without game info by applying pushes stored earlier; right after an
        // update, Setup returns early for rooms already in their state.
        SyncDoorPerformance();
    }

    protected override void OnDestroyed()
    {
        _attached?.Dispose();
        // A newer manager may have taken the slot by now, so only this one's own entry is cleared.
        if (s_instance == this)
            s_instance = null;
    }

    public void UpdateAllDoorState(IReadOnlyList<Door> doors)
    {
        foreach (var door in doors)
        {
            // Merges by id: doors missing from the push keep their last record.
            if (!doorDataList.TryGetValue(door.Id, out var data))
                doorDataList[door.Id] = data = new DoorData();
            data.id = door.Id;
            data.open = door.Open;
            data.canControlTime = door.NextCloseTimestamp;
            data.operatorTime = door.LastCloseTimestamp;
        }
        if (!stateInit)
            return;
        SyncDoorPerformance();
        EventManager.Invoke(GameEvent.OnDoorStateChanged);
    }

    public void SyncDoorPerformance()
    {
        foreach (var room in DoorList)
            if (
                EngineObject.Exists(room) && doorDataList.TryGetValue(room.DoorRoomID, out var data)
            )
                room.Setup(data.open, false);
    }

    public void SetDoorRoomState(int doorId, bool close)
    {
        foreach (var room in DoorList)
        {
            if (!EngineObject.Exists(room) || room.DoorRoomID != doorId)
                continue;
            if (close)
                room.Close();
            else
                room.Open();
        }
    }

    public bool HasDoorClosed() => DoorList.Any(r => EngineObject.Exists(r) && !r.IsOpened());

    public int GetControlDoorIdByBindRoom(int roomID) =>
        DoorList
            .FirstOrDefault(r => EngineObject.Exists(r) && r.GetBindRoomID() == roomID)
            ?.DoorRoomID
        ?? -1;

    /// <summary>
    /// Null both when no door room is bound to the room and when the server has sent no state for
    /// it.
    /// </summary>
    public DoorData? GetDoorDataByRoomID(int roomID)
    {
        var id = GetControlDoorIdByBindRoom(roomID);
        return id < 0 ? null : doorDataList.GetValueOrDefault(id);
    }

    public Dictionary<int, DoorData> GetDoorDataList() => doorDataList;

    public IEnumerable<DoorRoom> GetDoors(bool open) => DoorList.Where(r => r.IsOpened() == open);

    public static void UpdateFowTblKey()
    {
        if (Instance is not { } manager)
            return;
        // A closed room sets the bit numbered by its DoorRoomID: rooms 1 and 3 closed give 2 + 8 =
        // 10, all open gives 0. FOWMap.GetKeyStrByRoomIds builds the baked tables' keys the same
        // way, so the two must change together.
        var key = 0;
        foreach (var room in manager.DoorList)
            if (EngineObject.Exists(room) && !room.IsOpened())
                key |= 1 << room.DoorRoomID;
        manager._fowTblKey = (short)key;
    }

    public static short GetFowTblKey() => Instance?._fowTblKey ?? GameConst.DefaultFowTblKey;

    /// <summary>Opens or closes door rooms for the table generator; in precompute mode only the cells change.</summary>
    public static void SwitchDoorByRoomIdLst(
        IReadOnlyCollection<int>? roomIds,
        bool isOpen,
        bool isPreCompute
    )
    {
        if (Instance is not { } manager || roomIds is null || manager.DoorList.Length == 0)
            return;
        // FOWMap.PreComputeFogTblData closes a combination here, measures the lit cells, then
        // reopens it with the same list.
        foreach (var room in manager.DoorList)
            if (EngineObject.Exists(room) && roomIds.Contains(room.DoorRoomID))
                room.Setup(isOpen, isPreCompute);
    }
}
