/*
 * Builds protobuf records from a room's live state. ToGameInfo gives the whole room, for the reply
 * to an entering client and for the full-state push, and ToPush gives the record of one room
 * event. Both lean on smaller converters for tasks, meeting, sabotage and rules, and positions go
 * through ToPosition, so the wire's units are applied in one place. The class holds no state, so
 * each result is a snapshot; holding room.Gate during the call is what makes its parts agree with
 * each other.
 */
using Gameserver;
using Marrowfen.Rules;
using Marrowfen.Server.Game;
using GameRoom = Marrowfen.Server.Game.GameRoom;

namespace Marrowfen.Server.Wire;

/// <summary>Writes a room as the records of the wire. Call with the room locked.</summary>
public static class GameInfoMapper
{
    /// <summary>
    /// Single values are set in the initializer and the lists of players, doors and bodies are
    /// filled after it. State and Result are sent as their enum numbers, so renumbering those enums
    /// changes what clients read. SabotageLeftCount stops at zero: with 3 allowed and 5 used, 3 - 5
    /// = -2 goes out as 0.
    /// </summary>
    public static GameInfo ToGameInfo(GameRoom room)
    {
        // One call gives both numbers, so the total and the completed count describe the same
        // moment.
        var (total, done) = room.TaskProgress();
        var info = new GameInfo
        {
            Id = room.Id,
            State = (int)room.State,
            MapId = 1,
            Owner = room.OwnerUid,
            Meeting = ToMeeting(room),
            TaskProgress = new TaskProgress { TotalCount = total, CompletedCount = done },
            Sabotage = ToSabotage(room.Sabotage),
            RuntimeConfig = ToConfig(room.Rules),
            Private = room.Private,
            StartTimestamp = room.StartTimestamp,
            GameResult = (int)room.Result,
            SabotageLeftCount = Math.Max(0, room.Rules.SabotageCount - room.SabotagesUsed),
            GameMode = 1,
        };
        // Sorted by seat number, so the order clients see does not depend on how the room keeps
        // its seats. Seats that were left are not filtered out; ToPlayer marks them instead.
        foreach (var seat in room.Seats.OrderBy(s => s.Number))
            info.Players.Add(ToPlayer(seat));
        // Doors keep the room's order and carry their own ids; the timestamps go out unconverted.
        foreach (var door in room.Doors)
            info.Doors.Add(
                new Door
                {
                    Id = door.Id,
                    Open = door.Open,
                    LastCloseTimestamp = door.LastCloseTimestamp,
                    NextCloseTimestamp = door.NextCloseTimestamp,
                }
            );
        // A body has a place but no facing or movement tick, so ToPosition gets 0 for both. The
        // record's Id is the victim's, not one of the body's own.
        foreach (var body in room.Bodies)
            info.DeadPlayers.Add(
                new DeadPlayer
                {
                    Id = body.Victim,
                    KilledById = body.Killer,
                    Position = ToPosition(body.Position, 0, 0),
                }
            );
        return info;
    }

    /// <summary>
    /// Id is the seat number that the other records refer to, while Uid is the user's account id.
    /// ExtraState folds two flags into one: it is 1 when the seat is away, has been left, or both,
    /// so a client cannot tell these apart from this field. The name is written twice, to Name and
    /// to UserInfo.NickName, and both must stay in step.
    /// </summary>
    private static Player ToPlayer(Seat seat)
    {
        var player = new Player
        {
            Id = seat.Number,
            Uid = seat.Uid,
            Name = seat.Name,
            Role = (int)seat.Role,
            Position = ToPosition(seat.Position, seat.Angle, seat.Tick),
            State = (int)seat.State,
            KillTimestamp = seat.KillTimestamp,
            HostMeetingLeftCount = seat.MeetingsLeft,
            InVentId = seat.VentId,
            UserInfo = new UserInfo { NickName = seat.Name, Gender = seat.Gender },
            ExtraState = seat.Away || seat.Left ? 1 : 0,
        };
        // The tasks keep the order in which the seat holds them.
        foreach (var task in seat.Tasks)
            player.Tasks.Add(ToTask(task));
        return player;
    }

