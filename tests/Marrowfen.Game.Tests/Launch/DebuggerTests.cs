/*
 * Opens the debugger window inside a launch harness and checks it by what it draws and what its
 * controls do. GameEntry.Debugger is the window under test: ActiveWindow changes at once, while
 * labels, rows and captions are read after a frame has drawn them. Taps go through the engine's
 * input at window points worked out from the laid-out button. Two tests also create a framework
 * root and destroy it at the end, because its language settings and restart are what they look at.
 */
using Brimlet;
using GameFramework;
using Marrowfen.Engine;
using Marrowfen.Engine.Platform;
using Marrowfen.Engine.UI;
using Marrowfen.Engine.UI.Widgets;

namespace Marrowfen.Game.Tests.Launch;

/// <summary>The debugger window: toggled from settings, showing the log, and the language window's restart.</summary>
public class DebuggerTests
{
    [Fact]
    public void Switching_the_log_shows_the_window_with_recent_lines_and_switching_again_hides_it()
    {
        using var h = new LaunchHarness();

        GameEntry.SwitchLog();
        Log.Warning("door 3 jammed");
        h.Frame();

        Assert.True(GameEntry.Debugger.ActiveWindow);
        Assert.Equal(DebuggerComponent.ConsoleName, GameEntry.Debugger.SelectedWindow);
        var lines = GameEntry.Debugger.Node.GetAllInChildren<Label>().Select(l => l.Text);
        Assert.Contains("[Warning] door 3 jammed", lines);

        GameEntry.SwitchLog();
        Assert.False(GameEntry.Debugger.ActiveWindow);
    }

    [Fact]
    public void The_window_a_debug_start_shows_closes_with_its_own_button_and_the_settings_switch_follows_it()
    {
        using var h = new LaunchHarness();
        h.Engine.UI.ScreenSize = new(1920, 1080);
        // Read for the effect of the access; the value itself is not used.
        _ = Brimlet.UI.UIRoot.Instance;
        DebuggerComponent.Show(true);
        h.Frame();

        // The window covers the top left of every page, the settings' own switch for it among them.
        var debugger = GameEntry.Debugger;
        var canvas = debugger.Node.Get<Canvas>()!;
        var close = debugger.Node.FindDescendant(DebuggerComponent.CloseName)!;
        Span<System.Numerics.Vector3> corners = stackalloc System.Numerics.Vector3[4];
        close.Get<UIRect>()!.GetWorldCorners(corners);
        // Corners 0 and 2 lie opposite each other, so their mean is the middle of the button. It
        // goes from world to canvas space and then to window points, which is what the input
        // takes.
        var at = canvas.CanvasToScreen(canvas.WorldToCanvas((corners[0] + corners[2]) / 2));
        h.Engine.Input.PointerMoved(at.X, at.Y);
        h.Frame();
        // The pointer's move, press and release each get a frame, so the button sees a whole
        // click.
        h.Engine.Input.PointerButton(PointerButton.Left, true, at.X, at.Y);
        h.Frame();
        h.Engine.Input.PointerButton(PointerButton.Left, false, at.X, at.Y);
        h.Frame();
        Assert.False(debugger.ActiveWindow);

        // One tap of the settings' switch each way, whoever closed the window last.
        SettingsPanel.ToggleDebugWindow();
        Assert.True(debugger.ActiveWindow);
        SettingsPanel.ToggleDebugWindow();
        Assert.False(debugger.ActiveWindow);
        // Opened here without the settings' switch. A switch that kept its own on and off state
        // would now try to open the window again, so one call closing it shows that it goes by the
        // window itself.
        DebuggerComponent.Show(true);
        SettingsPanel.ToggleDebugWindow();
        Assert.False(debugger.ActiveWindow);
    }

