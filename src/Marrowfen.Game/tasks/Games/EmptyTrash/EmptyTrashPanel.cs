/*
 * Runs the bin puzzle: a drag lifts a bag along a guided path, and letting go at the rim starts a
 * short tween that drops it inside. The first drag event claims the bag in selectedRubbish, and
 * the release clears that field before deciding on a drop. When a tween lands, Dropped counts the
 * bag, and the third one reports the step. Opening the page again puts the bags back where they
 * stood at awake.
 */
using System.Numerics;
using LibOwner.UIFramework;
using Marrowfen.Engine;
using Marrowfen.Engine.Tweens;
using Marrowfen.Engine.UI;

namespace Marrowfen;

/// <summary>The galley bin: lift each of the three bags over the rim and let go; it drops inside.</summary>
public sealed partial class EmptyTrashPanel : DevicePanel
{
    public const string Path = DevicePages.Folder + nameof(EmptyTrashPanel);
    public const float RimY = 150;
    /// <summary>
    /// One unit under RimY, the height a drag is clamped to, so a bag at the rim passes the release
    /// test without needing exact float equality.
    /// </summary>
    public const float DropY = 149;
    private const int BehindFront = 2;

    private readonly List<Node> rubbishes = [];
    private readonly List<Vector3> rubbishesPos = [];
    private readonly List<Tween> drops = [];
    private MyButton? btnClose;
    private Node? selectedRubbish;
    private Vector3 rubbishStartPos;
    private int cleanedRubbishCount;

    public EmptyTrashPanel()
        : base(Path) { }

    public int Cleaned => cleanedRubbishCount;

    protected override void OnAwake(Node go)
    {
        btnClose = Find<MyButton>("btnClose");
        for (var i = 1; i <= 3; i++)
        {
            if (Find("rubbish" + i) is not { } bag)
                continue;
            rubbishes.Add(bag);
            // Home positions are read before any drag, and share their index with rubbishes, which
            // ResetPanel depends on.
            rubbishesPos.Add(bag.LocalPosition);
            var trigger = UIEventTrigger.Get(bag);
            trigger.onDown = BagSelected;
            trigger.onUp = BagReleased;
            trigger.onDrag = e => BagDraged(bag, e);
        }
    }

    public override void InitEventListener() => AddUIEventListener(btnClose, Hide);

    public override void Active()
    {
        base.Active();
        ResetPanel();
    }

    private void ResetPanel()
    {
        cleanedRubbishCount = 0;
        selectedRubbish = null;
        for (var i = 0; i < rubbishes.Count; i++)
        {
            rubbishes[i].SetActive(true);
            // A dropped bag was left behind the bin's front, so it has to come back to the end of
            // the children to be drawn before the bin.
            rubbishes[i].SetAsLastSibling();
            rubbishes[i].LocalPosition = rubbishesPos[i];
        }
    }

    public override void UIOnDestroy()
    {
        RemoveUIEventListener(btnClose, Hide);
        // A drop still falling must not reach into the destroyed page.
        foreach (var drop in drops)
            drop.Kill();
        drops.Clear();
        base.UIOnDestroy();
    }

    private void BagSelected(PointerEvent e) { }

    /// <summary>Lets go of the held bag without dropping it.</summary>
    public void EndBagDrag(PointerEvent e) => selectedRubbish = null;

    private void BagDraged(Node bag, PointerEvent e)
    {
        var rise = e.Position.Y - e.PressPosition.Y;
        if (selectedRubbish is null)
        {
            // The start is taken at the first drag event, and the bag stays claimed until release,
            // so drags of another bag are ignored meanwhile.
            selectedRubbish = bag;
            rubbishStartPos = bag.LocalPosition;
        }
        if (selectedRubbish != bag)
            return;
        var s = rubbishStartPos;
        var k =
            s.X > 0 ? -1
            : s.X < 0 ? 1
            : 0;
        // The bag moves one unit towards the middle for every three it rises, and snaps to x 0 at
        // the rim. From (-390, -230) a rise of 90 gives (-360, -140), and a rise of 380 gives (0,
        // 150). A downward drag leaves it at its start.
        var y = MathF.Max(MathF.Min(s.Y + rise, RimY), s.Y);
        var x =
            y <= s.Y ? s.X
            : y >= RimY ? 0
            : s.X + k * rise / 3;
        bag.LocalPosition = new(x, y, 0);
    }

    private void BagReleased(PointerEvent e)
    {
        var bag = selectedRubbish;
        selectedRubbish = null;
        // A bag let go lower down stays where it is, and the next drag starts from there.
        if (bag is not null && bag.LocalPosition.Y >= DropY)
            RubbishInPosition(bag);
    }

    private void RubbishInPosition(Node bag)
    {
        // Taking index 2 pushes the front picture up by one, so the bag falls between the bin's
        // inside and its front.
        bag.SiblingIndex = BehindFront;
        bag.LocalPosition = new(0, bag.LocalPosition.Y, 0);
        // Declared before it is assigned because the completion callback has to remove this same
        // tween from drops.
        Tween? drop = null;
        drop = Tween
            .To(() => bag.LocalPosition, p => bag.LocalPosition = p, new Vector3(0, -150, 0), 0.3f)
            .OnComplete(() =>
            {
                drops.Remove(drop!);
                Dropped(bag);
            })
            .BindTo(bag);
        drops.Add(drop);
    }

    // The fall is not stopped by closing: a bag let go just before still counts when it lands.
    private void Dropped(Node bag)
    {
        Play(AudioName.Task_05_rubbishFade);
        bag.SetActive(false);
        cleanedRubbishCount++;
        if (cleanedRubbishCount != 3)
            return;
        // A page closed during the fall needs no delayed hide, but the step is still reported.
        if (isActive())
            DelayHide(0.5f);
        Report();
    }
}