    /// <summary>
    /// Serves both the tasks dealt to seats and the repair task of a sabotage. Complete comes from
    /// the task's own IsDone and is not worked out here from the steps, so the rule for when a task
    /// counts as done stays with DealtTask.
    /// </summary>
    public static PlayerTask ToTask(DealtTask task)
    {
        var t = new PlayerTask
        {
            Id = task.Id,
            Type = 1,
            Complete = task.IsDone,
        };
        // Each step carries its own flag, so a half-finished task goes out with Complete false and
        // some of its steps true.
        foreach (var step in task.Steps)
            t.Tasks.Add(new MetaTask { Id = step.Id, Complete = step.Complete });
        return t;
    }

    /// <summary>
    /// Runs for every full snapshot, whatever the room's state, so room.Meeting must exist even
    /// when no meeting is on. FreeSpeaking is derived from the room's state rather than stored in
    /// the meeting, and is true in SpeakFree alone.
    /// </summary>
    private static Meeting ToMeeting(GameRoom room)
    {
        var m = room.Meeting;
        // The voted-out player's role is looked up by seat at this moment. When SeatAt finds no
        // seat for VoteDeadPlayer, the role falls back to Role.None instead of failing.
        var meeting = new Meeting
        {
            HostPlayer = m.HostPlayer,
            SpeakingPlayer = m.SpeakingPlayer,
            EndTimestamp = m.EndTimestamp,
            FreeSpeaking = room.State == GameStateId.SpeakFree,
            VoteDeadPlayerId = m.VoteDeadPlayer,
            VoteDeadPlayerRole = (int)(room.SeatAt(m.VoteDeadPlayer)?.Role ?? Role.None),
            ReportDeadId = m.ReportDeadId,
            Round = m.Round,
        };
        // Never empty: a client that finds no votes makes some up.
        meeting.Votes.Add(m.Votes.Length > 0 ? m.Votes : new int[GameRoom.MaxSeats]);
        return meeting;
    }

    /// <summary>
    /// The record is always made, also when no sabotage is running; Ongoing tells the two cases
    /// apart.
    /// </summary>
    private static SabotagedFacility ToSabotage(SabotageRecord s)
    {
        var record = new SabotagedFacility
        {
            Id = s.FacilityId,
            SabotageTimestamp = s.SabotageTimestamp,
            RepairTimestamp = s.RepairTimestamp,
            Ongoing = s.Ongoing,
        };
        // ToTask reads its argument at once, so a null task must not reach it. The field then
        // stays unset and is left out of the encoded message.
        if (s.Task is not null)
            record.Task = ToTask(s.Task);
        return record;
    }

    /// <summary>
    /// Copies the room's rules field by field, so a new rule reaches clients only once it is added
    /// here. Two values are not plain copies: TaskVisible is always true, and HangUpTimeMs is at
    /// least 1, so a rule of 0 goes out as 1.
    /// </summary>
    public static RuntimeConfig ToConfig(RoomRules r) =>
        new()
        {
            PlayerCount = r.PlayerCount,
            ImposterCount = r.ImposterCount,
            EmergencyMeetingCount = r.EmergencyMeetingCount,
            EmergencyMeetingCDMs = r.EmergencyMeetingCdMs,
            MeetingSpeakTimeMs = r.MeetingSpeakTimeMs,
            MeetingFreeSpeakTimeMs = r.MeetingFreeSpeakTimeMs,
            MeetingVoteTimeMs = r.MeetingVoteTimeMs,
            MeetingVoteShowTimeMs = r.MeetingVoteShowTimeMs,
            PlayerMoveSpeed = r.PlayerMoveSpeed,
            PlayerGoodVision = r.PlayerGoodVision,
            PlayerImposterVision = r.PlayerImposterVision,
            ImposterKillRange = r.ImposterKillRange,
            ImposterKillCDMs = r.ImposterKillCdMs,
            TaskVisible = true,
            TaskLongCount = r.TaskLongCount,
            TaskShortCount = r.TaskShortCount,
            TaskCommonCount = r.TaskCommonCount,
            DoorCloseDurationMs = r.DoorCloseDurationMs,
            DoorCloseCDMs = r.DoorCloseCdMs,
            SabotageFacilityRepairDuration = r.SabotageRepairLimitMs,
            SabotageFacilityCDMs = r.SabotageCdMs,
            SabotageFacilityCount = r.SabotageCount,
            HangUpTimeMs = Math.Max(1, r.HangUpTimeMs),
        };

