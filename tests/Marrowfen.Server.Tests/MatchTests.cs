using System.Numerics;
using Marrowfen.Server.Game;

namespace Marrowfen.Server.Tests;

public class MatchTests
{
    private static readonly Rules.RoomRules OneTask = Data.Rules with { ChosenTasks = [1] };

    [Fact]
    public void Crew_finishes_its_tasks_and_the_room_returns_to_the_waiting_room()
    {
        var r = Room.Running(3, [3], OneTask);
        Assert.All(
            [1, 2],
            s => Assert.Equal([101], r[s].Tasks.SelectMany(t => t.Steps).Select(x => x.Id))
        );
        Assert.NotEmpty(r[3].Tasks);
        Assert.True(r.Do(1, new CompleteTaskOp(1, 101, true)).IsOk);
        Assert.True(
            r.Do(3, new CompleteTaskOp(r[3].Tasks[0].Id, r[3].Tasks[0].Steps[0].Id, true)).IsOk
        );
        Assert.Equal((2, 1), r.Game.TaskProgress());
        Assert.Equal(GameStateId.Running, r.Game.State);

        r.Do(2, new CompleteTaskOp(1, 101, true));
        Assert.Equal(GameStateId.Over, r.Game.State);
        Assert.Equal(GameResult.CrewByTasks, r.Game.Result);
        Assert.Equal(
            [(1001L, true), (1002L, true), (1003L, false)],
            r.Sink.Finished.Single().Players
        );

        r.Run(5.1);
        Assert.Equal(GameStateId.Waiting, r.Game.State);
        Assert.All(
            r.Game.Seats,
            s => Assert.Equal((SeatState.Init, Role.None, 0), (s.State, s.Role, s.Tasks.Count))
        );
        Assert.True(r.Do(1, new StartOp()).IsOk);
        r.Run(5.1);
        Assert.Equal(2, r.Game.MatchCount);
    }

