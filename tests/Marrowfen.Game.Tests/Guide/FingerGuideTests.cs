/*
 * Drives the home page and the store through a headless engine with a scripted native host, and
 * checks when the pointing finger appears, where it sits and which taps it lets through. The
 * constructor clears the static state that would leak between tests, then installs the modules;
 * OpenHome signs a user in and loads the home scene. Taps go through the real input path, and
 * their effects are read from the pages, the saved flags and the messages sent to the host.
 * Dispose resets the home state again and removes the folder holding the preferences.
 */
using System.Numerics;
using Brimlet;
using Brimlet.UI;
using Marrowfen.Engine;
using Marrowfen.Engine.Data;
using Marrowfen.Engine.Platform;
using Marrowfen.Engine.Text;
using Marrowfen.Engine.UI;
using Marrowfen.Engine.UI.Widgets;
using Marrowfen.Game.Tests.Launch;
using NativeCallUnity;
using static Marrowfen.Game.Tests.ScreenRects;

namespace Marrowfen.Game.Tests.Guides;

/// <summary>The one-time finger guides outside the match: Start on the home page and face shaping in the store.</summary>
public sealed class FingerGuideTests : IDisposable
{
    private readonly EngineHost _engine = new(Devices.Headless);
    private readonly ScriptedHost _host = new();
    private readonly string _folder = Directory
        .CreateTempSubdirectory("marrowfen-finger-")
        .FullName;

    public FingerGuideTests()
    {
        // These stores and the page list are static and outlive a test, so they are cleared before
        // the modules are installed and the first frame runs.
        NativeBridge.ResetForTests();
        UserStorage.ResetForTests();
        global::Avatar.EntityExtension.ResetForTests();
        UIPage.ClearAllPage();
        // Preferences go to a fresh folder, so the flags that limit a guide to one showing start
        // out unset.
        PlayerPrefs.Store = new Preferences(Path.Combine(_folder, "prefs.json"));
        NativeHost.Current = _host;
        new Node(UnityNativeBridgeObject.ObjectName).Add<UnityNativeBridgeObject>();
        _engine.UI.ScreenSize = new Vector2(946, 2048);
        HomeModule.Install(_engine);
        GuideModule.Register(_engine.Templates);
        // Home reaches the guide check through this delegate; the tests for the Start finger rely
        // on that link and do not open the guide themselves.
        HomeLinks.CheckHomeEnterGameGuide = GuideManager.CheckHomeEnterGameGuide;
        _engine.Step();
    }

    private void OpenHome()
    {
        // The test group and the user are set before the scene loads, so home finds both when it
        // decides whether to show the finger.
        ABTestManager.UpdateInfo(new ABTestInfo(ABTestManager.EnterGameGuide.ToString()));
        UserStorage.SetUserInfo(
            new UserInfo
            {
                uid = 7,
                nickname = "Wren",
                gender = Sex.Girl,
            }
        );
        _engine.Scenes.Load(SceneDef.HomePage);
        // A reply from the host can lead to another request a frame later, so replies and frames
        // take turns for a few rounds before the page is left to settle.
        for (var i = 0; i < 4; i++)
        {
            _host.Deliver();
            _engine.Step();
        }
        _engine.RunFor(1);
    }

    /// <summary>
    /// A hidden page can still be found by type, so being active is part of the test; null here
    /// means that no guide is on screen.
    /// </summary>
    private static CommonGuidePanel? Guide =>
        UIPage.GetPage<CommonGuidePanel>() is { } page && page.isActive() ? page : null;

    private int Sent(string uri) => _host.Sent.Count(e => e.uri == uri);

