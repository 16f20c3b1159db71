using System.Diagnostics;
using Marrowfen.Engine.Imaging;
using Marrowfen.FaceCap;
using STAvatar;

namespace Marrowfen.Dev.Bench;

/// <summary>
/// The face drive's detection on its worker thread, fed at the drive's 30 frames a second as the main thread
/// feeds it: the figure is the median milliseconds of one detection (finder, mesh, pose and weights). It fails
/// when the worker falls behind the rate. The picture is a public-domain portrait when the checkout or the
/// machine has one (the bench unpacks it as the check does), else a plain picture, which only runs the finder.
/// </summary>
public sealed class FaceDetectMeasure : IBenchMeasure
{
    private const int Frames = 120;
    private const double Period = 1 / 30.0;

    private static readonly string[] s_portraits =
    [
        "/usr/lib/python3/dist-packages/skimage/data/astronaut.png",
        "/usr/lib/python3/dist-packages/imageio/resources/images/astronaut.png",
    ];

    public string Name => "face_ms";

    public double Run(TextWriter log)
    {
        var folder = Path.Combine(
            AppContext.BaseDirectory,
            "content",
            "Avatar",
            STResourceHelper.Folder
        );
        var finder = Path.Combine(folder, "face_detection_short_range.tflite");
        var mesh = Path.Combine(folder, "face_landmark.tflite");
        if (!File.Exists(finder) || !File.Exists(mesh))
            throw new InvalidOperationException(
                "the face tracking models are not fetched; run ./check or ./play once"
            );
        var detecter = new DriveDetecter();
        detecter.Setup((File.ReadAllBytes(finder), File.ReadAllBytes(mesh)));
        if (!detecter.IsReady)
            throw new InvalidOperationException(
                "the face tracker could not start: " + (FaceRuntime.Failure ?? "see the log")
            );
        var image = Picture(log);
        // The first pass sets the networks up; it is not counted.
        detecter.DetectImage(image);
        var times = new List<double>();
        var faces = 0;
        var done = new SemaphoreSlim(0);
        var worker = new DriveDetectThread(
            new ImmediateContext(),
            result =>
            {
                if (result is (DriveDetectResult found, double ms))
                {
                    lock (times)
                        times.Add(ms);
                    if (found.code == DriveDetectCode.Success)
                        Interlocked.Increment(ref faces);
                }
                done.Release();
            }
        );
        worker.Start();
        var clock = Stopwatch.StartNew();
        var skipped = 0;
        var inFlight = 0;
        for (var i = 0; i < Frames; i++)
        {
            while (clock.Elapsed.TotalSeconds < i * Period)
                Thread.SpinWait(200);
            // As the drive does: a frame is skipped while the last one is still being read.
            if (Volatile.Read(ref inFlight) != 0)
            {
                skipped++;
                continue;
            }
            Interlocked.Exchange(ref inFlight, 1);
            worker.PerformTask(() =>
            {
                var started = Stopwatch.GetTimestamp();
                var result = detecter.DetectImage(image);
                var ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
                Interlocked.Exchange(ref inFlight, 0);
                return (result, ms);
            });
        }
        while (Volatile.Read(ref inFlight) != 0)
            done.Wait(100);
        worker.Stop();
        detecter.Clear();
        times.Sort();
        var median = times[times.Count / 2];
        log.WriteLine(
            $"face: {times.Count} detections, {faces} with a face, {skipped} frames skipped, median {median:0.0} ms, slowest {times[^1]:0.0} ms"
        );
        if (skipped > Frames / 10)
            throw new InvalidOperationException(
                $"the worker fell behind 30 frames a second: {skipped} of {Frames} frames skipped"
            );
        return median;
    }

    // The portrait the commands unpack into the checkout's artifacts folder, above the tool's binaries.
    private static string? FetchedPortrait()
    {
        for (
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            dir is not null;
            dir = dir.Parent
        )
        {
            var file = Path.Combine(dir.FullName, "artifacts", "test-data", "astronaut.png");
            if (File.Exists(file))
                return file;
        }
        return null;
    }

    private static STImage Picture(TextWriter log)
    {
        if (
            (FetchedPortrait() ?? s_portraits.FirstOrDefault(File.Exists)) is { } file
            && ImageCodec.Decode(File.ReadAllBytes(file)) is { } portrait
        )
        {
            log.WriteLine($"face: portrait {portrait.Width} x {portrait.Height}");
            return new STImage
            {
                width = portrait.Width,
                height = portrait.Height,
                color32Array = portrait.Pixels,
            };
        }
        log.WriteLine(
            "face: no portrait on this machine; a plain 640 x 480 picture runs the finder only"
        );
        var pixels = new byte[640 * 480 * 4];
        pixels.AsSpan().Fill(160);
        return new STImage
        {
            width = 640,
            height = 480,
            color32Array = pixels,
        };
    }

    /// <summary>Runs posted results at once on the worker: the bench has no frame loop to hand them to.</summary>
    private sealed class ImmediateContext : SynchronizationContext
    {
        public override void Post(SendOrPostCallback d, object? state) => d(state);
    }
}
