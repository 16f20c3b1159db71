/*
 * Runs a meeting from the call or body report to the return to play. CallMeeting and ReportBody
 * check the request and hand over to OpenMeeting; from then on AdvanceMeeting, reached from Update
 * once _phaseEnd has passed, steps State through speaking turns, free talk, a short pause, the
 * vote, its result and a closing phase. EndTurn, CastVote and a leaving player can cut a turn or
 * the vote short through the same NextSpeaker or ShowVotes. Each timed phase sets State and
 * _phaseEnd before it pushes the full state.
 */
using System.Numerics;

namespace Marrowfen.Server.Game;

public sealed partial class GameRoom
{
    private Outcome CallMeeting(Seat seat)
    {
        if (State != GameStateId.Running || !RevealOver)
            return Refusal.WrongState;
        if (!seat.IsAlive)
            return Refusal.NotAlive;
        if (seat.MeetingsLeft <= 0)
            return Refusal.NoMeetingsLeft;
        // The wait counts from Conclude, so the closing phase of the last meeting already uses up
        // part of it. ReportBody has no such wait.
        if (Now - _lastMeetingEnd < Rules.EmergencyMeetingCdMs)
            return Refusal.CoolingDown;
        if (Sabotage.Ongoing)
            return Refusal.SabotageRunning;
        // Charged only after every check, so a refused call costs nothing.
        seat.MeetingsLeft--;
        OpenMeeting(GameStateId.MeetingCalled, seat.Number, 0);
        return Outcome.Ok;
    }

    private Outcome ReportBody(Seat seat, int deadPlayer)
    {
        if (State != GameStateId.Running || !RevealOver)
            return Refusal.WrongState;
        if (!seat.IsAlive)
            return Refusal.NotAlive;
        var body = _bodies.FirstOrDefault(b => b.Victim == deadPlayer);
        if (body is null)
            return Refusal.NoSuchBody;
        if (Vector2.Distance(seat.Position, body.Position) > ReportReach)
            return Refusal.OutOfReach;
        OpenMeeting(GameStateId.BodyReported, seat.Number, deadPlayer);
        return Outcome.Ok;
    }

    // Everyone gathers at the table: out of the vents, sabotage over, doors open.
    private void OpenMeeting(GameStateId state, int host, int reported)
    {
        var now = Now;
        if (Sabotage.Ongoing)
            EndSabotage();
        foreach (var door in _doors.Where(d => !d.Open))
        {
            door.Open = true;
            Broadcast(new DoorPush(door.Id, false));
        }
        foreach (var seat in _seats)
        {
            // Only a seat in a vent goes back to Alive; the others keep their state, dead or
            // exited.
            if (seat.InVent)
            {
                seat.VentId = -1;
                seat.State = SeatState.Alive;
            }
            seat.Position = Map.Spawn(seat.Number);
            seat.AwaitingPlacement = true;
        }
        // Votes is indexed by seat number minus one: 0 means not voted yet, -1 a skip, and a
        // positive value the seat voted for. Round is read from the old record before the new one
        // replaces it.
        Meeting = new MeetingRecord
        {
            HostPlayer = host,
            ReportDeadId = reported,
            Votes = new int[MaxSeats],
            Round = Meeting.Round + 1,
        };
        State = state;
        _phaseEnd = now + MeetingGatherMs;
        Broadcast(new FullStatePush());
    }

    private Outcome EndTurn(Seat seat)
    {
        // Silent clients repeat this, and every client sends it for a robot: only the current turn counts.
        if (State == GameStateId.SpeakInTurn && Meeting.SpeakingPlayer == seat.Number)
            NextSpeaker();
        return Outcome.Ok;
    }

    /// <summary>
    /// A meeting does not wait for who has left: their turn passes to the next speaker, and a vote that
    /// only they still owed ends. True when that pushed the full state already.
    /// </summary>
    private bool CarryMeetingOn(Seat leaver)
    {
        // Leave has already set Left, so NextSpeaker and Living pass over the leaver. Someone
        // still queued needs nothing here, because NextSpeaker drops them when their turn comes
        // up.
        if (State == GameStateId.SpeakInTurn && Meeting.SpeakingPlayer == leaver.Number)
        {
            NextSpeaker();
            return true;
        }
        if (State == GameStateId.Vote && EveryoneVoted())
        {
            ShowVotes();
            return true;
        }
        return false;
    }

    /// <summary>
    /// Only living seats still present are awaited, but a vote cast before leaving stays in Votes
    /// and counts.
    /// </summary>
    private bool EveryoneVoted() => Living.All(s => Meeting.Votes[s.Number - 1] != 0);

    private Outcome CastVote(Seat seat, int target)
    {
        if (State != GameStateId.Vote)
            return Refusal.WrongState;
        if (!seat.IsAlive)
            return Refusal.NotAlive;
        if (Meeting.Votes[seat.Number - 1] != 0)
            return Refusal.AlreadyVoted;
        // Seat numbers start at 1, so a target of 0 finds no seat and is refused; stored, it would
        // read as not voted.
        if (target != -1 && SeatAt(target) is not { IsAlive: true, Left: false })
            return Refusal.NoSuchPlayer;
        Meeting.Votes[seat.Number - 1] = target;
        Broadcast(new FullStatePush());
        if (EveryoneVoted())
            ShowVotes();
        return Outcome.Ok;
    }

