using Gameserver;

namespace Marrowfen;

/// <summary>
/// The match scene's managers as the game-state synchroniser drives them: facilities, doors, vents, tasks,
/// meetings, bodies and game-over reasons. Every member does nothing by default, so the session runs before
/// the play world, tasks and meetings are attached; each of those attaches itself with <see cref="MatchWorld.Attach"/>.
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

    /// <summary>Takes the report button out of the items the local player can use.</summary>
    void RemoveReportItem() { }
}

public static class MatchWorld
{
    private static readonly List<IMatchWorld> Parts = [];

    /// <summary>Every attached part, called in the order of attaching.</summary>
    public static IMatchWorld Current { get; } = new Composite();

    /// <summary>
    /// Adds a part of the match world (the play world, tasks, meetings) that the synchroniser drives; disposing
    /// the result detaches it, so a part ends with its scene.
    /// </summary>
    public static IDisposable Attach(IMatchWorld part)
    {
        Parts.Add(part);
        return new Detacher(part);
    }

    /// <summary>Detaches every part; for tests that start from nothing.</summary>
    public static void Reset() => Parts.Clear();

    // A call may attach or detach parts (a game over unloads the scene), so each walks a copy.
    private static IMatchWorld[] Snapshot() => Parts.Count == 0 ? [] : [.. Parts];

    private sealed class Detacher(IMatchWorld part) : IDisposable
    {
        public void Dispose() => Parts.Remove(part);
    }

    private sealed class Composite : IMatchWorld
    {
        public void SetLastRepairTime(long repairTimestamp)
        {
            foreach (var part in Snapshot())
                part.SetLastRepairTime(repairTimestamp);
        }

        public void UpdateSabotagedFacilities(SabotagedFacility sabotage)
        {
            foreach (var part in Snapshot())
                part.UpdateSabotagedFacilities(sabotage);
        }

        public void UpdateAllDoorState(IReadOnlyList<Door> doors)
        {
            foreach (var part in Snapshot())
                part.UpdateAllDoorState(doors);
        }

        public void SetDoorRoomState(int doorId, bool close)
        {
            foreach (var part in Snapshot())
                part.SetDoorRoomState(doorId, close);
        }

        public void SetUseVentStamp(int playerId, long timestamp)
        {
            foreach (var part in Snapshot())
                part.SetUseVentStamp(playerId, timestamp);
        }

        public void LeaveVent()
        {
            foreach (var part in Snapshot())
                part.LeaveVent();
        }

        public void SetVentState(bool venting, int ventId)
        {
            foreach (var part in Snapshot())
                part.SetVentState(venting, ventId);
        }

        public void MergeTasks(PlayerInfoData record, IReadOnlyList<PlayerTask> serverTasks)
        {
            foreach (var part in Snapshot())
                part.MergeTasks(record, serverTasks);
        }

        public void ClearTasksStates()
        {
            foreach (var part in Snapshot())
                part.ClearTasksStates();
        }

        public void ClearTasksInfos()
        {
            foreach (var part in Snapshot())
                part.ClearTasksInfos();
        }

        public void InitTasks()
        {
            foreach (var part in Snapshot())
                part.InitTasks();
        }

        public void TasksOnGameOver()
        {
            foreach (var part in Snapshot())
                part.TasksOnGameOver();
        }

        public void SetIsMeeting(bool meeting)
        {
            foreach (var part in Snapshot())
                part.SetIsMeeting(meeting);
        }

        public void SetStageEndTime(long endTimestamp)
        {
            foreach (var part in Snapshot())
                part.SetStageEndTime(endTimestamp);
        }

        public void SetEjectedPlayer(int playerNum)
        {
            foreach (var part in Snapshot())
                part.SetEjectedPlayer(playerNum);
        }

        public void SetMeetingButtonCoolDownStart(long endTimestamp)
        {
            foreach (var part in Snapshot())
                part.SetMeetingButtonCoolDownStart(endTimestamp);
        }

        public void SetMeetingRemainCount(int count)
        {
            foreach (var part in Snapshot())
                part.SetMeetingRemainCount(count);
        }

        public void SetGameOverReasonType(int gameResult)
        {
            foreach (var part in Snapshot())
                part.SetGameOverReasonType(gameResult);
        }

        public void RecordKill(int victim, int killer)
        {
            foreach (var part in Snapshot())
                part.RecordKill(victim, killer);
        }

        public bool IsCrewWin() => Snapshot().Any(part => part.IsCrewWin());

        public void ShowGameOverPage(bool crewWon)
        {
            foreach (var part in Snapshot())
                part.ShowGameOverPage(crewWon);
        }

        public void ShowKill(DeadPlayer dead, bool victimIsLocal)
        {
            foreach (var part in Snapshot())
                part.ShowKill(dead, victimIsLocal);
        }

        public void ShowCorpse(Corpse corpse)
        {
            foreach (var part in Snapshot())
                part.ShowCorpse(corpse);
        }

        public void ClearExtraCorpses(IReadOnlyCollection<int> keep)
        {
            foreach (var part in Snapshot())
                part.ClearExtraCorpses(keep);
        }

        public void PlaceCharacter(object character, float x, float z)
        {
            foreach (var part in Snapshot())
                part.PlaceCharacter(character, x, z);
        }

        public void ShowKickedPage(string msg)
        {
            foreach (var part in Snapshot())
                part.ShowKickedPage(msg);
        }

        public void ExitAudioRoom()
        {
            foreach (var part in Snapshot())
                part.ExitAudioRoom();
        }

        public void RemoveReportItem()
        {
            foreach (var part in Snapshot())
                part.RemoveReportItem();
        }
    }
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
