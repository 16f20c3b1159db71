/*
 * Runs the oil pump page, where holding the press button adds time until the record's pressTime is
 * reached. OnAwake collects the nodes, Active resets the state and picks the image to fill, and
 * Step then reads the pointer each frame and calls Pump while the button is held. Pump turns the
 * summed time into fill amounts and, at the end, reports the task and closes the page after a
 * short delay.
 */
using Marrowfen.Engine;

namespace Marrowfen;

/// <summary>The oil pump: hold the press button until the container is full; letting go pauses it.</summary>
public sealed partial class FillOilPanel : DevicePanel
{
    public const string Path = DevicePages.Folder + nameof(FillOilPanel);

    private Node? whiteLightImg;
    private Node? yellowLightImg;
    private Node? greenLightImg;
    private Node? loadingContent;
    private Node? unloadingContent;
    private Node? pressBtnAreaNode;
    private Node? bucketOilImg;
    private Node? tubeOilImg;
    private Node? bucketOilImg_2;
    /// <summary>
    /// The image that rises with progress: the tube's oil when unloading, the bucket's when
    /// loading. Active sets it before Step is registered.
    /// </summary>
    private Node? curFillImg;
    private MyButton? btnClose;
    private FillOilData? record;
    private bool isSelect;
    private bool isComplete;
    private float timer;
    private float curProgress;

    public FillOilPanel()
        : base(Path) { }

    public float Progress => curProgress;

    protected override void OnAwake(Node go)
    {
        whiteLightImg = Find("whiteLightImg");
        yellowLightImg = Find("yellowLightImg");
        greenLightImg = Find("greenLightImg");
        loadingContent = Find("loadingContent");
        unloadingContent = Find("unloadingContent");
        pressBtnAreaNode = Find("pressBtnAreaNode");
        bucketOilImg = Find("bucketOilImg");
        tubeOilImg = Find("tubeOilImg");
        bucketOilImg_2 = Find("bucketOilImg_2");
        btnClose = Find<MyButton>("btnClose");
        Lamp(whiteLightImg);
        loadingContent.Show(true);
        unloadingContent.Show(false);
        bucketOilImg.Fill(0);
        tubeOilImg.Fill(0);
    }

    public override void InitEventListener() => AddUIEventListener(btnClose, Hide);

    public override void Active()
    {
        base.Active();
        // Without a record nothing below runs, so Step is not registered here; Pump relies on that
        // when it uses record!.
        record = Record<FillOilData>();
        if (record is null)
            return;
        isSelect = isComplete = false;
        timer = curProgress = 0;
        Lamp(whiteLightImg);
        var unloading = record.fillOilType == FillOilType.unloading;
        loadingContent.Show(!unloading);
        unloadingContent.Show(unloading);
        bucketOilImg.Fill(0);
        tubeOilImg.Fill(0);
        bucketOilImg_2.Fill(1);
        curFillImg = unloading ? tubeOilImg : bucketOilImg;
        EveryFrame(Step);
    }

    public override void UIOnDestroy()
    {
        RemoveUIEventListener(btnClose, Hide);
        base.UIOnDestroy();
    }

    private void Step()
    {
        // Only a press that begins on the button selects it; holding elsewhere and sliding onto it
        // does not pump.
        if (GamePointer.Pressed && !isComplete)
            isSelect = GamePointer.IsOver(pressBtnAreaNode);
        if (GamePointer.Held && isSelect && !isComplete)
        {
            isSelect = GamePointer.IsOver(pressBtnAreaNode);
            if (isSelect)
                Pump();
            else
            {
                // Sliding off clears isSelect, so pumping needs a new press, but timer is kept and
                // progress resumes where it stopped.
                Lamp(whiteLightImg);
                StopLoop(AudioName.Task_03_machineRunLow);
            }
        }
        if (!GamePointer.Released)
            return;
        isSelect = false;
        // The release that follows completion must leave the green lamp lit, hence the choice.
        Lamp(isComplete ? greenLightImg : whiteLightImg);
        StopLoop(AudioName.Task_03_machineRunLow);
    }

    private void Pump()
    {
        Loop(AudioName.Task_03_machineRunLow, 2);
        Lamp(yellowLightImg);
        timer += FrameSeconds;
        // With pressTime 3 and timer 1.2 the progress is 0.4, and an unloading bucket drops to
        // 0.6. A pressTime of zero or less counts as full at once, which avoids the division and
        // completes on the first pumped frame.
        curProgress = Math.Clamp(record!.pressTime <= 0 ? 1 : timer / record.pressTime, 0, 1);
        curFillImg.Fill(curProgress);
        if (record.fillOilType == FillOilType.unloading)
            bucketOilImg_2.Fill(1 - curProgress);
        if (timer < record.pressTime)
            return;
        // Set before reporting, so that Step ignores further presses and Report runs once per
        // opening.
        isComplete = true;
        Lamp(greenLightImg);
        StopLoop(AudioName.Task_03_machineRunLow);
        Report();
        DelayHide(0.8f);
    }

    private void Lamp(Node? lit)
    {
        whiteLightImg.Show(lit == whiteLightImg);
        yellowLightImg.Show(lit == yellowLightImg);
        greenLightImg.Show(lit == greenLightImg);
    }
}
