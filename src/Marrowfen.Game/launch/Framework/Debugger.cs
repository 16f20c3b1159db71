using System.Numerics;
using Brimlet.UI;
using Marrowfen;
using Marrowfen.Engine;
using Marrowfen.Engine.Text;
using Marrowfen.Engine.UI;
using Marrowfen.Engine.UI.Widgets;

namespace GameFramework;

/// <summary>A page of the debugger window; <see cref="OnDraw"/> lays it out each frame with <see cref="DebugGui"/>.</summary>
public interface IDebuggerWindow
{
    void Initialize(params object[] args);
    void Shutdown();
    void OnEnter();
    void OnLeave();
    void OnUpdate(float elapsed, float realElapsed);
    void OnDraw();
}

/// <summary>
/// The framework's debugger window: an overlay above every page with the recent log and any registered
/// windows, one shown at a time. It is made on first use, so a start without debugging never builds it.
/// </summary>
public sealed class DebuggerComponent : Component
{
    public const string ConsoleName = "Console";
    public const string CloseName = "btnClose";
    private const float Width = 1000;
    private const float Height = 640;

    private static DebuggerComponent? s_instance;
    private readonly List<(string Path, IDebuggerWindow Window, Label Caption)> _windows = [];
    private FrameworkLanguage _captionLanguage;
    private Node _content = null!;
    private Node _tabs = null!;
    private int _selected;

    /// <summary>The window of this process; made when first asked for.</summary>
    public static DebuggerComponent Instance => IsMade ? s_instance! : s_instance = Create();

    // A window made by an engine that has since gone (tests run several) counts as none.
    private static bool IsMade =>
        EngineObject.Exists(s_instance?.Node) && s_instance.Host == EngineHost.Current;

    /// <summary>Whether the window is up; one that was never made is not.</summary>
    public static bool IsShown => IsMade && s_instance!.ActiveWindow;

    /// <summary>Shows or hides the window; hiding one that was never made makes none.</summary>
    public static void Show(bool active)
    {
        if (active || IsMade)
            Instance.ActiveWindow = active;
    }

    public bool ActiveWindow
    {
        get => Node.ActiveSelf;
        set => Node.SetActive(value);
    }

    public IReadOnlyList<string> WindowPaths => [.. _windows.Select(w => w.Path)];

    /// <summary>The tabs' captions, in the framework's language.</summary>
    public IReadOnlyList<string> Captions => [.. _windows.Select(w => w.Caption.Text)];

    public string SelectedWindow => _windows[_selected].Path;

    private static DebuggerComponent Create()
    {
        var node = new Node("Debugger");
        node.KeepAcrossScenes();
        node.Layer = UIRoot.UILayer;
        var debugger = node.Add<DebuggerComponent>();
        node.SetActive(false);
        return debugger;
    }

    protected override void OnCreated()
    {
        var canvas = Node.Add<Canvas>();
        canvas.SortOrder = 2000;
        canvas.ReferenceResolution = Canvas.LandscapeReference;
        var panel = Kit.Into(Node, Kit.Panel("Window", Width, Height))
            .Anchor(0, 1, 0, 1)
            .Pivot(0, 1);
        panel.At(20, -20);
        _tabs = Kit.Into(panel, Kit.Piece("Tabs", Width - 40, 56)).Anchor(0, 1, 0, 1).Pivot(0, 1);
        _tabs.At(20, -20);
        _content = Kit.Into(panel, Kit.Piece("Content", Width - 40, Height - 110))
            .Anchor(0, 1, 0, 1)
            .Pivot(0, 1);
        _content.At(20, -90);
        // The window lies over every page, the settings' own switch for it included: it closes itself.
        var close = Kit.Into(panel, Kit.IconButton(CloseName, "close", Tone.Danger))
            .Anchor(1, 1, 1, 1)
            .Pivot(1, 1);
        close.At(-20, -14);
        close.Get<Button>()!.Clicked.AddListener(() => ActiveWindow = false);
        RegisterDebuggerWindow(ConsoleName, new ConsoleWindow());
    }

    /// <summary>Adds a window under a path; its tab appears in the row at the top.</summary>
    public void RegisterDebuggerWindow(string path, IDebuggerWindow window, params object[] args)
    {
        window.Initialize(args);
        var index = _windows.Count;
        _captionLanguage = GameEntry.Localization.Language;
        var caption = GameEntry.Localization.GetString(path);
        var tab = Kit.Into(_tabs, Kit.Button(path, Tone.Neutral, caption, 200))
            .Anchor(0, 0.5f, 0, 0.5f);
        tab.Pivot(0, 0.5f).At(index * 210, 0);
        tab.Get<Button>()!.Clicked.AddListener(() => Select(index));
        _windows.Add((path, window, tab.FindChild("Text")!.Get<Label>()!));
        if (index == 0)
            window.OnEnter();
    }

