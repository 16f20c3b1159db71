/*
 * Covers the pages that events bring up: toasts, system alerts, loading pages and the overlay for
 * scene switches, plus the canvas scaling. Tests raise events through EventManager or show pages
 * directly, run the host for a set time and inspect the resulting nodes. The controllers must be
 * alive to hear the events, and a small English table supplies captions. Dispose closes the
 * controllers first, then restores the language table and page stack.
 */
using Brimlet.UI;
using Marrowfen.Engine;
using Marrowfen.Engine.UI;
using Marrowfen.Rules.Texts;

namespace Marrowfen.Game.Tests.Ui;

[Collection(nameof(LanguageCollection))]
public sealed class ToastAndAlertTests : IDisposable
{
    /// <summary>
    /// Fields initialise from top to bottom, so the engine and its scene exist before the
    /// controllers are created.
    /// </summary>
    private readonly PageFixture _ui = new();
    private readonly ToastCtrl _toasts = new(ToastMgr.Instance);
    private readonly SystemPanelCtrl _alerts = new(SystemPanelMgr.Instance);

    public ToastAndAlertTests()
    {
        LanguageTable.Loader = () =>
            LanguageTableTests.Table(
                new("129", "提示", "提示", "Notice", "お知らせ"),
                new("183", "退出游戏", "退出遊戲", "Exit game", "ゲームを退出"),
                new("188", "重试", "重試", "Retry", "再試行")
            );
        LanguageTable.Reload();
        LanguageTable.SetLanguage(Language.en);
    }

    public void Dispose()
    {
        // The controllers are shut down while the engine still exists; the fixture goes last.
        _toasts.OnCloseGame();
        _alerts.OnCloseGame();
        LanguageTable.SetLanguage(Language.zh_CN);
        LanguageTable.Loader = LanguageTable.LoadShipped;
        LanguageTable.Reload();
        _ui.Dispose();
    }

    /// <summary>
    /// Looked up afresh on each use, and null until a first toast has been shown.
    /// </summary>
    private static ToastPanel? Toast => UIPage.GetPage<ToastPanel>();

    [Fact]
    public void A_game_toast_shows_for_a_second_and_a_second_toast_restarts_the_time()
    {
        // An empty message is dropped before any page is made.
        EventManager.Invoke(GameEvent.ShowToast, "");
        Assert.Null(Toast);

        EventManager.Invoke(GameEvent.ShowToast, "Task complete!");
        Assert.Equal("Task complete!", Toast!.ShownText);
        _ui.Run(0.5f);
        EventManager.Invoke(GameEvent.ShowToast, "Screenshot saved.");
        // Now 1.3 s after the first toast but only 0.8 s after the second, so the toast is still
        // up; the next 0.3 s brings the second to 1.1 s and ends it.
        _ui.Run(0.8f);
        Assert.True(Toast.isActive());
        Assert.Equal("Screenshot saved.", Toast.ShownText);
        _ui.Run(0.3f);
        Assert.False(Toast.isActive());
    }

    [Fact]
    public void A_game_toast_and_a_normal_toast_are_two_pages_that_both_show()
    {
        EventManager.Invoke(GameEvent.ShowToast, "one");
        ToastCtrl.ShowToast("two", 3f);
        var normal = UIPage.GetPage<ToastNormalPanel>()!;
        Assert.True(Toast!.isActive());
        Assert.True(normal.isActive());
        // Two seconds outlast the one-second game toast but not the three seconds given to the
        // normal one, so the timers are independent.
        _ui.Run(2f);
        Assert.False(Toast.isActive());
        Assert.True(normal.isActive());
        ToastCtrl.Instance!.OnCloseGame();
    }

