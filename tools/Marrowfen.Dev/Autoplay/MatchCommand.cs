using System.Text.Json;
using System.Text.Json.Nodes;
using Marrowfen.Desktop;
using Marrowfen.Engine;
using Marrowfen.Engine.Assets;
using Marrowfen.Engine.Data;
using Marrowfen.Engine.Platform;
using Marrowfen.Engine.Sdl;
using Marrowfen.Server;
using Marrowfen.Server.Game;

namespace Marrowfen.Dev.Autoplay;

/// <summary>
/// Plays whole matches from start-up against the local servers with the automatic player, headless on the
/// engine's stepped clock (which the servers share, so the game runs faster than real time), or drawn to a
/// hidden window with a picture of each stage when --shots is given. One JSON line per match.
/// <para>
/// The seed is the run's: it deals every match of the run (roles and tasks) the same way each time. The
/// course of a match is not repeatable: the servers pump their rooms and robots on their own threads and
/// hear the game over real sockets, so at which game moment a move, a vote or a kill arrives depends on
/// how the machine schedules those threads.
/// </para>
/// </summary>
public static class MatchCommand
{
    // The game's frame: --fps sets how many of them make a second of game time.
    private static float FrameSeconds = 1f / 60f;

    // Start-up, the waiting room and a full match take a few game minutes; past this the match has stalled.
    private const float GameSecondsPerMatch = 20 * 60;

    /// <summary>Called on the game's thread after each match's report, with the match's number.</summary>
    public static Action<int>? AfterMatch { get; set; }

    /// <summary>Called once the local servers are up, before the game's first frame.</summary>
    public static Action<LocalServers>? ServersStarted { get; set; }

    /// <summary>Plays <paramref name="matches"/> crew matches in this process, as the endurance runs do.</summary>
    public static int RunCrew(int matches, int seed) =>
        Run(["--matches", $"{matches}", "--seed", $"{seed}", "--role", "crew"]);

    /// <summary>Names a stage at which the player's moves fail on purpose, for the tests of a failing match.</summary>
    public const string FailAtVariable = "MARROWFEN_MATCH_FAIL_AT";

    public static int Run(string[] args)
    {
        if (Environment.GetEnvironmentVariable(FailAtVariable) is { Length: > 0 } failAt)
            AutoPlayer.Moving = stage =>
            {
                if (stage == failAt)
                    throw new InvalidOperationException($"the moves fail at {failAt}, as asked");
            };
        if (args is ["--help" or "-h"])
        {
            Console.WriteLine(MatchOptions.Usage);
            return 0;
        }
        var (options, error) = MatchOptions.Parse(args);
        if (options is null)
        {
            Console.Error.WriteLine($"match: {error}");
            Console.Error.WriteLine(MatchOptions.Usage);
            return 2;
        }
        if (options is { Shots: not null, Course: not null })
        {
            Console.Error.WriteLine(
                "match: --shots and --course take pictures of their own; give one"
            );
            return 2;
        }
        if (
            (options.Shots ?? options.CourseFolder) is { } folder
            && Unwritable(folder) is { } reason
        )
        {
            Console.Error.WriteLine($"match: cannot keep pictures in {folder}: {reason}");
            return 2;
        }
        if (options.Rules is { } file && ReadRules(file) is (null, var unreadable))
        {
            Console.Error.WriteLine($"match: cannot read the rules in {file}: {unreadable}");
            return 2;
        }
        if (options.Coverage)
            return CoverageRun.Run(options);
        try
        {
            return RunAsync(options).GetAwaiter().GetResult();
        }
        catch (DisplayUnavailableException e)
        {
            Console.Error.WriteLine($"match: {e.Message}");
            return 1;
        }
    }

    private static async Task<int> RunAsync(MatchOptions options)
    {
        FrameSeconds = 1f / options.Fps;
        var data = Directory.CreateTempSubdirectory("marrowfen-match-").FullName;
        var devices = OpenDevices(options);
        var exitCode = 0;
        try
        {
            using var host = new EngineHost(
                devices,
                new EngineOptions { Seed = options.Seed, FrameCap = 0 }
            );
            var content = Path.Combine(AppContext.BaseDirectory, "content");
            var assets = new CountingAssetSource(new FolderAssetSource(content));
            host.Assets = assets;
            var problems = new MatchProblems();
            using var listening = problems.Listen();
            TimeUtil.UseClock(host.Clock);

            var paths = EnginePaths.Under(data).Create();
            var rules = WriteRules(data, options.Role, options.Rules);
            var desktop = new DesktopOptions
            {
                DataDirectory = data,
                Seed = options.Seed,
                Language = options.GameLanguage,
            };
            var game = GameProcess.Start(
                desktop,
                paths,
                content,
                host.Clock,
                rules,
                whileWaiting: () =>
                {
                    host.RunFrame(FrameSeconds);
                    Thread.Sleep(1);
                }
            );
            if (game.Servers is { } started)
                ServersStarted?.Invoke(started);
            try
            {
                exitCode = PlayMatches(options, host, devices, assets, problems, game.Servers);
            }
            finally
            {
                // The game's link breaking as the servers stop is the command's doing, not the game's fault.
                listening.Dispose();
                // The servers keep time by the engine's clock, so it must go on running while they close.
                var closing = game.DisposeAsync().AsTask();
                while (!closing.IsCompleted)
                {
                    host.RunFrame(FrameSeconds);
                    Thread.Sleep(1);
                }
                await closing;
            }
        }
        finally
        {
            devices.Graphics?.Dispose();
            devices.Window?.Dispose();
            TryDelete(data);
        }
        return exitCode;
    }

