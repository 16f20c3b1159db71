using Marrowfen.Engine;

namespace Marrowfen;

/// <summary>
/// Keeps the head labels readable where people stand close: labels are drawn farthest first, so a nearer
/// player's label lies on top, and under the waiting room's fixed camera a label that would cover one nearer
/// the camera stands just above it instead, so no name hides another.
/// </summary>
public sealed class HeadLabelSpacing : Component
{
    /// <summary>Canvas units kept clear between two labels.</summary>
    public const float Gap = 6;

    private readonly List<HeadHUDItem> _labels = [];
    private readonly List<HeadHUDItem> _placed = [];

    // Nearer the camera is lower on the screen, in the room and on deck alike.
    private static readonly Comparison<HeadHUDItem> NearestFirst = (a, b) =>
        a.Goal.Y.CompareTo(b.Goal.Y);

    /// <summary>Whether labels step aside for one another; only the room's camera keeps people in rows.</summary>
    public static Func<bool> Lifting { get; set; } = HeadHUDItem.UnderRoomCamera;

    protected override void OnLateFrame() => Arrange(Lifting());

    /// <summary>Orders and, when <paramref name="lift"/>, lifts the labels under this node by their goals.</summary>
    public void Arrange(bool lift)
    {
        _labels.Clear();
        var children = Node.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].Get<HeadHUDItem>() is { IsFollowing: true } label)
                _labels.Add(label);
        _labels.Sort(NearestFirst);
        _placed.Clear();
        foreach (var label in _labels)
        {
            label.Lift = lift ? LiftClearOf(label, _placed) : 0;
            _placed.Add(label);
        }
        if (!InDrawOrder())
            for (var i = _labels.Count - 1; i >= 0; i--)
                _labels[i].Node.SetAsLastSibling();
    }

    // Farthest first, so the nearest label lies on top; a still room finds them in order and moves nothing.
    private bool InDrawOrder()
    {
        for (var i = _labels.Count - 1; i > 0; i--)
            if (_labels[i].Node.SiblingIndex > _labels[i - 1].Node.SiblingIndex)
                return false;
        return true;
    }

    // The lowest lift at which the label overlaps none of those placed before it.
    private static float LiftClearOf(HeadHUDItem label, List<HeadHUDItem> placed)
    {
        var lift = 0f;
        var half = label.HalfWidth();
        for (var pass = 0; pass <= placed.Count; pass++)
        {
            var moved = false;
            foreach (var other in placed)
            {
                if (MathF.Abs(label.Goal.X - other.Goal.X) >= half + other.HalfWidth() + Gap)
                    continue;
                var bottom = label.Goal.Y + lift + HeadHUDItem.FootprintBottom;
                var top = label.Goal.Y + lift + HeadHUDItem.FootprintTop;
                var otherBottom = other.Goal.Y + other.Lift + HeadHUDItem.FootprintBottom;
                var otherTop = other.Goal.Y + other.Lift + HeadHUDItem.FootprintTop;
                if (bottom >= otherTop + Gap || top + Gap <= otherBottom)
                    continue;
                lift = otherTop + Gap - (label.Goal.Y + HeadHUDItem.FootprintBottom);
                moved = true;
            }
            if (!moved)
                break;
        }
        return lift;
    }
}