    [Fact]
    public void A_toast_shown_again_without_data_after_the_page_above_closes_hides_at_once()
    {
        EventManager.Invoke(GameEvent.ShowToast, "earlier toast");
        // The toast has timed out by now. Closing the page above shows it once more with null
        // data, and it must not reappear with its old text.
        _ui.Run(1.5f);
        UIPage.ShowPage<PopLoadingPanel>();

        UIPage.ClosePage<PopLoadingPanel>();

        Assert.False(Toast!.isActive());
        // Checked without running the host, so the node has to go off at once, with no hide tween.
        Assert.False(Toast.gameObject!.ActiveSelf);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(40, true)]
    public void Short_toasts_stay_on_one_centred_line_and_long_ones_wrap_at_650(
        int words,
        bool wraps
    )
    {
        // One word is 9 characters and fits on a line; forty words with spaces make 399, far past
        // the width limit.
        EventManager.Invoke(
            GameEvent.ShowToast,
            string.Join(' ', Enumerable.Repeat("overboard", words))
        );
        var label = Toast!.gameObject!.FindDescendant("tipTxt")!.Get<MyText>()!;
        Assert.Equal(wraps, label.horizontalOverflow == Engine.Text.HorizontalOverflow.Wrap);
        Assert.Equal(
            wraps ? Engine.Text.TextAnchor.MiddleLeft : Engine.Text.TextAnchor.MiddleCenter,
            label.alignment
        );
        // Holds in both cases: a short text sizes to its content, a long one is held at the limit.
        Assert.True(PageSurface.GetSize(label.Node).X <= ToastPanel.MAX_TEXT_WIDTH);
    }

    [Fact]
    public void An_alert_with_data_hides_retry_and_a_later_plain_alert_keeps_its_buttons_and_actions()
    {
        var exits = 0;
        EventManager.Invoke(
            GameEvent.ShowSystemAlertPanelWithData,
            new SystemPanelData
            {
                tipStr = "bind failed",
                button1 = false,
                callback2 = () => exits++,
            }
        );
        var alert = UIPage.GetPage<SystemAlertPanel>()!;
        var node = alert.gameObject!;
        Assert.Equal("Notice", node.FindDescendant("Title")!.Get<MyText>()!.text);
        Assert.Equal(
            "Exit game",
            node.FindDescendant("btnExitGame")!.GetInChildren<MyText>(true)!.text
        );
        // The retry button is inactive here, and its caption is still found and set.
        Assert.Equal("Retry", node.FindDescendant("btnRetry")!.GetInChildren<MyText>(true)!.text);
        Assert.False(node.FindDescendant("btnRetry")!.ActiveSelf);

        alert.Hide();
        _ui.Run(0.5f);
        // This event carries only a text. Content changes, while the hidden retry button and the
        // exit callback stay from the earlier alert, so one click counts one exit.
        EventManager.Invoke(GameEvent.ShowSystemAlertPanel, "state request failed");
        Assert.Equal("state request failed", node.FindDescendant("Content")!.Get<MyText>()!.text);
        Assert.False(node.FindDescendant("btnRetry")!.ActiveSelf);
        node.FindDescendant("btnExitGame")!.Get<MyButton>()!.Click();
        Assert.Equal(1, exits);
    }

    [Fact]
    public void The_spinner_turns_clockwise_45_degrees_per_009_seconds_of_steps_however_often_it_is_shown()
    {
        UIPage.ShowPage<PopLoadingPanel>();
        // Shown twice on purpose: a second running timer would double the turns.
        UIPage.ShowPage<PopLoadingPanel>();
        var icon = UIPage.GetPage<PopLoadingPanel>()!.LoadingIcon!;
        // 0.02 s steps reach 0.09 s on every fifth: three turns in 18 steps.
        _ui.Host.RunFor(0.36f);
        // Three clockwise turns give -135 degrees, read back as 225. Six turns would read 90.
        Assert.Equal(225f, icon.LocalEulerAngles.Z, 0.5f);

        UIPage.GetPage<PopLoadingPanel>()!.Hide();
        _ui.Host.RunFor(0.36f);
        // The same span after hiding adds no turn, so the timer stops with the page.
        Assert.Equal(225f, icon.LocalEulerAngles.Z, 0.5f);
    }

    [Fact]
    public void The_loading_page_appears_silently_and_leaves_with_the_close_sound()
    {
        UIPage.ShowPage<LoadingPanel>();
        var page = UIPage.GetPage<LoadingPanel>()!;
        Assert.Empty(_ui.Sounds);
        // While this page is up the scaler weighs width and height equally.
        Assert.Equal(0.5f, UIRoot.Instance.matchWidthOrHeight);
        page.Hide();
        Assert.Equal([(UIPage.CloseSound, 1f)], _ui.Sounds);
    }