    private static int PlayMatches(
        MatchOptions options,
        EngineHost host,
        Devices devices,
        CountingAssetSource assets,
        MatchProblems problems,
        LocalServers? servers
    )
    {
        var exitCode = 0;
        var shots = options.Shots is null
            ? null
            : new StageShots(options.Shots, host, (ShotDevice)devices.Graphics!);
        var course = options.CourseFolder is not { } folder
            ? null
            : new CourseShots(
                new StageShots(folder, host, (ShotDevice)devices.Graphics!, byName: true),
                host
            );
        var sides = servers is null ? null : new SideKeeper(servers);
        if (servers is not null)
            servers.Games.Finished += (room, result, _) =>
                Console.Error.WriteLine(Summary(room, result));
        for (var match = 1; match <= options.Matches; match++)
        {
            var role = options.RoleOf(match);
            if (match > 1 && role is { } next)
                sides?.KeepSeatTo(next);
            shots?.Begin(match);
            var thrownBefore = problems.Exceptions;
            var erredBefore = problems.BeginMatch();
            // The course asks about the player itself, which is made with the question.
            AutoPlayer? looking = null;
            var player = new AutoPlayer(
                host,
                role,
                course is not null ? _ => course.Ready(looking!)
                    : shots is null ? null
                    : shots.Pictured,
                options.Seed,
                options.Wanted
            );
            looking = player;
            var threw = false;
            var clock = new ClockWatch(servers);
            try
            {
                Play(match, host, player, clock, shots, course, servers);
            }
            catch (Exception e)
            {
                // The player's own moves (or its pictures) failed: the match is reported as far as it got,
                // with the exception counted.
                Log.Exception(e);
                Console.Error.WriteLine($"match {match}: the player failed at {player.Stage}");
                threw = true;
            }
            Console.Error.WriteLine(
                $"match {match}: {clock.Looks} looks at the meeting's countdowns, {clock.MaxLagMs} ms behind the server's at most"
            );
            if (player.Stalled is { } screen)
                Console.Error.WriteLine($"match {match}: stalled at {screen}");
            var report = player.Report(
                options.Seed,
                problems.Exceptions - thrownBefore,
                problems.Errors - erredBefore,
                [.. assets.Missing, .. problems.MissingTexts]
            ) with
            {
                ClockLagMsMax = clock.MaxLagMs,
            };
            if (report.Asked is { } asked && asked != report.Role)
                Console.Error.WriteLine(
                    $"match {match}: asked to play {asked}, dealt {report.Role}"
                );
            Console.WriteLine(JsonSerializer.Serialize(report, MatchReport.Json));
            AfterMatch?.Invoke(match);
            if (!report.Passed)
                exitCode = 1;
            // A stalled game, or one whose player failed mid-match, is in no state to start another.
            if (player.Stalled is not null || threw)
                break;
            if (course is { Done: true })
                break;
        }
        return exitCode;
    }

    /// <summary>Plays frames until the match is over and the player is off the map, or it stalls.</summary>
    private static void Play(
        int match,
        EngineHost host,
        AutoPlayer player,
        ClockWatch clock,
        StageShots? shots,
        CourseShots? course,
        LocalServers? servers
    )
    {
        var frames = (int)(GameSecondsPerMatch / FrameSeconds);
        var stage = "";
        for (var i = 0; i < frames && player.Stalled is null; i++)
        {
            shots?.BeforeFrame();
            course?.BeforeFrame();
            if (player.WantsFrames)
            {
                shots?.DrawFrame();
                course?.DrawFrame();
            }
            host.RunFrame(FrameSeconds);
            player.Frame();
            clock.Frame();
            // With pictures, the way back after the match is a stage of its own.
            var shown = player.Finished ? $"back_{player.Stage}" : player.Stage;
            shots?.AfterFrame(shown);
            course?.AfterFrame(player);
            if (shown != stage)
            {
                // Each meeting should hand the voice back as the player took it in: both on.
                if (stage == "vote_result" && shown == "map")
                    Console.Error.WriteLine(
                        $"  back from the meeting: microphone {OnOff(AudioLogicManager.savedMicState)}, speaker {OnOff(AudioLogicManager.savedSpeakerState)}"
                    );
                stage = shown;
                Console.Error.WriteLine($"match {match}: {stage} at {i * FrameSeconds:0.0} s");
                if (stage == "role" && servers is not null)
                    Console.Error.WriteLine($"  imposters in seats {Imposters(servers)}");
            }
            if (player.Finished && (shots?.Pictured(shown) ?? true))
                return;
            // Away from the match (start-up, home, the waiting room) the game mostly waits for the web
            // and the servers, whose answers take real time; a moment between frames keeps the game's
            // clock from racing far ahead of them.
            if (
                stage
                is not (
                    "map"
                    or "task"
                    or "meeting"
                    or "vote_result"
                    or "game_over_reason"
                    or "game_over"
                )
            )
                Thread.Sleep(1);
        }
    }