    public void Select(int index)
    {
        if (index == _selected || index < 0 || index >= _windows.Count)
            return;
        _windows[_selected].Window.OnLeave();
        _selected = index;
        _windows[_selected].Window.OnEnter();
    }

    protected override void OnFrame()
    {
        var screen = Host.UI.ScreenSize;
        var canvas = Node.Get<Canvas>()!;
        canvas.MatchWidthOrHeight = Canvas.MatchFor(screen, canvas.ReferenceResolution);
        canvas.Fit(screen);
        FollowLanguage();
        var window = _windows[_selected].Window;
        window.OnUpdate(Host.Time.Delta, Host.Time.UnscaledDelta);
        DebugGui.Begin(_content);
        window.OnDraw();
        DebugGui.End();
    }

    // The game's language usually arrives after the window is made, and the player may change it.
    private void FollowLanguage()
    {
        var language = GameEntry.Localization.Language;
        if (language == _captionLanguage)
            return;
        _captionLanguage = language;
        foreach (var (path, _, caption) in _windows)
            caption.Text = GameEntry.Localization.GetString(path);
    }

    protected override void OnDestroyed()
    {
        foreach (var (_, window, _) in _windows)
            window.Shutdown();
    }
}

/// <summary>
/// The immediate-mode drawing of debugger windows: each call takes the next row of a reused pool of labels
/// and buttons under the content area, so redrawing every frame creates nothing once the rows exist. Rows
/// stay inside the area: a label is cut at its right edge, and a row that would pass its bottom is not shown.
/// </summary>
public static class DebugGui
{
    private const float RowHeight = 34;
    private const float RowGap = 6;
    private const float Indent = 24;

    private sealed class Row(Node node, bool isButton)
    {
        public Node Node { get; } = node;
        public bool IsButton { get; } = isButton;
        public bool Clicked;
    }

    private static readonly Dictionary<Node, List<Row>> s_pools = [];
    private static Node? s_area;
    private static List<Row> s_rows = [];
    private static int s_next;
    private static float s_y;
    private static float s_indent;

    /// <summary>A press to deliver to the button with this caption at its next drawing; for scripted use.</summary>
    public static string? PressNext { get; set; }

    internal static void Begin(Node area)
    {
        s_area = area;
        if (!s_pools.TryGetValue(area, out var rows))
            s_pools[area] = rows = [];
        s_rows = rows;
        s_next = 0;
        s_y = 0;
        s_indent = 0;
    }

    internal static void End()
    {
        for (var i = s_next; i < s_rows.Count; i++)
            s_rows[i].Node.SetActive(false);
        s_area = null;
    }

    /// <summary>Starts a scrolled region; the caller keeps the position between frames.</summary>
    public static Vector2 BeginScrollView(Vector2 position) => position;

    public static void EndScrollView() { }

    public static void BeginVertical() => s_indent += Indent;

    public static void EndVertical() => s_indent = Math.Max(0, s_indent - Indent);

    public static void Label(string text) => Take(false, text, RowHeight);

    /// <summary>How many more labels fit between the rows drawn so far and the bottom of the area.</summary>
    public static int LabelRowsLeft =>
        s_area is null
            ? 0
            : Math.Max(0, (int)((s_area.R().Height - s_y + RowGap) / (RowHeight + RowGap)));

    /// <summary>A button row; true on the frame after it was pressed.</summary>
    public static bool Button(string text, float height)
    {
        // Heights are given in the window's small units; the canvas is about twice as fine.
        var row = Take(true, text, height * 2);
        var pressed = row?.Clicked == true || PressNext == text;
        if (PressNext == text)
            PressNext = null;
        if (row is not null)
            row.Clicked = false;
        return pressed;
    }

    private static Row? Take(bool button, string text, float height)
    {
        if (s_area is null || s_y + height > s_area.R().Height)
            return null;
        var row = FindRow(button);
        row.Node.SetActive(true);
        if (row.Node.Get<Label>() is { } label && label.Text != text)
            label.Text = text;
        else if (row.Node.GetInChildren<Label>() is { } caption && caption.Text != text)
            caption.Text = text;
        var width = button ? row.Node.R().SizeDelta.X : s_area.R().Width - s_indent;
        row.Node.R().SizeDelta = new(width, height);
        row.Node.At(s_indent, -s_y);
        s_y += height + RowGap;
        return row;
    }

