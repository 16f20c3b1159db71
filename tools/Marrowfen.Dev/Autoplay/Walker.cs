using System.Numerics;
using Marrowfen.Engine;
using Marrowfen.Engine.Platform;
using Marrowfen.Rules;

namespace Marrowfen.Dev.Autoplay;

/// <summary>
/// Walks the local character along a path on the deck with the arrow keys, as a player holds them: screen up
/// is −z and screen right is −x, so each leg presses the keys whose directions lie within its bearing. Paths
/// go round what stands on the deck; the plan's rooms serve when the deck shows no way.
/// </summary>
public sealed class Walker(EngineHost host, DeckPaths deck, MapNavigator navigator, PlayLog log)
{
    // Close enough to a waypoint to turn to the next; a station is used from within about two units.
    private const float Reached = 0.35f;
    private const float StuckSeconds = 2.5f;

    // Stuck this often in one place (a closed door that no other way goes round), the goal is given up.
    private const int StuckTries = 3;
    private const float SamePlace = 0.5f;

    private readonly HashSet<Key> _held = [];
    private List<Vector2>? _path;
    private int _next;
    private Vector2 _goal;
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
        (_path, _next, _goal, _still) = (path, 0, goal, 0);
        return true;
    }

    public void Stop()
    {
        _path = null;
        Press(Vector2.Zero);
    }

    /// <summary>Keeps the keys pressed toward the next waypoint; runs every frame.</summary>
    public void Frame(Vector2 at, float seconds)
    {
        if (_path is null)
            return;
        while (_next < _path.Count && Vector2.Distance(at, _path[_next]) < Reached)
            _next++;
        if (_next >= _path.Count)
        {
            Stop();
            return;
        }
        // A character pressed against a wall or a closed door tries the walk again from where it stands.
        _still = Vector2.Distance(at, _lastSeen) < 0.01f ? _still + seconds : 0;
        _lastSeen = at;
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
        Press(_path[_next] - at);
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
