using System.Globalization;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.UI.Widgets;

namespace Marrowfen;

/// <summary>A frame-rate meter that averages over two seconds of game time.</summary>
public sealed class FPSUtils : Component
{
    public float fpsMeasuringDelta = 2;
    public float timePassed;
    public int m_FrameCount;
    public float m_FPS;
    public MyText? txtFPS;

    public float FPS => m_FPS;

    protected override void OnStart() => timePassed = 0;

    protected override void OnFrame()
    {
        m_FrameCount++;
        timePassed += Host.Time.FrameDelta;
        if (timePassed > fpsMeasuringDelta)
        {
            m_FPS = m_FrameCount / timePassed;
            timePassed = 0;
            m_FrameCount = 0;
        }
        // The rate changes once per measuring span; formatting it only then spares a string a frame.
        if (txtFPS is null || (txtFPS == _written && m_FPS == _writtenFps))
            return;
        txtFPS.text = string.Format(
            CultureInfo.InvariantCulture,
            "FPS:{0}",
            Math.Truncate(m_FPS * 100) / 100
        );
        (_written, _writtenFps) = (txtFPS, m_FPS);
    }

    private MyText? _written;
    private float _writtenFps;
}

/// <summary>A frame-rate meter on real time, twice a second, in green.</summary>
public sealed class FPS : Component
{
    public float updateInterval = 0.5f;
    public double lastInterval;
    public int frames;
    public float currFPS;
    public bool isShowScreenSize;
    private Label? _label;

    /// <summary>What the meter reads.</summary>
    public string Text
    {
        get
        {
            var text = "FPS:" + currFPS.ToString("F2", CultureInfo.InvariantCulture);
            if (!isShowScreenSize)
                return text;
            var screen = Host.UI.ScreenSize;
            return $"{text}    ScreenSize: {screen.X}*{screen.Y}";
        }
    }

    protected override void OnStart()
    {
        lastInterval = Host.Time.RealTimeSinceStart;
        frames = 0;
        _label = Node.GetOrAdd<Label>();
        _label.Color = new Color(0, 1, 0, 1);
        _label.FontSize = 40;
    }

    protected override void OnFrame()
    {
        frames++;
        var now = Host.Time.RealTimeSinceStart;
        if (now > lastInterval + updateInterval)
        {
            currFPS = (float)(frames / (now - lastInterval));
            frames = 0;
            lastInterval = now;
        }
        // The reading changes twice a second; writing it only then spares a string a frame.
        var screen = isShowScreenSize ? Host.UI.ScreenSize : default;
        if (_label is null || (_shown == (currFPS, screen) && _label.Text.Length > 0))
            return;
        _shown = (currFPS, screen);
        _label.Text = Text;
    }

    private (float Fps, System.Numerics.Vector2 Screen) _shown;
}
