using System.Numerics;
using Marrowfen;
using Marrowfen.Engine;
using Marrowfen.Engine.Animation;

namespace Avatar;

public enum PoseType
{
    None = 0,
    Display = 1,
    Victory = 2,
    Ejected = 3,
    PressMeetingBtn = 4,
    Dead = 5,
    Die = 6,
    Atk = 7,
    Talk = 8,
    Idle = 9,
}

/// <summary>The base of a posed figure: dresses the avatar inside it in a player's look.</summary>
public class PoseSkin : EntityLogic
{
    [NotCloned]
    public int _skinId = -1;

    [NotCloned]
    public int _playerNum = -1;

    [NotCloned]
    public Sex _sex;

    [NotCloned]
    public AvatarSkin? _playerSkinData;

    [NotCloned]
    private AvatarPitchData? _avatarPitchData;

    // What the avatar inside wears now. Letting go of the figure keeps its clothes and face, so a screen
    // that takes the same player's figure again in the same look need not dress it anew, which composes
    // the face and rebuilds the clothes (megabytes each time a meeting's speaker changes).
    [NotCloned]
    private DressedLook? _dressed;

    private readonly record struct DressedLook(
        int PlayerNum,
        Sex Sex,
        string? Clothes,
        string? Face
    );

    /// <summary>Whether the avatar inside already wears this look, as last dressed.</summary>
    public bool IsDressedAs(int playerNum, Sex sex, AvatarSkin? skin) =>
        _dressed == new DressedLook(playerNum, sex, skin?.clothes, skin?.face)
        // An avatar handed back to its pool has let go of its match materials.
        && _skinGo is { isGame: true };

    public AvatarCharacter? _skinGo => Node.GetInChildren<AvatarCharacter>(includeInactive: true);

    protected override void OnCreated()
    {
        _skinId = -1;
        _playerNum = -1;
    }

    public void SetSkin(int skinId, int playerNum, Sex sex, AvatarSkin? skin)
    {
        var same = IsDressedAs(playerNum, sex, skin);
        _skinId = skinId;
        _playerNum = playerNum;
        _sex = sex;
        _playerSkinData = skin;
        // A look changed in place since it was decoded is decoded again.
        if (!same)
            _avatarPitchData = null;
        InitSkin(dress: !same);
        _dressed = new DressedLook(playerNum, sex, skin?.clothes, skin?.face);
    }

    /// <summary>The decoded look, worked out on first use.</summary>
    public AvatarPitchData PitchData =>
        _avatarPitchData ??= AvatarConfigStorage.GetAvatarDataByPlayerSkinData(
            _playerSkinData,
            _sex
        );

    /// <summary>Dresses the avatar in the set look (unless it already wears it) and readies the figure.</summary>
    public virtual void InitSkin(bool dress = true)
    {
        if (dress && _skinGo is { } avatar)
            SkinUtil.InitPoseSkinByAvatarData(avatar, PitchData, _playerNum, _sex);
    }

    public virtual void RestoreSkin()
    {
        var player = Layers.IndexOf("Player");
        if (player >= 0)
            SetLayerDeep(Node, player);
        _playerSkinData = null;
        _avatarPitchData = null;
    }

    public virtual void ResetFace() => _skinGo?.ResetFace(false);

    public void SetLayer(int layer)
    {
        if (_skinGo is not { } avatar)
            return;
        foreach (var child in avatar.Node.Children)
            child.Layer = layer;
    }

    private static void SetLayerDeep(Node node, int layer)
    {
        node.Layer = layer;
        foreach (var child in node.Children)
            SetLayerDeep(child, layer);
    }
}

/// <summary>A posed figure: one player's look playing one pose of the pose controller.</summary>
public sealed class PoseAnimator : PoseSkin
{
    [NotCloned]
    public bool isSelf;

    [NotCloned]
    public Role _role;

    [NotCloned]
    public int _poseIdx;