    private void AdvanceMeeting()
    {
        switch (State)
        {
            case GameStateId.MeetingCalled or GameStateId.BodyReported:
                // The host speaks first, then the numbers run upwards and wrap round: with 1, 3, 5
                // and 8 living and host 5, the order is 5, 8, 1, 3. If the host has left, the next
                // higher number begins.
                var living = Living.Select(s => s.Number).OrderBy(n => n).ToList();
                var host = Meeting.HostPlayer;
                _speakers = living
                    .Where(n => n >= host)
                    .Concat(living.Where(n => n < host))
                    .ToList();
                NextSpeaker();
                break;
            case GameStateId.SpeakInTurn:
                NextSpeaker();
                break;
            case GameStateId.SpeakFree:
                State = GameStateId.PrepareVote;
                _phaseEnd = Now + PrepareVoteMs;
                Broadcast(new FullStatePush());
                break;
            case GameStateId.PrepareVote:
                State = GameStateId.Vote;
                _phaseEnd = Now + Rules.MeetingVoteTimeMs;
                Meeting.EndTimestamp = _phaseEnd;
                Broadcast(new FullStatePush());
                break;
            // Time ran out: seats still at 0 count neither as votes nor as skips.
            case GameStateId.Vote:
                ShowVotes();
                break;
            case GameStateId.VoteResult:
                Conclude();
                break;
            case GameStateId.MeetingDone:
                ResumePlay();
                break;
        }
    }

    private void NextSpeaker()
    {
        // The queue was made when the gathering ended, so those who left since are dropped here.
        while (_speakers.Count > 0 && SeatAt(_speakers[0]) is not { IsAlive: true, Left: false })
            _speakers.RemoveAt(0);
        if (_speakers.Count == 0)
        {
            State = GameStateId.SpeakFree;
            // PeopleCount leaves out robots, so one person among robots gets the time for being
            // alone.
            _phaseEnd =
                Now
                + (PeopleCount <= 1 ? Rules.MeetingFreeSpeakAloneMs : Rules.MeetingFreeSpeakTimeMs);
            Meeting.SpeakingPlayer = 0;
            Meeting.EndTimestamp = _phaseEnd;
            Broadcast(new FullStatePush());
            return;
        }
        State = GameStateId.SpeakInTurn;
        Meeting.SpeakingPlayer = _speakers[0];
        _speakers.RemoveAt(0);
        _phaseEnd = Now + Rules.MeetingSpeakTimeMs;
        Meeting.EndTimestamp = _phaseEnd;
        Broadcast(new FullStatePush());
    }

    private void ShowVotes()
    {
        State = GameStateId.VoteResult;
        var voters = Meeting.Votes.Count(v => v != 0);
        // Allows half a second for each vote or skip cast when that is longer than the rule's
        // time: ten give at least 5,000 ms.
        _phaseEnd = Now + Math.Max(Rules.MeetingVoteShowTimeMs, 500L * voters);
        Broadcast(new FullStatePush());
    }

    // A plurality ejects; a tie, or as many skips as the lead, ejects nobody.
    private void Conclude()
    {
        var tally = Meeting
            .Votes.Where(v => v > 0)
            .GroupBy(v => v)
            .Select(g => (Target: g.Key, Count: g.Count()))
            .OrderByDescending(t => t.Count)
            .ToList();
        var skips = Meeting.Votes.Count(v => v == -1);
        var ejected = 0;
        // Three votes for seat 4, one for seat 2 and two skips eject seat 4; with three skips
        // nobody goes. The test for a single target comes first, so tally[1] exists when it is
        // read.
        if (
            tally.Count > 0
            && tally[0].Count > skips
            && (tally.Count == 1 || tally[1].Count < tally[0].Count)
        )
            ejected = tally[0].Target;
        // Who left during the vote keeps their exit state: they are gone, not dead on board.
        if (SeatAt(ejected) is { Left: false } out_)
        {
            out_.State = SeatState.Dead;
            DropHolds(out_.Number);
        }
        // Set even when the target left during the vote, so ResumePlay still decides the match as
        // after an ejection.
        Meeting.VoteDeadPlayer = ejected;
        // The client restarts the kill cool-down when the meeting ends; the record must agree.
        foreach (var seat in _seats.Where(s => s.IsImposter))
            seat.KillTimestamp = Now;
        State = GameStateId.MeetingDone;
        Meeting.EndTimestamp = Now;
        _lastMeetingEnd = Now;
        _phaseEnd = Now + (ejected > 0 ? DoneWithEjectionMs : DoneMs);
        Broadcast(new FullStatePush());
    }

    private void ResumePlay()
    {
        var ejection = Meeting.VoteDeadPlayer > 0;
        var result = Decide(ejection ? WinContext.Vote : WinContext.Any);
        if (result != GameResult.None)
        {
            FinishMatch(result);
            return;
        }
        State = GameStateId.Running;
        _bodies.Clear();
        Broadcast(new FullStatePush());
    }
}
