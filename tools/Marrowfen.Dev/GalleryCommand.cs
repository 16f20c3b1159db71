using System.Reflection;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.Imaging;
using Marrowfen.Engine.Platform;
using Marrowfen.Engine.Sdl;

namespace Marrowfen.Dev;

/// <summary>
/// Draws every registered gallery entry through the real renderer into DIR/NAME.png. Any exception logged
/// while an entry is built or run fails the command, so a page that only looks right still fails loudly.
/// </summary>
public static class GalleryCommand
{
    public static int Run(string[] args)
    {
        var (options, error) = GalleryOptions.Parse(args);
        if (options is null)
        {
            Console.Error.WriteLine($"gallery: {error}");
            Console.Error.WriteLine(GalleryOptions.Usage);
            return 2;
        }
        LoadOurAssemblies();
        var entries = Gallery
            .Discover(Gallery.GameAssemblies())
            .Where(e => options.Only is null || e.Name == options.Only)
            .ToList();
        if (entries.Count == 0)
        {
            Console.Error.WriteLine(
                options.Only is null
                    ? "gallery: no entries"
                    : $"gallery: no entry named {options.Only}"
            );
            return 2;
        }
        Devices devices;
        try
        {
            devices = SdlDevices.Create(new SdlOptions("Marrowfen gallery", Hidden: true)) with
            {
                AudioOutput = null,
            };
        }
        catch (DisplayUnavailableException e)
        {
            Console.Error.WriteLine($"gallery: {e.Message}");
            return 1;
        }
        Directory.CreateDirectory(options.Directory);
        // The language comes the way the host gives it, so texts read through the manifest follow it too.
        ManifestStorage.UpdateSettingManifest(new SettingManifest { language = options.Language });
        var failed = 0;
        foreach (var entry in entries)
            failed += GalleryPicture.Draw(entry, devices, options) ? 0 : 1;
        devices.Graphics?.Dispose();
        devices.Window?.Dispose();
        Console.WriteLine(
            $"gallery: {entries.Count - failed} drawn, {failed} failed; at most {GalleryPicture.PeakResidentMb():0} MB resident"
        );
        return failed == 0 ? 0 : 1;
    }

    // Entries live in assemblies the gallery references but never touches, so load them by hand.
    internal static void LoadOurAssemblies()
    {
        foreach (var name in typeof(GalleryCommand).Assembly.GetReferencedAssemblies())
            if (name.Name?.StartsWith("Marrowfen", StringComparison.Ordinal) == true)
                Assembly.Load(name);
        foreach (var file in Directory.EnumerateFiles(AppContext.BaseDirectory, "Marrowfen.*.dll"))
        {
            try
            {
                Assembly.LoadFrom(file);
            }
            catch (BadImageFormatException) { }
        }
    }
}