    /// <summary>
    /// Rooms keep positions on a flat plane, and its second axis is the wire's Z: a point (3, 7)
    /// gives X from 3 and Z from 7. Only the coordinates are converted to wire units; angle and
    /// tick pass through unchanged.
    /// </summary>
    public static Position ToPosition(System.Numerics.Vector2 p, int angle, int tick) =>
        new()
        {
            X = WireUnits.ToWire(p.X),
            Z = WireUnits.ToWire(p.Y),
            Angle = angle,
            Tick = tick,
        };

    /// <summary>The push record for one room push, or null when it carries nothing for the wire.</summary>
    public static PushBody ToPush(GameRoom room, RoomPush push) =>
        push switch
        {
            FullStatePush => new PushBody
            {
                Type = 5,
                Game = new AllGameInfo { Game = ToGameInfo(room) },
            },
            PositionsPush => Positions(room),
            EnteredPush e => new PushBody
            {
                Type = 2,
                PlayerEnterGame = new PlayerEnterGame
                {
                    Id = e.Seat,
                    Uid = e.Uid,
                    Name = e.Name,
                },
            },
            ExitedPush e => new PushBody
            {
                Type = 3,
                PlayerExitGame = new PlayerExitGame { ExitId = e.Seat, OwnerId = e.OwnerSeat },
            },
            TaskCompletedPush t => new PushBody
            {
                Type = 6,
                CompleteTask = new CompleteTask
                {
                    PlayerId = t.Seat,
                    Task = new PlayerTask { Id = t.TaskId },
                    MetaTask = new MetaTask { Id = t.StepId, Complete = true },
                },
            },
            KickedPush k => new PushBody
            {
                Type = 7,
                PlayerBeenKicked = new PlayerBeenKicked { PlayerId = k.Seat },
            },
            KilledPush k => new PushBody
            {
                Type = 8,
                PlayerBeenKilled = new PlayerBeenKilled
                {
                    DeadPlayer = new DeadPlayer
                    {
                        Id = k.Victim,
                        KilledById = k.Killer,
                        Position = ToPosition(k.Position, 0, 0),
                    },
                },
            },
            VentPush v => new PushBody
            {
                Type = 9,
                PlayerUseVent = new PlayerUseVent
                {
                    PlayerId = v.Seat,
                    VentId = v.VentId,
                    In = v.In,
                    Timestamp = v.Timestamp,
                },
            },
            DoorPush d => new PushBody
            {
                Type = 10,
                ControlDoor = new ControlDoor { DoorId = d.DoorId, Close = d.Close },
            },
            PrivacyPush p => new PushBody
            {
                Type = 11,
                ModRoomInfo = new ModRoomInfo
                {
                    ModPrivate = new ModPrivate { Private = p.Private },
                },
            },
            TaskStatusPush t => new PushBody
            {
                Type = 12,
                ChangeTaskStatus = new ChangeTaskStatus
                {
                    PlayerId = t.Seat,
                    TaskId = t.TaskId,
                    MetaTaskId = t.StepId,
                    TaskState = t.TaskState,
                },
            },
            OpaquePush o => new PushBody
            {
                Type = 13,
                OpaqueAction = new OpaqueAction { Action = o.Action },
            },
            _ => throw new ArgumentOutOfRangeException(nameof(push)),
        };

    /// <summary>
    /// Lists every seat of the room, robots included, because the audience of a push decides who
    /// receives it and not whom it describes. The seats are not sorted as in ToGameInfo; each entry
    /// names its seat by Id.
    /// </summary>
    private static PushBody Positions(GameRoom room)
    {
        var update = new UpdatePosition();
        foreach (var seat in room.Seats)
            update.Positions.Add(
                new PlayerPosition
                {
                    Id = seat.Number,
                    Position = ToPosition(seat.Position, seat.Angle, seat.Tick),
                }
            );
        // The type number and the field that is filled belong together, as in every arm of ToPush;
        // change one only with the other.
        return new PushBody { Type = 1, UpdatePosition = update };
    }
}
