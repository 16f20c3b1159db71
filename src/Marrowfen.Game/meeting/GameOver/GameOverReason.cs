/*
 * Carries the match result from the server's number to the end pages. GameOverReasonCtrl listens
 * for the result event, stores the type in GameOverReasonMgr, opens GameOverReasonPanel for the
 * wins that have a picture, and opens GameOverPanel after a delay. The manager keeps one data
 * object that it changes in place and hands to the panel by reference. The killer and victim must
 * be recorded before the event arrives, because they decide at once whether the kill is shown.
 */
using System.Numerics;
using Brimlet.UI;
using Marrowfen.Engine;
using Marrowfen.Engine.Tweens;
using Marrowfen.Engine.UI.Widgets;
using R3;

namespace Marrowfen;

/// <summary>A match's result, numbered as the server's game result.</summary>
public enum GameOverReasonType
{
    None = 0,
    CrewWin_ClearTask = 1,
    CrewWin_Discuss = 2,
    ImpWin_KillPlayer = 3,
    ImpWin_Sabotage = 4,
    ImpWin_Discuss = 5,
}

public sealed class GameOverReasonData
{
    public GameOverReasonType gameOverReasonType;
    /// <summary>
    /// -1 stands for no known player; the checks ask for more than 0, so 0 counts as unknown too.
    /// </summary>
    public int killerPlayerNum = -1;
    public int victimPlayerNum = -1;
    /// <summary>
    /// Set along with the type, but SetIsCrewWin can change it on its own afterwards.
    /// </summary>
    public bool isCrewWin;
}

/// <summary>The result of the match and the last kill, which the kill-win reason restages.</summary>
public sealed class GameOverReasonMgr : Singleton<GameOverReasonMgr>
{
    private GameOverReasonData? _data = new();

    private GameOverReasonMgr() { }

    /// <summary>
    /// Everything else, None and unknown numbers included, counts as no crew win.
    /// </summary>
    public static bool CheckIsCrewWin(GameOverReasonType type) =>
        type is GameOverReasonType.CrewWin_ClearTask or GameOverReasonType.CrewWin_Discuss;

    /// <summary>
    /// Also overwrites the winner flag, so a SetIsCrewWin meant to differ from the type has to come
    /// after this call.
    /// </summary>
    public void SetGameOverReasonType(GameOverReasonType type)
    {
        if (_data is null)
            return;
        _data.gameOverReasonType = type;
        _data.isCrewWin = CheckIsCrewWin(type);
    }

    public void SetDeadBodyPlayerNumAndKillerPlayerNum(int victim, int killer)
    {
        if (_data is null)
            return;
        _data.victimPlayerNum = victim;
        _data.killerPlayerNum = killer;
    }

    public void SetIsCrewWin(bool crewWon)
    {
        if (_data is not null)
            _data.isCrewWin = crewWon;
    }

    public bool GetIsCrewWin() => _data?.isCrewWin ?? false;

    public GameOverReasonData? GetData() => _data;

    /// <summary>
    /// Clears the type and the kill pair; the winner flag keeps its last value until the next
    /// result is set.
    /// </summary>
    public void OnCloseGame()
    {
        if (_data is null)
            return;
        _data.gameOverReasonType = GameOverReasonType.None;
        _data.killerPlayerNum = _data.victimPlayerNum = -1;
    }
}

/// <summary>Explains a win by tasks, killing or sabotage before the game-over screen opens.</summary>
public sealed class GameOverReasonCtrl
{
    private readonly GameOverReasonMgr _mgr;
    private IDisposable? _timer;

    /// <summary>
    /// Subscribes at once, so OnCloseGame has to be called to end the subscription.
    /// </summary>
    public GameOverReasonCtrl(GameOverReasonMgr mgr)
    {
        _mgr = mgr;
        EventManager.AddListener<int>(GameEvent.ShowGameOverReasonPanel, OnShowReason);
    }

    private void OnShowReason(int result)
    {
        EventManager.Invoke(GameEvent.HideGuidePanel);
        var type = (GameOverReasonType)result;
        _mgr.SetGameOverReasonType(type);
        var data = _mgr.GetData()!;
        // One second for results without a reason page, such as the wins by discussion; three when
        // the page is shown.
        var delay = 1f;
        switch (type)
        {
            case GameOverReasonType.CrewWin_ClearTask or GameOverReasonType.ImpWin_Sabotage:
                UIPage.ShowPage<GameOverReasonPanel>(data);
                delay = 3;
                break;
            // The victim does not see their own kill restaged, and neither does anyone when the
            // pair is unknown. If player 4 was killed last, player 4 skips the reason page and
            // gets the result after one second.
            case GameOverReasonType.ImpWin_KillPlayer
                when data.victimPlayerNum != GameStateManager.Instance.GetPlayerNum()
                    && data.killerPlayerNum > 0
                    && data.victimPlayerNum > 0:
                UIPage.ShowPage<GameOverReasonPanel>(data);
                delay = 3;
                break;
        }
        // A second result replaces the pending one, so the result page opens once.
        _timer?.Dispose();
        _timer = Observable
            .Timer(TimeSpan.FromSeconds(delay))
            .Subscribe(_ =>
            {
                EventManager.Invoke(GameEvent.HideGuidePanel);
                // The flag is read when the timer fires, so a SetIsCrewWin during the delay still
                // counts. It reaches GameOverPanel as its data.
                UIPage.ShowPage<GameOverPanel>(_mgr.GetIsCrewWin());
                EventManager.Invoke(GameEvent.OnGameOver);
            });
    }