    [Fact]
    public void The_log_keeps_inside_the_box_with_the_newest_lines_and_long_ones_cut_at_its_edge()
    {
        using var h = new LaunchHarness();
        GameEntry.SwitchLog();
        var newest = "";
        // Sixteen lines are logged and at most 15 rows may show, so the oldest must give way. Each
        // line repeats a piece of 12 characters 30 times, 360 characters in all, to run past the
        // edge of the box. The assignment inside the call leaves the last line in newest.
        for (var i = 0; i < 16; i++)
            Log.Info(
                newest = $"line {i} " + string.Concat(Enumerable.Repeat("{\"reqId\":12}", 30))
            );
        h.Frame();

        var content = GameEntry.Debugger.Node.FindDescendant("Content")!.R();
        var rows = content
            .Node.Children.Where(c => c.ActiveSelf)
            .Select(c => (Rect: c.R(), Label: c.Get<Label>()!))
            .ToList();
        Assert.InRange(rows.Count, 8, 15);
        Assert.Equal($"[Info] {newest}", rows[^1].Label.Text);
        foreach (var (rect, label) in rows)
        {
            // Rows are placed downwards with negative Y, so the negated position plus the height
            // is the distance from the top of the box to the row's lower edge.
            Assert.InRange(-rect.AnchoredPosition.Y + rect.Height, 0, content.Height);
            Assert.InRange(rect.AnchoredPosition.X + rect.Width, 0, content.Width);
            // The row holds one line of its text; the rest wraps below it and is not drawn.
            var lineHeight = label.PreferredHeight / label.LineCount;
            // At least 1, so that the line fits, and below 2, so that no second line shows. The
            // upper bound is 1.999 because InRange accepts its bounds.
            Assert.InRange(rect.Height / lineHeight, 1, 1.999f);
            var first = label.Layout.Characters.ToArray().Where(c => c.Line == 0);
            // Measures the end of each character, its position plus its advance, and allows half a
            // unit over the row's right edge.
            Assert.All(first, c => Assert.True(c.X + c.Advance <= rect.Rect.XMax + 0.5f));
        }
    }

    [Fact]
    public void The_tab_captions_follow_the_game_language_until_one_is_chosen()
    {
        using var h = new LaunchHarness();
        // The game language is shared by the process, so it is kept here and put back in the
        // finally.
        var before = LanguageTable.Language;
        var options = new FrameworkOptions
        {
            ReadWritePath = h.Folder,
            DefaultDictionaryText = BuiltinDataComponent.DefaultDictionary,
        };
        GameFrameworkRoot.Create(options);
        try
        {
            LanguageTable.SetLanguage(Language.en);
            GameEntry.Debugger.ActiveWindow = true;
            h.Frame();
            Assert.Equal(["Console"], GameEntry.Debugger.Captions);

            LanguageTable.SetLanguage(Language.zh_CN);
            h.Frame();
            Assert.Equal(["控制台"], GameEntry.Debugger.Captions);

            // From here the framework has a language of its own, so switching the game to English
            // below must leave the caption in Traditional Chinese.
            GameEntry.Localization.Language = FrameworkLanguage.ChineseTraditional;
            LanguageTable.SetLanguage(Language.en);
            h.Frame();
            Assert.Equal(["控制臺"], GameEntry.Debugger.Captions);
        }
        finally
        {
            LanguageTable.SetLanguage(before);
            h.Engine.Scenes.FindNode(GameFrameworkRoot.ObjectName)?.DestroyNow();
        }
    }

    [Fact]
    public void Choosing_a_language_saves_it_and_restarts_the_framework_on_the_next_update()
    {
        using var h = new LaunchHarness();
        h.AnswerManifests();
        GameFrameworkRoot.Create(new FrameworkOptions { ReadWritePath = h.Folder });
        h.Frame();
        var root = h.Engine.Scenes.FindNode(GameFrameworkRoot.ObjectName);
        var debugger = GameEntry.Debugger;
        debugger.ActiveWindow = true;
        debugger.RegisterDebuggerWindow("Language", new ChangeLanguageDebuggerWindow());
        // The console is at index 0, so the window just registered is at 1.
        debugger.Select(1);

        // Counts as a press on the button with this caption when the window is next drawn.
        DebugGui.PressNext = "English";
        h.Frame();

        Assert.Equal(FrameworkLanguage.English, GameEntry.Localization.Language);
        Assert.Equal("English", PlayerPrefs.Store.GetString("Setting.Language"));
        // The root is still the old one in the frame of the choice; only the next frame replaces
        // it.
        Assert.Same(root, h.Engine.Scenes.FindNode(GameFrameworkRoot.ObjectName));

        h.Frame();
        var restarted = h.Engine.Scenes.FindNode(GameFrameworkRoot.ObjectName);
        Assert.NotSame(root, restarted);
        // The new root must come up in the chosen language, so the choice has outlived the
        // restart.
        Assert.Equal(FrameworkLanguage.English, GameEntry.Localization.Language);
        // The framework's procedures listen on the process-wide bus; shutting it down lets them go.
        restarted?.DestroyNow();
    }
}