    [Fact]
    public void The_finger_points_at_Start_and_lets_only_that_press_through_once_per_install()
    {
        OpenHome();
        var start = UIPage.GetPage<HomePagePanel>()!.gameObject!.FindDescendant("StartGameBt")!;
        var copy = Guide!.Copy!;
        Assert.Equal(Centre(start), Centre(copy));
        Assert.True(Sent("hideNative") > 0);
        // Home may already have sent this message while opening, so the later check looks for an
        // increase and not for a fixed number.
        var shown = Sent("showHome");

        // One tap on empty screen and one on another button: neither may close the guide or reach
        // the page below.
        Tap(new Vector2(473, 300));
        Tap(Centre(UIPage.GetPage<HomePagePanel>()!.gameObject!.FindDescendant("StoreBt")!));
        Assert.NotNull(Guide);
        Assert.Equal(0, Sent("onClickStartGame"));
        Assert.Null(UIPage.GetPage<global::Store.StoreLoadingPanel>());

        // The tap on the copy has to do three things: close the guide, save the flag and start the
        // game once, as the real button would.
        Tap(Centre(copy));
        _engine.RunFor(0.5f);
        Assert.Null(Guide);
        Assert.Equal(1, SysPrefs.GetInt(HomePrefDef.ShowEnterGameGuide));
        Assert.True(Sent("showHome") > shown);
        Assert.Equal(1, Sent("onClickStartGame"));

        // The flag saved by the tap is now set, so asking again shows nothing.
        GuideManager.CheckHomeEnterGameGuide();
        Assert.Null(Guide);
    }

    [Fact]
    public void The_finger_hangs_85_above_Start_turned_to_point_down_at_it()
    {
        OpenHome();
        var start = UIPage.GetPage<HomePagePanel>()!.gameObject!.FindDescendant("StartGameBt")!;
        var guide = Guide!.gameObject!;
        var hand = guide.FindDescendant("fingerRoot")!;
        // The button's position is brought into the guide's own space, so the offset can be
        // compared in layout units wherever the two nodes sit in the tree.
        var marker = guide.InverseTransformPoint(start.Position);
        var at = hand.LocalPosition - marker;
        Assert.Equal(0, at.X, 0.01f);
        Assert.Equal(85, at.Y, 0.01f);
        Assert.Equal(180, hand.LocalEulerAngles.Z, 0.01f);
        // Pointing down, the fingertip is below the hand's centre, towards the button, and the hand stays
        // above the caption's words: the button is pivoted on its middle.
        var tip = hand.TransformPoint(new Vector3(0, CommonGuidePanel.FingerReach, 0));
        Assert.True(tip.Y < hand.Position.Y);
        var caption = start.FindChild("Text")!.Get<Label>()!;
        // The lower edge of the hand is its centre minus half its height, and the top of the words
        // is the caption's centre plus half the font size. One unit of overlap is tolerated.
        var handBottom = hand.Position.Y - CommonGuidePanel.FingerSize.Y / 2;
        Assert.True(
            handBottom >= caption.Node.Position.Y + caption.FontSize / 2f - 1,
            "the hand covers the caption"
        );
    }

    [Fact]
    public void The_face_shaping_finger_waits_for_a_finished_match_and_counts_as_seen_when_it_shows()
    {
        OpenHome();
        // Home's own finger has to go first, or the null checks below would find that guide and
        // say nothing about the store.
        Tap(Centre(Guide!.Copy!));
        var store = Marrowfen.Kit.Into(
            UIRoot.Instance.normalRoot,
            Marrowfen.Kit.Screen("StorePanel")
        );
        var pinch = Marrowfen
            .Kit.Into(store, Marrowfen.Kit.Button("PinchBtn", Tone.Crew))
            .At(200, -600);
        pinch.Add<Guide>();
        var pressed = 0;
        pinch.Get<Button>()!.Clicked.AddListener(() => pressed++);

        // No match has been played yet, so the check must do nothing; setting the flag below is
        // the only change before the second try.
        GuideManager.CheckPichFaceGuide(store);
        Assert.Null(Guide);

        HomePrefDef.Set(HomePrefDef.PalyGamed);
        GuideManager.CheckPichFaceGuide(store);
        Assert.NotNull(Guide);
        // Checked before a tap is made: showing the finger is enough to mark it as seen.
        Assert.True(HomePrefDef.IsSet(HomePrefDef.ShowPichFaceGuide));

        // Unlike the Start finger, this one closes on a tap elsewhere, and the tap does not press
        // the button.
        Tap(new Vector2(473, 300));
        _engine.RunFor(0.5f);
        Assert.Null(Guide);
        Assert.Equal(0, pressed);
        GuideManager.CheckPichFaceGuide(store);
        Assert.Null(Guide);
    }

