/*
 * Moves a living character along one of two paths. For the local player, OnJoyStickMove stores a
 * direction, OnFrame turns it into the CharacterMover's velocity and OnFixedStep uploads the
 * place. For the others, UpdatePlayerByRemote gives m_mover a target and OnFixedStep advances it.
 * Attacks, kisses and played animations hold movement back through shared flags, and a death
 * update turns the character into a ghost. BindPlayerInfo must come before SetJoyStick, since it
 * adds the CharacterMover that SetJoyStick looks up.
 */
using System.Diagnostics;
using System.Numerics;
using Avatar;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.Physics;

namespace Marrowfen;

/// <summary>A recent pose sample of a character.</summary>
public sealed class CachedTransform
{
    public float x,
        y,
        z;
    /// <summary>
    /// qw starts at 1 so that an unfilled sample is the identity rotation; four zeros would be no
    /// rotation at all.
    /// </summary>
    public float qx,
        qy,
        qz,
        qw = 1;
}

/// <summary>
/// The living character of every player. The local player's walks by the stick relative to the camera and
/// sends its place to the server; the others follow the server's pushes through their mover.
/// </summary>
public class CustomCharaterController : BaseCharaterController
{
    public const float AttackGuardSeconds = 3f;
    private const float FootstepInterval = 0.45f;

    public bool joystick;
    public UIPageGamePlayJoystick? _uIPageGamePlayJoystick;
    public Mover? m_mover;
    public MoveSpeedAdapter? m_speedAdapter;
    public bool isMoving;
    public Vector3 currentMoveDirection;
    public float currentMoveScope;
    public Vector3 currentNetPos;
    public float lastFootAudioTime;
    /// <summary>
    /// Seconds left before OnFixedStep ends an attack by itself. It runs down only while
    /// isAttacking is set.
    /// </summary>
    public float attackTimeOut = AttackGuardSeconds;
    public CharacterMover? m_characterController;
    /// <summary>
    /// How many samples the queue holds before the oldest is dropped. It must be at least 1: with
    /// 0, CacheTransform would dequeue from an empty queue and throw.
    /// </summary>
    public int cachedTranformLength = 1;
    private Queue<CachedTransform> cachedTransforms = new();
    /// <summary>
    /// The one object GetLerpedTransform fills and returns, so a caller that keeps the result sees
    /// it change on the next call.
    /// </summary>
    private readonly CachedTransform _cachedTransform = new();

    /// <summary>Draws the footstep choice; a test may fix it.</summary>
    public Func<float> FootstepRoll { get; set; } = () => Random.Shared.NextSingle();

    protected override void OnStart()
    {
        cachedTransforms = new Queue<CachedTransform>(cachedTranformLength);
        m_mover = new LerpMove();
        m_mover.Setup(Node, 0.1f);
        m_mover.SetupAnimator(animator);
        m_speedAdapter = new MoveSpeedAdapter();
        role = Role.Crewmate;
    }

    public override void BindPlayerInfo(PlayerInfoData? record)
    {
        StandStill();
        base.BindPlayerInfo(record);
        // OnFrame compares the node's place with currentNetPos through the speed adapter, so it
        // must not keep a position from an earlier binding.
        if (record is not null)
            currentNetPos = record.Position;
        if (record is not null && record.playerNum != GameStateManager.Instance.GetPlayerNum())
            if (model is { } other)
                WorldLayers.SetLayerRecursively(other, WorldLayers.OtherPlayer);
        if (!isSelf)
            return;
        // The local character alone collides; the others go where the server says.
        m_characterController = Node.Get<CharacterMover>() ?? Node.Add<CharacterMover>();
        m_characterController.Radius = 0.3f;
        m_characterController.Height = 2.2f;
        m_characterController.Velocity = Vector3.Zero;
    }

    /// <summary>
    /// A pooled character comes back from its last match or room as it was left, perhaps mid-walk with steps
    /// still queued, or striking or kissing; each binding starts it standing where it is placed.
    /// </summary>
    private void StandStill()
    {
        // m_mover is created in OnStart, so a binding that comes earlier skips these two calls.
        m_mover?.SetupAnimator(animator);
        m_mover?.StopMove();
        isMoving = false;
        currentMoveDirection = Vector3.Zero;
        isAttacking = false;
        isKissing = false;
        attackTimeOut = AttackGuardSeconds;
        if (animator is not { } a)
            return;
        // The animator holds its own copies of these states; clearing the fields alone would leave
        // it playing the old walk, strike or kiss.
        a.SetBool("move", false);
        a.SetBool("attack", false);
        a.SetBool("kiss", false);
    }