    [NotCloned]
    public PoseType _poseType;

    /// <summary>The figure's body animator, on the avatar's body root.</summary>
    public Animator? animator
    {
        get
        {
            if (_skinGo?.GetHeadRoot() is not { } body)
                return null;
            return body.TryGet<Animator>(out var found) ? found : body.Add<Animator>();
        }
    }

    public const string KillEffectPath = "CharactorModel/Prefabs/Effect/Effect_Kill.prefab";

    /// <summary>The kill effect on the figure's striking hand, made on first use; off until a screen shows a kill.</summary>
    public Node? KillEffect
    {
        get
        {
            if (Node.FindDescendant("effect_1") is not { } holder)
                return null;
            if (holder.Children.Count == 0 && AvatarAssets.EnsureTemplate(KillEffectPath))
                EngineHost
                    .Current.Templates.Instantiate(KillEffectPath, holder, markAsClone: false)
                    ?.Add<KillFlash>();
            return holder;
        }
    }

    public override void InitSkin(bool dress = true)
    {
        base.InitSkin(dress);
        KillEffect?.SetActive(false);
        if (animator is not { } body)
            return;
        AvatarAssets.Bind(body, AnimatorUtil.GetAnimator(CharacterAnimatorType.Pose, _sex));
        var replace = Node.TryGet<ReplaceAnimationClip>(out var found)
            ? found
            : Node.Add<ReplaceAnimationClip>();
        replace.HideEffect();
        replace.Replace(body);
    }

    public override void RestoreSkin()
    {
        base.RestoreSkin();
        AvatarManager.Instance.RestorePose(this);
    }

    public void SetPose(Sex sex, Role role, int poseIdx, PoseType poseType)
    {
        _sex = sex;
        _role = role;
        _poseIdx = poseIdx;
        _poseType = poseType;
        SetPoseAnim(GetPoseTriggerName());
    }

    public string GetPoseTriggerName() => Prefix(_poseType) + (int)_role + "_" + _poseIdx;

    private static string Prefix(PoseType type) =>
        type switch
        {
            PoseType.None => "",
            _ when Enum.IsDefined(type) => type + "_",
            _ => "",
        };

    public void SetPoseAnim(string trigger)
    {
        if (string.IsNullOrEmpty(trigger) || animator is not { } body)
            return;
        body.SetTrigger(trigger);
    }

    public void SetBoolPar(string name, bool value) => animator?.SetBool(name, value);

    public void SetIntPar(string name, int value) => animator?.SetInteger(name, value);
}

/// <summary>Shows posed figures through the entity pools and hands them back.</summary>
public static class PoseLogic
{
    public static PoseAnimator? CreatePose(PlayerInfoData player)
    {
        var sex = player.sex == Sex.Girl ? Sex.Girl : Sex.Boy;
        var pose = EntityExtension.ShowPose(new PoseData(EntityExtension.GenerateSerialId(), sex));
        if (pose is not null)
            pose.isSelf = player.isSelf;
        return pose;
    }

    public static void Restore(PoseAnimator pose)
    {
        pose.Node.Position = Vector3.Zero;
        pose.Node.Rotation = Quaternion.Identity;
        if (pose.Node.TryGet<MatchAvatar>(out var character))
            character.UseAnimator(character.AnimatorType);
        pose.Hide();
    }

    public static void Restore(Node figure)
    {
        if (figure.TryGet<PoseAnimator>(out var pose))
            Restore(pose);
    }
}

/// <summary>The kill flash turns and throbs while it is shown.</summary>
public sealed class KillFlash : Component
{
    private float _time;

    protected override void OnEnabled() => _time = 0;

    protected override void OnFrame()
    {
        _time += Host.Time.Delta;
        var pulse = 0.85f + 0.3f * MathF.Abs(MathF.Sin(_time * 9));
        Node.LocalScale = new Vector3(pulse);
        Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _time * 4);
    }
}
