using Marrowfen.Engine.UI;

namespace Marrowfen.Engine.Media;

/// <summary>
/// Plays a <see cref="VideoClip"/> on the engine's clock into the graphic on its own object (a raw image),
/// or only as <see cref="Texture"/> for others to show.
/// </summary>
public sealed class VideoPlayer : Component
{
    private VideoClip? _clip;
    private int _shown = -1;

    public bool IsLooping { get; set; } = true;
    public bool PlayOnAwake { get; set; } = true;
    public bool IsPlaying { get; private set; }
    public double Time { get; private set; }

    /// <summary>Raised on the frame playback starts.</summary>
    public event Action<VideoPlayer>? PlaybackStarted;

    /// <summary>Raised each time the clip reaches its end (and starts again when looping).</summary>
    public event Action<VideoPlayer>? LoopPointReached;

    public VideoClip? Clip
    {
        get => _clip;
        set
        {
            _clip = value;
            Time = 0;
            _shown = -1;
            if (value is not null && PlayOnAwake && Node.ActiveInHierarchy)
                Play();
        }
    }

    /// <summary>The frame being shown; none before the first frame or without a clip.</summary>
    public Graphics.Texture2D? Texture { get; private set; }

    public long Frame => _clip is null ? -1 : (long)(Time * _clip.FrameRate);

    public void Play()
    {
        if (_clip is null || IsPlaying)
            return;
        IsPlaying = true;
        Show();
        PlaybackStarted?.Invoke(this);
    }

    public void Pause() => IsPlaying = false;

    public void Stop()
    {
        IsPlaying = false;
        Time = 0;
    }

    protected internal override void OnFrame()
    {
        if (!IsPlaying || _clip is null)
            return;
        Time += Host.Time.Delta;
        if (Time >= _clip.Length)
        {
            LoopPointReached?.Invoke(this);
            if (IsLooping)
                Time %= _clip.Length;
            else
            {
                Time = _clip.Length;
                IsPlaying = false;
            }
        }
        Show();
    }

    private void Show()
    {
        var index = (int)Math.Min(Frame, _clip!.FrameCount - 1);
        if (index == _shown)
            return;
        _shown = index;
        Texture = _clip.Frame(index);
        if (Node.Get<UIGraphic>() is { } graphic)
            graphic.Texture = Texture;
    }
}
