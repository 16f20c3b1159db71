/*
 * Keeps a character's or body's model in step with what the local player may see. SetPlayerNum
 * binds it to a player and must come before the start, because StartHook uses isSelf to register
 * the player's own character as a fog viewer. OnFrame then samples the fog cell and hands the
 * answer to SetVisible, which on a change starts Fade and raises the view events that HeadHUDCtrl
 * turns into labels. The vent and monitor subscriptions write the same material alpha, with
 * m_Visible and _isVenting deciding which path acts.
 */
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using R3;

namespace Marrowfen;

/// <summary>
/// Whether the local player sees a character or body: on the local character it is the fog's viewer; on
/// every other model it checks its fog cell about three times a second, fades the model, moves it between
/// the seen and camera-only layers, and announces the change.
/// </summary>
public sealed class FogOfWarStalker : FowViewer, ICharacterVisibility
{
    private const float CheckSeconds = 0.3f;
    private const float VentExitSeconds = 0.6f;

    public float m_RequestTime;
    public bool m_Visible;
    public int playerNum;
    public bool isSelf;
    public readonly int[] posArr = new int[2];
    private BaseCharaterController? _bindCharacter;
    public bool isCorpse;
    private Material[]? _mats;
    /// <summary>
    /// Signed fade counter rather than the alpha itself: Fade lowers it in both directions and
    /// writes its absolute value, so a fade-in runs from 0 to -1 and a fade-out from 1 to 0.
    /// </summary>
    private float _startAlpha;
    private float _showSpeed = 3;
    private IDisposable? _disposable;
    private IDisposable? _monitorDis;
    private IDisposable? _ventDis;
    private IDisposable? _ventAnimDis;
    private IDisposable? _delayed;
    public bool _isVenting;
    private Node? _shadowGo;
    private Node? _killTargetGo;
    private bool _started;

    private BaseCharaterController? Bound => _bindCharacter ??= Node.Get<BaseCharaterController>();

    private static bool SelfDead => GameStateManager.Instance.IsSelfPlayerDead();

    // ---- the character's view of it ----

    bool ICharacterVisibility.Visible
    {
        get => m_Visible;
        set => SetVisibleState(value);
    }

    float ICharacterVisibility.ViewerRange
    {
        get => viewerRange;
        set => viewerRange = value;
    }

    void ICharacterVisibility.Bind(int num, bool self) => SetPlayerNum(num, self);

    void ICharacterVisibility.ShowKillTarget(bool show) => EnableKillTarget(show);

    void ICharacterVisibility.SetMaterialAlpha(float alpha) => SetMatAlpha(alpha);

    void ICharacterVisibility.Remove() => DestroyNow();

    /// <summary>Installs the component as every character's and body's visibility.</summary>
    public static void Install()
    {
        CharacterVisibility.Attach = node =>
            node.Get<FogOfWarStalker>() ?? node.Add<FogOfWarStalker>();
        CharacterVisibility.Find = node => node.Get<FogOfWarStalker>();
    }

    // ---- set-up ----

    public void SetPlayerNum(int num, bool self)
    {
        playerNum = num;
        isSelf = self;
        // A second bind drops the old subscription first, or the model would answer to two
        // players' vents; a number without a record leaves none.
        _ventDis?.Dispose();
        _ventDis = RoomMgr.Instance.GetPlayerInfoDataByPlayerNum(num) is { } record
            ? record.ventId.Subscribe(OnVentId)
            : null;
    }

    protected override void OnEnabled()
    {
        _delayed?.Dispose();
        // Since this sets m_Visible to true, the next check that finds another player's model out
        // of sight counts as a change and fades it out.
        _delayed = Observable
            .Timer(TimeSpan.FromSeconds(0.1))
            .Subscribe(_ =>
            {
                SetMatAlpha(1);
                m_Visible = true;
            });
        _isVenting = false;
        isCorpse = Bound is CorpseController;
    }

