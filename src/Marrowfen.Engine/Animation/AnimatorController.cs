using System.Text.Json;
using System.Text.Json.Serialization;

namespace Marrowfen.Engine.Animation;

public enum ParameterType
{
    Bool,
    Float,
    Int,
    Trigger,
}

/// <summary>How a transition condition compares its parameter.</summary>
public enum ConditionOp
{
    True,
    False,
    Trigger,
    Greater,
    Less,
    Equals,
    NotEqual,
}

public sealed record AnimatorParameter(string Name, ParameterType Type, float Default = 0);

/// <summary>
/// A state plays one clip. <see cref="SpeedParameter"/> multiplies its speed; with <see cref="TimeParameter"/>
/// the state does not advance by itself and its normalised time is that parameter's value.
/// </summary>
public sealed record AnimatorState(
    string Name,
    string Clip,
    bool Loop,
    float Speed = 1,
    string? SpeedParameter = null,
    string? TimeParameter = null
);

public sealed record AnimatorCondition(string Parameter, ConditionOp Op, float Value = 0);

/// <summary>
/// A move between states. <see cref="From"/> "*" leaves any state. With an <see cref="Exit"/> time the
/// transition waits until the state's normalised time reaches it; the new state fades in over <see cref="Fade"/> seconds.
/// </summary>
public sealed record AnimatorTransition(
    string From,
    string To,
    float Fade,
    float? Exit,
    IReadOnlyList<AnimatorCondition> Conditions
)
{
    public const string AnyState = "*";
}

/// <summary>
/// A state machine that animators share: parameters, states, the default state and transitions, and the
/// model files whose clips it plays. Animators keep their own parameter values and time.
/// </summary>
public sealed class AnimatorController
{
    public required string Name { get; init; }
    public IReadOnlyList<string> ClipSources { get; init; } = [];
    public required IReadOnlyList<AnimatorParameter> Parameters { get; init; }
    public required IReadOnlyList<AnimatorState> States { get; init; }
    public required string DefaultState { get; init; }
    public required IReadOnlyList<AnimatorTransition> Transitions { get; init; }

    public AnimatorState? FindState(string name)
    {
        foreach (var s in States)
            if (s.Name == name)
                return s;
        return null;
    }

    public AnimatorParameter? FindParameter(string name)
    {
        foreach (var p in Parameters)
            if (p.Name == name)
                return p;
        return null;
    }

    private sealed record FileState(
        string Name,
        string Clip,
        bool Loop,
        string? Speed,
        string? Time
    );

    private sealed record FileCondition(string Parameter, string Op, float Value);

    private sealed record FileTransition(
        string From,
        string To,
        float Fade,
        float? Exit,
        List<FileCondition>? Conditions
    );

    private sealed record FileParameter(string Name, string Type, float? Value);

    private sealed record File(
        List<string>? Clips,
        List<FileParameter>? Parameters,
        string? Default,
        List<FileState>? States,
        List<FileTransition>? Transitions
    );

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
    };

    /// <summary>Reads a controller file. Unknown parameter types and condition operators are errors.</summary>
    public static AnimatorController Parse(string json, string name)
    {
        var file =
            JsonSerializer.Deserialize<File>(json, Options)
            ?? throw new InvalidDataException($"controller {name} is empty");
        var states = (file.States ?? [])
            .Select(s => new AnimatorState(s.Name, s.Clip, s.Loop, 1, s.Speed, s.Time))
            .ToList();
        var speeds = states.Select(s => s.SpeedParameter).OfType<string>().ToHashSet();
        var parameters = (file.Parameters ?? [])
            .Select(p =>
            {
                var type = Enum.Parse<ParameterType>(p.Type, ignoreCase: true);
                // A speed parameter nobody has set yet plays its state at normal speed.
                return new AnimatorParameter(
                    p.Name,
                    type,
                    p.Value ?? (speeds.Contains(p.Name) ? 1 : 0)
                );
            })
            .ToList();
        var transitions = (file.Transitions ?? [])
            .Select(t => new AnimatorTransition(
                t.From,
                t.To,
                t.Fade,
                t.Exit,
                [
                    .. (t.Conditions ?? []).Select(c => new AnimatorCondition(
                        c.Parameter,
                        Enum.Parse<ConditionOp>(c.Op, ignoreCase: true),
                        c.Value
                    )),
                ]
            ))
            .ToList();
        if (states.Count == 0)
            throw new InvalidDataException($"controller {name} has no state");
        return new AnimatorController
        {
            Name = name,
            ClipSources = file.Clips ?? [],
            Parameters = parameters,
            States = states,
            DefaultState = file.Default ?? states[0].Name,
            Transitions = transitions,
        };
    }
}
