/*
 * Runs a device page where turning a wheel opens or shuts a water valve. Active resets the wheel,
 * picks the starting pictures from the record, starts the water loop and hands Step to the frame
 * loop. Step then turns the wheel, compares its angle with the target in the record, sets the
 * loop's volume to match, and calls Won once the target is reached. Won swaps in the finished
 * pictures, reports and closes the page after a delay.
 */
using System.Numerics;
using Marrowfen.Engine;

namespace Marrowfen;

/// <summary>
/// The pool valve: turn the wheel clockwise to let water in, or the other way to shut it (a negative turn
/// count in the off row); the water's sound follows how far the valve stands open.
/// </summary>
public sealed partial class InjectWaterPanel : DevicePanel
{
    public const string Path = DevicePages.Folder + nameof(InjectWaterPanel);

    private readonly ValveWheel wheel = new();
    private Node? valveImg;
    private Node? valveShadowImg;
    private Node? pipeImg_empty;
    private Node? poolImg;
    private Node? poolImg_empty;
    private Node? pipeImg_full;
    private Node? waterEdgeImg;
    private Node? rotateTipImg_1;
    private Node? rotateTipImg_2;
    private MyButton? btnClose;
    private InjectWaterData? record;

    public InjectWaterPanel()
        : base(Path) { }

    public float Angle => wheel.Angle;

    protected override void OnAwake(Node go)
    {
        valveImg = Find("valveImg");
        valveShadowImg = Find("valveShadowImg");
        btnClose = Find<MyButton>("btnClose");
        pipeImg_empty = Find("pipeImg_empty");
        poolImg = Find("poolImg");
        poolImg_empty = Find("poolImg_empty");
        pipeImg_full = Find("pipeImg_full");
        waterEdgeImg = Find("waterEdgeImg");
        rotateTipImg_1 = Find("rotateTipImg_1");
        rotateTipImg_2 = Find("rotateTipImg_2");
    }

    public override void InitEventListener() => AddUIEventListener(btnClose, Hide);

    public override void Start()
    {
        pipeImg_empty.Show(true);
        pipeImg_full.Show(false);
        waterEdgeImg.Show(false);
        rotateTipImg_1.Show(true);
        rotateTipImg_2.Show(false);
    }

    public override void Active()
    {
        base.Active();
        wheel.Reset(
            valveImg is null
                ? Vector2.Zero
                : new(valveImg.LocalPosition.X, valveImg.LocalPosition.Y)
        );
        if (valveImg is not null)
            valveImg.LocalRotation = Quaternion.Identity;
        if (valveShadowImg is not null)
            valveShadowImg.LocalRotation = Quaternion.Identity;
        // Step is registered only past the null check below, which is what lets Step use the
        // record without testing it again.
        record = Record<InjectWaterData>();
        if (record is null)
            return;
        // The flag names the goal, not the present state: true means the player has to open the
        // valve, so the pipe starts empty and the sound silent. False starts with a full pipe at
        // volume 0.5.
        var open = record.isOpen;
        pipeImg_empty.Show(open);
        pipeImg_full.Show(!open);
        waterEdgeImg.Show(!open);
        // The pool to be filled stands nearly empty; the one whose inlet is to be shut is full already.
        ShowPool(full: !open);
        rotateTipImg_1.Show(open);
        rotateTipImg_2.Show(!open);
        Loop(AudioName.Task_08_water, open ? 0 : 0.5f);
        EveryFrame(Step);
    }

    public override void UIOnDestroy()
    {
        RemoveUIEventListener(btnClose, Hide);
        base.UIOnDestroy();
    }

    private void Step()
    {
        if (valveImg?.Parent is not { } space)
            return;
        wheel.Step(space, valveImg, valveShadowImg);
        var z = wheel.Angle;
        // Clockwise turns make the angle negative, hence the minus sign. Two turns give a target
        // of -720 degrees; minus two turns, in a shutting task, give +720.
        var target = record!.rotateTurns * -360f;
        float volume;
        if (record.isOpen)
        {
            // Halfway to a target of -720, at -360, the volume is 0.25. Turning the wrong way
            // keeps it at 0.
            volume = z > 0 ? 0 : 0.5f * Math.Clamp(z / target, 0, 1);
            if (z <= target)
                Won(full: true);
        }
        else
        {
            // The mirror of the opening case: the volume falls from 0.5 to 0 as the angle climbs
            // to a positive target, and a wrong-way turn leaves it at 0.5.
            volume = z < 0 ? 0.5f : 0.5f - 0.5f * Math.Clamp(z / target, 0, 1);
            if (z >= target)
                Won(full: false);
        }
        AudioController.Existing?.ChangeVolumeByAudioName(AudioName.Task_08_water, volume);
    }

    private void ShowPool(bool full)
    {
        poolImg.Show(full);
        poolImg_empty.Show(!full);
    }

    private void Won(bool full)
    {
        pipeImg_empty.Show(!full);
        pipeImg_full.Show(full);
        // The pool ends full in both tasks: filling it changes the picture, while shutting the
        // inlet leaves the full one showing. Only the pipe pictures depend on the argument.
        ShowPool(full: true);
        Report();
        DelayHide(1.2f);
    }
}
