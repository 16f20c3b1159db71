using System.Text.Json;
using Marrowfen.Engine.Assets;
using Marrowfen.Engine.Graphics;

namespace Marrowfen.Engine.Media;

/// <summary>
/// A short movie in our own form: a folder with "clip.json" ({"fps": n, "frames": count}) and its frames
/// as "0000.png", "0001.png" … Frames decode when first shown, so a clip costs little until it plays.
/// </summary>
public sealed class VideoClip
{
    private readonly IAssetSource _source;
    private readonly string _folder;
    private readonly Texture2D?[] _frames;

    private VideoClip(IAssetSource source, string folder, string name, float fps, int count)
    {
        _source = source;
        _folder = folder;
        Name = name;
        FrameRate = fps;
        _frames = new Texture2D?[count];
    }

    public string Name { get; }
    public float FrameRate { get; }
    public int FrameCount => _frames.Length;
    public double Length => FrameCount / FrameRate;

    /// <summary>The clip in a folder of the assets; none when it is missing or its description is unreadable.</summary>
    public static VideoClip? Load(IAssetSource source, string folder)
    {
        folder = folder.TrimEnd('/');
        if (source.ReadAllBytes(folder + "/clip.json") is not { } bytes)
            return null;
        try
        {
            using var json = JsonDocument.Parse(bytes);
            var fps = json.RootElement.GetProperty("fps").GetSingle();
            var count = json.RootElement.GetProperty("frames").GetInt32();
            if (!(fps > 0) || count <= 0)
                return null;
            return new VideoClip(source, folder, Path.GetFileName(folder), fps, count);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or FormatException)
        {
            Log.Warning($"video {folder}: {e.Message}");
            return null;
        }
    }

    /// <summary>Frame <paramref name="index"/>; none when its picture is missing or unreadable.</summary>
    public Texture2D? Frame(int index)
    {
        if (index < 0 || index >= FrameCount)
            return null;
        return _frames[index] ??= _source.ReadAllBytes($"{_folder}/{index:D4}.png") is { } png
            ? Texture2D.Decode(png)
            : null;
    }
}
