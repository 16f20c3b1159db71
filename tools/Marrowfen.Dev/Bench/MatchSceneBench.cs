using System.Diagnostics;
using Brimlet.UI;
using Marrowfen.Desktop;
using Marrowfen.Dev.Autoplay;
using Marrowfen.Engine;
using Marrowfen.Engine.Assets;
using Marrowfen.Engine.Data;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.Platform;
using Marrowfen.Engine.Sdl;

namespace Marrowfen.Dev.Bench;

/// <summary>
/// The game as a player sees it: the whole program with its local servers in a 1280 × 720 window, played by
/// the automatic player into a ten-seat match. On the map it times real frames to the finished picture
/// (read back from the device, so the renderer's queued work is counted), the main thread's share without
/// the drawing phase, and its allocations; then the same window draws a single lit, textured full-screen mesh
/// for the floor figure. The player's data folder is kept for the start measure, which needs an account.
/// </summary>
public sealed class MatchSceneBench(string data) : IBenchGroup
{
    private const int Width = 1280;
    private const int Height = 720;
    private const int WarmFrames = 120;
    private const int MeasuredFrames = 900;
    private const int FloorFrames = 300;
    private const int ProfiledFrames = 300;
    private const string Map = "M002";

    // A frame that allocates this much is building something (a page opened, a pose dressed), not playing.
    private const long BuildingFrameBytes = 1_000_000;

    // Past these the match has not come: the figures would not describe one.
    private static readonly TimeSpan s_toMap = TimeSpan.FromMinutes(4);
    private static readonly TimeSpan s_afterMeasure = TimeSpan.FromSeconds(60);

    /// <summary>
    /// After the timed frames, draws more with the device waiting at every pass and logs where the
    /// drawing went. The waits slow those frames, so they are not among the timed ones.
    /// </summary>
    public bool ProfilePasses { get; init; }

    public IReadOnlyList<string> Names { get; } =
    [
        "logic_ms_p99",
        "frame_ms_p50",
        "frame_ms_p99",
        "floor_ms_p50",
        "alloc_bytes_per_frame",
        "map_load_ms",
        "page_open_ms_max",
        "peak_rss_mb",
    ];

