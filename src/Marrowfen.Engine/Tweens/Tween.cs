using System.Numerics;
using Marrowfen.Engine.Graphics;

namespace Marrowfen.Engine.Tweens;

public enum LoopKind
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart = 0,

    /// <summary>Every second loop runs backwards.</summary>
    Yoyo = 1,
}

/// <summary>
/// A value moving over time, played by the engine after the frame hooks. Tweens start on the next frame,
/// read their start value when they begin, and are configured by chaining:
/// <code>Tween.To(() => x, v => x = v, 1f, 0.3f).SetEase(Ease.OutBack).OnComplete(Done);</code>
/// </summary>
public abstract class Tween
{
    private Action? _onComplete;
    private EngineObject? _owner;
    private bool _began;
    private float _elapsed;

    public float Duration { get; private set; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; }

    /// <summary>Times to play; -1 repeats until killed.</summary>
    public int Loops { get; private set; } = 1;
    public LoopKind LoopKind { get; private set; }

    /// <summary>Runs on real time, unaffected by the time scale.</summary>
    public bool Unscaled { get; private set; }

    public bool IsPlaying { get; private set; } = true;
    public bool IsComplete { get; private set; }
    public bool IsKilled { get; private set; }

    /// <summary>Delay plus every loop; infinite for endless loops.</summary>
    public float TotalDuration => Loops < 0 ? float.PositiveInfinity : Delay + Duration * Loops;

    internal bool InSequence { get; set; }