    public override void InitSkin()
    {
        if (_skinGo is null)
            return;
        CharacterVisibility.BuildSkin(_skinGo, _playerSkinData, m_player_num, _sex, false);
        isInitSkin = true;
    }

    /// <summary>
    /// Ghosts are hidden while the local player lives, except the local player's own. A repeated
    /// call takes the short branch: it sets the layer and hides the model again, without rebuilding
    /// the skin or raising the event.
    /// </summary>
    public override void ShowGhostSkin()
    {
        var localAlive = !GameStateManager.Instance.IsSelfPlayerDead();
        if (IsGhost)
        {
            ResetLayer(WorldLayers.Ghost);
            if (localAlive && !IsLocalPlayer)
                DisplayModel(false);
            return;
        }
        var watch = Stopwatch.StartNew();
        IsGhost = true;
        if (_skinGo is not null)
            CharacterVisibility.BuildSkin(_skinGo, _playerSkinData, m_player_num, _sex, true);
        if (animator is { } a)
        {
            CharacterModels.Apply(a, CharacterAnimatorType.Ghost, _sex);
            // The mover drives the animator too, so it is set up again once the ghost controller
            // is in place.
            m_mover?.SetupAnimator(a);
        }
        ResetLayer(WorldLayers.Ghost);
        if (localAlive && !IsLocalPlayer)
        {
            DisplayModel(false);
            EventManager.Invoke(GameEvent.OnPlayerOutOfView, m_player_num);
        }
        Logger.LogInfo(Tag, "total ShowGhostSkin: {0} ms", watch.ElapsedMilliseconds);
    }

    public override void Operate(StationStep step) => ShowMiniGame(step);

    public override void AttackFinished()
    {
        if (!isAttacking || animator is null)
            return;
        base.AttackFinished();
    }

    public override void Kill(int targetNum)
    {
        if (bindPlayerInfo is not { } record || !record.CanKill())
            return;
        base.Kill(targetNum);
    }

    /// <summary>
    /// Goes straight to the base Kill, without the CanKill check that the override makes.
    /// </summary>
    public void SendKillMsg(int targetNum) => base.Kill(targetNum);

    public void DoAttackAnim()
    {
        animator?.SetBool("attack", true);
        isAttacking = true;
    }

    public override void WasKilled()
    {
        AudioController.Existing?.SoundPlay(WorldSounds.Die, 1);
        base.WasKilled();
    }

    public override void PlayKillAnim(Vector3 targetPos)
    {
        // Rearmed before the animation starts, so that a new attack gets the full three seconds
        // whatever the last one left.
        attackTimeOut = AttackGuardSeconds;
        base.PlayKillAnim(targetPos);
        m_mover?.StopMove();
    }

    public void SetJoyStick(UIPageGamePlayJoystick page)
    {
        joystick = true;
        page.Setup(OnJoyStickMove, false, null);
        isMoving = false;
        // Only looked up here, not added. While it is null, OnFrame returns early and the stick
        // moves nothing.
        m_characterController = Node.Get<CharacterMover>();
        _uIPageGamePlayJoystick = page;
    }

    public void OnJoyStickMove(Vector3 v)
    {
        // Letting go of the stick is handled before the attack and kiss check, so a release during
        // either still clears the walk.
        if (v == Vector3.Zero)
        {
            isMoving = false;
            currentMoveDirection = Vector3.Zero;
            animator?.SetBool("move", false);
            return;
        }
        if (isAttacking || isKissing)
            return;
        isMoving = true;
        if (MatchCamera.Main is not { } camera)
            return;
        var forward = camera.Forward with { Y = 0 };
        // Flattening shortens the vector: a camera pitched 60 degrees down leaves a length of 0.5,
        // which would halve forward speed without normalizing. Looking straight down leaves about
        // zero, which cannot be normalized, so the world's Z axis stands in.
        forward = forward.LengthSquared() > 1e-12f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var right = camera.Right;
        // Not normalized, so the stick's tilt sets the pace: v = (0, 0, 0.5) gives a direction of
        // length 0.5 and, in OnFrame, half the speed.
        currentMoveDirection = forward * v.Z + right * v.X;
        currentMoveScope = v.Length();
        Face(currentMoveDirection);
        animator?.SetBool("move", true);
    }

