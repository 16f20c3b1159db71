/*
 * Shared helpers let the server tests drive a game room without a network or real waiting. Data
 * holds the rule, map, task and catalogue files, and Room builds a GameRoom from them on a fake
 * clock with a RecordingSink that keeps its pushes. Tests act through Do or Move, pass time
 * through Run and read the outcome from the seats or the sink. CountingClock serves tests whose
 * timers are made on other threads.
 */
using System.Numerics;
using System.Text;
using Marrowfen.Rules;
using Marrowfen.Server.Game;
using Microsoft.Extensions.Time.Testing;

namespace Marrowfen.Server.Tests;

/// <summary>The shared data files, read once for all tests.</summary>
public static class Data
{
    public static readonly MapPlan Map = DataFiles.LoadMap(DataFiles.DefaultFolder);
    public static readonly TaskTable Tasks = DataFiles.LoadTasks(DataFiles.DefaultFolder);
    public static readonly RoomRules Rules = DataFiles.LoadRules(DataFiles.DefaultFolder);
    public static readonly Catalogue Catalogue = DataFiles.LoadCatalogue(DataFiles.DefaultFolder);
    /// <summary>
    /// Static fields are initialised in the order they are written, so this one must stay below the
    /// four it is built from, or it would capture nulls.
    /// </summary>
    public static readonly Wire.ServerData Server = new(Rules, Map, Tasks, Catalogue);
}

/// <summary>
/// A fake clock that counts the timers made for each wait, so that a test steps it only once the timer it
/// means to expire exists, however late the thread that makes it runs.
/// </summary>
public sealed class CountingClock(DateTimeOffset start) : FakeTimeProvider(start)
{
    /// <summary>
    /// Counts are kept by due time and only grow: a timer that has fired or been disposed is still
    /// counted. Server threads add to it while a test reads, hence the lock on both sides.
    /// </summary>
    private readonly Dictionary<TimeSpan, int> _timers = [];

    public int TimersFor(TimeSpan due)
    {
        lock (_timers)
            return _timers.GetValueOrDefault(due);
    }

    public override ITimer CreateTimer(
        TimerCallback callback,
        object? state,
        TimeSpan dueTime,
        TimeSpan period
    )
    {
        lock (_timers)
            _timers[dueTime] = _timers.GetValueOrDefault(dueTime) + 1;
        return base.CreateTimer(callback, state, dueTime, period);
    }

    /// <summary>Waits in real time for something another thread does.</summary>
    public static async Task UntilAsync(Func<bool> done)
    {
        // The deadline uses the system clock because a fake one would stand still while the other
        // thread works. A condition that never comes true fails the test after 20 s instead of
        // hanging it.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "waited 20 s in vain");
            await Task.Delay(5);
        }
    }
}

/// <summary>Keeps what a room pushed, in order.</summary>
public sealed class RecordingSink : IRoomSink
{
    public List<(RoomPush Push, Audience To)> Pushes { get; } = [];
    public List<(
        GameResult Result,
        IReadOnlyList<(long Uid, bool Won)> Players
    )> Finished { get; } = [];
    public bool WasClosed { get; private set; }

    public void Push(GameRoom room, RoomPush push, Audience audience)
    {
        // Position updates are left out so that tests can compare the list of pushes without them
        // in between.
        if (push is not PositionsPush)
            Pushes.Add((push, audience));
    }

    public void MatchFinished(
        GameRoom room,
        GameResult result,
        IReadOnlyList<(long, bool)> players
    ) => Finished.Add((result, players));

    public void Closed(GameRoom room) => WasClosed = true;

    public IEnumerable<string> Kinds => Pushes.Select(p => p.Push.GetType().Name);
}

/// <summary>A room on a stepped clock with people of known uids in seats 1, 2, 3 ...</summary>
public sealed class Room
{
    public FakeTimeProvider Clock { get; } =
        new(new DateTimeOffset(2026, 12, 1, 20, 0, 0, TimeSpan.Zero));
    public RecordingSink Sink { get; } = new();
    public GameRoom Game { get; }

