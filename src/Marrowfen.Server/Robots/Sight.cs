using System.Numerics;
using Marrowfen.Rules;
using Marrowfen.Server.Game;

namespace Marrowfen.Server.Robots;

/// <summary>
/// Who can see whom at this moment: within view range and with no wall or shut door between. Worked out
/// once per robot tick for the whole room.
/// </summary>
internal sealed class Sight
{
    private readonly GameRoom _room;
    private readonly Dictionary<(int, int), bool> _cache = [];

    public Sight(GameRoom room) => _room = room;

    // The client's lights sabotage cuts a crewmate's view from 5 units to 1.2; imposters keep theirs.
    private const float DimmedShare = 1.2f / 5f;

    public float RangeOf(Seat s) =>
        s.IsImposter ? _room.Rules.PlayerImposterVision
        : LightsOut ? _room.Rules.PlayerGoodVision * DimmedShare
        : _room.Rules.PlayerGoodVision;

    private bool LightsOut =>
        _room.Sabotage is { Ongoing: true, Task: { } task }
        && _room.Tasks.Task(task.Id)?.Effect == FacilityEffect.FACILITY_VISION_SMALL;

    public bool Sees(Seat viewer, Seat target)
    {
        if (viewer == target)
            return true;
        if (target.InVent || target.Left || (!target.IsAlive && viewer.IsAlive))
            return false;
        return SeesPoint(viewer, target.Position, (viewer.Number, target.Number));
    }

    public bool SeesPoint(Seat viewer, Vector2 point) => SeesPoint(viewer, point, null);

    private bool SeesPoint(Seat viewer, Vector2 point, (int, int)? key)
    {
        if (Vector2.Distance(viewer.Position, point) > RangeOf(viewer))
            return false;
        if (key is { } k && _cache.TryGetValue(k, out var known))
            return known;
        var clear = _room.Map.IsClearPath(viewer.Position, point, _room.DoorIsClosed);
        if (key is { } k2)
            _cache[k2] = clear;
        return clear;
    }

    /// <summary>True when a living crewmate other than <paramref name="except"/> can see the seat.</summary>
    public bool WatchedByCrew(Seat seat, Seat? except) =>
        _room.Living.Any(s => s != seat && s != except && s.Role == Role.Crew && Sees(s, seat));
}