    public void Kiss()
    {
        animator?.SetBool("kiss", true);
        // OnFrame stops the body for isAttacking but does not look at isKissing; this zero
        // direction is what holds it still, and isKissing keeps the stick from setting a new one.
        currentMoveDirection = Vector3.Zero;
        isKissing = true;
    }

    public void StopMove() => m_mover?.StopMove();

    public void ChangeVisionSmall(bool small)
    {
        if (fogOfWarStalker is { } stalker)
            stalker.ViewerRange = small ? GameConst.SmallVisionRange : GameConst.NormalVisionRange;
    }

    protected override void OnFrame()
    {
        if (!joystick || m_characterController is not { } body)
            return;
        if (isAttacking)
        {
            body.Velocity = Vector3.Zero;
            return;
        }
        var adapter = m_speedAdapter ??= new MoveSpeedAdapter();
        // Updated even while standing, so the rate is current when walking resumes.
        adapter.OnUpdate(Node.Position, currentNetPos, Host.Time.FrameDelta);
        if (!isMoving)
        {
            // Zero means a footstep is due, so the next walk sounds on its first frame.
            lastFootAudioTime = 0;
            body.Velocity = Vector3.Zero;
            return;
        }
        var rate = adapter.GetCurrentMoveSpeedRate();
        body.Velocity = currentMoveDirection * GetNormalSpeed() * rate;
        // The slower of the two wins: a rate of 1 with the stick half tilted plays the walk at
        // 0.5.
        animator?.SetFloat("speed", MathF.Min(rate, currentMoveScope));
        PlayMoveSound();
    }

    public void PlayMoveSound()
    {
        if (GameStateManager.Instance.IsSelfPlayerDead())
            return;
        // At a rate of 0.7 or less the steps are silent and the timer below stands still. Without
        // an adapter the rate counts as 1.
        if ((m_speedAdapter?.GetCurrentMoveSpeedRate() ?? 1) <= 0.7f)
            return;
        // Zero marks a step as due; passing the interval resets to it. With 0.1 s frames the timer
        // reaches 0.5 on the fifth call, so the sixth plays the next step.
        if (lastFootAudioTime == 0)
        {
            var r = FootstepRoll();
            var clip =
                r < 0.33f ? 0
                : r < 0.66f ? 1
                : 2;
            AudioController.Existing?.SoundPlay(WorldSounds.Footsteps[clip], 0.2f);
        }
        lastFootAudioTime += Host.Time.FrameDelta;
        if (lastFootAudioTime > FootstepInterval)
            lastFootAudioTime = 0;
    }

    /// <summary>
    /// The last five-step group that was uploaded: counts 10 to 14 share slot 2 and send once.
    /// Starting at -1 lets slot 0 send too.
    /// </summary>
    private long _uploadSlot = -1;

    protected override void OnFixedStep()
    {
        if (isSelf)
        {
            // Every fifth game step, as at 60 frames a second, and at most once a frame when drawing is slow.
            var slot = Host.Time.GameStepCount / 5;
            if (joystick && slot != _uploadSlot)
            {
                _uploadSlot = slot;
                UpLoadPlayerPos();
            }
        }
        else if (!isAttacking && !_isPlayingAnim)
            m_mover?.Update();
        // The timeout applies to the local player and the others alike, ending an attack that
        // nothing else has finished.
        if (!isAttacking)
            return;
        attackTimeOut -= Host.Time.FixedDelta;
        if (attackTimeOut > 0)
            return;
        attackTimeOut = AttackGuardSeconds;
        AttackFinished();
    }

    public void UpdatePlayerByRemote(float x, float z, float angle)
    {
        if (bindPlayerInfo is not { } record)
            return;
        // The server sends no height, so the node keeps its own.
        var p = new Vector3(x, Node.Position.Y, z);
        // Stored for the local player as well, whose node is not moved here; the speed adapter
        // reads it in OnFrame.
        currentNetPos = p;
        record.Position = p;
        // During a played animation the place is recorded but not walked to, so the mover cannot
        // drag the model out of the scene being played.
        if (_isPlayingAnim)
        {
            m_mover?.StopMove();
            return;
        }
        if (!IsLocalPlayer)
            m_mover?.MoveTo(p);
    }

