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
        var kind = (Kind)(tasks.Step(step)?.MinigameId ?? (int)Kind.None);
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
    private static float OwnClock(Kind kind, float param1, float param2) =>
        kind switch
        {
            // Wait out a count-down, a scan, a transfer, a fill or a pressed button.
            Kind.Waiting
            or Kind.BodyCheck
            or Kind.Upload
            or Kind.Download
            or Kind.FillOilLoading
            or Kind.FillOilUnloading
            or Kind.O2Filler => param1 + CloseDelay,
            // The rudder's page closes as soon as the hold is done; the telegraph's after it.
            Kind.PullRudder => param1,
            Kind.EngineTelegraph => param1 + CloseDelay,
            // The antenna holds its aim for a second.
            Kind.FixAntenna => 1 + CloseDelay,
            // Pay by holding, then the goods fall and are judged.
            Kind.VendingMachine => param1 + 1.5f + CloseDelay,
            // Cooking's second figure is the time on the stove.
            Kind.Cooking => param2 + CloseDelay,
            // A longer tune each stage, a key each half second, with a pause between stages.
            Kind.PlayPiano => param1 * (param1 + 1) / 4f + param1 + WheelCloseDelay,
            // Twenty hits on enemies that come every half second.
            Kind.Shooting => 10 + CloseDelay,
            Kind.RotateSteam or Kind.PoolTurnOnValve or Kind.PoolTurnOffValve => WheelCloseDelay,
            _ => CloseDelay,
        };

    // Seconds to open it, find the controls and play it, quickest and slowest, beyond its own clock.
    private static (float Fewest, float Most) Handling(Kind kind) =>
        kind switch
        {
            // Sums and codes to read and type.
            Kind.Addition => (6, 11),
            Kind.SequenceInput or Kind.RandomInput => (4, 8),
            // Only open it and wait, or press and wait.
            Kind.Waiting or Kind.BodyCheck or Kind.Upload or Kind.Download => (1, 2.5f),
            Kind.RotateSteam or Kind.PoolTurnOnValve or Kind.PoolTurnOffValve => (3, 6),
            Kind.OpenAirCon or Kind.IDAuthenticate or Kind.EmptyTrash or Kind.ElecSwitch => (2, 5),
            Kind.AdjustTemperature => (3, 7),
            Kind.VendingMachine => (3, 6),
            // Pressing the piano's tunes back.
            Kind.PlayPiano => (3, 6),
            Kind.PullRudder
            or Kind.EngineTelegraph
            or Kind.FillOilLoading
            or Kind.FillOilUnloading
            or Kind.O2Filler => (2, 4),
            Kind.Shooting => (2, 5),
            Kind.CalibrateDistributor => (4, 8),
            // Switch the robot on and watch it clean.
            Kind.CleanRubbish => (5, 9),
            Kind.Cooking => (3, 5),
            _ => (3, 7),
        };

    /// <summary>The mini-game a step is played with, as the task table numbers them.</summary>
    private enum Kind
    {
        None = -1,
        Addition = 0,
        SequenceInput = 1,
        RandomInput = 2,
        Waiting = 3,
        RotateSteam = 4,
        OpenAirCon = 5,
        AdjustTemperature = 6,
        IDAuthenticate = 7,
        VendingMachine = 8,
        PoolTurnOnValve = 9,
        PoolTurnOffValve = 10,
        PlayPiano = 11,
        PullRudder = 12,
        Upload = 13,
        Download = 14,
        LinkWire = 15,
        FixAntenna = 16,
        BookrackOutFire = 17,
        TrashBoxOutFire = 18,
        AdjustDirection = 19,
        Shooting = 20,
        CalibrateDistributor = 21,
        EngineTelegraph = 22,
        BodyCheck = 23,
        FillOilLoading = 24,
        FillOilUnloading = 25,
        O2Filler = 26,
        CleanRubbish = 27,
        EmptyTrash = 28,
        ElecSwitch = 29,
        FindStar = 30,
        Cooking = 31,
    }
}