    private static Row FindRow(bool button)
    {
        if (s_next < s_rows.Count && s_rows[s_next].IsButton == button)
            return s_rows[s_next++];
        var node = button
            ? Kit.Button("Row", Tone.Neutral, "", 360)
            : Kit.Label("Row", "", "small", align: TextAnchor.MiddleLeft, width: 920);
        // A label keeps to one row: what is longer wraps below it and is cut off there.
        if (node.Get<Label>() is { } label)
            (label.HorizontalOverflow, label.VerticalOverflow) = (
                HorizontalOverflow.Wrap,
                VerticalOverflow.Truncate
            );
        Kit.Into(s_area!, node).Anchor(0, 1, 0, 1).Pivot(0, 1);
        var row = new Row(node, button);
        if (button)
            node.Get<Button>()!.Clicked.AddListener(() => row.Clicked = true);
        s_rows.Insert(s_next++, row);
        return row;
    }
}

/// <summary>The debugger's own window: the last lines of the log that fit, newest at the bottom.</summary>
public sealed class ConsoleWindow : IDebuggerWindow
{
    private const int Kept = 16;
    private readonly Queue<string> _lines = new();
    private readonly Lock _gate = new();
    private readonly string[] _shown = new string[Kept];
    private IDisposable? _receiver;

    public void Initialize(params object[] args) =>
        _receiver = Log.AddReceiver(entry =>
        {
            lock (_gate)
            {
                _lines.Enqueue($"[{entry.Level}] {entry.Message}");
                while (_lines.Count > Kept)
                    _lines.Dequeue();
            }
        });

    public void Shutdown() => _receiver?.Dispose();

    public void OnEnter() { }

    public void OnLeave() { }

    public void OnUpdate(float elapsed, float realElapsed) { }

    public void OnDraw()
    {
        int count;
        lock (_gate)
        {
            count = _lines.Count;
            _lines.CopyTo(_shown, 0);
        }
        // The newest lines are the ones kept when the area holds fewer than there are.
        for (var i = Math.Max(0, count - DebugGui.LabelRowsLeft); i < count; i++)
            DebugGui.Label(_shown[i]);
    }
}

/// <summary>
/// The framework's own language and captions, kept apart from the module's text table. The captions come
/// from the built-in default dictionary, read at the first look-up.
/// </summary>
public sealed class LocalizationComponent(Func<string>? dictionaryText = null)
{
    public const string LanguageSetting = "Language";

    private readonly Func<string> _dictionaryText =
        dictionaryText ?? (() => GameEntry.BuiltinData.m_DefaultDictionaryTextAsset);
    private Dictionary<string, Dictionary<string, string>>? _dictionary;
    private FrameworkLanguage? _chosen;

    /// <summary>
    /// The language chosen in the debugger, else the game's display language, so that the framework's
    /// captions read like the rest of the screen and follow the player's setting when it arrives or changes.
    /// </summary>
    public FrameworkLanguage Language
    {
        get => _chosen ?? Of(LanguageTable.Language);
        set => _chosen = value;
    }

    /// <summary>The framework's nearest language; it has no Japanese, and English reads best there.</summary>
    public static FrameworkLanguage Of(Language language) =>
        language == Marrowfen.Language.zh_CN
            ? FrameworkLanguage.ChineseSimplified
            : FrameworkLanguage.English;

    /// <summary>The caption of the key in the framework's language; the key itself where there is none.</summary>
    public string GetString(string key)
    {
        _dictionary ??= Read(_dictionaryText());
        return
            _dictionary.TryGetValue(Language.ToString(), out var texts)
            && texts.TryGetValue(key, out var text)
            ? text
            : key;
    }

    // Language name → key → caption; text that does not read gives no captions rather than a failure.
    private static Dictionary<string, Dictionary<string, string>> Read(string text)
    {
        if (string.IsNullOrWhiteSpace(text))
            return [];
        try
        {
            return System.Text.Json.JsonSerializer.Deserialize<
                    Dictionary<string, Dictionary<string, string>>
                >(text) ?? [];
        }
        catch (System.Text.Json.JsonException)
        {
            return [];
        }
    }
}

public enum FrameworkLanguage
{
    ChineseSimplified,
    ChineseTraditional,
    English,
}
