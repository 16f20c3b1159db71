using System.Numerics;
using System.Text;
using LibOwner.UIFramework;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.Platform;
using Marrowfen.Engine.Text;
using Marrowfen.Engine.UI;
using Marrowfen.Engine.UI.Widgets;

namespace Marrowfen;

/// <summary>
/// An on-screen console that keeps what the log says, for a tester without a terminal: a window that the
/// title bar drags, with the entries in their kinds' colours and a toolbar to clear, close, switch the
/// capture and collapse repeats. A debug start carries it; <see cref="SwitchKey"/> shows and hides it.
/// </summary>
public sealed class ConsoleUtil : MonoSingleton<ConsoleUtil>
{
    public const string windowTitle = "Console";
    public const int margin = 20;
    public const int WindowId = 123456;
    public const Key SwitchKey = Key.F12;

    /// <summary>
    /// Above every page, the host's screens and the framework's debugger window (which a debug start shows
    /// all the time), where a tester who opens it can always reach it.
    /// </summary>
    public const int SortOrder = 2100;

    // Texts of the window: the title, then each toolbar label followed by its tooltip.
    public const string TitleText = "10002";
    public const string ClearText = "10003";
    public const string ClearTip = "10004";
    public const string CollapseText = "10005";
    public const string CollapseTip = "10006";
    public const string CloseText = "10007";
    public const string CloseTip = "10008";
    public const string EnableText = "10009";
    public const string EnableTip = "10010";
    public const string DisableText = "10011";
    public const string DisableTip = "10012";

    private const float ToolbarHeight = 102;
    private const float Inset = 24;

    public readonly record struct Entry(string message, string stackTrace, Engine.LogLevel type);

    public readonly List<Entry> logs = [];
    public bool visible;
    public bool collapse;
    public Vector2 scrollPosition;
    public bool restrictLogCount;
    public int maxLogs = 1000;

    /// <summary>The window's place and size in canvas units, from the canvas's top-left corner, y down.</summary>
    public RectF windowRect;

    /// <summary>The strip at the top of the window that drags it; tall enough for the kit's title text.</summary>
    public RectF titleBarRect = new(0, 0, 10000, 64);

    private IDisposable? _capture;
    private ConsoleView? _view;

    // What the list last showed, so that its text is rebuilt only when the entries or the collapse change.
    private int _version;
    private (int Version, int Count, bool Collapse)? _shown;
    private readonly StringBuilder _text = new();

    public static Color ColourOf(Engine.LogLevel type) =>
        type switch
        {
            Engine.LogLevel.Error or Engine.LogLevel.Exception => new Color(1, 0, 0, 1),
            Engine.LogLevel.Warning => new Color(1, 0.92f, 0.016f, 1),
            _ => Color.White,
        };

    /// <summary>Whether the log reaches the list now.</summary>
    public bool IsCapturing => _capture is not null;

    /// <summary>The window, once it has been shown.</summary>
    public Node? Window => _view?.Window;

