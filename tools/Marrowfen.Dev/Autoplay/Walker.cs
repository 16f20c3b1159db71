using System.Numerics;
using Marrowfen.Engine;
using Marrowfen.Engine.Platform;
using Marrowfen.Rules;

namespace Marrowfen.Dev.Autoplay;

/// <summary>
/// Walks the local character along a path on the deck with the arrow keys, as a player holds them: screen up
/// is −z and screen right is −x, so each leg presses the keys whose directions lie within its bearing. Paths
/// go round what stands on the deck; the plan's rooms serve when the deck shows no way.
/// <para>
/// It steers by distance and time, so that it walks alike at any frame rate. A key pressed now moves the
/// character only from the frame after next (the stick reads it in one frame, the body moves by it in the
/// next), and at 10 frames a second the character goes on by almost a unit meanwhile. So the walker reads
/// the character's speed from how far it went in the frame's seconds, steers from where it will be when the
/// keys take hold, and counts a waypoint reached once the walk has come by it, not only when a frame
/// happens to land near it.
/// </para>
/// </summary>
public sealed class Walker(EngineHost host, DeckPaths deck, MapNavigator navigator, PlayLog log)
{
    // Close enough to a waypoint to turn to the next; a station is used from within about two units.
    private const float Reached = 0.35f;

    // A walk gone past the end of its leg, within about a grid cell of the deck's paths beside it, has turned there.
    private const float Cell = 0.5f;

    // Frames between pressing a key and the character moving by it.
    private const int KeyLagFrames = 2;

    // Walking is 4 units a second: a jump further than twice that is no walk, and slower than the
    // still speed the character is held by something.
    private const float FastestWalk = 8;
    private const float StillSpeed = 0.5f;
    private const float StuckSeconds = 2.5f;

    // Stuck this often in one place (a closed door that no other way goes round), the goal is given up.
    private const int StuckTries = 3;
    private const float SamePlace = 0.5f;

    private readonly HashSet<Key> _held = [];
    private List<Vector2>? _path;
    private int _next;
    private Vector2 _goal;
    private Vector2 _start;
    private Vector2 _lastSeen;
    private float _still;
    private Vector2 _stuckAt = new(float.NaN);
    private int _stuckTries;

    public bool Walking => _path is not null;

    public Vector2 Goal => _goal;

    /// <summary>The last goal given up because the walk kept sticking in one place, until taken.</summary>
    public Vector2? GaveUp { get; private set; }

    /// <summary>Hands over the goal last given up, once.</summary>
    public Vector2? TakeGaveUp()
    {
        var goal = GaveUp;
        GaveUp = null;
        return goal;
    }

    /// <summary>The height of the character's feet, which decides what stands in its way.</summary>
    public float Feet { get; set; }

    /// <summary>Sets out for <paramref name="goal"/>; false when the deck has no way there.</summary>
    public bool WalkTo(Vector2 from, Vector2 goal)
    {
        if (_path is not null && Vector2.Distance(goal, _goal) < 0.1f)
            return true;
        var path = deck.FindPath(from, goal, Feet) ?? navigator.FindPath(from, goal);
        if (path is null)
            return false;
        (_path, _next, _goal, _still, _start, _lastSeen) = (path, 0, goal, 0, from, from);
        return true;
    }

    public void Stop()
    {
        _path = null;
        Press(Vector2.Zero);
    }

    /// <summary>Keeps the keys pressed toward the next waypoint; runs every frame, <paramref name="seconds"/> long.</summary>
    public void Frame(Vector2 at, float seconds)
    {
        if (_path is null)
            return;
        var moved = at - _lastSeen;
        _lastSeen = at;
        // Where the keys pressed now take hold: the walk goes on as it goes for the frames in between.
        // (A jump further than walking goes, to a meeting's seat or out of a vent, says nothing of the walk.)
        var velocity =
            seconds > 0 && moved.Length() < FastestWalk * seconds ? moved / seconds : Vector2.Zero;
        var ahead = at + velocity * (seconds * KeyLagFrames);
        while (_next < _path.Count && Passed(at, ahead, _next))
            _next++;
        if (_next >= _path.Count)
        {
            Stop();
            return;
        }
        // A character pressed against a wall or a closed door tries the walk again from where it stands.
        _still = moved.Length() < StillSpeed * seconds ? _still + seconds : 0;
        if (_still > StuckSeconds)
        {
            var goal = _goal;
            _stuckTries = Vector2.Distance(at, _stuckAt) < SamePlace ? _stuckTries + 1 : 1;
            _stuckAt = at;
            if (_stuckTries >= StuckTries)
            {
                log.Say($"no way on from {at} toward {goal}, giving it up");
                (_stuckTries, GaveUp) = (0, goal);
                Stop();
                return;
            }
            log.Say($"stuck at {at}, looking for another way");
            deck.Reseen(at);
            _path = null;
            if (!WalkTo(at, goal))
                Stop();
            return;
        }
        Press(_path[_next] - ahead);
    }

    /// <summary>
    /// Whether waypoint <paramref name="i"/> is reached between where the character is and where it will be
    /// when the keys take hold: that stretch comes within reach of it, or has gone beyond it along the leg
    /// that leads there (close to the leg, so a walk pushed round something does not skip a turn).
    /// </summary>
    private bool Passed(Vector2 at, Vector2 ahead, int i)
    {
        var point = _path![i];
        if (DistanceToSegment(point, at, ahead) < Reached)
            return true;
        var from = i > 0 ? _path[i - 1] : _start;
        var leg = point - from;
        var length = leg.Length();
        if (length < 1e-3f)
            return true;
        var d = leg / length;
        var beyond = ahead - point;
        var aside = MathF.Abs(beyond.X * d.Y - beyond.Y * d.X);
        return Vector2.Dot(beyond, d) > 0 && aside < (i == _path.Count - 1 ? Reached : Cell);
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var l2 = ab.LengthSquared();
        var t = l2 > 1e-12f ? Math.Clamp(Vector2.Dot(p - a, ab) / l2, 0, 1) : 0;
        return Vector2.Distance(p, a + ab * t);
    }

    private void Press(Vector2 towards)
    {
        var length = towards.Length();
        var d = length > 0 ? towards / length : Vector2.Zero;
        // Screen right is −x and screen up is −z; a key is held when the bearing leans its way.
        Set(Key.Right, d.X < -0.38f);
        Set(Key.Left, d.X > 0.38f);
        Set(Key.Up, d.Y < -0.38f);
        Set(Key.Down, d.Y > 0.38f);
    }

    private void Set(Key key, bool down)
    {
        if (down == _held.Contains(key))
            return;
        if (down)
            _held.Add(key);
        else
            _held.Remove(key);
        host.Input.KeyChanged(key, down, false);
    }
}
