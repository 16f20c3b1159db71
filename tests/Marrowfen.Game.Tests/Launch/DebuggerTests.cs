using Brimlet;
using GameFramework;
using Marrowfen.Engine;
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
        debugger.Select(1);

        DebugGui.PressNext = "English";
        h.Frame();

        Assert.Equal(FrameworkLanguage.English, GameEntry.Localization.Language);
        Assert.Equal("English", PlayerPrefs.Store.GetString("Setting.Language"));
        Assert.Same(root, h.Engine.Scenes.FindNode(GameFrameworkRoot.ObjectName));

        h.Frame();
        var restarted = h.Engine.Scenes.FindNode(GameFrameworkRoot.ObjectName);
        Assert.NotSame(root, restarted);
        Assert.Equal(FrameworkLanguage.English, GameEntry.Localization.Language);
        // The framework's procedures listen on the process-wide bus; shutting it down lets them go.
        restarted?.DestroyNow();
    }
}