    protected Tween(float duration) => Duration = MathF.Max(0f, duration);

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        Delay = MathF.Max(0f, seconds);
        return this;
    }

    public Tween SetLoops(int loops, LoopKind kind = LoopKind.Restart)
    {
        Loops = loops == 0 ? 1 : loops;
        LoopKind = kind;
        return this;
    }

    public Tween SetUnscaled(bool unscaled = true)
    {
        Unscaled = unscaled;
        return this;
    }

    public Tween OnComplete(Action action)
    {
        _onComplete += action;
        return this;
    }

    /// <summary>Ties the tween to an object's life: once it is destroyed the tween is killed quietly.</summary>
    public Tween BindTo(EngineObject owner)
    {
        _owner = owner;
        return this;
    }

    public void Pause() => IsPlaying = false;

    public void Play() => IsPlaying = !IsKilled && !IsComplete;

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it first jumps to its end and fires its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (IsKilled || IsComplete)
            return;
        if (complete && Loops >= 0)
            Goto(TotalDuration);
        IsKilled = true;
        IsPlaying = false;
    }

    internal bool OwnerGone => _owner is not null && !EngineObject.Exists(_owner);

    internal void Advance(float dt)
    {
        if (!IsPlaying || IsKilled || IsComplete)
            return;
        Goto(_elapsed + dt);
    }

    /// <summary>Puts the tween at <paramref name="elapsed"/> seconds from its start, firing completion once.</summary>
    internal void Goto(float elapsed)
    {
        _elapsed = elapsed;
        if (elapsed < Delay)
            return;
        if (!_began)
        {
            _began = true;
            Begin();
        }
        var t = elapsed - Delay;
        var done = Loops >= 0 && t >= Duration * Loops;
        float local;
        int loop;
        if (Duration <= 0f)
        {
            loop = done ? Math.Max(0, Loops - 1) : 0;
            local = 1f;
        }
        else if (done)
        {
            loop = Loops - 1;
            local = 1f;
        }
        else
        {
            loop = (int)(t / Duration);
            local = (t - loop * Duration) / Duration;
        }
        if (LoopKind == LoopKind.Yoyo && loop % 2 == 1)
            local = 1f - local;
        Apply(loop, Easing.Evaluate(Ease, local));
        if (done && !IsComplete)
            Finish();
    }

    private protected void SetDuration(float seconds) => Duration = MathF.Max(0f, seconds);

    private void Finish()
    {
        IsComplete = true;
        IsPlaying = false;
        if (_onComplete is null)
            return;
        try
        {
            _onComplete();
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }

    /// <summary>Called once when the delay is over: read start values here.</summary>
    protected virtual void Begin() { }

    /// <summary>Shows eased progress <paramref name="eased"/> of loop number <paramref name="loop"/>.</summary>
    protected abstract void Apply(int loop, float eased);

    internal static TweenRunner Runner => EngineHost.Current.Tweens;

    private static T Play<T>(T tween)
        where T : Tween
    {
        Runner.Add(tween);
        return tween;
    }

    public static Tween To(Func<float> get, Action<float> set, float end, float duration) =>
        Play(new ValueTween<float>(get, set, end, duration, float.Lerp));

    public static Tween To(Func<Vector2> get, Action<Vector2> set, Vector2 end, float duration) =>
        Play(new ValueTween<Vector2>(get, set, end, duration, Vector2.Lerp));

    public static Tween To(Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration) =>
        Play(new ValueTween<Vector3>(get, set, end, duration, Vector3.Lerp));

    public static Tween To(Func<Color> get, Action<Color> set, Color end, float duration) =>
        Play(new ValueTween<Color>(get, set, end, duration, UnclampedLerp));

    public static Tween To(
        Func<Quaternion> get,
        Action<Quaternion> set,
        Quaternion end,
        float duration
    ) => Play(new ValueTween<Quaternion>(get, set, end, duration, Quaternion.Slerp));

    /// <summary>Waits, then calls <paramref name="action"/>: a one-shot timer that can be killed and bound.</summary>
    public static Tween Call(float delay, Action action) =>
        Play(new CallbackTween(action)).SetDelay(delay);

    /// <summary>
    /// Shakes a node's local rotation by up to <paramref name="punch"/> degrees, <paramref name="vibrato"/>
    /// swings over the duration, each swing back past the rest angle scaled by <paramref name="elasticity"/>
    /// (0 never crosses it, 1 swings as far back), dying away to the rotation it started from.
    /// </summary>
    public static Tween PunchRotation(
        Node node,
        Vector3 punch,
        float duration,
        int vibrato = 10,
        float elasticity = 1f
    ) =>
        Play(new PunchRotationTween(node, punch, duration, vibrato, elasticity))
            .SetEase(Ease.Linear)
            .BindTo(node);

    public static Sequence Sequence() => Play(new Sequence());

    /// <summary>Kills every tween bound to <paramref name="owner"/>.</summary>
    public static int KillAll(EngineObject owner, bool complete = false) =>
        Runner.KillBound(owner, complete);

    internal bool IsBoundTo(EngineObject owner) => _owner == owner;

    private static Color UnclampedLerp(Color a, Color b, float t) =>
        new(
            a.R + (b.R - a.R) * t,
            a.G + (b.G - a.G) * t,
            a.B + (b.B - a.B) * t,
            a.A + (b.A - a.A) * t
        );
}

internal sealed class ValueTween<T>(
    Func<T> get,
    Action<T> set,
    T end,
    float duration,
    Func<T, T, float, T> lerp
) : Tween(duration)
{
    private T _start = default!;

    protected override void Begin() => _start = get();

    protected override void Apply(int loop, float eased) => set(lerp(_start, end, eased));
}

internal sealed class CallbackTween(Action action) : Tween(0f)
{
    protected override void Apply(int loop, float eased)
    {
        try
        {
            action();
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }
}

internal sealed class PunchRotationTween(
    Node node,
    Vector3 punch,
    float duration,
    int vibrato,
    float elasticity
) : Tween(duration)
{
    private Quaternion _rest;

    protected override void Begin() => _rest = node.LocalRotation;

    protected override void Apply(int loop, float t)
    {
        if (!node.IsAlive)
            return;
        var swings = Math.Max(1, vibrato);
        var wave = MathF.Sin(t * swings * MathF.PI);
        if (wave < 0f)
            wave *= Math.Clamp(elasticity, 0f, 1f);
        var amount = wave * (1f - t);
        node.LocalRotation = Quaternion.Concatenate(Rotations.FromEuler(punch * amount), _rest);
    }
}
