using Gameserver;

namespace Marrowfen;

/// <summary>
/// The match scene's managers as the game-state synchroniser drives them: facilities, doors, vents, tasks,
/// meetings, bodies and game-over reasons. Every member does nothing by default, so the session runs before
/// the play world, tasks and meetings are attached; each of those sets <see cref="MatchWorld.Current"/>.
/// </summary>
public interface IMatchWorld
{
    void SetLastRepairTime(long repairTimestamp) { }

    void UpdateSabotagedFacilities(SabotagedFacility sabotage) { }

    void UpdateAllDoorState(IReadOnlyList<Door> doors) { }

    void SetDoorRoomState(int doorId, bool close) { }

    void SetUseVentStamp(int playerId, long timestamp) { }

    /// <summary>Leaves venting: venting flag off, current vent −1.</summary>
    void LeaveVent() { }

    /// <summary>The local player's vent state after a roster merge.</summary>
    void SetVentState(bool venting, int ventId) { }

    /// <summary>
    /// Rebuilds a player's tasks from the server's list with the task builder of the configuration tables; for
    /// the local player also clears or trims the task manager's states against that list.
    /// </summary>
    void MergeTasks(PlayerInfoData record, IReadOnlyList<PlayerTask> serverTasks) { }

    void ClearTasksStates() { }

    void ClearTasksInfos() { }

    void InitTasks() { }

    void TasksOnGameOver() { }

    void SetIsMeeting(bool meeting) { }

    void SetStageEndTime(long endTimestamp) { }

    void SetEjectedPlayer(int playerNum) { }

    void SetMeetingButtonCoolDownStart(long endTimestamp) { }

    void SetMeetingRemainCount(int count) { }

    void SetGameOverReasonType(int gameResult) { }

    void RecordKill(int victim, int killer) { }

    bool IsCrewWin() => false;

    /// <summary>Opens the game-over page with the crew-won flag as its data.</summary>
    void ShowGameOverPage(bool crewWon) { }

    /// <summary>The kill push's scene work: ghost look, body and kill animations, the victim's model hidden.</summary>
    void ShowKill(DeadPlayer dead, bool victimIsLocal) { }

    /// <summary>Shows a body of a player on the map (the match scene's own bodies list).</summary>
    void ShowCorpse(Corpse corpse) { }

    /// <summary>Removes the body objects of players that are not in the list.</summary>
    void ClearExtraCorpses(IReadOnlyCollection<int> keep) { }

    /// <summary>Places a character at a world position, stopping its current movement.</summary>
    void PlaceCharacter(object character, float x, float z) { }

    /// <summary>Opens the kicked page with the server's message.</summary>
    void ShowKickedPage(string msg) { }

    /// <summary>Leaves the voice room when one is entered.</summary>
    void ExitAudioRoom() { }
}

public static class MatchWorld
{
    private sealed class Nothing : IMatchWorld;

    public static IMatchWorld Current { get; set; } = new Nothing();
}

/// <summary>A body lying on the map; positions in world units, rotation in degrees.</summary>
public sealed class Corpse
{
    public int playerNum;
    public int killedBy;
    public float posX;
    public float posZ;
    public float rotation;
    public bool isSkinLoad;
}
