/*
 * Binds a character model to a player record, plays its animations and sends the player's actions
 * to the server through GameApi and NetworkManager. BindPlayerInfo stores the record and then sets
 * up the model for a living or dead player. Vent and CancelVent start an animation and a timer
 * whose callback, VendingAnimFinish, settles the new state; _isPlayingAnim blocks both until then.
 * Operate and PlayKillAnim share the attack flag, which AttackFinished releases. RestoreSkin,
 * ResetAnimtor and Reset each clear a different part of the state.
 */
using System.Numerics;
using Avatar;
using Brimlet.UI;
using Marrowfen.Engine;
using Marrowfen.Engine.Animation;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.Physics;
using R3;

namespace Marrowfen;

/// <summary>
/// The component on every character model of the match and the waiting room: binds a model to one player,
/// drives its animator for venting, striking, kissing and dying, and turns player actions into requests.
/// </summary>
public class BaseCharaterController : Component
{
    protected const string Tag = "Charater";
    public const float VentAnimSeconds = 0.64f;

    public int m_player_num;
    public Sex _sex = Sex.Boy;
    public object? _playerSkinData;
    public Node? _skinGo;
    public PlayerInfoData? bindPlayerInfo;
    public Role role = Role.Crewmate;
    public bool isSelf;
    public bool IsGhost;
    public bool isInitSkin;
    /// <summary>
    /// Set by both station work and strikes, since they share the animator's "attack" flag. While
    /// it is set, Operate ignores further calls.
    /// </summary>
    public bool isAttacking;
    public bool isKissing;
    /// <summary>
    /// Direction of the current or last vent animation: true for jumping in, false for jumping out.
    /// VendingAnimFinish reads it to choose the outcome.
    /// </summary>
    public bool _isJumpInAnim;
    public bool _isPlayingAnim;
    /// <summary>
    /// The pending vent timer. It is disposed before a new one starts, so at most one finish
    /// callback is waiting.
    /// </summary>
    protected IDisposable? animDis;
    private Animator? _animator;
    private ICharacterVisibility? _fogOfWarStalker;

    public int PlayerNum => m_player_num;

    public int GetPlayerNum() => m_player_num;

    /// <summary>The model: the first child of the character's node.</summary>
    public Node? model => Node.Children.Count > 0 ? Node.Children[0] : null;

    /// <summary>
    /// Prefers the animator on the model and falls back to one found below the node. A hit is
    /// cached until Reset; a miss is looked up again on the next access.
    /// </summary>
    public Animator? animator =>
        _animator ??= model?.Get<Animator>() ?? Node.GetInChildren<Animator>(true);

    /// <summary>
    /// Found on first use and cached; RestoreSkin drops the cache so that a later access searches
    /// again.
    /// </summary>
    public ICharacterVisibility? fogOfWarStalker
    {
        get => _fogOfWarStalker ??= CharacterVisibility.Find(Node);
        set => _fogOfWarStalker = value;
    }

    public bool IsPlayingAnim() => _isPlayingAnim;

    public void SetPlayerNum(int playerNum) => m_player_num = playerNum;

    public void SetSex(Sex sex) => _sex = sex;

    public void SetSkinData(object? skin) => _playerSkinData = skin;

    protected override void OnCreated() => _skinGo ??= model;

    /// <summary>
    /// Stops a pending vent timer from calling back into a destroyed character.
    /// </summary>
    protected override void OnDestroyed() => animDis?.Dispose();

    /// <summary>
    /// The record is stored before the update because UpdatePlayerModeAndAnimtor reads it from the
    /// field. Null is accepted and leaves the character unbound.
    /// </summary>
    public virtual void BindPlayerInfo(PlayerInfoData? record)
    {
        bindPlayerInfo = record;
        record?.SetOnDataUpdate(OnPlayerDataUpdated);
        UpdatePlayerModeAndAnimtor();
    }

    public void UpdatePlayerModeAndAnimtor()
    {
        if (bindPlayerInfo is not { } record)
        {
            IsGhost = false;
            return;
        }
        role = record.role;
        if (!record.isDie)
        {
            if (animator is not { } a)
                return;
            CharacterModels.Apply(a, CharacterAnimatorType.Normal, _sex);
            // The suit's own clips and effects follow the living controller.
            var clips = Node.GetOrAdd<ReplaceAnimationClip>();
            clips.HideEffect();
            clips.Replace(a);
            return;
        }
        // A dead player keeps its current controller; the virtual OnPlayerDataUpdated lets
        // subclasses react. The model is then hidden, unless the record belongs to the account
        // signed in here.
        OnPlayerDataUpdated();
        if (record.userId != Game.NetWork.NetworkManager.Uid)
            DisplayModel(false);
    }