    /// <summary>
    /// People enter one after another with uids 1001, 1002 and so on. Do and the other helpers rely
    /// on the room filling its seats in that order, so that seat 3 belongs to uid 1003.
    /// </summary>
    public Room(int people, RoomRules? rules = null, int seed = 1)
    {
        Game = new GameRoom(4242, rules ?? Data.Rules, Data.Map, Data.Tasks, Clock, seed, Sink);
        for (var i = 1; i <= people; i++)
            Assert.True(Game.Enter(Uid(i), $"P{i}", 1).IsOk);
    }

    public static long Uid(int seat) => 1000 + seat;

    public Seat this[int seat] => Game.SeatAt(seat)!;

    public Outcome Do(int seat, Op op) => Game.Apply(Uid(seat), op);

    /// <summary>Lets time pass in small steps, as the server loop would.</summary>
    public void Run(double seconds)
    {
        var end = Clock.GetUtcNow().AddSeconds(seconds);
        while (Clock.GetUtcNow() < end)
        {
            Clock.Advance(TimeSpan.FromMilliseconds(50));
            Game.Update();
        }
    }

    /// <summary>Starts a match with the given imposters and runs past the role reveal.</summary>
    public static Room Running(int people, int[] imposters, RoomRules? rules = null)
    {
        // The given seats replace whatever forced imposters the rules carry, while the other rules
        // stay as passed.
        var r = new Room(
            people,
            (rules ?? Data.Rules) with
            {
                ForcedImposterSeats = [.. imposters],
            }
        );
        Assert.True(r.Do(1, new StartOp()).IsOk);
        r.Run(5.1 + 10.1);
        // Rules with longer waits than the 15.2 s run above fail here, not later in a test that
        // assumes a running match.
        Assert.Equal(GameStateId.Running, r.Game.State);
        return r;
    }

    /// <summary>
    /// Sets the position directly, bypassing the room's own checks on movement; Move below sends a
    /// real operation that must be accepted.
    /// </summary>
    public void Place(int seat, Vector2 at) => this[seat].Position = at;

    public void Move(int seat, Vector2 at)
    {
        // A seat still awaiting placement is released first, and the tick goes one above the
        // seat's last, so the update counts as newer than the one before.
        this[seat].AwaitingPlacement = false;
        Assert.True(
            Do(
                seat,
                new PositionOp(
                    WireUnits.ToWire(at.X),
                    WireUnits.ToWire(at.Y),
                    0,
                    this[seat].Tick + 1
                )
            ).IsOk
        );
    }

    /// <summary>Everything a refused operation must leave alone, as text to compare.</summary>
    public string Snapshot()
    {
        // Tests take this text before and after an operation and compare the two. State added to
        // the room is watched only once it is written here as well. Task steps become digits, so
        // task 3 with the first of two steps done reads "3:10".
        var g = Game;
        var b = new StringBuilder();
        b.Append($"{g.State} {g.OwnerUid} {g.Private} {g.Result} {g.SabotagesUsed} {g.Rules}\n");
        foreach (var s in g.Seats)
        {
            b.Append(
                $"{s.Number} {s.Uid} {s.Role} {s.State} {s.Position} {s.VentId} {s.KillTimestamp} {s.MeetingsLeft} {s.Left} {s.WantsImposter}"
            );
            foreach (var t in s.Tasks)
                b.Append($" {t.Id}:{string.Join("", t.Steps.Select(x => x.Complete ? '1' : '0'))}");
            b.Append('\n');
        }
        foreach (var body in g.Bodies)
            b.Append($"body {body}\n");
        foreach (var d in g.Doors)
            b.Append($"door {d.Id} {d.Open} {d.NextCloseTimestamp}\n");
        var sab = g.Sabotage;
        b.Append(
            $"sab {sab.FacilityId} {sab.Ongoing} {sab.RepairTimestamp} {string.Join("", sab.Task?.Steps.Select(x => x.Complete ? '1' : '0') ?? [])}\n"
        );
        var m = g.Meeting;
        b.Append(
            $"meet {m.HostPlayer} {m.SpeakingPlayer} {string.Join(",", m.Votes)} {m.VoteDeadPlayer} {m.Round}\n"
        );
        return b.ToString();
    }
}
