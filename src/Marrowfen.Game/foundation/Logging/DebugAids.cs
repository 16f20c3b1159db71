using System.Globalization;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.UI.Widgets;

namespace Marrowfen;

/// <summary>
/// An on-screen console that keeps what the log says, for a tester without a terminal. It lists the entries,
/// each in its kind's colour, in a label on its own node while shown.
/// </summary>
public sealed class ConsoleUtil : MonoSingleton<ConsoleUtil>
{
    public const string windowTitle = "Console";
    public const int margin = 20;

    public readonly record struct Entry(string message, string stackTrace, Engine.LogLevel type);

    public readonly List<Entry> logs = [];
    public bool visible;
    public bool collapse;
    public bool restrictLogCount;
    public int maxLogs = 1000;
    private IDisposable? _capture;
    private Label? _view;

    // What the label last showed, so that the text is rebuilt only when the list or the collapse changes.
    private int _version;
    private (int Version, int Count, bool Collapse)? _shown;

    public static Color ColourOf(Engine.LogLevel type) =>
        type switch
        {
            Engine.LogLevel.Error or Engine.LogLevel.Exception => new Color(1, 0, 0, 1),
            Engine.LogLevel.Warning => new Color(1, 0.92f, 0.016f, 1),
            _ => Color.White,
        };

    protected override void OnCreated() => Node.KeepAcrossScenes();

    protected override void OnEnabled() => EnableCapture();

    protected override void OnDisabled() => DisableCapture();

    public void Init() => visible = false;

    public void LogSwitch() => visible = !visible;

    public void EnableCapture()
    {
        _capture?.Dispose();
        _capture = Log.AddReceiver(e => Capture(e.Message, e.Exception?.StackTrace ?? "", e.Level));
    }

    public void DisableCapture()
    {
        _capture?.Dispose();
        _capture = null;
    }

    public void Clear()
    {
        logs.Clear();
        _version++;
    }

    public void Capture(string message, string stackTrace, Engine.LogLevel type)
    {
        logs.Add(new Entry(message, stackTrace, type));
        _version++;
        if (restrictLogCount && logs.Count > maxLogs)
            logs.RemoveRange(0, logs.Count - maxLogs);
    }

    /// <summary>The entries as listed: with collapse on, one that repeats the entry before it is left out.</summary>
    public IEnumerable<Entry> Shown()
    {
        for (var i = 0; i < logs.Count; i++)
            if (!collapse || i == 0 || logs[i].message != logs[i - 1].message)
                yield return logs[i];
    }

    protected override void OnLateFrame()
    {
        if (!visible)
        {
            if (_view is not null)
                _view.Enabled = false;
            return;
        }
        _view ??= Node.GetOrAdd<Label>();
        _view.Enabled = true;
        _view.RichText = true;
        var state = (_version, logs.Count, collapse);
        if (_shown == state)
            return;
        _shown = state;
        _view.Text = string.Join(
            "\n",
            Shown().Select(e => ColorTextUtil.GetColorRichText(e.message, ColourOf(e.type)))
        );
    }
}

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
        if (_label is not null)
            _label.Text = Text;
    }
}