    public virtual void InitSkin() { }

    public virtual void ShowGhostSkin() { }

    public virtual void RestoreSkin()
    {
        IsGhost = false;
        WorldLayers.SetLayerRecursively(Node, WorldLayers.Player);
        if (_skinGo is { } skin)
        {
            skin.SetActive(true);
            CharacterVisibility.RestoreSkin(skin);
        }
        // Must come before the stalker is removed and forgotten, because the kill marker is
        // switched off through it.
        EnableKillTarget(false);
        fogOfWarStalker?.Remove();
        _fogOfWarStalker = null;
        // From here on CheckPlayerDead returns true, as an unbound character counts as dead.
        bindPlayerInfo = null;
        Node.SetActive(false);
    }

    /// <summary>
    /// Takes the character out of any vent pose and makes it opaque again, undoing the alpha of 0
    /// that Vent leaves behind.
    /// </summary>
    public virtual void ResetAnimtor()
    {
        _isJumpInAnim = false;
        _isPlayingAnim = false;
        if (animator is { } a)
        {
            a.SetTrigger("outVend");
            a.SetBool("vending", false);
        }
        if (fogOfWarStalker is { } stalker)
        {
            stalker.SetIsVenting(false);
            stalker.SetMaterialAlpha(1);
        }
    }

    public virtual void Operate(StationStep step)
    {
        if (isAttacking)
            return;
        ShowMiniGame(step);
        animator?.SetBool("attack", true);
        isAttacking = true;
    }

    protected static void ShowMiniGame(StationStep step) => TaskStations.ShowMiniGame(step);

    public virtual void ReportDead(int deadPlayerNum) =>
        GameApi.ReportDead(m_player_num, deadPlayerNum);

    /// <summary>
    /// Starts the jump into a vent, unless a vent animation is running, the local player is already
    /// venting, or the record holds a ventId other than -1. A ventId of 3 returns early, for
    /// example, while -1 goes on.
    /// </summary>
    public virtual void Vent()
    {
        if (_isPlayingAnim)
            return;
        if (IsLocalPlayer && VentState.IsVenting())
            return;
        if (bindPlayerInfo is { } record && record.ventId.Value != -1)
            return;
        animator?.SetBool("vending", true);
        AudioController.Existing?.SoundPlay(WorldSounds.JumpIn, 1);
        _isJumpInAnim = true;
        _isPlayingAnim = true;
        animDis?.Dispose();
        animDis = Observable
            .Timer(TimeSpan.FromSeconds(VentAnimSeconds))
            .Subscribe(_ =>
            {
                // The state is settled first, then the character is made fully transparent. During
                // a meeting the fade is skipped, so the character stays visible there.
                VendingAnimFinish();
                if (!MeetingState.IsMeeting())
                    fogOfWarStalker?.SetMaterialAlpha(0);
            });
    }

    /// <summary>
    /// Mirror of Vent for jumping out. Only the local player is checked against VentState, which
    /// describes this client's player; other characters play the animation whenever no other vent
    /// animation is running.
    /// </summary>
    public virtual void CancelVent()
    {
        if (_isPlayingAnim)
            return;
        if (IsLocalPlayer && !VentState.IsVenting())
            return;
        animator?.SetTrigger("outVend");
        AudioController.Existing?.SoundPlay(WorldSounds.JumpOut, 1);
        _isJumpInAnim = false;
        _isPlayingAnim = true;
        animDis?.Dispose();
        animDis = Observable
            .Timer(TimeSpan.FromSeconds(VentAnimSeconds))
            .Subscribe(_ => VendingAnimFinish());
    }

    /// <summary>
    /// Runs when the vent timer ends. The local player's VentState changes only here, so it keeps
    /// the old value during the 0.64 s animation. After a jump out, the joystick is enabled again
    /// if its panel is active. Other characters update only their visibility component and
    /// animator.
    /// </summary>
    public virtual void VendingAnimFinish()
    {
        _isPlayingAnim = false;
        if (IsLocalPlayer)
        {
            VentState.SetVentingState(_isJumpInAnim);
            if (_isJumpInAnim)
                fogOfWarStalker?.SetIsVenting(true);
            else
            {
                animator?.SetBool("vending", false);
                if (UIPage.GetPage<JoyStickPanel>() is { } panel && panel.isActive())
                    panel.SetJoyStickEnable(true);
            }
        }
        else if (_isJumpInAnim)
            fogOfWarStalker?.SetIsVenting(true);
        else
            animator?.SetBool("vending", false);
        // Clears the trigger after either direction, so one that was not consumed cannot carry
        // over into the next jump.
        animator?.ResetTrigger("outVend");
    }

