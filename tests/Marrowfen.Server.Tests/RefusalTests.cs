using System.Numerics;
using Marrowfen.Server.Game;

namespace Marrowfen.Server.Tests;

public class RefusalTests
{
    public static TheoryData<string, int, Op, Refusal> Running =>
        new()
        {
            { "a crewmate kills", 1, new KillOp(2), Refusal.NotImposter },
            { "an imposter kills an imposter", 5, new KillOp(6), Refusal.NotCrewmate },
            { "a kill from across the deck", 5, new KillOp(3), Refusal.OutOfReach },
            { "a kill of nobody", 5, new KillOp(9), Refusal.NoSuchPlayer },
            { "a vote outside voting", 1, new VoteOp(5), Refusal.WrongState },
            { "a meeting inside its cool-down", 1, new HostMeetingOp(), Refusal.CoolingDown },
            { "a report with no body", 1, new ReportOp(2), Refusal.NoSuchBody },
            { "someone else's task", 1, new CompleteTaskOp(99, 9901, true), Refusal.NoSuchTask },
            { "a start during the match", 1, new StartOp(), Refusal.WrongState },
            { "a start by a guest", 2, new StartOp(), Refusal.NotOwner },
            { "a kick during the match", 1, new KickOp(2), Refusal.WrongState },
            { "privacy from a guest", 2, new PrivacyOp(true), Refusal.NotOwner },
            { "a crewmate vents", 1, new VentOp(1, true), Refusal.NotImposter },
            { "a vent out of reach", 5, new VentOp(1, true), Refusal.OutOfReach },
            { "leaving a vent one is not in", 5, new VentOp(1, false), Refusal.NoSuchVent },
            { "a door that does not exist", 5, new DoorOp(42), Refusal.NoSuchDoor },
            { "a crewmate closes a door", 1, new DoorOp(1), Refusal.NotImposter },
            { "a sabotage inside its cool-down", 5, new SabotageOp(1), Refusal.CoolingDown },
            { "a crewmate sabotages", 1, new SabotageOp(1), Refusal.NotImposter },
            { "a scan of another task", 1, new TaskStatusOp(8, 801, 1), Refusal.BadRequest },
            {
                "a kiss in someone else's name",
                1,
                new OpaqueOp("{\"playerNum\":2,\"targetNum\":0,\"animIndex\":0}"),
                Refusal.BadRequest
            },
            { "a kiss that is not JSON", 1, new OpaqueOp("kiss"), Refusal.BadRequest },
            {
                "settings during the match",
                1,
                new ConfigOp(5000, 2, 10, false, 30000, 30000),
                Refusal.WrongState
            },
        };

    [Theory]
    [MemberData(nameof(Running))]
    public void A_refused_operation_in_a_match_leaves_the_game_unchanged(
        string what,
        int seat,
        Op op,
        Refusal expected
    )
    {
        var r = Room.Running(6, [5, 6]);
        r.Place(5, r[6].Position + new Vector2(0.5f, 0));
        r[5].KillTimestamp = 0;
        r.Sink.Pushes.Clear();
        var before = r.Snapshot();

        Assert.Equal(expected, r.Do(seat, op).Refused);
        Assert.Equal(before, r.Snapshot());
        Assert.Empty(r.Sink.Pushes);
        Assert.NotEmpty(what);
    }

    [Fact]
    public void Refusals_in_the_waiting_room_and_by_the_dead_leave_the_game_unchanged()
    {
        var waiting = new Room(3);
        var cases = new (Room Room, int Seat, Op Op, Refusal Expected)[]
        {
            (waiting, 2, new KickOp(1), Refusal.NotOwner),
            (waiting, 1, new KickOp(1), Refusal.NoSuchPlayer),
            (waiting, 1, new KillOp(2), Refusal.WrongState),
            (waiting, 1, new ConfigOp(5000, 9, 10, true, 30000, 30000), Refusal.BadRequest),
            (waiting, 1, new CompleteTaskOp(1, 101, true), Refusal.WrongState),
        };
        var dead = Room.Running(4, [4]);
        dead.Run(20);
        dead.Place(4, dead[1].Position);
        dead[4].KillTimestamp = 0;
        dead.Do(4, new KillOp(1));
        cases =
        [
            .. cases,
            (dead, 1, new HostMeetingOp(), Refusal.NotAlive),
            (dead, 1, new ReportOp(1), Refusal.NotAlive),
            (dead, 4, new KillOp(2), Refusal.CoolingDown),
        ];
        foreach (var (room, seat, op, expected) in cases)
        {
            var before = room.Snapshot();
            Assert.Equal(expected, room.Do(seat, op).Refused);
            Assert.Equal(before, room.Snapshot());
        }
        Assert.Equal(Refusal.NotInRoom, waiting.Game.Apply(77, new StartOp()).Refused);
    }

    [Fact]
    public void Every_refusal_has_a_text_in_each_language()
    {
        foreach (var refusal in Enum.GetValues<Refusal>())
        foreach (var lang in new[] { 0, 1, 2 })
            Assert.False(string.IsNullOrWhiteSpace(RefusalTexts.For(refusal, lang)));
        Assert.Equal("The room is full.", RefusalTexts.For(Refusal.RoomFull, 1));
    }
}