    private static string OnOff(bool on) => on ? "on" : "off";

    /// <summary>The seats the servers dealt the imposter's role, so that runs of one seed can be compared.</summary>
    private static string Imposters(LocalServers servers)
    {
        var seats = new List<int>();
        foreach (var room in servers.Games.Rooms)
            lock (room.Gate)
                seats.AddRange(
                    room.Seats.Where(s => s.Role == Server.Game.Role.Imposter).Select(s => s.Number)
                );
        return string.Join(" ", seats.Order());
    }

    // Called holding the room's gate, as the match ends: how the room got there.
    private static string Summary(GameRoom room, GameResult result)
    {
        var (total, done) = room.TaskProgress();
        var dead = room.Seats.Count(s => !s.IsAlive && s.Role == Server.Game.Role.Crew);
        var ejected = room.Seats.Count(s => !s.IsAlive && s.IsImposter);
        var played = (room.Now - room.StartTimestamp) / 1000;
        return $"  the room: {result}, tasks {done}/{total}, {dead} crew dead, {ejected} imposters out, {room.Meeting.Round} meetings, ended {played} s after the deal";
    }

    // The course shows its pictures smaller than the screen they were taken on: a smaller screen keeps them
    // light, and lays out alike.
    private static Devices OpenDevices(MatchOptions options) =>
        !options.Drawn
            ? Devices.Headless
            : StageShots.Wrap(
                SdlDevices.Create(
                    new SdlOptions(
                        "Marrowfen match",
                        Size: options.Course is null ? (1280, 720) : (1024, 576)
                    )
                ) with
                {
                    AudioOutput = null,
                }
            );

    // The player who starts the room sits in seat 1.
    private const int PlayerSeat = 1;

    /// <summary>
    /// The rules for the local servers: those of the given file, if any, with the player's seat kept to the
    /// asked role; null to play by the defaults and deal freely.
    /// </summary>
    public static string? WriteRules(string data, PlayRole? role, string? file = null)
    {
        if (role is null && file is null)
            return null;
        var rules = file is null ? new JsonObject() : ReadRules(file).Rules!;
        if (role is { } asked)
        {
            var seats = new JsonArray(PlayerSeat);
            rules.Remove("forcedImposterSeats");
            rules.Remove("forcedCrewSeats");
            rules[asked == PlayRole.Imposter ? "forcedImposterSeats" : "forcedCrewSeats"] = seats;
        }
        var path = Path.Combine(data, "rules.json");
        File.WriteAllText(path, rules.ToJsonString());
        return path;
    }

    /// <summary>The settings object of a rules file, or null with the reason it cannot be read.</summary>
    public static (JsonObject? Rules, string? Error) ReadRules(string file)
    {
        try
        {
            return JsonNode.Parse(File.ReadAllText(file)) is JsonObject rules
                ? (rules, null)
                : (null, "it does not hold a JSON object");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            return (null, e.Message);
        }
    }

    /// <summary>
    /// Changes sides between matches: in the room the player played the last one in, and in any room opened
    /// later, since a player sent home starts a new one.
    /// </summary>
    private sealed class SideKeeper
    {
        private readonly LocalServers _servers;
        private readonly Lock _gate = new();
        private PlayRole? _role;

        public SideKeeper(LocalServers servers)
        {
            _servers = servers;
            var created = servers.Games.RoomCreated;
            // Called holding the new room's gate.
            servers.Games.RoomCreated = room =>
            {
                created?.Invoke(room);
                PlayRole? wanted;
                lock (_gate)
                    wanted = _role;
                if (wanted is { } role)
                    Force(room, role);
            };
        }

        public void KeepSeatTo(PlayRole role)
        {
            lock (_gate)
                _role = role;
            foreach (var room in _servers.Games.Rooms)
                lock (room.Gate)
                    Force(room, role);
        }

        private static void Force(GameRoom room, PlayRole role)
        {
            if (role == PlayRole.Imposter)
                room.ForceRoles([PlayerSeat], []);
            else
                room.ForceRoles([], [PlayerSeat]);
        }
    }

    private static string? Unwritable(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            return null;
        }
        catch (Exception e)
            when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return e.Message;
        }
    }

    private static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