    public virtual void KissFinished()
    {
        if (!isKissing)
            return;
        animator?.SetBool("kiss", false);
        animator?.SetFloat("speed", 0);
        isKissing = false;
    }

    /// <summary>
    /// Ends both strikes and station work. Until it runs, Operate stays blocked; a call with no
    /// attack in progress changes nothing.
    /// </summary>
    public virtual void AttackFinished()
    {
        if (!isAttacking)
            return;
        animator?.SetFloat("speed", 0);
        animator?.SetBool("attack", false);
        isAttacking = false;
    }

    public virtual void WasKilled()
    {
        animator?.SetBool("dead", true);
        var p = Node.Position;
        Logger.LogInfo(Tag, "玩家位置死亡: 位置x:{0}位置z:{1}", p.X, p.Z);
    }

    public virtual void SetCurrentTasks() { }

    public virtual void HostMeeting() => GameApi.RequestHostMeeting(m_player_num);

    public virtual void TaskComplete(int taskId, int subTaskId, bool complete) =>
        GameApi.SubTaskComplete(m_player_num, taskId, subTaskId, complete);

    /// <summary>
    /// Sends the target's position as it is at the time of the request. The scaled coordinates are
    /// cut to whole numbers toward zero, so 12.9 goes out as 12 and -12.9 as -12.
    /// </summary>
    public virtual void Kill(int targetNum)
    {
        if (GamingManager.Existing?.GetPlayerByNum(targetNum) is not { } target)
        {
            // A number without a character has no place to strike at.
            Logger.LogWarning(Tag, "kill of player {0} without a character ignored", targetNum);
            return;
        }
        var at = target.Node.Position;
        GameApi.RequestKill(
            m_player_num,
            targetNum,
            (int)(at.X * GameConst.positionScaleConst),
            (int)(at.Z * GameConst.positionScaleConst),
            0
        );
    }

    public virtual void Vote(int targetNum) => GameApi.RequestVote(m_player_num, targetNum);

    public virtual void ControlDoor(int doorId) => GameApi.RequestControlDoor(m_player_num, doorId);

    public virtual void Sabotage(int facilityId) =>
        GameApi.RequestSabotage(m_player_num, facilityId);

    public virtual void SkipVote() => GameApi.RequestSkipVote(m_player_num);

    public virtual bool CheckPlayerDead() => bindPlayerInfo is null || bindPlayerInfo.isDie;

    /// <summary>The striker steps up to the body, just short of it on its own side unless a wall is there.</summary>
    public virtual void PlayKillAnim(Vector3 targetPos)
    {
        // The direction is taken before the node moves, since both the new place and the facing
        // depend on it. The ray runs from the body back toward the striker. With the striker at x
        // = 0 and the body at x = 4, a Boy ends at x = 3, any other value at x = 3.4, and a wall
        // hit puts the striker at x = 4.
        var d = FlatDirection(targetPos - Node.Position);
        var hit = Host.Physics.Raycast(targetPos, -d, 1f, WorldLayers.KillCollisionMask);
        var k = _sex == Sex.Boy ? 1f : 0.6f;
        Node.Position = hit is null ? targetPos - d * k : targetPos;
        Face(d);
        isAttacking = true;
        animator?.SetBool("attack", true);
    }

    /// <summary>The victim turns away from the striker, then on until it does not face a wall.</summary>
    public virtual void PlayBeKilledAnim(Vector3 killerPos)
    {
        var d = FlatDirection(Node.Position - killerPos);
        Face(d);
        // With walls on every heading the victim faces the striker instead, the direction the
        // strike came from.
        if (!TurnAwayFromWalls())
            Face(-d);
    }

