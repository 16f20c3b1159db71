/*
 * Runs the home scene on a headless engine against a scripted native host, so a test plays both
 * the player and the app around the game. Open stores the test value and the user, loads the scene
 * and lets the fades finish; the tests then click, type or answer host requests and check pages,
 * messages and saves. Saving a profile is replaced by a hook that records the call and keeps its
 * two callbacks, which lets a test choose when and how the save ends. Much of the state is static,
 * so the constructor resets it before each test and Dispose puts the hooks back.
 */
using System.Numerics;
using Brimlet;
using Brimlet.UI;
using Marrowfen.Engine;
using Marrowfen.Engine.Data;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.Platform;
using Marrowfen.Engine.UI.Widgets;
using Marrowfen.Game.Tests.Launch;
using NativeCallUnity;

namespace Marrowfen.Game.Tests.Home;

/// <summary>
/// The home scene as a new and a returning player meet it: which first-run page opens, the profile page's name
/// and submit rules, and the touch area over the avatar.
/// </summary>
public sealed class HomeRoadTests : IDisposable
{
    private readonly EngineHost _engine = new(Devices.Headless);
    private readonly ScriptedHost _host = new();
    private readonly string _folder = Directory.CreateTempSubdirectory("marrowfen-home-").FullName;
    /// <summary>
    /// Holds one entry per submit that got through, so its count shows whether a click was ignored.
    /// </summary>
    private readonly List<(string[] Keys, string[] Values)> _saves = [];
    /// <summary>
    /// Both callbacks stay null until a submit reaches the hook; a test must click Submit before it
    /// calls either.
    /// </summary>
    private Action<string?>? _saveOk;
    private Action<int, string>? _saveFailed;
    private int _guides;

    /// <summary>
    /// The test framework builds a new instance for each test, so this runs before each one. The
    /// static bridge, storage and pages are cleared first, and the hooks are in place before a test
    /// loads the home scene.
    /// </summary>
    public HomeRoadTests()
    {
        NativeBridge.ResetForTests();
        UserStorage.ResetForTests();
        global::Avatar.EntityExtension.ResetForTests();
        UIPage.ClearAllPage();
        PlayerPrefs.Store = new Preferences(Path.Combine(_folder, "prefs.json"));
        NativeHost.Current = _host;
        new Node(UnityNativeBridgeObject.ObjectName).Add<UnityNativeBridgeObject>();
        _engine.UI.ScreenSize = new System.Numerics.Vector2(946, 2048);
        HomeModule.Install(_engine);
        HomeLinks.CheckHomeEnterGameGuide = () => _guides++;
        SetAvatarPanel.UpdateUserInfo = (keys, values, ok, failed) =>
        {
            _saves.Add((keys, values));
            (_saveOk, _saveFailed) = (ok, failed);
        };
        _engine.Step();
    }

    /// <summary>
    /// The value and the user must be stored before the scene loads, because the first-run page is
    /// chosen from them while it opens.
    /// </summary>
    private void Open(int abValue, Sex gender)
    {
        ABTestManager.UpdateInfo(
            new ABTestInfo(abValue.ToString(System.Globalization.CultureInfo.InvariantCulture))
        );
        UserStorage.SetUserInfo(
            new UserInfo
            {
                uid = 7,
                nickname = "Wren",
                gender = gender,
            }
        );
        _engine.Scenes.Load(SceneDef.HomePage);
        Frames(4);
        // The pages' opening fades run out.
        _engine.RunFor(1);
    }

