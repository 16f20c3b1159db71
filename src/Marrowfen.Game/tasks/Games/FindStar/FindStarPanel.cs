/*
 * Runs the telescope page, where the player drags a large sky behind a small round view until the
 * wanted constellation is centred. Each opening goes through ResetPanel, which deals the pictures
 * out to the star slots and picks one as the target. The pointer handlers then move the sky, and a
 * release close enough to the target starts a short snap that ends in Found, which reports and
 * closes. Positions are those of the sky, not of the stars, so a star's target is its own position
 * negated.
 */
using System.Numerics;
using LibOwner.UIFramework;
using Marrowfen.Engine;
using Marrowfen.Engine.Tweens;
using Marrowfen.Engine.UI;

namespace Marrowfen;

/// <summary>The telescope: drag the night sky until the shown constellation sits in the middle, then let go.</summary>
public sealed partial class FindStarPanel : DevicePanel
{
    public const string Path = DevicePages.Folder + nameof(FindStarPanel);
    public const float skyWidth = 2460;
    public const float telescopeWidth = 600;
    /// <summary>
    /// Half the size difference, (2460 - 600) / 2 = 930, is the furthest the sky can move before
    /// its edge enters the view. A star slot must stay within this on both axes or it can't be
    /// centred.
    /// </summary>
    public const float MaxOffset = (skyWidth - telescopeWidth) / 2;
    public const float SnapDistance = 30;
    private const int StarCount = 12;

    private readonly List<Node> stars = [];
    private readonly int[] randomStarsIndex = new int[StarCount];
    private readonly Vector3[] starPositions = new Vector3[StarCount];
    private Node? telescope;
    private Node? sky;
    private Node? targetStar;
    private Node? targetIcon;
    private MyButton? btnClose;
    private int starIndex;
    /// <summary>
    /// The slot that holds the target picture, whereas starIndex is the picture itself. If slot 4
    /// was dealt picture 0 and starIndex is 0, targetIndex is 4.
    /// </summary>
    private int targetIndex;
    private Vector3 skyStartPos;
    private bool isComplete;
    private Tween? snap;

    public FindStarPanel()
        : base(Path) { }

    public Vector3 TargetPosition => starPositions[targetIndex];

    public Vector3 SkyPosition => sky?.LocalPosition ?? Vector3.Zero;

    protected override void OnAwake(Node go)
    {
        btnClose = Find<MyButton>("btnClose");
        telescope = Find("telescope");
        sky = Find("sky");
        targetStar = Find("targetStar");
        targetIcon = Find("targetIcon");
        // Node names count from 1 while the list and arrays count from 0.
        for (var i = 1; i <= StarCount; i++)
            if (Find("stars" + i) is { } slot)
                stars.Add(slot);
        if (telescope is null)
            return;
        var trigger = UIEventTrigger.Get(telescope);
        trigger.onDown = SkySelected;
        trigger.onUp = SkyReleased;
        trigger.onDrag = SkyDraged;
    }

    public override void InitEventListener() => AddUIEventListener(btnClose, Hide);

    public override void Active()
    {
        base.Active();
        ResetPanel();
    }

    private void ResetPanel()
    {
        var order = Shuffle.Scatter(StarCount);
        order.CopyTo(randomStarsIndex, 0);
        for (var j = 0; j < stars.Count; j++)
        {
            stars[j].SetSprite(Art, Constellation(randomStarsIndex[j]));
            var p = stars[j].LocalPosition;
            // A star at (-780, 760) is centred when the sky stands at (780, -760).
            starPositions[j] = new(-p.X, -p.Y, 0);
        }
        isComplete = false;
        // A snap left running would go on moving the sky after it is put back to the middle.
        snap?.Kill();
        snap = null;
        starIndex = TaskRandom.Next(StarCount);
        // Relies on the shuffle holding each index from 0 to 11; a missing one would give -1 and
        // fail on the array lookup.
        targetIndex = Array.IndexOf(randomStarsIndex, starIndex);
        targetStar.SetSprite(Art, Constellation(starIndex));
        if (sky is not null)
            sky.LocalPosition = Vector3.Zero;
        targetIcon.SetSprite(Art, "target_unfinded");
    }

    private static string Constellation(int index) => "constellation_" + (index + 1);

    protected override void OnHiding()
    {
        // A snap still running would report after the page closed.
        snap?.Kill();
        snap = null;
    }

    public override void UIOnDestroy()
    {
        RemoveUIEventListener(btnClose, Hide);
        base.UIOnDestroy();
    }

    private void SkySelected(PointerEvent e)
    {
        if (!isComplete && sky is not null)
            skyStartPos = sky.LocalPosition;
    }

    private void SkyDraged(PointerEvent e)
    {
        if (isComplete || sky is null)
            return;
        // The whole movement since the press is added to the start position, so the clamp leaves
        // no drift: from 900, moving 100 stops at 930, and coming back to 20 gives 920.
        var moved = e.Position - e.PressPosition;
        sky.LocalPosition = new(
            Math.Clamp(skyStartPos.X + moved.X, -MaxOffset, MaxOffset),
            Math.Clamp(skyStartPos.Y + moved.Y, -MaxOffset, MaxOffset),
            skyStartPos.Z
        );
    }

    private void SkyReleased(PointerEvent e)
    {
        if (isComplete || sky is null)
            return;
        var target = starPositions[targetIndex];
        // An offset of (20, 20) is about 28 away and snaps; (25, 20) is about 32 and leaves the
        // sky where it was dropped.
        if (Vector3.Distance(sky.LocalPosition, target) >= SnapDistance)
            return;
        // Set before the tween starts, so a drag during its 0.2 seconds can't pull the sky away.
        isComplete = true;
        var moving = sky;
        snap = Tween
            .To(() => moving.LocalPosition, p => moving.LocalPosition = p, target, 0.2f)
            .OnComplete(Found)
            .BindTo(moving);
    }

    private void Found()
    {
        snap = null;
        targetIcon.SetSprite(Art, "target_find");
        Play(AudioName.Task_15_machineSus);
        Report();
        DelayHide(0.8f);
    }
}