    [Fact]
    public void Roles_forced_between_matches_hold_from_the_next_deal_on()
    {
        var r = Room.Running(3, [3], OneTask);
        r.Do(1, new CompleteTaskOp(1, 101, true));
        r.Do(2, new CompleteTaskOp(1, 101, true));
        r.Run(5.1);
        Assert.Equal(GameStateId.Waiting, r.Game.State);

        lock (r.Game.Gate)
            r.Game.ForceRoles([1], [3]);
        Assert.True(r.Do(1, new StartOp()).IsOk);
        r.Run(5.1);
        Assert.Equal(
            [Role.Imposter, Role.Crew, Role.Crew],
            Enumerable.Range(1, 3).Select(n => r[n].Role)
        );
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_seat_forced_to_the_crew_is_never_dealt_the_imposter_role(int seed)
    {
        var r = new Room(10, Data.Rules with { ForcedCrewSeats = [1, 2, 3, 4, 5, 6, 7] }, seed);
        Assert.True(r.Do(1, new StartOp()).IsOk);
        r.Run(5.1);

        var imposters = Enumerable.Range(1, 10).Where(n => r[n].Role == Role.Imposter).ToList();
        Assert.Equal(2, imposters.Count);
        Assert.All(imposters, n => Assert.InRange(n, 8, 10));
    }

    [Fact]
    public void A_seed_deals_the_same_roles_and_tasks_however_often_robots_and_sabotages_drew_before()
    {
        // Robots and sabotages draw from the room's shared source at moments that depend on timing.
        static string Deal(int drawsBefore)
        {
            var r = new Room(10, seed: 5);
            for (var i = 0; i < drawsBefore; i++)
                r.Game.Random.Next();
            Assert.True(r.Do(1, new StartOp()).IsOk);
            r.Run(5.1);
            return string.Join(
                " ",
                Enumerable
                    .Range(1, 10)
                    .Select(n =>
                        $"{n}:{r[n].Role}:{string.Join(",", r[n].Tasks.Select(t => t.Id))}"
                    )
            );
        }

        var deal = Deal(0);
        Assert.Contains(":Imposter:", deal);
        Assert.All([1, 7, 40], draws => Assert.Equal(deal, Deal(draws)));
    }

    [Fact]
    public void A_wish_to_be_imposter_yields_to_the_seats_the_rules_force()
    {
        var rules = Data.Rules with { ForcedImposterSeats = [9], ForcedCrewSeats = [2] };
        var r = new Room(10, rules);
        foreach (var asking in new[] { 2, 3 })
            Assert.True(r.Do(asking, new ConfigOp(0, 0, 0, true, 0, 0)).IsOk);
        Assert.True(r.Do(1, new StartOp()).IsOk);
        r.Run(5.1);

        Assert.Equal([3, 9], Enumerable.Range(1, 10).Where(n => r[n].Role == Role.Imposter));
    }

    [Fact]
    public void A_smaller_room_set_by_the_owner_sends_the_robots_beyond_it_away()
    {
        var r = new Room(2);
        for (var robot = 1; robot <= 8; robot++)
            Assert.True(r.Game.Enter(-robot, $"R{robot}", 1).IsOk);

        Assert.True(r.Do(1, new ConfigOp(5000, 1, 5, false, 30000, 30000)).IsOk);
        Assert.Equal([1, 2, 3, 4, 5], r.Game.Seats.Select(s => s.Number).Order());
        Assert.Equal(2, r.Game.PeopleCount);
        var spare = -100;
        r.Game.RobotSupplier = _ => (spare--, "Spare", 1);
        r.Run(5);
        Assert.Equal(5, r.Game.Seats.Count);
    }

    [Fact]
    public void The_first_kill_cools_down_from_the_end_of_the_reveal_and_pushes_the_body_before_the_full_state()
    {
        var r = Room.Running(3, [3]);
        r.Place(3, r[1].Position + new Vector2(1, 0));
        // The cool-down must not run while the roles are being revealed.
        var ready = r.Game.StartTimestamp + GameRoom.RevealMs + Data.Rules.ImposterKillCdMs;
        r.Run((ready - 200 - r.Game.Now) / 1000.0);
        Assert.Equal(Refusal.CoolingDown, r.Do(3, new KillOp(1)).Refused);
        r.Run(0.3);
        r.Sink.Pushes.Clear();

        Assert.True(r.Do(3, new KillOp(1)).IsOk);
        Assert.Equal(["KilledPush", "FullStatePush"], r.Sink.Kinds.Take(2));
        Assert.Equal(SeatState.Dead, r[1].State);
        Assert.Equal(GameResult.ImpostersByKills, r.Game.Result);
    }

    [Fact]
    public void A_meeting_runs_turns_then_votes_and_ejecting_the_last_imposter_wins_for_the_crew()
    {
        var r = Room.Running(4, [4]);
        r.Run(5);
        Assert.True(r.Do(2, new HostMeetingOp()).IsOk);
        Assert.Equal(
            (GameStateId.MeetingCalled, 2, 1),
            (r.Game.State, r.Game.Meeting.HostPlayer, r.Game.Meeting.Round)
        );
        r.Run(4.1);
        Assert.Equal((GameStateId.SpeakInTurn, 2), (r.Game.State, r.Game.Meeting.SpeakingPlayer));

        r.Do(1, new SpeakOverOp());
        Assert.Equal(2, r.Game.Meeting.SpeakingPlayer);
        foreach (var speaker in new[] { 2, 3, 4, 1 })
        {
            Assert.Equal(speaker, r.Game.Meeting.SpeakingPlayer);
            r.Do(speaker, new SpeakOverOp());
        }
        Assert.Equal(GameStateId.SpeakFree, r.Game.State);
        r.Run(31);
        Assert.Equal(GameStateId.Vote, r.Game.State);

        foreach (var voter in new[] { 1, 2, 3 })
            Assert.True(r.Do(voter, new VoteOp(4)).IsOk);
        Assert.Equal(GameStateId.Vote, r.Game.State);
        r.Do(4, new VoteOp(-1));
        Assert.Equal(GameStateId.VoteResult, r.Game.State);
        Assert.Equal([4, 4, 4, -1, 0, 0, 0, 0, 0, 0], r.Game.Meeting.Votes);

        r.Run(6.1);
        Assert.Equal(
            (GameStateId.MeetingDone, 4, SeatState.Dead),
            (r.Game.State, r.Game.Meeting.VoteDeadPlayer, r[4].State)
        );
        r.Run(9.1);
        Assert.Equal(GameResult.CrewByVote, r.Game.Result);
    }

    [Fact]
    public void A_speaker_who_leaves_mid_turn_hands_the_turn_on_at_once_with_one_full_push()
    {
        var r = Room.Running(4, [4]);
        r.Run(5);
        r.Do(2, new HostMeetingOp());
        r.Run(4.1);
        r.Do(2, new SpeakOverOp());
        Assert.Equal(3, r.Game.Meeting.SpeakingPlayer);
        r.Run(10);
        r.Sink.Pushes.Clear();

        Assert.True(r.Game.Exit(Room.Uid(3)).IsOk);
        Assert.Equal(["ExitedPush", "FullStatePush"], r.Sink.Kinds);
        Assert.Equal((GameStateId.SpeakInTurn, 4), (r.Game.State, r.Game.Meeting.SpeakingPlayer));
        Assert.Equal(r.Game.Now + Data.Rules.MeetingSpeakTimeMs, r.Game.Meeting.EndTimestamp);

        // The leaver's own late end-of-turn changes nothing; the order goes on without them.
        Assert.Equal(Refusal.NotInRoom, r.Do(3, new SpeakOverOp()).Refused);
        r.Do(4, new SpeakOverOp());
        Assert.Equal(1, r.Game.Meeting.SpeakingPlayer);
        r.Do(1, new SpeakOverOp());
        Assert.Equal(GameStateId.SpeakFree, r.Game.State);
    }

    [Fact]
    public void Someone_leaving_who_was_not_speaking_keeps_the_turn_where_it_is()
    {
        var r = Room.Running(4, [4]);
        r.Run(5);
        r.Do(1, new HostMeetingOp());
        r.Run(4.1);
        var end = r.Game.Meeting.EndTimestamp;
        r.Sink.Pushes.Clear();
        r.Game.Exit(Room.Uid(2));
        r.Game.Disconnect(Room.Uid(3));
        Assert.Equal((1, end), (r.Game.Meeting.SpeakingPlayer, r.Game.Meeting.EndTimestamp));
        // The turn's full state again would restart its countdown and chime; the next turn carries the news.
        Assert.Equal(["ExitedPush"], r.Sink.Kinds);
        r.Do(1, new SpeakOverOp());
        Assert.Equal(3, r.Game.Meeting.SpeakingPlayer);
        Assert.Equal(["ExitedPush", "FullStatePush"], r.Sink.Kinds);
    }

    [Fact]
    public void The_vote_ends_when_the_only_one_who_had_not_voted_leaves()
    {
        var r = Room.Running(4, [4]);
        r.Run(5);
        r.Do(1, new HostMeetingOp());
        r.Run(4.1 + 4 * 30.1 + 31 + 1.1);
        Assert.Equal(GameStateId.Vote, r.Game.State);
        foreach (var voter in new[] { 1, 2, 3 })
            r.Do(voter, new VoteOp(4));

        r.Game.Exit(Room.Uid(4));
        Assert.Equal(GameStateId.VoteResult, r.Game.State);
        Assert.Equal([4, 4, 4, 0, 0, 0, 0, 0, 0, 0], r.Game.Meeting.Votes);

        // Voted out after leaving: named as ejected, but still shown as gone rather than dead on board.
        r.Run(Data.Rules.MeetingVoteShowTimeMs / 1000.0 + 0.1);
        Assert.Equal(GameStateId.MeetingDone, r.Game.State);
        Assert.Equal((4, SeatState.AliveExit), (r.Game.Meeting.VoteDeadPlayer, r[4].State));
    }

    [Theory]
    [InlineData(new[] { 2, 2, 3 }, 2)]
    [InlineData(new[] { 2, 3, -1 }, 0)]
    [InlineData(new[] { 2, -1, -1 }, 0)]
    [InlineData(new[] { 0, 0, 0 }, 0)]
    public void A_plurality_ejects_and_a_tie_or_a_lead_for_skipping_ejects_nobody(
        int[] votes,
        int ejected
    )
    {
        // One imposter, so that no ejection here ends the match, whatever the seed deals.
        var r = Room.Running(5, [5], Data.Rules with { ImposterCount = 1 });
        r.Run(5);
        r.Do(1, new HostMeetingOp());
        r.Run(4.1 + 5 * 30.1 + 31 + 1.1);
        Assert.Equal(GameStateId.Vote, r.Game.State);
        for (var i = 0; i < votes.Length; i++)
            if (votes[i] != 0)
                r.Do(i + 1, new VoteOp(votes[i]));
        r.Run(31 + 6.1);
        Assert.Equal(GameStateId.MeetingDone, r.Game.State);
        Assert.Equal(ejected, r.Game.Meeting.VoteDeadPlayer);
        r.Run(9.1);
        Assert.Equal(GameStateId.Running, r.Game.State);
        Assert.Empty(r.Game.Bodies);
    }

    [Fact]
    public void Ejecting_a_crewmate_to_parity_wins_for_the_imposters()
    {
        var r = Room.Running(3, [3]);
        r.Run(5);
        r.Do(1, new HostMeetingOp());
        r.Run(4.1);
        while (r.Game.State == GameStateId.SpeakInTurn)
            r.Do(r.Game.Meeting.SpeakingPlayer, new SpeakOverOp());
        r.Run(31 + 1.1);
        r.Do(1, new VoteOp(2));
        r.Do(3, new VoteOp(2));
        r.Do(2, new VoteOp(-1));
        r.Run(6.1 + 9.1);
        Assert.Equal(GameResult.ImpostersByVote, r.Game.Result);
    }

    [Fact]
    public void An_unrepaired_timed_sabotage_wins_for_the_imposters()
    {
        var r = Room.Running(4, [4]);
        Assert.Equal(Refusal.CoolingDown, r.Do(4, new SabotageOp(2)).Refused);
        r.Run(20.1);
        Assert.True(r.Do(4, new SabotageOp(2)).IsOk);
        Assert.Equal(
            (2, 20, true),
            (r.Game.Sabotage.FacilityId, r.Game.Sabotage.Task!.Id, r.Game.Sabotage.Ongoing)
        );
        Assert.Equal(Refusal.SabotageRunning, r.Do(4, new SabotageOp(1)).Refused);
        Assert.Equal(Refusal.SabotageRunning, r.Do(1, new HostMeetingOp()).Refused);
        r.Run(44);
        Assert.Equal(GameStateId.Running, r.Game.State);
        r.Run(1.1);
        Assert.Equal(GameResult.ImpostersBySabotage, r.Game.Result);
    }

    [Fact]
    public void A_repair_ends_the_sabotage_and_keeps_its_task_and_a_dead_holder_lets_go()
    {
        var r = Room.Running(4, [4]);
        r.Run(20.1);
        r.Do(4, new SabotageOp(2));
        Assert.True(r.Do(1, new CompleteTaskOp(20, 2001, true)).IsOk);
        r.Place(4, r[1].Position);
        r[4].KillTimestamp = 0;
        r.Do(4, new KillOp(1));
        Assert.False(r.Game.Sabotage.Task!.Step(2001)!.Complete);

        r.Do(2, new CompleteTaskOp(20, 2001, true));
        r.Do(3, new CompleteTaskOp(20, 2002, true));
        Assert.False(r.Game.Sabotage.Ongoing);
        // A second player's step that crossed the repair on its way is taken without a toast.
        Assert.True(r.Do(2, new CompleteTaskOp(20, 2002, true)).IsOk);
        Assert.Equal(20, r.Game.Sabotage.Task.Id);
        Assert.Equal(r.Game.Now, r.Game.Sabotage.RepairTimestamp);
        Assert.Equal(Refusal.CoolingDown, r.Do(4, new SabotageOp(1)).Refused);
    }

    [Fact]
    public void A_closed_door_reopens_by_itself_and_its_cool_down_holds()
    {
        var r = Room.Running(4, [4]);
        r.Sink.Pushes.Clear();
        Assert.True(r.Do(4, new DoorOp(3)).IsOk);
        Assert.Equal(["DoorPush", "FullStatePush"], r.Sink.Kinds);
        Assert.Equal(Refusal.DoorClosed, r.Do(4, new SabotageOp(1)).Refused);
        r.Run(10.1);
        Assert.True(r.Game.Doors.Single(d => d.Id == 3).Open);
        Assert.Equal(new DoorPush(3, false), r.Sink.Pushes[2].Push);
        Assert.Equal(Refusal.CoolingDown, r.Do(4, new DoorOp(3)).Refused);
        r.Run(20);
        Assert.True(r.Do(4, new DoorOp(3)).IsOk);
    }

    [Fact]
    public void An_imposter_vents_only_along_links_and_comes_out_where_the_vent_is()
    {
        var r = Room.Running(4, [4]);
        var vent1 = Data.Map.Vent(1)!;
        Assert.Equal(Refusal.OutOfReach, r.Do(4, new VentOp(1, true)).Refused);
        r.Place(4, vent1.Position + new Vector2(0.5f, 0));
        r.Sink.Pushes.Clear();
        Assert.True(r.Do(4, new VentOp(1, true)).IsOk);
        Assert.Equal(["VentPush", "FullStatePush"], r.Sink.Kinds);
        Assert.Equal((SeatState.InVent, 1), (r[4].State, r[4].VentId));
        Assert.Equal(Refusal.OutOfReach, r.Do(4, new VentOp(4, true)).Refused);
        Assert.True(r.Do(4, new VentOp(2, true)).IsOk);
        Assert.True(r.Do(4, new VentOp(2, false)).IsOk);
        Assert.Equal(
            (SeatState.Alive, -1, Data.Map.Vent(2)!.Position),
            (r[4].State, r[4].VentId, r[4].Position)
        );
        r.Place(1, vent1.Position);
        Assert.Equal(Refusal.NotImposter, r.Do(1, new VentOp(1, true)).Refused);
    }

    [Fact]
    public void A_lost_link_keeps_the_seat_for_a_minute_and_an_empty_room_closes()
    {
        var r = Room.Running(3, [3]);
        r.Game.Disconnect(Room.Uid(1));
        Assert.Equal(Room.Uid(2), r.Game.OwnerUid);
        r.Run(59);
        Assert.Equal(SeatState.Alive, r[1].State);
        Assert.True(r.Game.Enter(Room.Uid(1), "P1", 1).IsOk);
        Assert.False(r[1].Away);
        r.Game.Exit(Room.Uid(3));
        Assert.Equal(SeatState.AliveExit, r[3].State);
        Assert.Equal(GameResult.CrewByVote, r.Game.Result);
        Assert.Equal(Refusal.MatchRunning, r.Game.Enter(Room.Uid(3), "P3", 1).Refused);
        r.Game.Disconnect(Room.Uid(1));
        r.Game.Disconnect(Room.Uid(2));
        r.Run(59);
        Assert.False(r.Sink.WasClosed);
        r.Run(1.1);
        Assert.True(r.Sink.WasClosed);
    }

    public enum WaitingPhase
    {
        Fresh,
        Countdown,
        AfterAMatch,
    }

    [Theory]
    [InlineData(WaitingPhase.Fresh)]
    [InlineData(WaitingPhase.Countdown)]
    [InlineData(WaitingPhase.AfterAMatch)]
    public void An_owner_alone_among_robots_keeps_the_crown_across_a_lost_link(WaitingPhase phase)
    {
        var r = new Room(1, OneTask with { ForcedImposterSeats = [2] });
        Assert.True(r.Game.Enter(-1, "Robot", 1).IsOk);
        Assert.True(r.Game.Enter(-2, "Robot", 2).IsOk);
        if (phase != WaitingPhase.Fresh)
            Assert.True(r.Do(1, new StartOp()).IsOk);
        if (phase == WaitingPhase.AfterAMatch)
        {
            r.Run(5.1 + 10.1);
            r.Do(1, new CompleteTaskOp(1, 101, true));
            r.Game.Apply(-2, new CompleteTaskOp(1, 101, true));
            r.Run(5.1);
            Assert.Equal(GameStateId.Waiting, r.Game.State);
        }

        r.Game.Disconnect(Room.Uid(1));
        Assert.Equal(Room.Uid(1), r.Game.OwnerUid);
        Assert.True(r.Game.Enter(Room.Uid(1), "P1", 1).IsOk);
        Assert.Equal((Room.Uid(1), 1), (r.Game.OwnerUid, r.Game.OwnerSeat));
        if (phase != WaitingPhase.Countdown)
            Assert.True(r.Do(1, new StartOp()).IsOk);
    }

    [Fact]
    public void Robots_filling_two_rooms_at_once_never_share_a_name_at_one_table()
    {
        var rooms = new[] { new Room(1), new Room(1) };
        foreach (var r in rooms)
            Robots.RobotDirector.Attach(r.Game);
        for (var step = 0; step < 1200 && rooms.Any(r => r.Game.Seats.Count < 10); step++)
            foreach (var r in rooms)
                r.Run(0.1);

        Assert.All(
            rooms,
            r =>
            {
                Assert.Equal(10, r.Game.Seats.Count);
                Assert.Equal(10, r.Game.Seats.Select(s => s.Name).Distinct().Count());
            }
        );
    }

    [Fact]
    public void A_room_whose_owner_is_away_takes_the_first_person_present_as_owner()
    {
        var r = new Room(1);
        r.Game.Disconnect(Room.Uid(1));
        Assert.True(r.Game.Enter(Room.Uid(2), "P2", 1).IsOk);
        Assert.Equal(Room.Uid(2), r.Game.OwnerUid);
        Assert.True(r.Game.Enter(Room.Uid(1), "P1", 1).IsOk);
        Assert.Equal(Room.Uid(2), r.Game.OwnerUid);
        r.Game.Disconnect(Room.Uid(2));
        Assert.Equal(Room.Uid(1), r.Game.OwnerUid);
    }

    [Fact]
    public void Position_uploads_are_ignored_in_meetings_and_until_the_client_stands_where_it_was_placed()
    {
        var r = Room.Running(3, [3]);
        var spawn = r[1].Position;
        r.Do(1, new PositionOp(WireUnits(30), WireUnits(0), 0, 7));
        Assert.Equal(spawn, r[1].Position);
        r.Sink.Pushes.Clear();
        r.Do(1, new PositionOp(WireUnits(spawn.X + 1), WireUnits(spawn.Y), 0, 8));
        Assert.Equal((spawn.X + 1, 8), (r[1].Position.X, r[1].Tick));
        Assert.Equal(Audience.To(1), r.Sink.Pushes.Single().To);

        r.Run(5);
        r.Do(2, new HostMeetingOp());
        var atTable = r[1].Position;
        r.Do(1, new PositionOp(WireUnits(atTable.X + 1), WireUnits(atTable.Y), 0, 9));
        Assert.Equal(atTable, r[1].Position);
    }

    [Fact]
    public void A_player_placed_at_the_table_during_the_meeting_is_heard_again_after_walking_off_early()
    {
        var r = Room.Running(5, [5]);
        // A ghost walks where it likes; its client never seats it at the table.
        r[4].State = SeatState.Dead;
        r.Run(5);
        r.Do(1, new HostMeetingOp());
        r.Run(4.1);
        while (r.Game.State == GameStateId.SpeakInTurn)
            r.Do(r.Game.Meeting.SpeakingPlayer, new SpeakOverOp());
        r.Run(31 + 1.1);
        for (var seat = 1; seat <= 5; seat++)
            r.Do(seat, new VoteOp(-1));
        r.Run(6.1);
        Assert.Equal(GameStateId.MeetingDone, r.Game.State);
        var atTable = r[1].Position;
        // The result has closed on the client: it walks off while the room still shows the result.
        r.Do(1, new PositionOp(WireUnits(atTable.X + 0.4f), WireUnits(atTable.Y), 0, 20));
        r.Do(1, new PositionOp(WireUnits(atTable.X + 4), WireUnits(atTable.Y), 0, 21));
        Assert.Equal(atTable, r[1].Position);
        r.Run(5.1);
        Assert.Equal(GameStateId.Running, r.Game.State);
        r.Do(1, new PositionOp(WireUnits(atTable.X + 5), WireUnits(atTable.Y), 0, 22));
        Assert.Equal(atTable.X + 5, r[1].Position.X, 3);
        // One who never stood at the table is still not believed; the ghost is.
        r.Do(2, new PositionOp(WireUnits(30), WireUnits(0), 0, 22));
        Assert.NotEqual(30, r[2].Position.X, 3);
        r.Do(4, new PositionOp(WireUnits(30), WireUnits(0), 0, 22));
        Assert.Equal(30, r[4].Position.X, 3);
    }

    private static int WireUnits(float v) => Rules.WireUnits.ToWire(v);
}
