using Marrowfen.Engine;
using Marrowfen.Engine.Platform;
using Marrowfen.Engine.Sdl;

namespace Marrowfen.Dev;

/// <summary>
/// <c>try TYPE STEP [--fps N] [--size WxH]</c>: opens the mini-game TYPE for one task step in a window, as a station opens
/// it in a match, to be played by hand on the windowed loop, at most N frames a second. Closing the window or
/// winning and waiting for the page to close ends it; a won game prints the seconds it took.
/// </summary>
public static class TryCommand
{
    public const string Usage =
        "usage: ./dev try TYPE STEP [--fps N] [--size WxH]   (for example: try PoolTurnOnValve 801)";

    public static int Run(string[] args)
    {
        if (
            args.Length < 2
            || !Enum.TryParse<TaskMiniGameType>(args[0], out var type)
            || !int.TryParse(args[1], out var stepId)
        )
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        var fps = 60;
        (int Width, int Height) size = (1280, 720);
        for (var i = 2; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--fps" && int.TryParse(args[i + 1], out var n) && n > 0)
                fps = n;
            else if (args[i] == "--size" && args[i + 1].Split('x') is [var w, var h])
                size = (int.Parse(w), int.Parse(h));
            else
            {
                Console.Error.WriteLine(Usage);
                return 2;
            }
        }
        GalleryCommand.LoadOurAssemblies();
        var devices = SdlDevices.Create(new SdlOptions("Marrowfen try", Size: size)) with
        {
            AudioOutput = null,
        };
        using var host = new EngineHost(devices, new EngineOptions { Seed = 1, FrameLimit = fps });
        var opened = -1.0;
        var won = -1.0;
        var entry = new GalleryEntry(
            $"try {stepId}",
            false,
            stage =>
                MiniGameGallery.Play<MiniGameBasePanel>(stage, type, stepId, (_, _, _) => { }, 0)
        );
        EventManager.AddListener<SubTaskInfo?, bool>(
            GameEvent.OnTaskMiniGameComplete,
            (_, done) =>
            {
                if (done && won < 0)
                    won = host.Time.RealTimeSinceStart;
            }
        );
        var window = devices.Window!;
        GalleryPicture.Stage(host, entry, window.PixelWidth, window.PixelHeight, Language.en, null);
        // The clock starts at the player's first press; the frames drawn from then say the rate they saw.
        long framesFrom = 0;
        host.FrameFinished += () =>
        {
            if (opened < 0 && host.Input.IsPointerDown())
            {
                opened = host.Time.RealTimeSinceStart;
                framesFrom = host.Time.FrameCount;
            }
            if (won >= 0 && host.Time.RealTimeSinceStart > won + 3)
                host.Quit();
        };
        host.Run();
        if (won >= 0)
        {
            var seconds = won - opened;
            var drawn =
                (host.Time.FrameCount - framesFrom) / (host.Time.RealTimeSinceStart - opened);
            Console.WriteLine(
                $"try {stepId}: {type} won {seconds:0.0} s after the first press, drawn at {drawn:0.0} frames a second (limit {fps})"
            );
        }
        else
            Console.WriteLine($"try {stepId}: {type} not won");
        devices.Graphics?.Dispose();
        devices.Window?.Dispose();
        return won >= 0 ? 0 : 1;
    }
}