    [Theory]
    [InlineData(GameEvent.OnShowRoleAnimStart)]
    [InlineData(GameEvent.OnReturnHomeScene)]
    [InlineData(GameEvent.OnWaitSceneLoaded)]
    public void The_overlay_covers_the_switch_and_goes_with_the_reveal_or_a_way_back(string ending)
    {
        // Created hidden; the unload event is what reveals the panel.
        var overlay = GlobalCanvas.Create();
        Assert.False(overlay.loadPanel!.ActiveSelf);
        EventManager.Invoke(GameEvent.OnWaitSceneUnLoaded);
        Assert.True(overlay.loadPanel.ActiveSelf);

        _ui.Host.Scenes.Load("hold");
        _ui.Host.Step();
        // The overlay must outlive the scene change, since it covers the gap between the two
        // scenes.
        Assert.True(EngineObject.Exists(overlay));
        // Drawn over the pages of the new scene, across the whole screen.
        var canvas = overlay.loadPanel.GetInParent<Canvas>();
        Assert.NotNull(canvas);
        Assert.True(canvas.SortOrder > UIRoot.Instance.Node.Get<Canvas>()!.SortOrder);
        Assert.Equal(canvas.Size, overlay.loadPanel.Get<UIRect>()!.Size);
        Assert.Equal(canvas.Size, overlay.loadPanel.FindChild("Backdrop")!.Get<UIRect>()!.Size);

        EventManager.Invoke(ending);
        // The ending event is followed by one step before the overlay is checked to be gone.
        _ui.Host.Step();
        Assert.False(EngineObject.Exists(overlay));
    }

    [Fact]
    public void The_scale_follows_the_width_on_a_1920_by_1080_screen()
    {
        _ui.Host.UI.ScreenSize = new(1920, 1080);
        var root = UIRoot.Instance;
        root.ChangeCanvasScaler(isPortrait: false);
        // The landscape layout is 2048 by 946, about 2.16 to 1. At 1.78 to 1 the width is the
        // tighter side, so match is 0 and the scale is 1920 / 2048 = 0.9375.
        Assert.Equal((0f, 0.9375f), (root.matchWidthOrHeight, root.ScaleFactor));

        _ui.Host.UI.ScreenSize = new(2400, 1080);
        root.ChangeCanvasScaler(isPortrait: false);
        // 2400 by 1080 is 2.22 to 1, wider than the layout, so the height decides.
        Assert.Equal(1f, root.matchWidthOrHeight);

        _ui.Host.UI.ScreenSize = new(1080, 2400);
        root.ChangeCanvasScaler(isPortrait: true);
        // Portrait swaps the reference size. 1080 / 2400 = 0.45 is narrower than 946 / 2048 =
        // 0.46, so the width decides again.
        Assert.Equal(
            (new System.Numerics.Vector2(946, 2048), 0f),
            (root.referenceResolution, root.matchWidthOrHeight)
        );
    }

    [Theory]
    [InlineData(1280, 960, 0f)]
    [InlineData(2520, 1080, 1f)]
    public void A_window_that_changes_shape_after_the_scene_loaded_still_shows_the_whole_layout(
        int width,
        int height,
        float match
    )
    {
        _ui.Host.UI.ScreenSize = new(1920, 1080);
        var root = UIRoot.Instance;
        root.ChangeCanvasScaler(isPortrait: false);

        _ui.Host.UI.ScreenSize = new(width, height);
        // ChangeCanvasScaler is not called after the resize; the step alone has to notice the new
        // shape.
        _ui.Host.Step();

        Assert.Equal(match, root.matchWidthOrHeight);
        var size = root.canvas.Size;
        // At 1280 by 960 the scale is 0.625 and the canvas 2048 by 1536; at 2520 by 1080 it is
        // about 2207 by 946. Neither side falls below the layout, with half a unit allowed for
        // rounding.
        Assert.True(size.X >= 2048 - 0.5f && size.Y >= 946 - 0.5f, $"canvas {size}");
    }
}
