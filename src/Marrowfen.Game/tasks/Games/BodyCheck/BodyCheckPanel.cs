using System.Globalization;
using Marrowfen.Engine;
using Marrowfen.Engine.UI.Widgets;
using R3;

namespace Marrowfen;

/// <summary>
/// The body check: the player stands at the scanner while a bar fills over the configured time and a medical
/// card types itself out, a seventh of the time per line. The scan is announced to the server as it starts and
/// stops, so every client shows the scan on that player.
/// </summary>
public sealed partial class BodyCheckPanel : MiniGameBasePanel
{
    // The page plays the task sounds itself.
    protected override bool OwnsPageSounds => true;

    public const int ScanTaskId = 4;
    public const int ScanStepId = 401;

    private Image? progressImg;
    private readonly List<MyText> txtLst = [];
    private Image? roleImg;
    private MyText? sexCaption;
    private MyButton? btnClose;
    private BodyCheckData? _data;
    private readonly List<string> txtStrLst = [];
    private float _timer;
    private float _textAnimTimer;
    private int _currentPos;
    private float _charsPerSecond;
    private int _curTxtIdx;
    private float _remainTime;
    private IDisposable? _writer;

    public BodyCheckPanel()
        : base(UIPath.BodyCheckPanel) { }

    public float Fill => progressImg?.FillAmount ?? 0;

    public IReadOnlyList<string> Lines => [.. txtLst.Select(t => t.text)];

    public override void Awake(Node go)
    {
        base.Awake(go);
        progressImg = Find<Image>("progressImg");
        foreach (var name in new[] { "nickNameTxt", "sexTxt", "bmiTxt", "rbcTxt", "hrTxt" })
            if (Find<MyText>(name) is { } line)
                txtLst.Add(line);
        roleImg = Find<Image>("roleImg");
        sexCaption = Find<MyText>("cap1");
        btnClose = Find<MyButton>("btnClose");
        _charsPerSecond = 0.1f;
    }

    public override void InitEventListener() => btnClose?.AddClick(Hide);

    public override void Start() => EmptyCard();

    private void EmptyCard()
    {
        foreach (var line in txtLst)
            line.text = "";
        if (progressImg is not null)
            progressImg.FillAmount = 0;
    }

    public override void Active()
    {
        base.Active();
        if (roleImg is not null)
            roleImg.Sprite = null;
        PlayOpenSound();
        PlayLoop(AudioName.Task_04_scan);
        if (DataAs<BodyCheckData>() is not { } record)
            return;
        _data = record;
        _timer = 0;
        EmptyCard();
        RunEveryFrame(Scan);
        var girl = SessionHooks.Gender() == 2;
        txtStrLst.Clear();
        txtStrLst.Add(OwnPlayer.NickName);
        // The sex text carries its own caption: that part stands in the caption column, the rest is typed.
        var (caption, sex) = SplitCaption(LanguageTable.GetCurrentLanguageText(girl ? "77" : "76"));
        if (sexCaption is not null)
            sexCaption.text = caption;
        txtStrLst.Add(sex);
        txtStrLst.Add(TaskRandom.Range(15f, 25f).ToString("f1", CultureInfo.InvariantCulture));
        txtStrLst.Add(TaskRandom.Range(4f, 7f).ToString("f1", CultureInfo.InvariantCulture));
        txtStrLst.Add(TaskRandom.Range(60, 140).ToString(CultureInfo.InvariantCulture));
        if (roleImg is not null)
            roleImg.Sprite = TaskArt.Sprite("bodycheck/check_" + (girl ? "girl" : "boy"));
        _curTxtIdx = 0;
        _writer?.Dispose();
        _remainTime = record.bodyCheckTime / (5 + 2);
        _writer = After(_remainTime, WriteNextLine);
        TasksHooks.BroadcastStatus(ScanTaskId, ScanStepId, true);
    }

    /// <summary>"Caption: value" split at its first colon, half- or full-width; no colon gives no caption.</summary>
    public static (string Caption, string Value) SplitCaption(string text)
    {
        var at = text.IndexOfAny([':', '：']);
        return at < 0 ? ("", text.Trim()) : (text[..at].Trim(), text[(at + 1)..].Trim());
    }

    private void Scan()
    {
        _timer += FrameTime;
        var fill = Math.Clamp(_timer / _data!.bodyCheckTime, 0, 1);
        if (progressImg is not null)
            progressImg.FillAmount = fill;
        if (fill < 1)
            return;
        Report(_data.subTaskInfo);
        DelayHide(WinHideDelay);
    }

    private static IDisposable After(float seconds, Action then) =>
        Observable.Timer(TimeSpan.FromSeconds(seconds)).Subscribe(_ => then());

    /// <summary>The name comes whole; every further line types a character a tenth of a second within its share.</summary>
    private void WriteNextLine()
    {
        if (_curTxtIdx >= txtLst.Count || _curTxtIdx >= txtStrLst.Count)
            return;
        _currentPos = 0;
        txtLst[_curTxtIdx].text = "";
        if (_curTxtIdx == 0)
        {
            txtLst[0].text = txtStrLst[0];
            txtLst[0].Node.SetActive(true);
            _curTxtIdx = 1;
        }
        _writer?.Dispose();
        _remainTime = _data!.bodyCheckTime / 7;
        _writer = EveryStep(TypeStep);
    }

    private void TypeStep()
    {
        if (_curTxtIdx >= txtStrLst.Count)
            return;
        var text = txtStrLst[_curTxtIdx];
        _textAnimTimer += FrameTime;
        _remainTime -= FrameTime;
        if (_textAnimTimer < _charsPerSecond)
            return;
        _textAnimTimer = 0;
        _currentPos++;
        txtLst[_curTxtIdx].text = text[..Math.Min(_currentPos, text.Length)];
        Play(AudioName.Task_04_write);
        if (_currentPos < text.Length)
            return;
        _textAnimTimer = 0;
        _currentPos = 0;
        _writer?.Dispose();
        _curTxtIdx++;
        _writer = After(Math.Max(0, _remainTime), WriteNextLine);
    }

    public override void Hide()
    {
        PlayCloseSound();
        StopSound(AudioName.Task_04_scan);
        TasksHooks.BroadcastStatus(ScanTaskId, ScanStepId, false);
        base.Hide();
    }

    protected override void OnEnded()
    {
        _writer?.Dispose();
        _writer = null;
    }

    public override void UIOnDestroy()
    {
        btnClose?.RemoveClick(Hide);
        base.UIOnDestroy();
    }
}
