using System.Numerics;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.Graphics.Models;

namespace Marrowfen.Engine.Animation;

/// <summary>
/// Plays a controller's states on the nodes under its own node: bones by name, blend shapes of the skinned
/// meshes that clips name, and component fields. Parameters are bools, floats, ints and triggers; states
/// cross-fade; hooks run when a state passes a normalised time (which may lie past 1 while a state that does
/// not loop keeps running); clip events reach the receivers on this node.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, float> _values = [];
    private readonly Dictionary<string, AnimationClip> _clips = [];
    private readonly List<(string State, float Time, Action<Animator> Hook)> _hooks = [];
    private readonly Dictionary<(Node, ChannelTarget), Slot> _slots = [];
    private readonly Dictionary<AnimationClip, Binding[]> _bindings = [];
    private readonly List<IAnimationEventReceiver> _receivers = [];
    private AnimatorController? _controller;
    private Playing? _current;
    private Playing? _previous;
    private float _fade;
    private float _fadeLength;

    private sealed class Playing(AnimatorState state, AnimationClip? clip)
    {
        public AnimatorState State { get; } = state;
        public AnimationClip? Clip { get; } = clip;
        public float Time { get; set; }
    }

    private sealed class Slot(
        Node node,
        ChannelTarget target,
        Vector4 rest,
        float[] restWeights,
        SkinnedMeshRenderer? renderer
    )
    {
        public Node Node { get; } = node;
        public ChannelTarget Target { get; } = target;
        public Vector4 Rest { get; } = rest;
        public float[] RestWeights { get; } = restWeights;
        public SkinnedMeshRenderer? Renderer { get; } = renderer;
        public Vector4 A;
        public Vector4 B;
        public float[] WeightsA = [.. restWeights];
        public float[] WeightsB = [.. restWeights];
        public bool[]? MovesA;
        public bool[]? MovesB;
        public bool HasA;
        public bool HasB;
    }

    private readonly record struct Binding(
        AnimationChannel? Channel,
        FieldCurve? Field,
        Slot? Slot,
        IAnimatedFields? Fields,
        bool[]? Moves = null
    );

    /// <summary>
    /// The controller; setting one puts the bones the animator moved back at rest, starts its default state and
    /// keeps parameter values of the same names.
    /// </summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            ReturnToRest();
            _controller = value;
            _previous = null;
            _fadeLength = 0;
            if (value is null)
            {
                _current = null;
                return;
            }
            foreach (var p in value.Parameters)
                if (!_values.ContainsKey(p.Name) || p.Type == ParameterType.Trigger)
                    _values[p.Name] = p.Type == ParameterType.Trigger ? 0 : p.Default;
            Enter(value.DefaultState, 0, 0);
        }
    }

    /// <summary>Whether the animator keeps animating while its node is hidden; off, it waits until shown again.</summary>
    public bool AlwaysAnimate { get; set; } = true;

    /// <summary>
    /// Whether clips write blend-shape weights. Off, the weights are left to whatever else sets them (a face
    /// driven live) while bones and fields still animate.
    /// </summary>
    public bool WritesBlendShapes { get; set; } = true;

    public string? CurrentStateName => _current?.State.Name;

    /// <summary>Time in the current state divided by its clip's length; keeps growing in a state that does not loop.</summary>
    public float NormalizedTime => _current is { } c ? Normalized(c) : 0;

    public IReadOnlyCollection<AnimationClip> Clips => _clips.Values;

    /// <summary>Adds clips the controller's states may name.</summary>
    public void AddClips(IEnumerable<AnimationClipData> clips)
    {
        foreach (var data in clips)
            _clips[data.Name] = AnimationClip.For(data);
    }

    public void AddClip(AnimationClip clip) => _clips[clip.Name] = clip;

    public AnimationClip? FindClip(string name) => _clips.GetValueOrDefault(name);

    public bool HasParameter(string name) => _controller?.FindParameter(name) is not null;

    public void SetBool(string name, bool value) => Set(name, value ? 1 : 0);

    public bool GetBool(string name) => _values.GetValueOrDefault(name) != 0;

    public void SetFloat(string name, float value) => Set(name, value);

    public float GetFloat(string name) => _values.GetValueOrDefault(name);

    public void SetInteger(string name, int value) => Set(name, value);

    public int GetInteger(string name) => (int)_values.GetValueOrDefault(name);

    public void SetTrigger(string name) => Set(name, 1);

    public void ResetTrigger(string name) => Set(name, 0);

    private void Set(string name, float value)
    {
        if (HasParameter(name))
            _values[name] = value;
    }

    /// <summary>Runs <paramref name="hook"/> each time the named state passes <paramref name="normalizedTime"/>.</summary>
    public void AddStateHook(string state, float normalizedTime, Action<Animator> hook) =>
        _hooks.Add((state, normalizedTime, hook));

    public void ClearStateHooks() => _hooks.Clear();

    /// <summary>Jumps to a state at a normalised time, without a fade.</summary>
    public void Play(string state, float normalizedTime = 0)
    {
        if (_controller?.FindState(state) is null)
            return;
        _previous = null;
        _fadeLength = 0;
        Enter(state, normalizedTime, 0);
        Apply();
    }

    /// <summary>Fades into a state over <paramref name="seconds"/>.</summary>
    public void CrossFade(string state, float seconds, float normalizedTime = 0)
    {
        if (_controller?.FindState(state) is null)
            return;
        Enter(state, normalizedTime, seconds);
    }

    /// <summary>Forgets bound nodes, after the hierarchy changed (a garment brought new bones).</summary>
    public void Rebind()
    {
        // Bones bound again take their pose at that moment as their rest, so they go back to the true one first.
        ReturnToRest();
        _slots.Clear();
        _bindings.Clear();
    }

    protected internal override void OnFrame()
    {
        if (!AlwaysAnimate && !Node.ActiveInHierarchy)
            return;
        Step(Host.Time.FrameDelta);
    }

    /// <summary>Advances time, takes transitions, fires hooks and events and writes the pose.</summary>
    public void Step(float delta)
    {
        if (_controller is null || _current is null)
            return;
        Advance(_current, delta, fire: true);
        if (_previous is not null)
        {
            Advance(_previous, delta, fire: false);
            _fade += delta;
        }
        TakeTransition();
        Apply();
        // The fade's last frame is written with both states, so what only the state left behind moved
        // reaches its rest rather than stopping short of it.
        if (_previous is not null && _fade >= _fadeLength)
            _previous = null;
    }

    private void Enter(string name, float normalizedTime, float fade)
    {
        var state = _controller!.FindState(name)!;
        var clip = _clips.GetValueOrDefault(state.Clip);
        _previous = fade > 0 ? _current : null;
        _fade = 0;
        _fadeLength = fade;
        _current = new Playing(state, clip) { Time = normalizedTime * Length(clip) };
    }

    private static float Length(AnimationClip? clip) => clip is { Length: > 0 } c ? c.Length : 1;

    private float Normalized(Playing p) =>
        p.State.TimeParameter is { } t
            ? Math.Clamp(_values.GetValueOrDefault(t), 0, 1)
            : p.Time / Length(p.Clip);

    private void Advance(Playing p, float delta, bool fire)
    {
        if (p.State.TimeParameter is not null)
            return;
        var speed =
            p.State.Speed
            * (p.State.SpeedParameter is { } sp ? _values.GetValueOrDefault(sp, 1) : 1);
        var before = Normalized(p);
        p.Time += delta * speed;
        if (!fire)
            return;
        var after = Normalized(p);
        // A hook may add or clear hooks, so the list is copied, but only on the frames one is due.
        if (HookDue(p.State, before, after))
            foreach (var (state, time, hook) in _hooks.ToArray())
                if (state == p.State.Name && Crossed(before, after, time, p.State.Loop))
                    hook(this);
        if (p.Clip is { Events.Count: > 0 } clip)
            FireEvents(clip, before, after, p.State.Loop);
    }

    private bool HookDue(AnimatorState state, float before, float after)
    {
        for (var i = 0; i < _hooks.Count; i++)
            if (_hooks[i].State == state.Name && Crossed(before, after, _hooks[i].Time, state.Loop))
                return true;
        return false;
    }

    /// <summary>Whether time moved past <paramref name="mark"/>; a looping state passes its marks once per cycle.</summary>
    private static bool Crossed(float before, float after, float mark, bool loop)
    {
        if (!loop || mark > 1)
            return before < mark && after >= mark;
        var from = before - MathF.Floor(before);
        var cycles = MathF.Floor(after) - MathF.Floor(before);
        var to = after - MathF.Floor(after);
        return cycles == 0 ? from < mark && to >= mark : from < mark || to >= mark || cycles > 1;
    }

    private void FireEvents(AnimationClip clip, float before, float after, bool loop)
    {
        var length = Length(clip);
        foreach (var e in clip.Events.ToArray())
        {
            var mark = Math.Min(e.Time / length, 1);
            if (!Crossed(before, after, mark, loop))
                continue;
            _receivers.Clear();
            Node.GetAll(_receivers);
            foreach (var r in _receivers)
                r.OnAnimationEvent(this, e);
        }
    }

    private void TakeTransition()
    {
        var current = _current!;
        var normalized = Normalized(current);
        // Indexed loops: this runs for every animator every frame, and list interfaces box their enumerators.
        var transitions = _controller!.Transitions;
        for (var i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            if (t.From != AnimatorTransition.AnyState && t.From != current.State.Name)
                continue;
            // Leaving any state does not restart the state already playing, unless a trigger asks for it.
            if (
                t.From == AnimatorTransition.AnyState
                && t.To == current.State.Name
                && !HasTrigger(t.Conditions)
            )
                continue;
            if (t.Exit is { } exit && normalized < exit)
                continue;
            if (t.Conditions.Count == 0 && t.Exit is null)
                continue;
            if (!AllHold(t.Conditions))
                continue;
            foreach (var c in t.Conditions)
                if (c.Op == ConditionOp.Trigger)
                    _values[c.Parameter] = 0;
            Enter(t.To, 0, t.Fade);
            return;
        }
    }

    private static bool HasTrigger(IReadOnlyList<AnimatorCondition> conditions)
    {
        for (var i = 0; i < conditions.Count; i++)
            if (conditions[i].Op == ConditionOp.Trigger)
                return true;
        return false;
    }

    private bool AllHold(IReadOnlyList<AnimatorCondition> conditions)
    {
        for (var i = 0; i < conditions.Count; i++)
            if (!Holds(conditions[i]))
                return false;
        return true;
    }

    private bool Holds(AnimatorCondition c)
    {
        var v = _values.GetValueOrDefault(c.Parameter);
        return c.Op switch
        {
            ConditionOp.True or ConditionOp.Trigger => v != 0,
            ConditionOp.False => v == 0,
            ConditionOp.Greater => v > c.Value,
            ConditionOp.Less => v < c.Value,
            ConditionOp.Equals => v == c.Value,
            ConditionOp.NotEqual => v != c.Value,
            _ => false,
        };
    }

    // ---- writing the pose ----

    /// <summary>
    /// Writes the rest of every bound bone, so that what the state left behind moved does not stay frozen where
    /// it was when the new state keys other bones. Blend shapes keep their weights (a shaped face).
    /// </summary>
    private void ReturnToRest()
    {
        foreach (var slot in _slots.Values)
        {
            if (!EngineObject.Exists(slot.Node))
                continue;
            switch (slot.Target)
            {
                case ChannelTarget.Translation:
                    slot.Node.LocalPosition = Xyz(slot.Rest);
                    break;
                case ChannelTarget.Scale:
                    slot.Node.LocalScale = Xyz(slot.Rest);
                    break;
                case ChannelTarget.Rotation:
                    slot.Node.LocalRotation = Q(slot.Rest);
                    break;
            }
        }
    }

    private void Apply()
    {
        foreach (var slot in _slots.Values)
            slot.HasA = slot.HasB = false;
        if (_previous is not null)
            Sample(_previous, toA: true);
        if (_current is not null)
            Sample(_current, toA: false);
        var w = _previous is null || _fadeLength <= 0 ? 1 : Math.Clamp(_fade / _fadeLength, 0, 1);
        foreach (var slot in _slots.Values)
        {
            if (!slot.HasA && !slot.HasB)
                continue;
            if (slot.Target == ChannelTarget.MorphWeights)
            {
                if (slot.Renderer is null || !WritesBlendShapes)
                    continue;
                // A clip moves only the shapes it keys away from zero; the others keep what was set on
                // them (a shaped face), rather than being held at zero by every clip that blinks.
                var n = slot.RestWeights.Length;
                for (var i = 0; i < n; i++)
                {
                    var inA = slot.HasA && Moves(slot.MovesA, i);
                    var inB = slot.HasB && Moves(slot.MovesB, i);
                    if (!inA && !inB)
                        continue;
                    var a = inA ? slot.WeightsA[i] : slot.RestWeights[i];
                    var b = inB ? slot.WeightsB[i] : slot.RestWeights[i];
                    slot.Renderer.SetBlendShapeWeight(i, (a + (b - a) * w) * 100);
                }
                continue;
            }
            var va = slot.HasA ? slot.A : slot.Rest;
            var vb = slot.HasB ? slot.B : slot.Rest;
            switch (slot.Target)
            {
                case ChannelTarget.Translation:
                    slot.Node.LocalPosition = Xyz(Vector4.Lerp(va, vb, w));
                    break;
                case ChannelTarget.Scale:
                    slot.Node.LocalScale = Xyz(Vector4.Lerp(va, vb, w));
                    break;
                case ChannelTarget.Rotation:
                    slot.Node.LocalRotation = Quaternion.Slerp(Q(va), Q(vb), w);
                    break;
            }
        }
    }

    private void Sample(Playing p, bool toA)
    {
        if (p.Clip is not { } clip)
            return;
        var length = Length(clip);
        var normalized = Normalized(p);
        var time = p.State.Loop
            ? (normalized - MathF.Floor(normalized)) * length
            : Math.Min(normalized, 1) * length;
        foreach (var b in Bind(clip))
        {
            if (b.Field is { } field)
            {
                b.Fields?.SetAnimatedField(field.Field, field.Sample(time));
                continue;
            }
            if (b.Slot is not { } slot || b.Channel is not { } channel)
                continue;
            if (channel.Target == ChannelTarget.MorphWeights)
            {
                channel.SampleWeights(time, toA ? slot.WeightsA : slot.WeightsB);
                if (toA)
                    slot.MovesA = b.Moves;
                else
                    slot.MovesB = b.Moves;
            }
            else
            {
                var v =
                    channel.Target == ChannelTarget.Rotation
                        ? ToV(channel.SampleRotation(time))
                        : new Vector4(channel.SampleVector3(time), 0);
                if (toA)
                    slot.A = v;
                else
                    slot.B = v;
            }
            if (toA)
                slot.HasA = true;
            else
                slot.HasB = true;
        }
    }

    private Binding[] Bind(AnimationClip clip)
    {
        if (_bindings.TryGetValue(clip, out var found))
            return found;
        var list = new List<Binding>();
        foreach (var channel in clip.Channels)
        {
            var node = Find(channel.NodeName);
            if (node is null)
                continue;
            var key = (node, channel.Target);
            if (!_slots.TryGetValue(key, out var slot))
            {
                var renderer =
                    channel.Target == ChannelTarget.MorphWeights
                        ? node.Get<SkinnedMeshRenderer>()
                        : null;
                var rest = channel.Target switch
                {
                    ChannelTarget.Translation => new Vector4(node.LocalPosition, 0),
                    ChannelTarget.Scale => new Vector4(node.LocalScale, 0),
                    ChannelTarget.Rotation => ToV(node.LocalRotation),
                    _ => Vector4.Zero,
                };
                var weights = renderer is null
                    ? []
                    : Enumerable
                        .Range(0, renderer.BlendShapeCount)
                        .Select(i => renderer.GetBlendShapeWeight(i) / 100)
                        .ToArray();
                _slots[key] = slot = new Slot(node, channel.Target, rest, weights, renderer);
            }
            list.Add(
                new Binding(
                    channel,
                    null,
                    slot,
                    null,
                    channel.Target == ChannelTarget.MorphWeights ? MovedShapes(channel) : null
                )
            );
        }
        foreach (var field in clip.Fields)
        {
            var node = Find(field.NodeName);
            var target = node?.Components.OfType<IAnimatedFields>().FirstOrDefault();
            if (target is not null)
                list.Add(new Binding(null, field, null, target));
        }
        var result = list.ToArray();
        _bindings[clip] = result;
        return result;
    }

    private static bool Moves(bool[]? moves, int index) =>
        moves is null || (index < moves.Length && moves[index]);

    /// <summary>The shapes a morph channel holds away from zero at some key.</summary>
    private static bool[] MovedShapes(AnimationChannel channel)
    {
        var n = channel.WeightsPerKey;
        var moves = new bool[n];
        for (var k = 0; k < channel.Weights.Length; k++)
            if (channel.Weights[k] != 0)
                moves[k % n] = true;
        return moves;
    }

    private Node? Find(string name) => Node.Name == name ? Node : Node.FindDescendant(name);

    private static Vector3 Xyz(Vector4 v) => new(v.X, v.Y, v.Z);

    private static Quaternion Q(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    private static Vector4 ToV(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
}
