using Marrowfen;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.Imaging;
using Marrowfen.Engine.Platform;
using Marrowfen.Engine.UI;

namespace Marrowfen.Dev;

/// <summary>One entry drawn on a fresh engine into a texture of the picture's size, then saved.</summary>
public static partial class GalleryPicture
{
    private const string SceneName = "Gallery";

    /// <summary>
    /// Builds an entry in a scene of its own with a canvas of the picture's size and a camera drawing it
    /// into <paramref name="target"/>, and runs it until its tweens have settled.
    /// </summary>
    public static GalleryStage? Stage(
        EngineHost host,
        GalleryEntry entry,
        int width,
        int height,
        Language language,
        RenderTexture? target
    )
    {
        GalleryStage? stage = null;
        host.Scenes.Register(
            SceneName,
            _ =>
            {
                var canvasNode = new Node("Canvas");
                var canvas = canvasNode.Add<Canvas>();
                canvas.ReferenceResolution = entry.Portrait
                    ? Canvas.PortraitReference
                    : Canvas.LandscapeReference;
                canvas.MatchWidthOrHeight = Canvas.MatchFor(
                    new(width, height),
                    canvas.ReferenceResolution
                );
                canvas.Fit(new(width, height));
                // An orthographic camera one canvas in height, looking at the canvas from in front.
                var eye = new Node("GalleryCamera");
                eye.LocalPosition = new(0, 0, -100);
                var camera = eye.Add<Camera>();
                camera.Target = target;
                camera.Orthographic = true;
                camera.OrthographicSize = canvas.Size.Y / 2;
                camera.BackgroundColor = Color.Black;
                var root = new Node("Root", canvasNode);
                root.Add<UIRect>().Stretch();
                stage = new GalleryStage(host, root, language);
                try
                {
                    entry.Build(stage);
                }
                catch (Exception e)
                {
                    Engine.Log.Exception(e);
                }
            }
        );
        host.Scenes.Load(SceneName);
        host.Step();
        host.RunFor(stage?.SettleSeconds ?? 0.5f);
        return stage;
    }

    public static bool Draw(GalleryEntry entry, Devices devices, GalleryOptions options)
    {
        var (width, height) =
            entry.Size
            ?? Turned(options.Size, entry.Portrait)
            ?? (entry.Portrait ? (946, 2048) : (2048, 946));
        var exceptions = 0;
        using var listening = Engine.Log.AddReceiver(e =>
        {
            if (e.Level == Engine.LogLevel.Exception)
                exceptions++;
        });
        using var host = new EngineHost(devices, new EngineOptions { Seed = 1 });
        host.UI.ScreenSize = new(width, height);
        var target = new RenderTexture(width, height);
        Stage(host, entry, width, height, options.Language, target);
        var pixels = new byte[width * height * 4];
        devices.Graphics!.ReadPixels(target, new RectI(0, 0, width, height), pixels);
        var path = Path.Combine(options.Directory, entry.Name + ".png");
        File.WriteAllBytes(path, ImageCodec.EncodePng(width, height, pixels));
        target.Dispose();
        TearDown(host);
        if (exceptions > 0)
            Console.Error.WriteLine($"gallery: {entry.Name}: {exceptions} exception(s) logged");
        else
            Console.WriteLine($"gallery: {path} ({ResidentMb():0} MB resident)");
        return exceptions == 0;
    }

    private static double ResidentMb()
    {
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        return self.WorkingSet64 / (1024.0 * 1024);
    }

    /// <summary>The most memory the process has had resident: a picture's entry must not hold on to it.</summary>
    public static double PeakResidentMb()
    {
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        return self.PeakWorkingSet64 / (1024.0 * 1024);
    }

    /// <summary>
    /// Destroys all that the entry built, its pages and its models kept across scenes included, so that they
    /// let go of the process-wide events and nothing of this engine stays reachable for the next picture. The
    /// framework's entities went with it and are forgotten.
    /// </summary>
    private static void TearDown(EngineHost host)
    {
        // Pages let go of the events they listen to as a scene load tears them down.
        Brimlet.UI.UIPage.ClearAllPage();
        foreach (var scene in host.Scenes.LoadedScenes.Append(host.Scenes.Persistent).ToList())
        foreach (var root in scene.Roots.ToList())
            root.DestroyNow();
        host.Step();
        GameEntry.Entity.Forget();
        // What the entry dropped, the renderer's copies with it, goes now rather than under the next one,
        // and the memory it took is given back to the system instead of being kept for later use.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        host.Step();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeHeap.Trim();
    }

    /// <summary>The C library's allocator, which the software renderer draws its textures from.</summary>
    private static partial class NativeHeap
    {
        [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "malloc_trim")]
        private static partial int MallocTrim(nuint pad);

        /// <summary>Gives the allocator's free memory back to the system, where the C library can.</summary>
        public static void Trim()
        {
            if (!OperatingSystem.IsLinux())
                return;
            try
            {
                MallocTrim(0);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        }
    }

    // The window turns for the tall scenes, so a size asked for the gallery is stood on end for them.
    private static (int, int)? Turned((int Width, int Height)? size, bool portrait) =>
        size is var (w, h) && portrait && w > h ? (h, w) : size;
}
