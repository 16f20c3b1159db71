using Marrowfen.Engine.Imaging;
using Marrowfen.Engine.Platform;

namespace Marrowfen.FaceCap;

/// <summary>
/// A camera that plays a picture, or the pictures of a folder in name order, at 30 frames a second. A single
/// picture is read again when its file changes, so it can be swapped while the game runs.
/// </summary>
public sealed class PictureCamera : ICameraDevice
{
    private const double FramePeriod = 1 / 30.0;
    private static readonly string[] s_kinds = [".png", ".jpg", ".jpeg"];

    private readonly string _path;
    private readonly Func<double> _now;
    private readonly List<RgbaImage> _frames = [];
    private DateTime _stamp;
    private double _nextFrame;
    private double _nextCheck;
    private int _index;

    private PictureCamera(string path, Func<double> now)
    {
        _path = path;
        _now = now;
    }

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>The camera, or null with the reason when the path holds no readable picture.</summary>
    public static PictureCamera? Open(string path, out string error, Func<double>? now = null)
    {
        var camera = new PictureCamera(Path.GetFullPath(path), now ?? Seconds);
        error = camera.Load();
        return error.Length == 0 ? camera : null;
    }

    private static double Seconds() =>
        System.Diagnostics.Stopwatch.GetTimestamp()
        / (double)System.Diagnostics.Stopwatch.Frequency;

    private string Load()
    {
        var files =
            Directory.Exists(_path)
                ? Directory
                    .GetFiles(_path)
                    .Where(f => s_kinds.Contains(Path.GetExtension(f).ToLowerInvariant()))
                    .Order(StringComparer.Ordinal)
                    .ToArray()
            : File.Exists(_path) ? [_path]
            : [];
        if (files.Length == 0)
            return $"no picture at {_path}";
        var frames = new List<RgbaImage>();
        foreach (var file in files)
        {
            RgbaImage? image;
            try
            {
                image = ImageCodec.Decode(File.ReadAllBytes(file));
            }
            catch (IOException)
            {
                image = null;
            }
            if (image is null)
                return $"{file} is not a PNG or JPEG picture";
            if (
                frames.Count > 0
                && (image.Width != frames[0].Width || image.Height != frames[0].Height)
            )
                return $"{file} is not the size of the first picture";
            frames.Add(image);
        }
        _frames.Clear();
        _frames.AddRange(frames);
        (Width, Height) = (frames[0].Width, frames[0].Height);
        _stamp = File.GetLastWriteTimeUtc(_path);
        _index = 0;
        return "";
    }

    public bool TryReadFrame(Span<byte> rgba)
    {
        var now = _now();
        if (now < _nextFrame)
            return false;
        _nextFrame = now + FramePeriod;
        if (now >= _nextCheck)
        {
            _nextCheck = now + 0.5;
            // A picture swapped while playing takes over; one that cannot be read leaves the old one.
            if (File.Exists(_path) && File.GetLastWriteTimeUtc(_path) != _stamp)
                Load();
        }
        var frame = _frames[_index];
        _index = (_index + 1) % _frames.Count;
        if (rgba.Length < frame.Pixels.Length)
            return false;
        frame.Pixels.CopyTo(rgba);
        return true;
    }

    public void Dispose() => _frames.Clear();
}
