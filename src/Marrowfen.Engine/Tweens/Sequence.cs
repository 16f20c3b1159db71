namespace Marrowfen.Engine.Tweens;

/// <summary>
/// Tweens on one timeline: <see cref="Append"/> puts a tween after everything so far, <see cref="Join"/>
/// runs it alongside the last appended one, <see cref="AppendInterval"/> waits, and
/// <see cref="AppendCallback"/> calls back at that point. Killing the sequence stops all of it.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<(float At, Tween Tween)> _items = [];
    private float _end;
    private float _lastStart;
    private float _localTime = -1f;
    private int _loop;

    internal Sequence()
        : base(0f) => SetEase(Ease.Linear);

    public Sequence Append(Tween tween)
    {
        Adopt(tween);
        _lastStart = _end;
        _items.Add((_end, tween));
        return Resize(_end + tween.TotalDuration);
    }

    public Sequence Join(Tween tween)
    {
        Adopt(tween);
        _items.Add((_lastStart, tween));
        return Resize(MathF.Max(_end, _lastStart + tween.TotalDuration));
    }

    public Sequence AppendInterval(float seconds) => Resize(_end + MathF.Max(0f, seconds));

    public Sequence AppendCallback(Action action)
    {
        var call = new CallbackTween(action) { InSequence = true };
        _items.Add((_end, call));
        return this;
    }

    private Sequence Resize(float end)
    {
        _end = end;
        SetDuration(end);
        return this;
    }

    private static void Adopt(Tween tween)
    {
        if (tween.Loops < 0)
            throw new ArgumentException(
                "An endless tween cannot sit inside a sequence.",
                nameof(tween)
            );
        // The sequence plays its members; the runner must not play them a second time.
        tween.InSequence = true;
    }

    protected override void Apply(int loop, float eased)
    {
        var target = eased * _end;
        var previous = _localTime;
        if (loop != _loop && LoopKind == LoopKind.Restart)
        {
            // A new loop puts every member back to its start, last first, so the earliest start wins.
            for (var i = _items.Count - 1; i >= 0; i--)
                if (_items[i].Tween is not CallbackTween)
                    _items[i].Tween.Goto(0f);
            previous = -1f;
        }
        _loop = loop;
        _localTime = target;
        foreach (var (at, tween) in _items)
        {
            if (tween.IsKilled)
                continue;
            if (tween is CallbackTween)
            {
                if (previous < at && at <= target)
                    tween.Goto(0f);
            }
            else if (target >= at)
                // At the very end members are put at their own end, whatever float rounding left over.
                tween.Goto(eased >= 1f ? float.PositiveInfinity : target - at);
            else if (previous > at)
                tween.Goto(0f);
        }
    }
}