    protected override void StartHook()
    {
        _started = true;
        m_Visible = true;
        _showSpeed = 3;
        if (isSelf)
        {
            if (!isCorpse)
                FowManager.AddViewer(this);
        }
        else if (isCorpse)
        {
            m_Visible = FowManager.CheckIsVisible(this, posArr);
            Announce(m_Visible);
        }
        else if (!IsHiddenGhost())
        {
            m_Visible = true;
            Announce(true);
        }
        else
        {
            // A ghost hidden from the living is neither announced nor subscribed to the monitor.
            return;
        }
        _monitorDis = MonitoringMgr.Instance.GetMonitorShowing().Subscribe(OnMonitorShowing);
    }

    protected override void OnFrame()
    {
        if (!_started)
            return;
        m_RequestTime += Host.Time.Delta;
        if (m_RequestTime <= CheckSeconds)
            return;
        m_RequestTime = 0;
        var visible = FowManager.CheckIsVisible(this, posArr);
        if (EngineObject.Exists(Node))
            SetVisible(visible);
    }

    protected override void DestroyHook()
    {
        _delayed?.Dispose();
        // Repeats the condition of StartHook, because FowManager.RemoveViewer drops a position
        // slot even for a viewer it does not hold, which would leave the remaining viewers one
        // slot short.
        if (isSelf && !isCorpse)
            FowManager.RemoveViewer(this);
        _disposable?.Dispose();
        _monitorDis?.Dispose();
        _ventDis?.Dispose();
        _ventAnimDis?.Dispose();
    }

    // ---- answers ----

    public bool CheckInSelfPlayerView() => SelfDead || FowManager.CheckIsVisible(this, posArr);

    public bool NetCheckInSelfPlayerView()
    {
        if (SelfDead)
            return true;
        // Tests the position in the player's record rather than the model's, and falls back to the
        // node when there is no record.
        var p = RoomMgr.Instance.GetPlayerInfoDataByPlayerNum(playerNum)?.Position ?? Node.Position;
        return FowManager.CheckIsVisible(p.X, p.Y, p.Z, posArr);
    }

    // A dead player's character seen by the living is never tested: ghosts stay unseen.
    private bool IsHiddenGhost() =>
        !isCorpse
        && !SelfDead
        && RoomMgr.Instance.GetPlayerInfoDataByPlayerNum(playerNum) is { isDie: true };

    private void Announce(bool shown)
    {
        if (shown)
            EventManager.Invoke(GameEvent.OnPlayerComeIntoView, playerNum, Node);
        else
            EventManager.Invoke(GameEvent.OnPlayerOutOfView, playerNum);
    }

    // ---- visibility ----

    public void AISetVisible(bool visible) => SetVisible(visible);

    public void SetVisibleState(bool visible) => m_Visible = visible;

    public void SetVisible(bool visible)
    {
        var shown = isSelf || SelfDead || visible;
        // In a vent only the children are switched: m_Visible stays as it is and nothing fades or
        // is announced, so the first check after the vent settles the state.
        if (_isVenting)
        {
            foreach (var child in Node.Children)
                child.SetActive(shown);
            if (shown)
                Bound?.animator?.SetBool("vending", true);
            return;
        }
        // Checks repeat several times a second, so an unchanged answer has to stop here or the
        // fade would start over each time.
        if (isSelf || IsHiddenGhost() || shown == m_Visible)
            return;
        m_Visible = shown;
        _startAlpha = shown ? 0 : 1;
        SetMatAlpha(_startAlpha);
        if (shown)
        {
            foreach (var child in Node.Children)
                child.SetActive(true);
            FogLayers.SetLayerRecursively(Node, WorldLayers.OtherPlayer);
        }
        // Two running fades would both lower _startAlpha, so a reversal midway ends the old one
        // and begins again from 0 or 1.
        _disposable?.Dispose();
        _disposable = Observable.EveryUpdate().Subscribe(_ => Fade(shown));
        if (!(SelfDead && isCorpse))
            Announce(shown);
    }