    /// <summary>Tries twelve headings 30° apart; false when a wall is within 1.5 units along every one.</summary>
    protected bool TurnAwayFromWalls()
    {
        // Tests the current heading before turning, so an open first direction is kept. Twelve
        // turns of 30° make a full circle, so on failure the character is back at its starting
        // heading.
        for (var i = 0; i < 12; i++)
        {
            var origin = Node.Position + new Vector3(0, 0.5f, 0);
            if (
                Host.Physics.Raycast(origin, Node.Forward, 1.5f, WorldLayers.KillCollisionMask)
                is null
            )
                return true;
            Node.Rotation =
                Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 6) * Node.Rotation;
        }
        return false;
    }

    public virtual void OnPlayerDataUpdated() { }

    public virtual void SetVisible(bool visible) { }

    /// <summary>
    /// Switches the model node and, if there is one, the visibility component together, so the two
    /// do not disagree.
    /// </summary>
    public void DisplayModel(bool visible)
    {
        model?.SetActive(visible);
        if (fogOfWarStalker is { } stalker)
            stalker.Visible = visible;
    }

    public void ResetLayer(int layer) => WorldLayers.SetLayerRecursively(Node, layer);

    /// <summary>
    /// Uses the visibility component when there is one, and otherwise looks for the marker node by
    /// name; with neither, nothing happens.
    /// </summary>
    public void EnableKillTarget(bool enable)
    {
        if (fogOfWarStalker is { } stalker)
            stalker.ShowKillTarget(enable);
        else
            Node.FindDescendant("killTargetQuad")?.SetActive(enable);
    }

    /// <summary>Gives the skin the see-through colour of a player number, unless it is a ghost.</summary>
    public void SetDefaultSkinMaterial(int playerNum)
    {
        if (IsGhost || _skinGo is null)
            return;
        // Only numbers from 2 up to and including the colour count are coloured; others leave the
        // material as it is.
        if (playerNum < 2 || playerNum > HeadLabelColours.Count)
            return;
        var colour = HeadLabelColours.Of(playerNum);
        // Inactive renderers are included, so parts hidden now already have the colour when they
        // are shown.
        foreach (
            var renderer in _skinGo.GetAllInChildren<SkinnedMeshRenderer>(includeInactive: true)
        )
            renderer.GetMaterial()?.SetColor("_XRayColor", colour);
    }

    public void ResetIsVentingAnimState() => animator?.SetBool("vending", false);

    public float GetNormalSpeed() => MatchSettings.normalSpeed;

    /// <summary>Sends the character's place to the server while it is in the scene.</summary>
    public void UpLoadPlayerPos()
    {
        if (!Node.ActiveInHierarchy)
            return;
        // Position and yaw are scaled and cut to whole numbers, as in Kill; height is not sent.
        var p = Node.Position;
        var yaw = Node.EulerAngles.Y;
        Game.NetWork.NetworkManager.SendPlayerInfo(
            m_player_num,
            (int)(p.X * GameConst.positionScaleConst),
            (int)(p.Z * GameConst.positionScaleConst),
            (int)(yaw * GameConst.rotationScaleConst)
        );
    }

    /// <summary>
    /// Clears identity and action flags for reuse. Dropping the cached animator matters when the
    /// model is swapped, since the old one would otherwise still be driven. Vent flags are cleared
    /// in ResetAnimtor, and the bound record in RestoreSkin.
    /// </summary>
    public virtual void Reset()
    {
        IsGhost = false;
        isAttacking = false;
        isKissing = false;
        isInitSkin = false;
        isSelf = false;
        m_player_num = 0;
        role = Role.Crewmate;
        _animator = null;
    }

    /// <summary>
    /// Compares player numbers and does not use isSelf, so the number must be set before any vent
    /// call.
    /// </summary>
    protected bool IsLocalPlayer => m_player_num == GameStateManager.Instance.GetPlayerNum();

    protected CharacterMover? cc => Node.Get<CharacterMover>();

    /// <summary>
    /// A near-zero direction keeps the current rotation, because normalising a zero vector gives
    /// NaN.
    /// </summary>
    protected void Face(Vector3 direction)
    {
        if (direction.LengthSquared() > 1e-12f)
            Node.Rotation = Rotations.Look(Vector3.Normalize(direction), Vector3.UnitY);
    }

    /// <summary>
    /// Drops the height and returns a unit vector: (3, 5, 4) becomes (0.6, 0, 0.8). When both
    /// points share nearly the same ground position it returns +Z, so callers always get a usable
    /// direction.
    /// </summary>
    protected static Vector3 FlatDirection(Vector3 v)
    {
        v.Y = 0;
        return v.LengthSquared() < 1e-12f ? Vector3.UnitZ : Vector3.Normalize(v);
    }
}
