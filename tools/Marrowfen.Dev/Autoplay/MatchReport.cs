using System.Text.Json;
using System.Text.Json.Serialization;

namespace Marrowfen.Dev.Autoplay;

/// <summary>One match as the command prints it: a JSON line with snake-case keys.</summary>
public sealed record MatchReport(
    int Seed,
    string Role,
    string Result,
    int TasksDone,
    int Meetings,
    int Exceptions,
    int Errors,
    IReadOnlyList<string> MissingAssets,
    string LastStage,
    string? Stalled,
    [property: JsonIgnore] string? Asked = null,
    long ClockLagMsMax = 0
)
{
    /// <summary>What the player did, as the game state confirmed it.</summary>
    public ActionCounts Actions { get; init; } = new();

    public static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.SnakeCaseLower,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
    };

    /// <summary>
    /// The match ended, with nothing thrown, no error logged and nothing missing, in the role it was asked to play (a match
    /// dealt the other side has not played what was asked of it).
    /// </summary>
    [JsonIgnore]
    public bool Passed =>
        Result is "crew_won" or "imposter_won"
        && Exceptions == 0
        && Errors == 0
        && MissingAssets.Count == 0
        && (Asked is null || Asked == Role);
}
