using Marrowfen.Rules;
using Marrowfen.Server.Game;

namespace Marrowfen.Server.Robots;

/// <summary>
/// Runs a room's robots. Each robot acts through the room's checked operations, as a person would, and
/// is told only what a person in its seat could see.
/// </summary>
public sealed class RobotDirector
{
    internal const long ThinkEveryMs = 250;

    private readonly Dictionary<long, RobotBrain> _brains = [];
    private readonly MapNavigator _navigator;
    private readonly Testimony _testimony = new();
    private readonly NewcomerGrace _grace;
    private long _nextThink;

    /// <param name="isNewcomer">Whether a person (by uid) is playing their first match; nobody, when not given.</param>
    public RobotDirector(GameRoom room, Func<long, bool>? isNewcomer = null)
    {
        _navigator = new MapNavigator(room.Map);
        _grace = new NewcomerGrace(isNewcomer ?? (_ => false));
    }

    /// <summary>Gives a room robots that fill its empty seats and play.</summary>
    public static RobotDirector Attach(GameRoom room, Func<long, bool>? isNewcomer = null)
    {
        var director = new RobotDirector(room, isNewcomer);
        room.OnUpdate = director.Update;
        room.RobotSupplier = r =>
            RobotRoster.Next(name => r.Seats.Any(s => !s.Left && s.Name == name));
        return director;
    }

    public void Update(GameRoom room)
    {
        var now = room.Now;
        foreach (var gone in _brains.Keys.Where(uid => room.SeatOf(uid) is null).ToList())
            _brains.Remove(gone);
        foreach (var seat in room.Seats.Where(s => s.IsRobot && !_brains.ContainsKey(s.Uid)))
            _brains[seat.Uid] = new RobotBrain(
                seat.Uid,
                _navigator,
                new Random(room.Random.Next()),
                _testimony,
                _grace
            );
        _grace.Update(room);

        var think = now >= _nextThink;
        Sight? sight = null;
        if (think)
        {
            _nextThink = now + ThinkEveryMs;
            sight = new Sight(room);
        }
        foreach (var brain in _brains.Values.ToList())
        {
            if (room.IsClosed)
                return;
            brain.Step(room, now, sight);
        }
    }
}