    public IReadOnlyDictionary<string, double?> Run(TextWriter log)
    {
        var devices = SdlDevices.Create(
            new SdlOptions("Marrowfen bench", Size: (Width, Height))
        ) with
        {
            AudioOutput = null,
        };
        try
        {
            var figures = PlayAndMeasure(devices, log);
            figures["floor_ms_p50"] = Floor(devices, log);
            figures["peak_rss_mb"] = Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024);
            return figures;
        }
        finally
        {
            devices.Graphics?.Dispose();
            devices.Window?.Dispose();
        }
    }

    private Dictionary<string, double?> PlayAndMeasure(Devices devices, TextWriter log)
    {
        using var host = new EngineHost(devices, new EngineOptions { Seed = 1, FrameCap = 0 });
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        host.Assets = new FolderAssetSource(content);
        TimeUtil.UseClock(host.Clock);
        var pages = new List<(string Page, double Ms)>();
        var onMatch = false;
        void FirstShown(string page, TimeSpan took)
        {
            if (onMatch)
                pages.Add((page, took.TotalMilliseconds));
        }
        UIPage.FirstShown += FirstShown;
        var frame = new FrameClock(host, devices);
        var game = GameProcess.Start(
            new DesktopOptions { DataDirectory = data, Seed = 1 },
            EnginePaths.Under(data).Create(),
            content,
            // The servers keep real time on their own threads, as they do in the program.
            serverClock: null,
            // The measured scene is a crewmate's: an imposter's kills bring meetings into the timed frames.
            rulesFile: MatchCommand.WriteRules(data, PlayRole.Crew),
            whileWaiting: () => frame.Run()
        );
        var figures = new Dictionary<string, double?>();
        try
        {
            var player = new AutoPlayer(host, PlayRole.Crew);
            var mapLoad = ReachMap(host, player, frame, () => onMatch = true);
            figures["map_load_ms"] = mapLoad;
            log.WriteLine($"bench: on the map; it loaded in {mapLoad:0} ms");
            Measure(host, player, frame, figures, log);
            if (ProfilePasses && devices.Graphics is { } device)
            {
                ProfilePhases(host, player, frame, log);
                Profile(device, player, frame, log);
                DrawnViews.Describe(host, log);
            }
            // The match plays on a while, so its pages (tasks, the map, a meeting) open for the first time.
            var until = Stopwatch.GetTimestamp();
            while (!player.Finished && Stopwatch.GetElapsedTime(until) < s_afterMeasure)
                frame.Run(player);
            pages.Sort((a, b) => b.Ms.CompareTo(a.Ms));
            log.WriteLine(
                "bench: first openings: "
                    + string.Join(", ", pages.Take(6).Select(p => $"{p.Page} {p.Ms:0.0} ms"))
            );
            figures["page_open_ms_max"] = pages.Count > 0 ? pages[0].Ms : null;
            _ = player.Report(1, 0, 0, []);
        }
        finally
        {
            UIPage.FirstShown -= FirstShown;
            var closing = game.DisposeAsync().AsTask();
            while (!closing.IsCompleted)
                frame.Run();
            closing.GetAwaiter().GetResult();
        }
        return figures;
    }

    /// <summary>Plays to the map and returns how long its loading took, from the request to its first frame.</summary>
    private static double ReachMap(
        EngineHost host,
        AutoPlayer player,
        FrameClock frame,
        Action matchBegins
    )
    {
        var started = Stopwatch.GetTimestamp();
        long requested = 0;
        while (host.Scenes.StateOf(Map) != SceneState.Loaded)
        {
            if (Stopwatch.GetElapsedTime(started) > s_toMap)
                throw new TimeoutException(
                    $"the player did not reach the map within {s_toMap.TotalMinutes} minutes (at {player.Stage})"
                );
            if (player.Stage == "role")
                matchBegins();
            frame.Run(player);
            if (requested == 0 && host.Scenes.StateOf(Map) == SceneState.Loading)
                requested = Stopwatch.GetTimestamp();
        }
        matchBegins();
        frame.Run(player);
        return requested == 0 ? 0 : Stopwatch.GetElapsedTime(requested).TotalMilliseconds;
    }

    private static void Measure(
        EngineHost host,
        AutoPlayer player,
        FrameClock frame,
        Dictionary<string, double?> figures,
        TextWriter log
    )
    {
        for (var i = 0; i < WarmFrames; i++)
            frame.Run(player);
        var whole = new double[MeasuredFrames];
        var logic = new double[MeasuredFrames];
        // Allocation is counted in steady play, on the deck outside meetings: a meeting's pages and poses are
        // built once per meeting, and whether the robots call one within the timed frames is luck. The frame
        // in which a meeting begins builds them too.
        long allocated = 0,
            allocatedInAll = 0,
            inBuildingFrames = 0;
        int onDeck = 0,
            buildingFrames = 0;
        double drawing = 0,
            waiting = 0;
        for (var i = 0; i < MeasuredFrames; i++)
        {
            var steady = player.Stage == "map" && !InMeeting();
            var (ms, bytes) = frame.Run(player);
            steady &= !InMeeting();
            whole[i] = ms;
            logic[i] = ms - frame.DrawAndFinishMs;
            drawing += frame.DrawingMs;
            waiting += frame.DrawAndFinishMs - frame.DrawingMs;
            allocatedInAll += bytes;
            if (!steady)
                continue;
            allocated += bytes;
            onDeck++;
            if (bytes < BuildingFrameBytes)
                continue;
            inBuildingFrames += bytes;
            buildingFrames++;
        }
        log.WriteLine(
            $"bench: {onDeck} of {MeasuredFrames} timed frames in steady play; over all of them, {allocatedInAll / (double)MeasuredFrames:0} bytes allocated a frame"
        );
        log.WriteLine(
            $"bench: {buildingFrames} steady frames allocated over {BuildingFrameBytes / 1e6:0} MB (a page or a pose built); the other {onDeck - buildingFrames}, {(allocated - inBuildingFrames) / (double)Math.Max(1, onDeck - buildingFrames):0} bytes a frame"
        );
        log.WriteLine(
            $"bench: a timed frame's mean: {whole.Average():0.00} ms, of it {logic.Average():0.00} logic, {drawing / MeasuredFrames:0.00} handing the device its work and {waiting / MeasuredFrames:0.00} waiting for the picture"
        );
        Array.Sort(whole);
        Array.Sort(logic);
        figures["frame_ms_p50"] = Percentile(whole, 0.50);
        figures["frame_ms_p99"] = Percentile(whole, 0.99);
        figures["logic_ms_p99"] = Percentile(logic, 0.99);
        figures["alloc_bytes_per_frame"] = onDeck > 0 ? allocated / (double)onDeck : null;
        log.WriteLine(
            $"bench: {MeasuredFrames} frames at {player.Stage}, {host.Scenes.Active.Name}; slowest {whole[^1]:0.0} ms"
        );
    }

    // Steady play only, as the allocation figure counts it.
    private static void ProfilePhases(
        EngineHost host,
        AutoPlayer player,
        FrameClock frame,
        TextWriter log
    )
    {
        var phases = new FramePhases();
        for (var i = 0; i < MeasuredFrames; i++)
        {
            var steady = player.Stage == "map" && !InMeeting();
            host.Phases = steady ? phases : null;
            frame.Run(player);
        }
        host.Phases = null;
        log.WriteLine(
            $"bench: phases over {phases.Frames} steady frames (mean ms, slowest ms, bytes a frame):"
        );
        foreach (var (phase, mean, slowest, bytes) in phases.Report())
            log.WriteLine($"bench: phase {mean, 7:0.000} {slowest, 8:0.000} {bytes, 8:0} {phase}");
    }

    private static void Profile(
        IGraphicsDevice device,
        AutoPlayer player,
        FrameClock frame,
        TextWriter log
    )
    {
        var passes = new PassTimes(device);
        device.Passes = passes;
        double whole = 0,
            drawing = 0;
        try
        {
            passes.Clear();
            for (var i = 0; i < ProfiledFrames; i++)
            {
                var (ms, _) = frame.Run(player);
                passes.EndFrame();
                whole += ms;
                drawing += frame.DrawAndFinishMs;
            }
        }
        finally
        {
            device.Passes = null;
        }
        log.WriteLine(
            $"bench: passes over {passes.Frames} frames at {player.Stage}, waiting at each: {whole / passes.Frames:0.00} ms a frame, {drawing / passes.Frames:0.00} of it drawing"
        );
        foreach (var (name, ms, calls) in passes.Report())
            log.WriteLine($"bench: pass {ms, 7:0.000} ms {calls, 7:0.0}× {name}");
    }

    private static bool InMeeting() => NetWorkDataManager.Existing?.GetIsMeeting() == true;

    /// <summary>One textured, lit plane filling the window, drawn by a fresh engine on the same device.</summary>
    private static double Floor(Devices devices, TextWriter log)
    {
        using var host = new EngineHost(devices, new EngineOptions { Seed = 1, FrameCap = 0 });
        SceneRenderer.For(host);
        var camera = new Node("Floor camera")
        {
            LocalPosition = new System.Numerics.Vector3(0, 10, 0),
            LocalEulerAngles = new System.Numerics.Vector3(90, 0, 0),
        }.Add<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 5;
        var picture = Path.Combine(AppContext.BaseDirectory, "content", "Ship", "M002_preview.png");
        var texture =
            Texture2D.Decode(File.ReadAllBytes(picture))
            ?? throw new InvalidOperationException($"{picture} is not a picture");
        var plane = new Node("Floor").Add<MeshRenderer>();
        plane.Mesh = Plane(40);
        var material = new Material(Shader.Find(Shader.Toon)!, "floor");
        material.MainTexture = texture;
        plane.SharedMaterial = material;
        Material.SetGlobalVector("_LightDir", new System.Numerics.Vector4(0.3f, -1, 0.2f, 0));
        var frame = new FrameClock(host, devices);
        for (var i = 0; i < WarmFrames; i++)
            frame.Run();
        var times = new double[FloorFrames];
        for (var i = 0; i < FloorFrames; i++)
            times[i] = frame.Run().Ms;
        Array.Sort(times);
        log.WriteLine($"bench: floor frames, slowest {times[^1]:0.0} ms");
        return Percentile(times, 0.50);
    }

    private static Mesh Plane(float size)
    {
        var mesh = new Mesh(VertexStreams.Normals | VertexStreams.Uvs, "floor");
        var h = size / 2;
        mesh.SetGeometry(
            [new(-h, 0, -h), new(-h, 0, h), new(h, 0, h), new(h, 0, -h)],
            [0, 1, 2, 0, 2, 3]
        );
        mesh.Normals.Fill(System.Numerics.Vector3.UnitY);
        mesh.Uvs[1] = System.Numerics.Vector2.UnitY;
        mesh.Uvs[2] = System.Numerics.Vector2.One;
        mesh.Uvs[3] = System.Numerics.Vector2.UnitX;
        return mesh;
    }

    internal static double Percentile(double[] sorted, double at) =>
        sorted[Math.Min(sorted.Length - 1, (int)(at * sorted.Length))];

    /// <summary>
    /// Runs uncapped frames of the measured length, each to the finished picture: one pixel is read back
    /// before the picture is shown, which waits for everything queued to the device.
    /// </summary>
    private sealed class FrameClock(EngineHost host, Devices devices)
    {
        private readonly byte[] _pixel = new byte[4];
        private long _last = Stopwatch.GetTimestamp();

        /// <summary>The last frame's drawing phase and the wait for its picture.</summary>
        public double DrawAndFinishMs { get; private set; }

        /// <summary>The last frame's drawing phase alone: the main thread handing the device its work.</summary>
        public double DrawingMs { get; private set; }

        public (double Ms, long Bytes) Run(AutoPlayer? player = null)
        {
            devices.Window?.PumpEvents(host.Input);
            var start = Stopwatch.GetTimestamp();
            var delta = (float)Stopwatch.GetElapsedTime(_last, start).TotalSeconds;
            _last = start;
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrame(Math.Clamp(delta, 1f / 240, host.Time.MaxDelta));
            var drawn = Stopwatch.GetTimestamp();
            devices.Graphics?.ReadPixels(null, new RectI(0, 0, 1, 1), _pixel);
            devices.Window?.Present();
            var end = Stopwatch.GetTimestamp();
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            DrawingMs = host.DrawingTime.TotalMilliseconds;
            DrawAndFinishMs = DrawingMs + Stopwatch.GetElapsedTime(drawn, end).TotalMilliseconds;
            var ms = Stopwatch.GetElapsedTime(start, end).TotalMilliseconds;
            // The automatic player's own looking and tapping is not the game's work.
            player?.Frame();
            return (ms, bytes);
        }
    }
}
