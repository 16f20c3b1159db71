namespace Marrowfen.Engine.UI.Widgets;

/// <summary>
/// Where a scrolled content sits along one axis, and how it keeps moving after a flick. The offset is how far
/// the content has been pulled past its resting place (0 = start, <see cref="Range"/> = end); the normalised
/// position follows the players' reading: 1 at the top (or left) and 0 at the bottom (or right).
/// </summary>
public sealed class ScrollMotion
{
    /// <summary>Share of the velocity kept after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units moved per wheel notch.</summary>
    public float WheelStep { get; set; } = 60;

    public bool Inertia { get; set; } = true;

    public float Content { get; private set; }
    public float Viewport { get; private set; }
    public float Offset { get; private set; }
    public float Velocity { get; private set; }
    public bool Dragging { get; private set; }

    public float Range => MathF.Max(0, Content - Viewport);

    /// <summary>1 at the start (top or left), 0 at the end.</summary>
    public float Normalized
    {
        get => Range <= 0 ? 1 : 1 - Offset / Range;
        set
        {
            Offset = Range * (1 - Math.Clamp(value, 0, 1));
            Velocity = 0;
        }
    }

    public void Measure(float content, float viewport)
    {
        Content = MathF.Max(0, content);
        Viewport = MathF.Max(0, viewport);
        Offset = Math.Clamp(Offset, 0, Range);
    }

    public void BeginDrag()
    {
        Dragging = true;
        Velocity = 0;
    }

    /// <summary>Moves the content by <paramref name="delta"/> units towards its end during a drag of <paramref name="seconds"/>.</summary>
    public void Drag(float delta, float seconds)
    {
        var before = Offset;
        Offset = Math.Clamp(Offset + delta, 0, Range);
        if (seconds > 0)
        {
            // Smooth the velocity so one jittery sample does not decide the flick.
            var sample = (Offset - before) / seconds;
            Velocity = Velocity == 0 ? sample : Velocity + (sample - Velocity) * 0.5f;
        }
    }

    public void EndDrag()
    {
        Dragging = false;
        if (!Inertia)
            Velocity = 0;
    }

    public void Wheel(float notches)
    {
        Offset = Math.Clamp(Offset - notches * WheelStep, 0, Range);
        Velocity = 0;
    }

    /// <summary>Coasts for one frame. Returns whether the content moved.</summary>
    public bool Step(float seconds)
    {
        if (Dragging || Velocity == 0 || seconds <= 0)
            return false;
        var before = Offset;
        Offset = Math.Clamp(Offset + Velocity * seconds, 0, Range);
        Velocity *= MathF.Pow(DecelerationRate, seconds);
        if (MathF.Abs(Velocity) < 1 || Offset == 0 || Offset == Range)
            Velocity = 0;
        return Offset != before;
    }
}
