/*
 * Runs the page where a new user chooses a gender and a nickname. Awake collects the widgets, then
 * InitEventListener hooks up the buttons and selects Boy, which also asks the host for a first
 * random name. Random and typed names both end in SetName, which keeps the label, the keyboard's
 * starting text and the submit button in step. Submit sends the choice to the web API and, on
 * success, updates the stored user, tells the host and hides the page. Two flags steer this:
 * isClicking blocks work during a save, and m_isFocused protects a typed name.
 */
using System.Globalization;
using Brimlet.UI;
using Marrowfen;
using Marrowfen.Engine;
using Marrowfen.Engine.Text;
using Marrowfen.Engine.UI;
using Marrowfen.Engine.UI.Widgets;
using NativeCallUnity;
using UnityCallNative;

namespace Brimlet;

/// <summary>
/// The first-login profile: a new user picks Boy or Girl and a nick name, either a random one from the host
/// or one typed on the host's keyboard, and submits both to the web API.
/// </summary>
public sealed partial class SetAvatarPanel : UIPage
{
    private const string Tag = "SetAvatarPanel";
    public const string BoySelectedPicture = "Home/Textures/login_btn_gender_male_selected.png";
    public const string GirlSelectedPicture = "Home/Textures/login_btn_gender_female_selected.png";

    public Sex curSelectSex { get; private set; } = Sex.None;
    private Image? btnBoy;
    private Image? btnGirl;
    private Sprite? boySelected;
    private Sprite? girlSelected;
    private MyText? textNickname;
    private UIGroup? canvasGroup;
    private MyButton? boy;
    private MyButton? girl;
    private MyButton? textBackground;
    private MyButton? random;
    private MyButton? submit;
    private readonly KeyBoardInput inputData = new() { inputType = Keyboardtype.Nickname };
    /// <summary>
    /// True once the user has typed a name, which stops a gender change from replacing it; asking
    /// for a random name clears it again.
    /// </summary>
    private bool m_isFocused;
    /// <summary>
    /// True from Submit until either reply arrives. It blocks a second submit and new random names,
    /// but not a gender change.
    /// </summary>
    private bool isClicking;

    /// <summary>
    /// The delegates are kept in fields so that UIOnDestroy removes the same ones InitEventListener
    /// added; a lambda written again at removal would not compare equal and the listener would
    /// stay.
    /// </summary>
    private readonly Action _onBoy;
    private readonly Action _onGirl;
    private readonly Action _onText;
    private readonly Action _onRandom;
    private readonly Action _onSubmit;
    private readonly Action<string, bool> _onKeyboard;

    public SetAvatarPanel()
        : base(UIType.Normal, UIMode.DoNothing, UICollider.WithBg)
    {
        uiPath = HomeUIPath.SetAvatarPanel;
        _onBoy = () => Select(Sex.Boy);
        _onGirl = () => Select(Sex.Girl);
        _onText = OpenKeyboard;
        _onRandom = RandomName;
        _onSubmit = Submit;
        _onKeyboard = OnKeyboardText;
    }

    /// <summary>
    /// The label itself holds the name; there is no separate copy, and a missing label reads as an
    /// empty name.
    /// </summary>
    public string NickName => textNickname?.text ?? "";

    /// <summary>The web call that saves the profile; tests answer it themselves.</summary>
    internal static Action<
        string[],
        string[],
        Action<string?>,
        Action<int, string>
    > UpdateUserInfo { get; set; } = UserApi.UpdateUserInfo;

    public override void Awake(Node go)
    {
        btnBoy = Find<Image>("Btn_boy");
        btnGirl = Find<Image>("Btn_girl");
        textNickname = Find<MyText>("TextNickname");
        if (textNickname is not null)
            textNickname.text = "";
        canvasGroup = go.Get<UIGroup>();
        var binder = go.Get<ComponentAutoBindTool>()!;
        // The indexes follow the order of m_BindComs in Layout.
        boy = binder.GetBindComponent<MyButton>(0);
        girl = binder.GetBindComponent<MyButton>(1);
        textBackground = binder.GetBindComponent<MyButton>(2);
        random = binder.GetBindComponent<MyButton>(3);
        submit = binder.GetBindComponent<MyButton>(4);
        SetCaptions(go);
    }

    public override void InitEventListener()
    {
        AddUIEventListener(boy, _onBoy);
        AddUIEventListener(girl, _onGirl);
        AddUIEventListener(textBackground, _onText);
        AddUIEventListener(random, _onRandom);
        AddUIEventListener(submit, _onSubmit);
        inputData.lastText = NickName;
        // curSelectSex starts as None, so this first call passes the equality check, marks the boy
        // button and requests a name.
        Select(Sex.Boy);
        EventManager.AddListener(GameEvent.OnReceiveKeyBoardText, _onKeyboard);
        EventManager.Invoke(GameEvent.OnSetHomeHeadPanelState, false);
        // The button follows the name from the start, not only after typed text, so an empty name can never
        // be submitted and a random name after an empty typed one can.
        UpdateSubmit();
    }

