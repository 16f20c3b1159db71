/*
 * Restages a kill for a splash: a killer and a victim are looked up in the roster by number, posed
 * on a projection stage and filmed into a picture. KillScene owns the stage, both avatars and the
 * kill effect from Show until Hide, and Hide is what switches them off and restores the skins.
 * BeKilledPanel drives it, reading the killer's number from its page data, taking the local player
 * as victim, and closing itself on the timer inherited from SplashPage.
 */
using System.Globalization;
using System.Numerics;
using Marrowfen.Engine;
using Marrowfen.Engine.UI.Widgets;

namespace Marrowfen;

/// <summary>
/// The last kill restaged: the killer striking with the kill effect on, the victim falling. Used by the death
/// notice (on the projection layer) and by the kill-win reason (on the player layer).
/// </summary>
public sealed class KillScene(Vector3 stagePosition, Vector3 victimPosition, string layer)
{
    public static readonly Vector3 KillerPosition = new(4000, 4000, 4000);

    private readonly PoseProjection _projection = new(
        new StageSpec(
            MeetingStages.BeKilledProjection,
            stagePosition,
            KillerPosition,
            Vector3.Zero,
            PoseType.Atk,
            "BeKilledProjectionCamera"
        )
    );
    private Node? _killerNode;
    private Vector3 _killerNodeOriginPos;
    private IPoseAvatar? _killer;
    private IPoseAvatar? _victim;

    public Node? KillEffect { get; private set; }

    public Node? KillerNode => _killerNode;

    public IPoseAvatar? Killer => _killer;

    public IPoseAvatar? Victim => _victim;

    /// <summary>
    /// Without a stage it returns before placing or filming anything. A number missing from the
    /// roster only leaves that figure out; the other is still posed and filmed.
    /// </summary>
    public void Show(RawImage? image, int killerNum, int victimNum)
    {
        var stage = _projection.EnsureStage();
        if (stage is null)
            return;
        stage.LocalPosition = stagePosition;
        stage.SetActive(true);
        // The node is looked up once, and its position is saved before any shift, so later shows
        // measure from the same origin.
        if (_killerNode is null && stage.FindDescendant("KillPlayerRoleNode") is { } node)
        {
            _killerNode = node;
            _killerNodeOriginPos = node.Position;
        }
        // Restores the skins of an earlier pair first, because the two fields are about to be
        // overwritten.
        ReleasePoses();
        var room = RoomMgr.Instance;
        if (room.GetPlayerInfoDataByPlayerNum(killerNum) is { } killer)
        {
            // A girl stands at the saved origin and any other killer half a unit behind it: with
            // origin (0, 0, 2) and forward (0, 0, 1), that is (0, 0, 1.5). Starting from the
            // origin keeps repeated shows from adding up.
            if (_killerNode is not null)
                _killerNode.Position =
                    killer.sex == Sex.Girl
                        ? _killerNodeOriginPos
                        : _killerNodeOriginPos - _killerNode.Forward * 0.5f;
            _killer = PoseProjection.Place(
                killer,
                KillerPosition,
                Vector3.Zero,
                PoseType.Atk,
                (int)killer.role,
                layer
            );
            KillEffect ??= _killer?.KillEffect;
            KillEffect?.SetActive(true);
        }
        if (room.GetPlayerInfoDataByPlayerNum(victimNum) is { } victim)
            _victim = PoseProjection.Place(
                victim,
                victimPosition,
                Vector3.Zero,
                PoseType.Die,
                (int)victim.role,
                layer
            );
        _projection.Film(image);
    }

    public void Hide(RawImage? image)
    {
        _projection.ReleaseTexture();
        image?.Node.SetActive(false);
        // The effect is switched off before the reference is dropped; with it null, the next Show
        // takes the effect from its own killer.
        KillEffect?.SetActive(false);
        KillEffect = null;
        _projection.Stage?.SetActive(false);
        ReleasePoses();
    }

    public void ReleaseTexture() => _projection.ReleaseTexture();

    /// <summary>
    /// Clearing both references makes a second call do nothing, so Hide may follow Hide.
    /// </summary>
    private void ReleasePoses()
    {
        _killer?.RestoreSkin();
        _victim?.RestoreSkin();
        _killer = _victim = null;
    }

    /// <summary>
    /// Only a string holding a whole number counts: "7" gives 7, while null, "abc" or a boxed int 7
    /// gives 0.
    /// </summary>
    public static int Parse(object? data) =>
        int.TryParse(data as string, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)
            ? n
            : 0;
}

/// <summary>The local player, at the moment of being killed, sees their killer strike.</summary>
public sealed partial class BeKilledPanel : SplashPage
{
    private RawImage? beKilledProjectionImg;
    private MyText? killerText;
    private int _killerId;
    private readonly KillScene _scene = new(
        KillScene.KillerPosition,
        KillScene.KillerPosition,
        "Projection"
    );

    public BeKilledPanel()
        : base(UIPath.BeKilledPanel, 3, 1) { }

    public int KillerId => _killerId;

    public KillScene Scene => _scene;

    public override void Awake(Node go)
    {
        beKilledProjectionImg = Find<RawImage>("beKilledProjectionImg");
        killerText = Find<MyText>("killerText");
        Find<MyText>("title")?.SetText("14009");
    }

    public override void Active()
    {
        base.Active();
        // The picture starts hidden, so nothing from an earlier showing remains if Show returns
        // early.
        beKilledProjectionImg?.Node.SetActive(false);
        _scene.KillEffect?.SetActive(false);
        _killerId = KillScene.Parse(data);
        ShowBeKilledProjection();
        // The timer calls the virtual Hide, so a timed close runs the same teardown as a direct
        // one.
        DelayHide(ShownFor);
        WritePlayer(killerText, _killerId);
    }

    public override void Hide()
    {
        if (!MeetingHooks.IsGuiding())
            EventManager.Invoke(GameEvent.OnTriggerGuide, 13);
        HideBeKilledProjection();
        base.Hide();
    }

    // The killer over the local player, filmed on the kill stage.
    private void ShowBeKilledProjection() =>
        _scene.Show(beKilledProjectionImg, _killerId, GameStateManager.Instance.GetPlayerNum());

    private void HideBeKilledProjection() => _scene.Hide(beKilledProjectionImg);

    public override void UIOnDestroy()
    {
        // Null skips the picture's node, while the texture, effect, stage and skins are still
        // released.
        _scene.Hide(null);
        base.UIOnDestroy();
    }
}