    private void Fade(bool fadeIn)
    {
        _startAlpha -= Host.Time.Delta * _showSpeed;
        var alpha = MathF.Abs(_startAlpha);
        SetMatAlpha(alpha);
        // At speed 3 a fade takes about a third of a second. With frames of 0.1 s a fade-in counts
        // -0.3, -0.6, -0.9, -1.2 and ends at the last, the first alpha above 1; a fade-out ends at
        // the first counter below 0.
        if (fadeIn ? alpha <= 1 : _startAlpha >= 0)
            return;
        _disposable?.Dispose();
        _disposable = null;
        if (fadeIn)
            return;
        if (MonitoringMgr.Instance.GetMonitorShowing().Value)
            SetMatAlpha(1);
        else
            foreach (var child in Node.Children)
                child.SetActive(true);
        // Moved only now, so that the model stays on its seen layer while it fades out.
        FogLayers.SetLayerRecursively(Node, WorldLayers.Monitoring);
    }

    private void OnMonitorShowing(bool open)
    {
        // A model in sight is left to SetVisible; only unseen ones change with the monitor.
        if (isSelf || m_Visible || !NetWorkDataManager.Instance.IsInGame())
            return;
        var ghost =
            !isCorpse
            && RoomMgr.Instance.GetPlayerInfoDataByPlayerNum(playerNum) is { isDie: true };
        if (open)
        {
            if (ghost)
            {
                FogLayers.SetLayerRecursively(Node, WorldLayers.Ghost);
                return;
            }
            FogLayers.SetLayerRecursively(Node, WorldLayers.Monitoring);
            SetMatAlpha(1);
        }
        else if (!ghost)
        {
            SetMatAlpha(0);
        }
    }

    private void OnVentId(int ventId)
    {
        Shadow()?.SetActive(ventId == -1);
        if (ventId == -1)
        {
            if (playerNum == GameStateManager.Instance.GetPlayerNum())
                SetMatAlpha(1);
            _isVenting = false;
            if (Bound is { } bound)
            {
                _ventAnimDis?.Dispose();
                _ventAnimDis = Observable
                    .Timer(TimeSpan.FromSeconds(VentExitSeconds))
                    .Subscribe(_ => bound.ResetIsVentingAnimState());
            }
            return;
        }
        // Cancels a pending exit reset, so that entering a vent again within 0.6 seconds does not
        // have its animation state cleared.
        _ventAnimDis?.Dispose();
        if (Bound is not { } character || character.IsPlayingAnim())
            return;
        SetMatAlpha(0);
        _isVenting = true;
        character.animator?.SetBool("vending", true);
    }

    public void SetIsVenting(bool isVent)
    {
        _isVenting = isVent;
        if (!isVent || isSelf)
            return;
        // With m_Visible false, the first check after the vent that sees the character counts as a
        // change, which fades it in and announces it.
        m_Visible = false;
        EventManager.Invoke(GameEvent.OnPlayerOutOfView, playerNum);
    }

    // ---- the model ----

    public void SetMatAlpha(float alpha)
    {
        // An empty result is collected again on the next call, so a model added later is still
        // found; a filled list is kept until ClearBindComp.
        if (_mats is null || _mats.Length == 0)
            _mats =
            [
                .. Node.GetAllInChildren<Renderer>(includeInactive: true)
                    .SelectMany(r => r.GetMaterials()),
            ];
        foreach (var material in _mats)
            material?.SetFloat("_alpha", alpha);
    }

    private Node? Shadow() =>
        _shadowGo ??=
            Node.Children.Count > 0 ? Node.Children[0].FindDescendant("roleShadowQuad") : null;

    public void EnableKillTarget(bool enable)
    {
        _killTargetGo ??=
            Node.Children.Count > 0 ? Node.Children[0].FindDescendant("killTargetQuad") : null;
        _killTargetGo?.SetActive(enable);
    }

    /// <summary>
    /// Call this when the model under the node is replaced, or the alpha, shadow and kill mark
    /// would still be applied to the old one.
    /// </summary>
    public void ClearBindComp()
    {
        _mats = null;
        _shadowGo = null;
        _killTargetGo = null;
    }
}
