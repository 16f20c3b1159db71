using Marrowfen.Rules;

namespace Marrowfen.Server.Robots;

/// <summary>
/// How long a robot takes over a station, as a person who knows the ship would: the mini-game's own clock
/// (a count-down, a hold, a fill, the close after the win) plus the time to find its controls and play it,
/// now and then with a slip that costs a second go. And what it does between stations: a look at the list,
/// sometimes a turn round the room first.
/// </summary>
internal static class RobotPace
{
    // Most pages close themselves this long after the win.
    private const float CloseDelay = 0.8f;
    private const float WheelCloseDelay = 1.2f;

    // One opening in this many goes wrong (a wrong key, a drag that slips) and takes a second go.
    private const int SlipOneIn = 8;

    /// <summary>Milliseconds at the station of <paramref name="step"/>; a repair is done in a hurry.</summary>
    public static long WorkMs(TaskTable tasks, int step, bool repair, Random random)
    {
        var kind = (TaskMiniGameType)(tasks.Step(step)?.MinigameId ?? -1);
        var row = tasks.MiniGames.FirstOrDefault(m => m.MiniGameType == (int)kind);
        var (fewest, most) = Handling(kind);
        // In a hurry a person plays at their quickest and makes no second go of it.
        var seconds =
            OwnClock(kind, row?.Param1 ?? 0, row?.Param2 ?? 0)
            + (repair ? fewest : fewest + (most - fewest) * random.NextSingle());
        if (!repair && random.Next(SlipOneIn) == 0)
            seconds += 3 + 3 * random.NextSingle();
        return (long)(seconds * 1000);
    }

    /// <summary>Milliseconds a robot stands after a station, reading its list before it walks on.</summary>
    public static long PauseMs(Random random) => 800 + random.Next(1700);

    /// <summary>Whether a robot first takes a turn round the room before its next station.</summary>
    public static bool LooksRound(Random random) => random.Next(4) == 0;

    /// <summary>How far a look round goes at most.</summary>
    public const float LookRoundReach = 10f;

    // The seconds that the mini-game itself runs whatever the player does, from its configuration row.
    private static float OwnClock(TaskMiniGameType kind, float param1, float param2) =>
        kind switch
        {
            // Wait out a count-down, a scan, a transfer, a fill or a pressed button.
            TaskMiniGameType.Waiting
            or TaskMiniGameType.BodyCheck
            or TaskMiniGameType.Upload
            or TaskMiniGameType.Download
            or TaskMiniGameType.FillOilLoading
            or TaskMiniGameType.FillOilUnloading
            or TaskMiniGameType.O2Filler => param1 + CloseDelay,
            // The rudder's page closes as soon as the hold is done; the telegraph's after it.
            TaskMiniGameType.PullRudder => param1,
            TaskMiniGameType.EngineTelegraph => param1 + CloseDelay,
            // The antenna holds its aim for a second.
            TaskMiniGameType.FixAntenna => 1 + CloseDelay,
            // Pay by holding, then the goods fall and are judged.
            TaskMiniGameType.VendingMachine => param1 + 1.5f + CloseDelay,
            // Cooking's second figure is the time on the stove.
            TaskMiniGameType.Cooking => param2 + CloseDelay,
            // A longer tune each stage, a key each half second, with a pause between stages.
            TaskMiniGameType.PlayPiano => param1 * (param1 + 1) / 4f + param1 + WheelCloseDelay,
            // Twenty hits on enemies that come every half second.
            TaskMiniGameType.Shooting => 10 + CloseDelay,
            TaskMiniGameType.RotateSteam
            or TaskMiniGameType.PoolTurnOnValve
            or TaskMiniGameType.PoolTurnOffValve => WheelCloseDelay,
            _ => CloseDelay,
        };

    // Seconds to open it, find the controls and play it, quickest and slowest, beyond its own clock.
    private static (float Fewest, float Most) Handling(TaskMiniGameType kind) =>
        kind switch
        {
            // Sums and codes to read and type.
            TaskMiniGameType.Addition => (6, 11),
            TaskMiniGameType.SequenceInput or TaskMiniGameType.RandomInput => (4, 8),
            // Only open it and wait, or press and wait.
            TaskMiniGameType.Waiting
            or TaskMiniGameType.BodyCheck
            or TaskMiniGameType.Upload
            or TaskMiniGameType.Download => (1, 2.5f),
            TaskMiniGameType.RotateSteam
            or TaskMiniGameType.PoolTurnOnValve
            or TaskMiniGameType.PoolTurnOffValve => (3, 6),
            TaskMiniGameType.OpenAirCon
            or TaskMiniGameType.IDAuthenticate
            or TaskMiniGameType.EmptyTrash
            or TaskMiniGameType.ElecSwitch => (2, 5),
            TaskMiniGameType.AdjustTemperature => (3, 7),
            TaskMiniGameType.VendingMachine => (3, 6),
            // Pressing the piano's tunes back.
            TaskMiniGameType.PlayPiano => (3, 6),
            TaskMiniGameType.PullRudder
            or TaskMiniGameType.EngineTelegraph
            or TaskMiniGameType.FillOilLoading
            or TaskMiniGameType.FillOilUnloading
            or TaskMiniGameType.O2Filler => (2, 4),
            TaskMiniGameType.Shooting => (2, 5),
            TaskMiniGameType.CalibrateDistributor => (4, 8),
            // Switch the robot on and watch it clean.
            TaskMiniGameType.CleanRubbish => (5, 9),
            TaskMiniGameType.Cooking => (3, 5),
            _ => (3, 7),
        };
}
