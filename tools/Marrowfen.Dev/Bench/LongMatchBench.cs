using System.Diagnostics;
using System.Text.Json.Nodes;
using Marrowfen.Desktop;
using Marrowfen.Dev.Autoplay;
using Marrowfen.Engine;
using Marrowfen.Engine.Assets;
using Marrowfen.Engine.Data;
using Marrowfen.Engine.Platform;
using Marrowfen.Engine.Sdl;

namespace Marrowfen.Dev.Bench;

/// <summary>
/// One match of half an hour, played as a person plays it: the whole program with its local servers in a
/// 1280 × 720 window at the program's frame rate, the automatic player a crewmate. The imposters' kill
/// cool-down outlasts the match and the player leaves the last step of its list undone, so nothing ends it;
/// the robots still do their tasks, sabotage, vent and call meetings. The figure is the process's resident
/// memory at minute 30 against minute 5 of the match, each the median of the half minute before it.
/// </summary>
public sealed class LongMatchBench(string data) : IBenchGroup
{
    private const int Width = 1280;
    private const int Height = 720;
    private const double FirstMinute = 5;
    private const double LastMinute = 30;
    private const double WindowSeconds = 30;
    private const string Map = "M002";

    // Longer than the match: no robot kills, so no body is found and no side wins by kills.
    private const long KillCoolDownMs = 3_600_000;

    private static readonly TimeSpan s_toMap = TimeSpan.FromMinutes(4);

    public IReadOnlyList<string> Names { get; } = ["match_rss_growth_pct"];

    public IReadOnlyDictionary<string, double?> Run(TextWriter log)
    {
        var devices = SdlDevices.Create(
            new SdlOptions("Marrowfen long match", Size: (Width, Height))
        ) with
        {
            AudioOutput = null,
        };
        try
        {
            return new Dictionary<string, double?>
            {
                ["match_rss_growth_pct"] = Play(devices, log),
            };
        }
        finally
        {
            devices.Graphics?.Dispose();
            devices.Window?.Dispose();
        }
    }

    private double Play(Devices devices, TextWriter log)
    {
        var folder = Path.Combine(data, "long-match");
        Directory.CreateDirectory(folder);
        using var host = new EngineHost(devices, new EngineOptions { Seed = 1 });
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        host.Assets = new FolderAssetSource(content);
        TimeUtil.UseClock(host.Clock);
        var frame = new Frame(host, devices);
        var game = GameProcess.Start(
            new DesktopOptions { DataDirectory = folder, Seed = 1 },
            EnginePaths.Under(folder).Create(),
            content,
            serverClock: null,
            rulesFile: MatchCommand.WriteRules(folder, PlayRole.Crew, Rules(folder)),
            whileWaiting: () => frame.Run()
        );
        try
        {
            var player = new AutoPlayer(host, PlayRole.Crew, keepsLastStep: true);
            var started = Stopwatch.GetTimestamp();
            while (host.Scenes.StateOf(Map) != SceneState.Loaded)
            {
                if (Stopwatch.GetElapsedTime(started) > s_toMap)
                    throw new TimeoutException(
                        $"the player did not reach the map within {s_toMap.TotalMinutes} minutes (at {player.Stage})"
                    );
                frame.Run(player);
            }
            log.WriteLine("bench: on the map; the long match begins");
            var first = Median(PlayUntil(FirstMinute, frame, player, log));
            var last = Median(PlayUntil(LastMinute, frame, player, log));
            log.WriteLine(
                $"bench: resident {first:0.0} MB at minute {FirstMinute}, {last:0.0} MB at minute {LastMinute}"
            );
            _ = player.Report(1, 0, 0, []);
            return 100 * (last - first) / first;
        }
        finally
        {
            var closing = game.DisposeAsync().AsTask();
            while (!closing.IsCompleted)
                frame.Run();
            closing.GetAwaiter().GetResult();
        }

        List<double> PlayUntil(double minute, Frame frame, AutoPlayer player, TextWriter log)
        {
            var samples = new List<double>();
            var nextSample = 0.0;
            var nextLog = Math.Floor(frame.Minutes) + 1;
            while (frame.Minutes < minute)
            {
                frame.Run(player);
                if (player.Finished || player.Stalled is not null)
                    throw new InvalidOperationException(
                        $"the match did not last: at minute {frame.Minutes:0.0} the player was at {player.Stage} ({player.Stalled ?? "the match ended"})"
                    );
                var seconds = frame.Minutes * 60;
                if (seconds >= nextLog * 60)
                {
                    var heap = GC.GetGCMemoryInfo();
                    log.WriteLine(
                        $"bench: minute {nextLog:0}, resident {Resident():0.0} MB (managed heap {heap.HeapSizeBytes / 1e6:0.0} MB, {heap.TotalCommittedBytes / 1e6:0.0} MB committed), at {player.Stage}"
                    );
                    nextLog++;
                }
                if (seconds < (minute * 60) - WindowSeconds || seconds < nextSample)
                    continue;
                samples.Add(Resident());
                nextSample = seconds + 1;
            }
            return samples;
        }
    }

    private static string Rules(string folder)
    {
        var path = Path.Combine(folder, "long-rules.json");
        File.WriteAllText(
            path,
            new JsonObject { ["imposterKillCdMs"] = KillCoolDownMs }.ToJsonString()
        );
        return path;
    }

    private static double Resident()
    {
        using var self = Process.GetCurrentProcess();
        return self.WorkingSet64 / (1024.0 * 1024);
    }

    private static double Median(List<double> samples)
    {
        samples.Sort();
        return samples[samples.Count / 2];
    }

    /// <summary>The program's own loop, one frame at a time: events, a frame of the measured length, the picture, the rest of the frame's budget.</summary>
    private sealed class Frame(EngineHost host, Devices devices)
    {
        private static readonly TimeSpan s_budget = TimeSpan.FromSeconds(1.0 / 60);
        private long _last = Stopwatch.GetTimestamp();
        private long _onMap;

        /// <summary>Minutes since the map was first reached.</summary>
        public double Minutes => _onMap == 0 ? 0 : Stopwatch.GetElapsedTime(_onMap).TotalMinutes;

        public void Run(AutoPlayer? player = null)
        {
            devices.Window?.PumpEvents(host.Input);
            var start = Stopwatch.GetTimestamp();
            var delta = (float)Stopwatch.GetElapsedTime(_last, start).TotalSeconds;
            _last = start;
            host.RunFrame(Math.Clamp(delta, 1f / 240, host.Time.MaxDelta));
            devices.Window?.Present();
            player?.Frame();
            if (_onMap == 0 && host.Scenes.StateOf(Map) == SceneState.Loaded)
                _onMap = Stopwatch.GetTimestamp();
            var spare = s_budget - Stopwatch.GetElapsedTime(start);
            if (spare > TimeSpan.Zero)
                Thread.Sleep(spare);
        }
    }
}
