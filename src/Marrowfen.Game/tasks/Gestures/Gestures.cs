using System.Numerics;

namespace Marrowfen;

/// <summary>
/// Circling a wheel: the signed angle the pointer sweeps about a centre between two frames, counter-clockwise
/// positive, in degrees. Valves, the steam wheel and the antenna dish turn by it.
/// </summary>
public sealed class CircleGesture
{
    private Vector2 _previous;

    public Vector2 Centre { get; set; }

    /// <summary>Degrees swept since <see cref="Begin"/>; counter-clockwise positive.</summary>
    public float Total { get; private set; }

    public bool Active { get; private set; }

    public void Begin(Vector2 point)
    {
        _previous = point;
        Total = 0;
        Active = true;
    }

    public void End() => Active = false;

    /// <summary>The signed degrees from the previous point to this one; 0 while not active or at the centre.</summary>
    public float Step(Vector2 point)
    {
        if (!Active)
            return 0;
        var delta = SignedAngle(_previous - Centre, point - Centre);
        _previous = point;
        Total += delta;
        return delta;
    }

    /// <summary>The unsigned angle between two directions, signed by the turning sense (counter-clockwise positive).</summary>
    public static float SignedAngle(Vector2 from, Vector2 to)
    {
        if (from.LengthSquared() < 1e-6f || to.LengthSquared() < 1e-6f)
            return 0;
        var cross = from.X * to.Y - from.Y * to.X;
        var dot = Vector2.Dot(from, to);
        return MathF.Atan2(cross, dot) * (180f / MathF.PI);
    }
}

/// <summary>
/// Holding: time counted while a condition holds, reset when it stops. Reports once when the time needed is
/// reached; <see cref="Reset"/> arms it again.
/// </summary>
public sealed class HoldGesture
{
    public float Held { get; private set; }

    public bool Done { get; private set; }

    /// <summary>Adds the frame's time while <paramref name="holding"/>; true on the frame the need is met.</summary>
    public bool Tick(bool holding, float dt, float need)
    {
        if (Done)
            return false;
        if (!holding)
        {
            Held = 0;
            return false;
        }
        Held += dt;
        if (Held < need)
            return false;
        Done = true;
        return true;
    }

    public void Reset()
    {
        Held = 0;
        Done = false;
    }
}

/// <summary>
/// Dragging to a target: a grab inside a handle's rectangle, then the piece follows the pointer's movement since
/// the press (it is not centred on the finger), and lands when it is within a tolerance of its target.
/// </summary>
public sealed class DragGesture
{
    private Vector2 _pressAt;
    private Vector2 _home;

    public bool Grabbed { get; private set; }

    /// <summary>Grabs when <paramref name="point"/> lies within the handle's half size about <paramref name="handle"/>.</summary>
    public bool TryGrab(Vector2 point, Vector2 handle, Vector2 halfSize)
    {
        var d = point - handle;
        Grabbed = MathF.Abs(d.X) <= halfSize.X && MathF.Abs(d.Y) <= halfSize.Y;
        if (Grabbed)
        {
            _pressAt = point;
            _home = handle;
        }
        return Grabbed;
    }

    /// <summary>Where the piece is now: its place at the grab plus the pointer's movement since.</summary>
    public Vector2 Follow(Vector2 point) => _home + (point - _pressAt);

    public void Release() => Grabbed = false;

    /// <summary>Whether a point lies within <paramref name="tolerance"/> of a target on both axes.</summary>
    public static bool Near(Vector2 at, Vector2 target, float tolerance) =>
        MathF.Abs(at.X - target.X) <= tolerance && MathF.Abs(at.Y - target.Y) <= tolerance;
}

/// <summary>
/// Shuffling: the random orders the games lay their parts out in, drawn from the task model's dice. Each order
/// draws its numbers in a fixed way, so a seeded deal lays a board out the same every time.
/// </summary>
public static class Shuffle
{
    /// <summary>0 .. n−1 in a random order: each position i below n−1 swapped with one drawn from i .. n−1.</summary>
    public static int[] GetRandomNumArray(int n)
    {
        var list = Enumerable.Range(0, Math.Max(0, n)).ToArray();
        for (var i = 0; i < n - 1; i++)
        {
            var j = i + TaskRandom.Next(n - i);
            (list[i], list[j]) = (list[j], list[i]);
        }
        return list;
    }

    /// <summary>
    /// 0 .. n−1 with each position swapped with one drawn from the whole list. Not every order is equally
    /// likely; the boards that scatter their pieces with it keep its layouts.
    /// </summary>
    public static int[] Scatter(int n)
    {
        var list = Enumerable.Range(0, Math.Max(0, n)).ToArray();
        for (var i = 0; i < n; i++)
        {
            var j = TaskRandom.Next(n);
            (list[i], list[j]) = (list[j], list[i]);
        }
        return list;
    }

    /// <summary>
    /// The same random order drawn again until some number is out of its place, so the list is never 0 .. n−1
    /// as it stands (for n of 2 or more); other numbers may keep theirs.
    /// </summary>
    public static List<int> GetRandomNumArrayNotInOrder(int n)
    {
        while (true)
        {
            var list = GetRandomNumArray(n);
            if (n < 2 || list.Where((v, i) => v != i).Any())
                return [.. list];
        }
    }

    /// <summary>Keeps <paramref name="keep"/> of the numbers 0..n−1, removing others at random; ascending.</summary>
    public static List<int> Pick(int n, int keep)
    {
        var list = Enumerable.Range(0, Math.Max(0, n)).ToList();
        for (var i = 0; i < n - keep && list.Count > 0; i++)
            list.RemoveAt(TaskRandom.Next(list.Count));
        return list;
    }
}