    /// <summary>Home's first finger passed, a match played, and the store open with its face-shaping button.</summary>
    private Node OpenStoreAfterAMatch()
    {
        OpenHome();
        Tap(Centre(Guide!.Copy!));
        _engine.RunFor(0.5f);
        var store = Marrowfen.Kit.Into(
            UIRoot.Instance.normalRoot,
            Marrowfen.Kit.Screen("StorePanel")
        );
        Marrowfen.Kit.Into(store, Marrowfen.Kit.Button("PinchBtn", Tone.Crew)).Add<Guide>();
        HomePrefDef.Set(HomePrefDef.PalyGamed);
        return store;
    }

    [Fact]
    public void The_face_shaping_finger_shows_at_once_while_a_camera_request_is_out()
    {
        var store = OpenStoreAfterAMatch();
        // The request is left unanswered, because replies are not delivered after it. The guide
        // must neither wait for the answer nor send a request of its own, hence exactly one
        // message.
        CameraAuthorizationUtil.Request(_ => { });
        GuideManager.CheckPichFaceGuide(store);
        Assert.Equal(1, Sent("requestCamera"));
        Assert.NotNull(Guide);
        Assert.True(HomePrefDef.IsSet(HomePrefDef.ShowPichFaceGuide));
    }

    [Theory]
    [InlineData("Tap here.", false)]
    [InlineData(
        "Drag each slider to shape your eyes, nose and mouth just the way you like them.",
        true
    )]
    public void The_bubble_stays_one_centred_line_until_its_text_is_too_wide(
        string text,
        bool wraps
    )
    {
        OpenHome();
        var panel = Guide!;
        // Calls the layout step directly with both texts, so the outcome depends on the text's
        // width and not on a guide's progress.
        panel.AliginToast(Vector2.Zero, new GuideInfo(default, default, 0, 0, text, false, false));
        var content = panel.gameObject!.FindDescendant("content")!.Get<MyText>()!;

        // Only a text that wraps takes the full maximum width; a short one keeps a different width
        // and stays centred without wrapping.
        Assert.Equal(
            wraps,
            content.label.RectTransform.SizeDelta.X == CommonGuidePanel.MAX_TEXT_WIDTH
        );
        Assert.Equal(wraps ? TextAnchor.MiddleLeft : TextAnchor.MiddleCenter, content.alignment);
        Assert.Equal(
            wraps ? HorizontalOverflow.Wrap : HorizontalOverflow.Overflow,
            content.horizontalOverflow
        );
    }

    private static Vector2 Centre(Node node)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        node.Get<UIRect>()!.GetWorldCorners(corners);
        // Corners 0 and 2 lie diagonally opposite, so their average is the middle. It is converted
        // to screen coordinates because Tap takes those.
        return UIRoot.Instance.canvas.WorldToScreen((corners[0] + corners[2]) / 2);
    }

    /// <summary>
    /// Move, press and release each get a frame, so the interface sees them as separate changes.
    /// Messages caused by the tap are delivered last.
    /// </summary>
    private void Tap(Vector2 at)
    {
        var input = _engine.Input;
        input.PointerMoved(at.X, at.Y);
        _engine.Step();
        input.PointerButton(PointerButton.Left, true, at.X, at.Y);
        _engine.Step();
        input.PointerButton(PointerButton.Left, false, at.X, at.Y);
        _engine.Step();
        _host.Deliver();
    }

    public void Dispose()
    {
        Home.HomeTestState.Reset();
        _engine.Dispose();
        try
        {
            // A folder that cannot be deleted is left behind, so clean-up trouble does not fail a
            // test.
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException) { }
    }
}
