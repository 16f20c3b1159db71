/*
 * Runs the thermostat from the task record to completion. Active blanks the display, then loads
 * the starting temperature; each button checks its limit and passes a single degree to Step. Step
 * changes the number, redraws it through ShowNumber and compares it with the target, and on a
 * match reports the task and closes the page after a delay.
 */
using System.Globalization;
using Marrowfen.Engine;

namespace Marrowfen;

/// <summary>The cabin thermostat: step the display one degree at a time until it reads the target.</summary>
public sealed partial class AdjustTemperaturePanel : DevicePanel
{
    /// <summary>
    /// These limits stop the buttons and also fix the two ends of the marker's scale.
    /// </summary>
    public const int MIN_TEMP = 17;
    public const int MAX_TEMP = 40;

    private MyText? temperatureNumTxt;
    private Node? tempMarkerImg;
    private MyButton? tempDownBtn;
    private MyButton? tempUpBtn;
    private MyButton? btnClose;
    private AdjustTemperatureData? record;
    private int _curTempNum;
    private bool _isComplete;

    public AdjustTemperaturePanel()
        : base(Path) { }

    public const string Path = DevicePages.Folder + nameof(AdjustTemperaturePanel);

    public int Shown => _curTempNum;

    protected override void OnAwake(Node go)
    {
        temperatureNumTxt = Find<MyText>("temperatureNumTxt");
        tempMarkerImg = Find("tempMarkerImg");
        tempDownBtn = Find<MyButton>("tempDownBtn");
        tempUpBtn = Find<MyButton>("tempUpBtn");
        btnClose = Find<MyButton>("btnClose");
    }

    public override void InitEventListener()
    {
        AddUIEventListener(tempDownBtn, OnTempDownBtnClick);
        AddUIEventListener(tempUpBtn, OnTempUpBtnClick);
        AddUIEventListener(btnClose, Hide);
    }

    public override void Start() => ShowNumber(null);

    public override void Active()
    {
        base.Active();
        // Blanked before the record is read, so an absent or unsuitable one leaves no reading from
        // an earlier opening.
        ShowNumber(null);
        _isComplete = false;
        record = Record<AdjustTemperatureData>();
        if (record is not { gameType: TaskMiniGameType.AdjustTemperature })
            return;
        _curTempNum = record.curTempNum;
        ShowNumber(_curTempNum);
    }

    public override void UIOnDestroy()
    {
        RemoveUIEventListener(tempDownBtn, OnTempDownBtnClick);
        RemoveUIEventListener(tempUpBtn, OnTempUpBtnClick);
        RemoveUIEventListener(btnClose, Hide);
        base.UIOnDestroy();
    }

    public void OnTempDownBtnClick()
    {
        // At 17 a press does nothing, not even a click sound. The null check here also covers
        // Step, which uses the record unchecked.
        if (_isComplete || record is null || _curTempNum <= MIN_TEMP)
            return;
        Step(-1);
    }

    public void OnTempUpBtnClick()
    {
        if (_isComplete || record is null || _curTempNum >= MAX_TEMP)
            return;
        Step(+1);
    }

    private void Step(int by)
    {
        // The target is tested only after a step has been shown, so the player sees the final
        // number before the page closes.
        _curTempNum += by;
        ShowNumber(_curTempNum);
        Play(AudioName.Task_12_clickButton);
        if (_curTempNum != record!.targetTempNum)
            return;
        // Blocks further presses during the 0.8 seconds before hiding, so the result cannot be
        // changed or reported twice.
        _isComplete = true;
        Report();
        DelayHide(0.8f);
    }

    /// <summary>Where the marker stands on the colour bar for a temperature, from its cold to its warm end.</summary>
    public static float MarkerX(int value) =>
        -BarHalfWidth
        + 2
            * BarHalfWidth
            * (Math.Clamp(value, MIN_TEMP, MAX_TEMP) - MIN_TEMP)
            / (MAX_TEMP - MIN_TEMP);

    private void ShowNumber(int? value)
    {
        if (tempMarkerImg is not null)
        {
            // Null means no reading: the marker is hidden and the text below becomes empty.
            tempMarkerImg.SetActive(value is not null);
            // At 31 the marker stands at -287 + 574 * 14 / 23, about 62; values outside 17 to 40
            // are held at the ends.
            if (value is { } shown)
                tempMarkerImg.R().AnchoredPosition = new(MarkerX(shown), MarkerY);
        }
        if (temperatureNumTxt is null)
            return;
        temperatureNumTxt.Clear();
        temperatureNumTxt.text = value?.ToString(CultureInfo.InvariantCulture) ?? "";
    }
}