    public override void OnPlayerDataUpdated()
    {
        if (bindPlayerInfo is not { isDie: true } record)
            return;
        if (!GameOverState.HasReason())
            ShowGhostSkin();
        // What follows changes the local player's own view, so another player's death stops here.
        // The ghost skin was applied while the local player still counted as alive; the
        // IsLocalPlayer check there keeps the own model shown.
        if (record.userId != Game.NetWork.NetworkManager.Uid)
            return;
        GameStateManager.Instance.SetSelfPlayerState(true);
        EventManager.Invoke(GameEvent.OnSelfDead);
        FogDisplay.Display(false);
        EventManager.Invoke(GameEvent.SeflPlayerGhostRemoveAllOtherPlayerMiniMap);
    }

    public void CacheTransform(float x, float z, float qx, float qy, float qz, float qw)
    {
        if (cachedTransforms.Count >= cachedTranformLength)
            cachedTransforms.Dequeue();
        cachedTransforms.Enqueue(
            new CachedTransform
            {
                x = x,
                y = Node.Position.Y,
                z = z,
                qx = qx,
                qy = qy,
                qz = qz,
                qw = qw,
            }
        );
    }

    /// <summary>
    /// Works out a pose between the node's and the oldest sample without moving the node. Until the
    /// queue is full it returns the node's own pose.
    /// </summary>
    public CachedTransform GetLerpedTransform()
    {
        var pos = Node.Position;
        var rot = Node.Rotation;
        if (
            cachedTransforms.Count >= cachedTranformLength
            && cachedTransforms.TryPeek(out var oldest)
        )
        {
            var dt = Host.Time.FrameDelta;
            // A 0.02 s frame covers 0.16 of the way in place and 0.2 in rotation. The cap at 1
            // keeps a long frame from overshooting the sample.
            pos = Vector3.Lerp(
                pos,
                new Vector3(oldest.x, oldest.y, oldest.z),
                MathF.Min(1, 8 * dt)
            );
            rot = Quaternion.Slerp(
                rot,
                new Quaternion(oldest.qx, oldest.qy, oldest.qz, oldest.qw),
                MathF.Min(1, 10 * dt)
            );
        }
        (_cachedTransform.x, _cachedTransform.y, _cachedTransform.z) = (pos.X, pos.Y, pos.Z);
        (_cachedTransform.qx, _cachedTransform.qy, _cachedTransform.qz, _cachedTransform.qw) = (
            rot.X,
            rot.Y,
            rot.Z,
            rot.W
        );
        return _cachedTransform;
    }

    protected override void OnDestroyed()
    {
        TearDown();
        base.OnDestroyed();
    }

    /// <summary>
    /// Shared by destruction and the return to the pool. Removing the CharacterMover matters for
    /// reuse: the next binding may be another player, who must not collide.
    /// </summary>
    private void TearDown()
    {
        joystick = false;
        isMoving = false;
        isAttacking = false;
        ViewMgr.Instance.RemovePlayerToViewDic(m_player_num);
        _uIPageGamePlayJoystick?.RemoveDirectionCallback();
        _uIPageGamePlayJoystick = null;
        Node.Get<CharacterMover>()?.Destroy();
        m_characterController = null;
        isSelf = false;
    }

    public override void RestoreSkin()
    {
        joystick = false;
        fogOfWarStalker?.ClearBindComp();
        TearDown();
        m_mover?.StopMove();
        base.RestoreSkin();
    }
}

/// <summary>The fog display switch; the fog of war installs it.</summary>
public static class FogDisplay
{
    /// <summary>
    /// Called with false when the local player dies.
    /// </summary>
    public static Action<bool> Display { get; set; } =
        Seam.Unjoined<Action<bool>>(nameof(FogDisplay));
}

/// <summary>Whether the server has ended the match with a reason (a player dying after that stays as is).</summary>
public static class GameOverState
{
    /// <summary>
    /// Asked before a dead player's character is turned into a ghost.
    /// </summary>
    public static Func<bool> HasReason { get; set; } =
        Seam.Unjoined<Func<bool>>(nameof(GameOverState), () => false);
}
