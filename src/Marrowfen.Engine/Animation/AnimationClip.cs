using System.Runtime.CompilerServices;
using Marrowfen.Engine.Graphics.Models;

namespace Marrowfen.Engine.Animation;

/// <summary>An event on a clip: at a time, a function name with a text, a number and an optional object.</summary>
public sealed record ClipEvent(
    float Time,
    string Function,
    string Text = "",
    int Number = 0,
    object? Target = null
);

/// <summary>A curve over a named float field of a component on a node, for clips made in code.</summary>
public sealed record FieldCurve(string NodeName, string Field, float[] Times, float[] Values)
{
    public float Sample(float time)
    {
        if (Times.Length == 0)
            return 0;
        if (time <= Times[0])
            return Values[0];
        for (var i = 1; i < Times.Length; i++)
        {
            if (time <= Times[i])
            {
                var t = (time - Times[i - 1]) / (Times[i] - Times[i - 1]);
                return Values[i - 1] + (Values[i] - Values[i - 1]) * t;
            }
        }
        return Values[^1];
    }
}

/// <summary>A component whose fields clips may drive by name.</summary>
public interface IAnimatedFields
{
    /// <returns>False when the component has no field of that name.</returns>
    bool SetAnimatedField(string field, float value);
}

/// <summary>A component told about the clip events of the animator on its node.</summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(Animator animator, ClipEvent clipEvent);
}

/// <summary>
/// A clip as animators play it: the loaded channels, curves over component fields, and events. There is
/// one clip per loaded clip data, shared by every animator that plays it, so an event added at run time is
/// seen by all of them and stays for as long as the clip is loaded.
/// </summary>
public sealed class AnimationClip
{
    private static readonly ConditionalWeakTable<AnimationClipData, AnimationClip> Shared = new();
    private readonly List<ClipEvent> _events = [];

    public AnimationClip(
        string name,
        float length,
        IReadOnlyList<AnimationChannel> channels,
        IReadOnlyList<FieldCurve>? fields = null
    )
    {
        Name = name;
        Length = length;
        Channels = channels;
        Fields = fields ?? [];
    }

    public string Name { get; }
    public float Length { get; }
    public IReadOnlyList<AnimationChannel> Channels { get; }
    public IReadOnlyList<FieldCurve> Fields { get; }
    public IReadOnlyList<ClipEvent> Events => _events;

    /// <summary>The shared clip of loaded clip data.</summary>
    public static AnimationClip For(AnimationClipData data) =>
        Shared.GetValue(data, d => new AnimationClip(d.Name, d.Length, d.Channels));

    public void AddEvent(ClipEvent clipEvent)
    {
        var i = _events.FindLastIndex(e => e.Time <= clipEvent.Time);
        _events.Insert(i + 1, clipEvent);
    }

    public void ClearEvents() => _events.Clear();
}