    /// <summary>
    /// Disposing the timer also keeps a pending result page from opening after the game has closed.
    /// </summary>
    public void OnCloseGame()
    {
        _mgr.OnCloseGame();
        EventManager.RemoveListener<int>(GameEvent.ShowGameOverReasonPanel, OnShowReason);
        _timer?.Dispose();
    }
}

/// <summary>The picture of the kind of win and, for a win by killing, the last kill restaged.</summary>
public sealed partial class GameOverReasonPanel : UIPage
{
    private Image? crewWinImg_0;
    private Image? impWinImg_0;
    private Image? impWinImg_1;
    private RawImage? beKilledProjectionImg;
    private GameOverReasonData? _data;
    private IDisposable? disposable;
    private Node? mainLight;
    private readonly KillScene _scene = new(
        new Vector3(4000, 4000, 4001),
        new Vector3(4000, 4000, 4001),
        "Player"
    );

    public GameOverReasonPanel()
        : base(UIType.PopUp, UIMode.DoNothing, UICollider.WithBg)
    {
        uiPath = UIPath.GameOverReasonPanel;
        needHideOnGuide = false;
    }

    public KillScene Scene => _scene;

    public override void Awake(Node go)
    {
        crewWinImg_0 = Find<Image>("crewWinImg_0");
        impWinImg_0 = Find<Image>("impWinImg_0");
        impWinImg_1 = Find<Image>("impWinImg_1");
        beKilledProjectionImg = Find<RawImage>("beKilledProjectionImg");
        mainLight = EngineHost.Current.Scenes.FindNode("light_player");
        mainLight?.SetActive(false);
        HidePictures();
    }

    private void HidePictures()
    {
        crewWinImg_0?.Node.SetActive(false);
        impWinImg_0?.Node.SetActive(false);
        impWinImg_1?.Node.SetActive(false);
        beKilledProjectionImg?.Node.SetActive(false);
    }

    /// <summary>
    /// The flag is not used: the sound is played by Active.
    /// </summary>
    public override void ShowAnim(bool playAudio = true) =>
        sequence = SplashPage.SlamIn(gameObject!);

    public override void HideAnim(bool playAudio = true) => sequence = SplashPage.FadeOut(this, 1f);

    public override void Active()
    {
        base.Active();
        AudioController.Existing?.SoundPlay("Marrowfen/Audio/State/State_gameoverreason", 1);
        HidePictures();
        _scene.KillEffect?.SetActive(false);
        // Data of another type becomes null, which matches no case: no picture shows, and the
        // timer still closes the page.
        _data = data as GameOverReasonData;
        switch (_data?.gameOverReasonType)
        {
            case GameOverReasonType.CrewWin_ClearTask:
                crewWinImg_0?.Node.SetActive(true);
                break;
            case GameOverReasonType.ImpWin_Sabotage:
                impWinImg_1?.Node.SetActive(true);
                break;
            case GameOverReasonType.ImpWin_KillPlayer:
                impWinImg_0?.Node.SetActive(true);
                // Without a known pair the picture stands alone, with no kill restaged beside it.
                if (_data.killerPlayerNum > 0 && _data.victimPlayerNum > 0)
                    _scene.Show(
                        beKilledProjectionImg,
                        _data.killerPlayerNum,
                        _data.victimPlayerNum
                    );
                break;
        }
        // The kill effect stays on for as long as the page shows the kill.
        disposable?.Dispose();
        // As long as the controller's delay after a reason page, so this page begins to leave
        // about when the result opens.
        disposable = Observable.Timer(TimeSpan.FromSeconds(3)).Subscribe(_ => Hide());
    }

    /// <summary>
    /// The kill scene is put away along with the timer, whether the page closes by itself or is
    /// closed earlier.
    /// </summary>
    public override void Hide()
    {
        disposable?.Dispose();
        disposable = null;
        _scene.Hide(beKilledProjectionImg);
        base.Hide();
    }

    public override void UIOnDestroy()
    {
        disposable?.Dispose();
        // No image is passed at this point, unlike in Hide, because the page's nodes are being
        // destroyed.
        _scene.Hide(null);
        base.UIOnDestroy();
    }
}