    protected override void OnCreated()
    {
        Node.KeepAcrossScenes();
        Node.Layer = Brimlet.UI.UIRoot.UILayer;
        var canvas = Node.GetOrAdd<Canvas>();
        canvas.SortOrder = SortOrder;
        canvas.ReferenceResolution = Canvas.LandscapeReference;
        canvas.MatchWidthOrHeight = Canvas.MatchFor(Host.UI.ScreenSize, canvas.ReferenceResolution);
        if (windowRect.Width > 0)
            return;
        canvas.Fit(Host.UI.ScreenSize);
        var size = canvas.Size;
        windowRect = new(margin, margin, size.X - 2 * margin, size.Y - 2 * margin);
    }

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
            if (IsShown(i))
                yield return logs[i];
    }

    private bool IsShown(int i) => !collapse || i == 0 || logs[i].message != logs[i - 1].message;

    /// <summary>Drags the window by a pointer movement in canvas units (y up).</summary>
    public void Drag(Vector2 delta) =>
        windowRect = windowRect with { X = windowRect.X + delta.X, Y = windowRect.Y - delta.Y };

    protected override void OnFrame()
    {
        if (Host.Input.IsKeyDown(SwitchKey))
            LogSwitch();
    }

    protected override void OnLateFrame()
    {
        if (!visible)
        {
            _view?.Window.SetActive(false);
            return;
        }
        _view ??= ConsoleView.Build(this);
        _view.Window.SetActive(true);
        _view.Place(windowRect, titleBarRect.Height);
        _view.SyncCollapse(collapse);
        var state = (_version, logs.Count, collapse);
        if (_shown != state)
        {
            _shown = state;
            _view.ShowLines(ListText());
        }
        scrollPosition = _view.ScrollOffset;
    }

    private string ListText()
    {
        _text.Clear();
        for (var i = 0; i < logs.Count; i++)
        {
            if (!IsShown(i))
                continue;
            if (_text.Length > 0)
                _text.Append('\n');
            _text.Append(ColorTextUtil.GetColorRichText(logs[i].message, ColourOf(logs[i].type)));
        }
        return _text.ToString();
    }

    /// <summary>The window of the console, made from the widget kit the first time it is shown.</summary>
    private sealed class ConsoleView
    {
        private RectF _placed;
        private float _titleHeight;

        private ConsoleView(Node window, Node titleBar, Node list, Label lines, Toggle collapse)
        {
            Window = window;
            TitleBar = titleBar;
            List = list;
            Lines = lines;
            Collapse = collapse;
        }

        public Node Window { get; }
        private Node TitleBar { get; }
        private Node List { get; }
        private Label Lines { get; }
        private Toggle Collapse { get; }

        public Vector2 ScrollOffset => Lines.Node.Parent!.R().AnchoredPosition;

        public static ConsoleView Build(ConsoleUtil console)
        {
            var window = Kit.Into(console.Node, Kit.Panel(windowTitle, 400, 300))
                .Anchor(0, 1, 0, 1)
                .Pivot(0, 1);

            var titleBar = Kit.Into(window, Kit.Piece("TitleBar", 0, 64))
                .Anchor(0, 1, 1, 1)
                .Pivot(0.5f, 1);
            titleBar.Add<Image>().Color = Theme.Current.Colour("Hull");
            Kit.Into(titleBar, Kit.Label("Title", windowTitle, "heading", "Brass")).Stretch();
            UIEventTrigger.Get(titleBar).onDrag = e => console.Drag(e.Delta);

            var lines = Kit.Label("Lines", "", "small", align: TextAnchor.UpperLeft, width: 400);
            var label = lines.Get<Label>()!;
            label.HorizontalOverflow = HorizontalOverflow.Wrap;
            label.RichText = true;
            var list = Kit.Into(window, Kit.ScrollList("List", 400, 200, [lines], spacing: 0))
                .Anchor(0, 0, 1, 1)
                .Pivot(0.5f, 0.5f);

            var tooltip = Kit.Label(
                "Tooltip",
                "",
                "small",
                "TextMuted",
                TextAnchor.MiddleRight,
                560
            );
            var toolbar = Kit.Across(
                "Toolbar",
                [
                    Tool("btnClear", ClearTip, tooltip),
                    Tool("btnClose", CloseTip, tooltip),
                    Tool("btnEnable", EnableTip, tooltip),
                    Tool("btnDisable", DisableTip, tooltip),
                    CollapseSwitch(console, tooltip),
                ]
            );
            Kit.Into(window, toolbar).Anchor(0, 0, 0, 0).Pivot(0, 0).At(Inset, Inset);
            Kit.Into(window, tooltip).Anchor(1, 0, 1, 0).Pivot(1, 0).At(-Inset, Inset + 20);

            GameLayout.Adopt(window, new Dictionary<string, string> { ["Title"] = TitleText });
            Wire(window, "btnClear", ClearText, console.Clear);
            Wire(window, "btnClose", CloseText, () => console.visible = false);
            Wire(window, "btnEnable", EnableText, console.EnableCapture);
            Wire(window, "btnDisable", DisableText, console.DisableCapture);
            window.FindDescendant("CollapseText")!.Get<MyText>()!.SetText(CollapseText);
            var collapse = window.FindDescendant("Collapse")!.Get<Toggle>()!;
            collapse.Changed.AddListener(on => console.collapse = on);
            return new ConsoleView(window, titleBar, list, label, collapse);
        }

        private static Node Tool(string name, string tip, Node tooltip)
        {
            var button = Kit.Button(name, Tone.Neutral, "", 210);
            Hint(button, tip, tooltip);
            return button;
        }

        private static Node CollapseSwitch(ConsoleUtil console, Node tooltip)
        {
            var toggle = Kit.Toggle("Collapse", console.collapse);
            var caption = Kit.Label(
                "CollapseText",
                "",
                "label",
                align: TextAnchor.MiddleLeft,
                width: 190
            );
            var group = Kit.Across("CollapseGroup", [toggle, caption], spacing: 16);
            Hint(toggle, CollapseTip, tooltip);
            return group;
        }

        // The tooltip names what the control under the pointer does, and clears when it leaves.
        private static void Hint(Node control, string tip, Node tooltip)
        {
            var trigger = UIEventTrigger.Get(control);
            trigger.onEnter = _ => tooltip.Get<MyText>()?.SetText(tip);
            trigger.onExit = _ =>
            {
                if (tooltip.Get<MyText>() is not { } text)
                    return;
                text.Clear();
                text.text = "";
            };
        }

        // Adopting the layout made the game's click buttons, so their captions and actions go on now.
        private static void Wire(Node window, string name, string caption, Action action)
        {
            var button = window.FindDescendant(name)!;
            button.FindChild("Text")!.Get<MyText>()!.SetText(caption);
            button.Get<MyButton>()!.AddClick(action);
        }

        /// <summary>Puts the window at its rectangle; the layout moves only when the rectangle does.</summary>
        public void Place(RectF rect, float titleHeight)
        {
            if (rect == _placed && titleHeight == _titleHeight)
                return;
            (_placed, _titleHeight) = (rect, titleHeight);
            Window.R().SizeDelta = new(rect.Width, rect.Height);
            Window.At(rect.X, -rect.Y);
            TitleBar.R().SizeDelta = new(-2 * Inset, titleHeight);
            TitleBar.At(0, -Inset / 2);
            List.Stretch(Inset, Inset * 2 + ToolbarHeight, Inset, titleHeight + Inset);
            var width = rect.Width - 2 * Inset - Theme.Current.Size("scrollBarWidth") - 12;
            Lines.Node.R().SizeDelta = new(width, Lines.Node.R().SizeDelta.Y);
            FitLines();
        }

        public void SyncCollapse(bool on)
        {
            if (Collapse.IsOn != on)
                Collapse.SetIsOnWithoutNotify(on);
        }

        public void ShowLines(string text)
        {
            Lines.Text = text;
            FitLines();
        }

        // The content is as tall as its wrapped lines, so the list scrolls over all of them.
        private void FitLines()
        {
            var height = Lines.PreferredHeight;
            var rect = Lines.Node.R();
            rect.SizeDelta = new(rect.SizeDelta.X, height);
            var content = Lines.Node.Parent!.R();
            content.SizeDelta = new(content.SizeDelta.X, height);
        }
    }
}