    /// <summary>
    /// Delivery comes before the step, so a reply queued just before the call is handed over and
    /// followed by an engine step even with n = 1.
    /// </summary>
    private void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            _host.Deliver();
            _engine.Step();
        }
    }

    /// <summary>
    /// A closed page may still be found by GetPage, so the activity check is what turns it into
    /// null; tests rely on that to see that the profile has closed.
    /// </summary>
    private SetAvatarPanel? Profile =>
        UIPage.GetPage<SetAvatarPanel>() is { } page && page.isActive() ? page : null;

    /// <summary>
    /// Looks the button up afresh at each use and throws if the profile page is not open.
    /// </summary>
    private MyButton Submit => Profile!.gameObject!.FindDescendant("SubmitBt")!.Get<MyButton>()!;

    /// <summary>
    /// Answers the newest name request by its id, so after a gender change the reply goes to the
    /// latest one. It throws if no name was asked for. The tests use code 200 for success and 501
    /// for failure.
    /// </summary>
    private void AnswerRandomName(int code, string name)
    {
        var request = _host.Requests("getRandomNickname").Last();
        _host.Reply(request.reqId, code, name);
        Frames(1);
    }

    /// <summary>
    /// The text goes into the JSON unescaped, so it must hold no quotes or backslashes. With
    /// changed set to false the message stands for a cancelled keyboard.
    /// </summary>
    private void Keyboard(string text, bool changed)
    {
        _host.Push(
            "UpdateKeyboardText",
            $$"""{"changedText":"{{text}}","isChanged":{{(changed ? "true" : "false")}}}"""
        );
        Frames(1);
    }

    /// <summary>
    /// The profile opens only for value 2 without a gender, and hides the native view when it does;
    /// the guide check runs only for value 1 with a gender. In all four cases progress reaches 100
    /// and the host is told to show home.
    /// </summary>
    [Theory]
    [InlineData(0, Sex.None, false, 0)]
    [InlineData(2, Sex.None, true, 0)]
    [InlineData(2, Sex.Girl, false, 0)]
    [InlineData(1, Sex.Girl, false, 1)]
    public void The_first_run_page_follows_the_pushed_value_and_loading_always_ends(
        int abValue,
        Sex gender,
        bool profile,
        int guides
    )
    {
        Open(abValue, gender);

        Assert.NotNull(UIPage.GetPage<HomePagePanel>());
        Assert.Equal(profile, Profile is not null);
        Assert.Equal(profile, _host.Requests("hideNative").Any());
        Assert.Equal(guides, _guides);
        Assert.Contains(100, _host.Progress);
        Assert.Contains(_host.Sent, e => e.uri == "showHome");
    }

    [Fact]
    public void A_user_without_gender_sees_the_logo_and_no_store_or_road()
    {
        Open(0, Sex.None);
        var page = UIPage.GetPage<HomePagePanel>()!.gameObject!;

        Assert.True(page.FindDescendant("LogoPanel")!.ActiveSelf);
        Assert.False(page.FindDescendant("StoreBt")!.ActiveSelf);
        Assert.False(page.FindDescendant("RoadRewardBt")!.ActiveSelf);
        Assert.False(page.FindDescendant("TouchPanel")!.ActiveSelf);
    }

    /// <summary>
    /// The shadow count is a global shader value that outlives nodes, so it must fall from 1 to 0
    /// when the scene changes, or the next scene's floor would still be shaded.
    /// </summary>
    [Fact]
    public void The_plates_shadow_lies_under_the_avatar_and_leaves_with_the_home_scene()
    {
        Open(1, Sex.Girl);
        Assert.Equal(1f, Material.GetGlobalFloat(ContactShadow.CountName));
        Assert.Equal(
            new Vector4(HomeScene.AvatarPlace, 0.55f),
            ShaderGlobals.Vectors[ContactShadow.FirstName]
        );

        // The waiting room's carpet lies where the plate stood.
        _engine.Scenes.Register("room", _ => new Node("carpet"));
        _engine.Scenes.Load("room");
        Frames(2);

        Assert.Equal(0f, Material.GetGlobalFloat(ContactShadow.CountName));
    }

    [Fact]
    public void The_profile_starts_on_boy_asks_for_a_boy_name_and_hides_the_home_head()
    {
        Open(2, Sex.None);

        Assert.Equal(Sex.Boy, Profile!.curSelectSex);
        Assert.Equal("1", _host.Requests("getRandomNickname").Single().reqData);
        var home = UIPage.GetPage<HomePagePanel>()!.gameObject!;
        Assert.False(home.FindDescendant("UserPanel")!.ActiveSelf);
        // The hidden home page lets the taps through to the profile.
        Assert.False(home.Get<Marrowfen.Engine.UI.UIGroup>()!.BlocksRaycasts);
        // No name yet, so nothing can be submitted.
        Assert.False(Submit.IsInteractable);
        // The avatar stands behind the card's upper part, which must hide its legs.
        var card = Profile.gameObject!.FindDescendant("Card")!.Get<Image>()!.Sprite!;
        // The sprite is one region of an atlas, so its centre is worked out in atlas pixels.
        // GetPixel counts rows from the opposite edge to PixelRect, hence the flip: in an atlas
        // 100 high, y = 30 becomes row 69. Alpha 255 there means the card is opaque.
        var atlas = (Texture2D)card.Texture;
        var middle = atlas.GetPixel(
            (int)(card.PixelRect.X + card.PixelRect.Width / 2),
            atlas.Height - 1 - (int)(card.PixelRect.Y + card.PixelRect.Height / 2)
        );
        Assert.Equal(255, middle.A);
        AnswerRandomName(200, "Heron12");
        Assert.Equal("Heron12", Profile.NickName);
        Assert.True(Submit.IsInteractable);
    }

    /// <summary>
    /// The click on the disabled button must not reach the save hook. An emptied keyboard text does
    /// not enable it either; only the successful second request does.
    /// </summary>
    [Fact]
    public void A_failed_random_name_leaves_submit_off_and_a_later_one_turns_it_on_again()
    {
        Open(2, Sex.None);
        AnswerRandomName(501, "no names");
        Assert.False(Submit.IsInteractable);
        Submit.Click();
        Assert.Empty(_saves);

        Keyboard("", changed: true);
        Assert.False(Submit.IsInteractable);
        Profile!.RandomName();
        AnswerRandomName(200, "Moth40");
        Assert.True(Submit.IsInteractable);
    }

    /// <summary>
    /// The single name request is the one sent on opening: once a name has been typed, choosing
    /// Girl must not ask for another, which would overwrite it.
    /// </summary>
    [Fact]
    public void A_typed_name_survives_a_gender_change_and_a_cancelled_keyboard()
    {
        Open(2, Sex.None);
        AnswerRandomName(200, "Heron12");
        Keyboard("Captain Nemo", changed: true);
        Keyboard("Captain Nemo", changed: false);

        Profile!.Select(Sex.Girl);

        Assert.Equal("Captain Nemo", Profile.NickName);
        Assert.Single(_host.Requests("getRandomNickname"));
        Assert.Equal(1f, Profile.gameObject!.Get<Marrowfen.Engine.UI.UIGroup>()!.Alpha);
    }

    /// <summary>
    /// Here the name was not typed, so choosing Girl brings a new random one. The second click
    /// falls while the first save is unanswered and must be dropped. Values hold the gender as
    /// text, "2" for Girl, then the name. Storage and host are checked only after the success
    /// callback, which also closes the page and runs the guide check once.
    /// </summary>
    [Fact]
    public void Submitting_saves_once_then_stores_the_profile_and_tells_the_host()
    {
        Open(2, Sex.None);
        AnswerRandomName(200, "Heron12");
        Profile!.Select(Sex.Girl);
        AnswerRandomName(200, "Wren33");

        Submit.Click();
        Submit.Click();
        Assert.Single(_saves);
        Assert.Equal(["2", "Wren33"], _saves[0].Values);
        _saveOk!(null);
        Frames(1);

        Assert.Equal((Sex.Girl, "Wren33"), (UserStorage.Gender, UserStorage.NickName));
        Assert.Single(_host.Requests("OnUserInfoUpdated"));
        Assert.Null(Profile);
        Assert.True(
            UIPage.GetPage<HomePagePanel>()!.gameObject!.FindDescendant("UserPanel")!.ActiveSelf
        );
        Assert.Equal(1, _guides);
    }

    /// <summary>
    /// The failure callback must free the button again: the second click makes a second save. The
    /// stored gender stays None, since only a successful save may change it.
    /// </summary>
    [Fact]
    public void A_refused_submit_keeps_the_page_open_for_another_try()
    {
        Open(2, Sex.None);
        AnswerRandomName(200, "Heron12");
        Submit.Click();
        _saveFailed!(530, "name taken");
        Submit.Click();

        Assert.Equal(2, _saves.Count);
        Assert.NotNull(Profile);
        Assert.Equal(Sex.None, UserStorage.UserInfo!.gender);
    }

    /// <summary>
    /// The drag ends 240 pixels to the right of where it began and must not count; the second press
    /// starts and ends on the same point and raises the count to 1.
    /// </summary>
    [Fact]
    public void A_drag_over_the_avatar_is_no_tap_and_only_a_plain_tap_opens_face_shaping()
    {
        var pitches = 0;
        HomeLinks.JumpToPitch = () => pitches++;
        Open(0, Sex.Girl);
        var touch = UIPage.GetPage<HomePagePanel>()!.gameObject!.FindDescendant("TouchPanel")!;
        var centre = Centre(touch);

        Press(centre, centre + new System.Numerics.Vector2(240, 0));
        Assert.Equal(0, pitches);

        Press(centre, centre);
        Assert.Equal(1, pitches);
    }

    private static System.Numerics.Vector2 Centre(Node node)
    {
        Span<System.Numerics.Vector3> corners = stackalloc System.Numerics.Vector3[4];
        node.Get<Marrowfen.Engine.UI.UIRect>()!.GetWorldCorners(corners);
        // Corners 0 and 2 lie diagonally opposite, so their average is the middle of the
        // rectangle.
        return UIRoot.Instance.canvas.WorldToScreen((corners[0] + corners[2]) / 2);
    }

    /// <summary>Presses at one point, moves to the other in small steps and lets go there.</summary>
    private void Press(System.Numerics.Vector2 from, System.Numerics.Vector2 to)
    {
        var input = _engine.Input;
        input.PointerMoved(from.X, from.Y);
        _engine.Step();
        input.PointerButton(PointerButton.Left, true, from.X, from.Y);
        _engine.Step();
        // Six moves with a frame after each let the input code see a gradual drag: 240 pixels
        // become steps of 40. When both points are equal the pointer stays put and the press is a
        // plain tap.
        for (var i = 1; i <= 6; i++)
        {
            var at = System.Numerics.Vector2.Lerp(from, to, i / 6f);
            input.PointerMoved(at.X, at.Y);
            _engine.Step();
        }
        input.PointerButton(PointerButton.Left, false, to.X, to.Y);
        _engine.Step();
    }

    /// <summary>
    /// Hooks and home state are static and would leak into later tests, so they are put back before
    /// the engine goes. A folder that cannot be deleted because of an I/O error does not fail the
    /// test.
    /// </summary>
    public void Dispose()
    {
        HomeLinks.CheckHomeEnterGameGuide = () => { };
        HomeLinks.JumpToPitch = () => { };
        SetAvatarPanel.UpdateUserInfo = UserApi.UpdateUserInfo;
        HomeTestState.Reset();
        _engine.Dispose();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException) { }
    }
}
