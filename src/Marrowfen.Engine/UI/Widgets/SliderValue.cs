namespace Marrowfen.Engine.UI.Widgets;

public enum SliderDirection
{
    LeftToRight = 0,
    RightToLeft = 1,
    BottomToTop = 2,
    TopToBottom = 3,
}

/// <summary>
/// A slider's value: clamped to its range, optionally whole, and announced whenever it changes, whether a
/// player dragged it or code set it. <see cref="SetWithoutNotify"/> is the quiet form for restoring state.
/// </summary>
public sealed class SliderValue
{
    private float _min;
    private float _max = 1;
    private float _value;

    public event Action<float>? Changed;

    public float Min
    {
        get => _min;
        set
        {
            _min = value;
            Set(_value, notify: true);
        }
    }

    public float Max
    {
        get => _max;
        set
        {
            _max = value;
            Set(_value, notify: true);
        }
    }

    public bool WholeNumbers { get; set; }

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a share of the range, 0 at <see cref="Min"/> and 1 at <see cref="Max"/>.</summary>
    public float Normalized
    {
        get => _max == _min ? 0 : (_value - _min) / (_max - _min);
        set => Value = _min + (_max - _min) * Math.Clamp(value, 0, 1);
    }

    public void SetWithoutNotify(float value) => Set(value, notify: false);

    /// <summary>The share of the track at a point along it, for the given direction.</summary>
    public static float ShareAt(
        float along,
        float trackStart,
        float trackLength,
        SliderDirection direction
    )
    {
        if (trackLength <= 0)
            return 0;
        var t = Math.Clamp((along - trackStart) / trackLength, 0, 1);
        return direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom ? 1 - t : t;
    }

    private void Set(float value, bool notify)
    {
        var clamped = Math.Clamp(value, Math.Min(_min, _max), Math.Max(_min, _max));
        if (WholeNumbers)
            clamped = MathF.Round(clamped);
        if (clamped == _value)
            return;
        _value = clamped;
        if (notify)
            Changed?.Invoke(clamped);
    }
}