    public override void UIOnDestroy()
    {
        RemoveUIEventListener(boy, _onBoy);
        RemoveUIEventListener(girl, _onGirl);
        RemoveUIEventListener(textBackground, _onText);
        RemoveUIEventListener(random, _onRandom);
        RemoveUIEventListener(submit, _onSubmit);
        EventManager.RemoveListener(GameEvent.OnReceiveKeyBoardText, _onKeyboard);
        boySelected = girlSelected = null;
        base.UIOnDestroy();
    }

    public void Select(Sex sex)
    {
        // Choosing the current gender again does nothing, so it neither raises the event nor draws
        // a new name.
        if (curSelectSex == sex)
            return;
        // Raised before curSelectSex changes, so a listener should use the argument; the property
        // still holds the previous choice.
        EventManager.Invoke(GameEvent.OnSetAvatarSexChange, sex);
        curSelectSex = sex;
        if (sex == Sex.Boy)
        {
            // Each selected picture is loaded on first use and kept until UIOnDestroy. Clearing
            // the other button's override brings back the plain picture set in Layout.
            boySelected ??= ResourceManager.LoadSprite(BoySelectedPicture);
            if (btnBoy is not null)
                btnBoy.OverrideSprite = boySelected;
            if (btnGirl is not null)
                btnGirl.OverrideSprite = null;
        }
        else
        {
            girlSelected ??= ResourceManager.LoadSprite(GirlSelectedPicture);
            if (btnGirl is not null)
                btnGirl.OverrideSprite = girlSelected;
            if (btnBoy is not null)
                btnBoy.OverrideSprite = null;
        }
        if (!m_isFocused)
            RandomName();
    }

    public void RandomName()
    {
        if (isClicking)
            return;
        // Cleared before the request, so after a press on the dice a later gender change may draw
        // a new name again.
        m_isFocused = false;
        GameBinder.GetRandomName(
            curSelectSex,
            name =>
            {
                SetName(name);
            },
            (_, message) =>
            {
                // The toast is for debug builds, while the log entry is written in either case.
                // The name already shown stays.
                if (ApplicationUtils.IsDebug)
                    EventManager.Invoke(GameEvent.ShowToast, message);
                Logger.LogError(Tag, "获取昵称失败:{0}", message);
            }
        );
    }

    private void SetName(string name)
    {
        if (textNickname is not null)
            textNickname.text = name;
        // The keyboard opens with this text, so it must follow the label whether the name was
        // typed or random.
        inputData.lastText = name;
        UpdateSubmit();
    }

    private void UpdateSubmit() => submit?.SetInteractable(NickName.Length > 0);

    private void OpenKeyboard()
    {
        // Hides the page behind the host's keyboard; OnKeyboardText makes it visible again.
        if (canvasGroup is not null)
            canvasGroup.Alpha = 0;
        GameBinder.OnShowNativeKeyBoard(inputData);
    }

    private void OnKeyboardText(string text, bool changed)
    {
        if (canvasGroup is not null)
            canvasGroup.Alpha = 1;
        // When changed is false the keyboard closed without new text, so the name and m_isFocused
        // stay as they were. Empty text with changed true is accepted, and the submit button is
        // then disabled.
        if (changed)
        {
            m_isFocused = true;
            SetName(text);
        }
        UpdateSubmit();
    }

    public void Submit()
    {
        if (isClicking || NickName.Length == 0)
            return;
        isClicking = true;
        // Copied before the call, so the values stored on success are the ones sent, even if the
        // user switches gender while waiting.
        var sex = curSelectSex;
        var name = NickName;
        // The two arrays are parallel: the first value belongs to gender and is the enum's number
        // as text, the second to nickname.
        UpdateUserInfo(
            ["gender", "nickname"],
            [((int)sex).ToString(CultureInfo.InvariantCulture), name],
            _ =>
            {
                isClicking = false;
                // Outside the ProfilePage variant the reply only releases the buttons; nothing is
                // stored and the page stays.
                if (ABTestManager.m_abtestInfo.start_guide_1_6_1 != ABTestManager.ProfilePage)
                    return;
                // Both storage updates must come before OnUserInfoUpdated, which builds its
                // message from UserStorage and would otherwise send the old name and gender.
                UserStorage.UpdateUserNickName(name);
                UserStorage.UpdateUserSex(sex);
                GameBinder.OnUserInfoUpdated();
                Hide();
                EventManager.Invoke(GameEvent.OnSetHomeHeadPanelState, true);
                EventManager.Invoke(UserStorage.UpdateUserEvent);
                HomeLinks.CheckHomeEnterGameGuide();
            },
            (_, error) =>
            {
                // Released so the user can try again with the name and gender still on the page.
                isClicking = false;
                ToastCtrl.ShowToast(error, 1.5f);
            }
        );
    }
}
