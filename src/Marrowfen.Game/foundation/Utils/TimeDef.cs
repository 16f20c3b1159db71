/*
 * Gives the lengths of a day and a week as int constants.
 */
namespace Marrowfen;

/// <summary>Durations in milliseconds.</summary>
public static class TimeDef
{
    public const int DayTime = 86400000;
    /// <summary>
    /// Seven times DayTime; an int of milliseconds holds just under 25 days.
    /// </summary>
    public const int WeekTime = 604800000;
}
