/*
 * Two timed splashes for the start of a meeting: one shows the player who called it, the other the
 * body that was found and its finder. In both, Awake finds the widgets and sets the fixed titles,
 * then Active reads player numbers from the page data, poses the roster record on a projection
 * stage, starts the hide timer and writes the name lines. Hide, which the timer also calls,
 * releases the texture and the stage before the base page closes.
 */
using System.Globalization;
using Marrowfen.Engine;
using Marrowfen.Engine.UI.Widgets;

namespace Marrowfen;

/// <summary>Everyone sees who called the meeting, posed pressing the alarm button, for 3 s.</summary>
public sealed partial class PressMeetingBtnPanel : SplashPage
{
    private RawImage? pressMeetingBtnProjectionImg;
    private MyText? meetingUserText;
    private Node? mainLight;
    private int _pressMeetingBtnPlayerNum;
    private readonly PoseProjection _projection = new(StageSpec.MeetingCall);

    public PressMeetingBtnPanel()
        : base(UIPath.PressMeetingBtnPanel, 3, 1) { }

    public int CallerNum => _pressMeetingBtnPlayerNum;

    public override void Awake(Node go)
    {
        pressMeetingBtnProjectionImg = Find<RawImage>("pressMeetingBtnProjectionImg");
        meetingUserText = Find<MyText>("meetingUserText");
        Find<MyText>("title")?.SetText("14006");
        // The scene light is looked up by name and switched off here; Hide switches it back on
        // through this same reference.
        mainLight = EngineHost.Current.Scenes.FindNode("light_player");
        mainLight?.SetActive(false);
    }

    public override void Active()
    {
        base.Active();
        pressMeetingBtnProjectionImg?.Node.SetActive(false);
        // The caller arrives as text: "5" gives 5, while null, another type or unreadable text
        // gives 0.
        _pressMeetingBtnPlayerNum = int.TryParse(
            data as string,
            NumberStyles.Integer,
            CultureInfo.InvariantCulture,
            out var n
        )
            ? n
            : 0;
        // A number outside the roster passes null on, and the role then falls back to Crewmate.
        ShowDeadBodyProjection(
            RoomMgr.Instance.GetPlayerInfoDataByPlayerNum(_pressMeetingBtnPlayerNum)
        );
        DelayHide(ShownFor);
        // WritePlayer also returns false when the text widget was not found, so this log can
        // appear for a number that is in the roster.
        if (!WritePlayer(meetingUserText, _pressMeetingBtnPlayerNum))
            Logger.LogError("PressMeetingBtnPanel", "PlayerNum 不存在！");
    }

    public override void Hide()
    {
        HideDeadBodyProjection();
        mainLight?.SetActive(true);
        base.Hide();
    }

    // The caller of the meeting, posed on the projection stage.
    private void ShowDeadBodyProjection(PlayerInfoData? caller) =>
        _projection.Show(
            pressMeetingBtnProjectionImg,
            caller,
            (int)(caller?.role ?? Role.Crewmate)
        );

    private void HideDeadBodyProjection()
    {
        _projection.ReleaseTexture();
        _projection.Hide(pressMeetingBtnProjectionImg);
    }

    /// <summary>
    /// Gives the texture back even when the page is destroyed without Hide having run.
    /// </summary>
    public override void UIOnDestroy()
    {
        _projection.ReleaseTexture();
        base.UIOnDestroy();
    }
}

/// <summary>Everyone sees the body that was found, lying on the deck, with who it was and who found it.</summary>
public sealed partial class DeadBodyReportPanel : SplashPage
{
    private RawImage? deadBodyProjectionImg;
    private MyText? deadBodyText;
    private MyText? finderText;
    private int deadBodyPlayerNum;
    private int finderPlayerNum;
    private readonly PoseProjection _projection = new(StageSpec.DeadBody);

    public DeadBodyReportPanel()
        : base(UIPath.DeadBodyReportPanel, 3, 1) { }

    public (int Dead, int Finder) Numbers => (deadBodyPlayerNum, finderPlayerNum);

    public override void Awake(Node go)
    {
        deadBodyProjectionImg = Find<RawImage>("deadBodyProjectionImg");
        deadBodyText = Find<MyText>("deadBodyText");
        finderText = Find<MyText>("finderText");
        Find<MyText>("title")?.SetText("14007");
        Find<MyText>("finderTitle")?.SetText("14008");
    }

    public override void Active()
    {
        base.Active();
        deadBodyProjectionImg?.Node.SetActive(false);
        // Unlike the caller splash, this one expects an array of two boxed ints, the dead player
        // first: { 3, 7 } gives dead 3 and finder 7. An element of another type, such as the
        // string "3", becomes 0.
        if (data is object[] { Length: 2 } numbers)
        {
            deadBodyPlayerNum = numbers[0] is int d ? d : 0;
            finderPlayerNum = numbers[1] is int f ? f : 0;
        }
        ShowDeadBodyProjection(RoomMgr.Instance.GetPlayerInfoDataByPlayerNum(deadBodyPlayerNum));
        DelayHide(ShownFor);
        // Each line is written on its own, so an unknown finder leaves that text as it was without
        // affecting the victim's.
        WritePlayer(deadBodyText, deadBodyPlayerNum);
        WritePlayer(finderText, finderPlayerNum);
    }

    public override void Hide()
    {
        HideDeadBodyProjection();
        base.Hide();
    }

    /// <summary>
    /// The role is needed even without a record, so a null one is posed as Crewmate.
    /// </summary>
    private void ShowDeadBodyProjection(PlayerInfoData? dead) =>
        _projection.Show(deadBodyProjectionImg, dead, (int)(dead?.role ?? Role.Crewmate));

    private void HideDeadBodyProjection()
    {
        _projection.ReleaseTexture();
        _projection.Hide(deadBodyProjectionImg);
    }

    public override void UIOnDestroy()
    {
        _projection.ReleaseTexture();
        base.UIOnDestroy();
    }
}
