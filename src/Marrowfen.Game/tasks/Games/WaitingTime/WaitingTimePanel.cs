using System.Globalization;
using Marrowfen.Engine;
using R3;

namespace Marrowfen;

/// <summary>
/// Waiting: the player keeps the page open while a count runs down whole seconds, then the step is reported.
/// The framework does not record this page, so a close request from outside leaves it counting.
/// </summary>
public sealed partial class WaitingTimePanel : MiniGameBasePanel
{
    // The page opens and closes without a sound.
    protected override bool OwnsPageSounds => true;

    private MyText? timeTxt;
    private MyText? titleTxt;
    private MyText? waitTimeTxt;
    private MyButton? closeBtn;
    private WaitingTimeData? _data;

    public WaitingTimePanel()
        : base(UIPath.WaitingTimePanel) { }

    public string Shown => timeTxt?.text ?? "";

    public override void Awake(Node go)
    {
        base.Awake(go);
        timeTxt = Find<MyText>("timeTxt");
        titleTxt = Find<MyText>("titleTxt");
        waitTimeTxt = Find<MyText>("waitTimeTxt");
        closeBtn = Find<MyButton>("closeBtn");
    }

    public override void InitEventListener() => closeBtn?.AddClick(Hide);

    public override void Start() => EmptyTexts();

    private void EmptyTexts()
    {
        timeTxt?.Clear();
        titleTxt?.Clear();
        waitTimeTxt?.Clear();
    }

    public override void Active()
    {
        base.Active();
        EmptyTexts();
        if (DataAs<WaitingTimeData>() is not { } record)
            return;
        _data = record;
        titleTxt?.SetText(record.tipTitleId ?? "");
        waitTimeTxt?.SetText("35", N(record.waitingTime));
        if (record.gameType != TaskMiniGameType.Waiting)
            return;
        StopRunning();
        if (timeTxt is not null)
            timeTxt.text = N(record.waitingTime);
        var tick = 0;
        disposable = Observable
            .Interval(TimeSpan.FromSeconds(1))
            .Subscribe(_ =>
            {
                tick++;
                if (timeTxt is not null)
                    timeTxt.text = N(record.waitingTime - tick);
                if (tick != record.waitingTime)
                    return;
                Report(_data?.subTaskInfo);
                DelayHide(WinHideDelay);
            });
    }

    public override void UIOnDestroy()
    {
        closeBtn?.RemoveClick(Hide);
        base.UIOnDestroy();
    }

    private static string N(float value) => value.ToString(CultureInfo.InvariantCulture);
}
