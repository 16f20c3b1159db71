using System.Numerics;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;

namespace Marrowfen;

/// <summary>A placed point: a position and a rotation relative to the object that holds it.</summary>
public sealed class Point
{
    public Vector3 position;
    public Vector3 eulerAngles;

    public Point() { }

    public Point(Vector3 position, Quaternion rotation)
    {
        this.position = position;
        this.rotation = rotation;
    }

    public Point(Vector3 position, Vector3 eulerAngles)
    {
        this.position = position;
        this.eulerAngles = eulerAngles;
    }

    public Quaternion rotation
    {
        get => Rotations.FromEuler(eulerAngles);
        set => eulerAngles = Rotations.ToEuler(value);
    }
}

/// <summary>
/// An ordered list of placed points, such as the spawn points of a scene. Positions turn with the holding
/// object and move with it, but do not scale with it.
/// </summary>
public sealed class Points : Component
{
    public readonly List<Point> points = [];
    public int currentIndex = -1;
    public bool looped = true;
    public PointAppearance appearance = new();

    /// <summary>How an editor draws the points; the running game draws nothing.</summary>
    public sealed class PointAppearance
    {
        public bool keepGizoms = true;
        public bool useScreenSize;
        public Color selectedColor = new(1, 0, 1);
        public float pointSize = 0.3f;
        public Color pointColor = new(0.5f, 0, 1);
        public int indexFontSize = 20;
        public Color indexFontColor = new(0, 0, 0);
        public float axisLength = 3;
        public float focusSize = 20;
    }

    public int Count => points.Count;

    public Point this[int index]
    {
        get => points[index];
        set => points[index] = value;
    }

    public Vector3 GetWorldPosition(Point point) =>
        Vector3.Transform(point.position, Node.Rotation) + Node.Position;

    public Quaternion GetWorldRotation(Point point) => Node.Rotation * point.rotation;

    public Point GetWorldSpacePoint(Point point) =>
        new(GetWorldPosition(point), GetWorldRotation(point));

    public Point GetWorldSpacePoint(int index) => GetWorldSpacePoint(points[index]);

    /// <summary>The next point in order; none when empty, or at the end of a list that does not loop.</summary>
    public Point? GetNextPoint(bool toWorldSpace)
    {
        if (Count == 0 || (!looped && currentIndex >= Count - 1))
            return null;
        currentIndex = (currentIndex + 1) % Count;
        return Give(points[currentIndex], toWorldSpace);
    }

    public Point? GetRandomPoint(bool toWorldSpace) =>
        Count == 0 ? null : Give(points[RandomUtility.Source.Next(Count)], toWorldSpace);

    /// <summary>Inserts at <paramref name="index"/> (-1 for the end); other positions are ignored.</summary>
    public void Add(Point point, int index = -1)
    {
        if (index == -1)
            index = Count;
        if (index >= 0 && index <= Count)
            points.Insert(index, point);
    }

    public void Add(Vector3 position, Vector3 eulerAngles, int index = -1) =>
        Add(new Point(position, eulerAngles), index);

    public void Add(Vector3 position, Quaternion rotation, int index = -1) =>
        Add(new Point(position, rotation), index);

    public void Remove(Point point) => points.Remove(point);

    public void Remove(int index)
    {
        if (index >= 0 && index < Count)
            points.RemoveAt(index);
    }

    private Point Give(Point point, bool toWorldSpace) =>
        toWorldSpace ? GetWorldSpacePoint(point) : point;
}
