using System.Numerics;
using Marrowfen;
using Marrowfen.Engine;
using Marrowfen.Engine.Animation;
using Marrowfen.Engine.Graphics;

namespace Avatar;

/// <summary>Each player number's x-ray and cloth colours, and dressing match avatars with them.</summary>
public static class SkinUtil
{
    private static readonly Color[] s_xRay =
    [
        new(1, 1, 1),
        new(1, 0, 0.599f),
        new(0.199f, 0, 0.679f),
        new(0.105f, 0.898f, 0.775f),
        new(0.213f, 1, 0),
        new(0.557f, 0.641f, 0),
        new(1, 0.896f, 0.485f),
        new(0.528f, 0, 0.263f),
        new(0, 0, 0),
        new(0.867f, 0.015f, 0),
    ];

    private static readonly Color[] s_cloth =
    [
        new(0.9f, 0.9f, 0.9f),
        new(1, 0.796f, 0.298f),
        new(0.517f, 0.85f, 0.635f),
        new(0.462f, 0.796f, 1),
        new(0.384f, 0.47f, 1),
        new(0.643f, 0.462f, 1),
        new(1, 0.58f, 0.874f),
        new(0.447f, 0.231f, 0.109f),
        new(0.223f, 0.223f, 0.223f),
        new(1, 0.341f, 0.337f),
    ];

    public static Color GetXRayColorByPlayerNum(int playerNum) =>
        playerNum is >= 1 and <= 10 ? s_xRay[playerNum - 1] : Color.White;

    public static Color GetDefaultClothColor(int playerNum) =>
        playerNum is >= 1 and <= 10 ? s_cloth[playerNum - 1] : Color.White;

    public static void SetSkinXRayColorByPlayerNum(SkinnedMeshRenderer? mesh, int playerNum)
    {
        if (mesh is null || playerNum is < 1 or > 10)
            return;
        mesh.GetMaterial(0)?.SetColor(CharacterCloth.XRayColor, GetXRayColorByPlayerNum(playerNum));
    }

    public static void InitSkinByAvatarData(
        AvatarCharacter avatar,
        AvatarPitchData data,
        int playerNum,
        Sex sex,
        bool isGhost
    ) =>
        avatar.InitGameAvatar(
            sex,
            data,
            GetXRayColorByPlayerNum(playerNum),
            GetDefaultClothColor(playerNum),
            isGhost
        );

    public static void InitPoseSkinByAvatarData(
        AvatarCharacter avatar,
        AvatarPitchData data,
        int playerNum,
        Sex sex
    ) =>
        // A stage has no walls to see a player through, only its set and the other figures; the x-ray pass
        // would paint whatever of a figure they hide in the player's colour, so it goes in without strength.
        avatar.InitPoseAvatar(
            sex,
            data,
            GetXRayColorByPlayerNum(playerNum) with
            {
                A = 0,
            },
            GetDefaultClothColor(playerNum)
        );

    public static string GetSkinName(int skinId, Sex sex, bool isGhost) =>
        "CharactorModel/Prefabs/Skin/"
        + (sex == Sex.Girl ? "Girl_" : "Boy_")
        + "Skin_"
        + skinId
        + (isGhost ? "_Ghost" : "");

    /// <summary>A pooled skin object under the parent, just above its feet; none when no such skin exists.</summary>
    public static Node? CreateSkin(int skinId, Node parent, Sex sex, bool isGhost)
    {
        var path = GetSkinName(skinId, sex, isGhost);
        if (!AvatarAssets.EnsureTemplate(path + ".prefab"))
            return null;
        var skin = GOUtil.CreateGO(path + ".prefab", parent, isNeedPool: true);
        if (skin is null)
            return null;
        skin.LocalPosition = new Vector3(0, 0.1f, 0);
        skin.LocalRotation = Quaternion.Identity;
        return skin;
    }

    /// <summary>The decoded look of a player's saved look, or the default look of the sex.</summary>
    public static AvatarPitchData LookOf(PlayerInfoData player) =>
        AvatarConfigStorage.GetAvatarDataByPlayerSkinData(
            player.playerSkinData as AvatarSkin,
            player.sex
        );
}

/// <summary>A character or body entity of one sex.</summary>
public sealed class CharacterData(int id, Sex sex, bool corpse) : EntityData(id)
{
    public Sex m_sex = sex;
    public bool m_corpse = corpse;

    public override string GetPath() =>
        "CharactorModel/Prefabs/Avatar/" + (m_corpse ? "Corpse" : "Character") + m_sex + ".prefab";

    public override string GetGroup() =>
        (m_corpse ? "Corpse" : "Character") + (m_sex == Sex.Girl ? "Girl" : "Boy");
}

/// <summary>A posed figure of one sex.</summary>
public sealed class PoseData(int id, Sex sex) : EntityData(id)
{
    public Sex m_sex = sex;

    public override string GetPath() => "CharactorModel/Prefabs/Avatar/Pose" + m_sex + ".prefab";

    public override string GetGroup() => m_sex == Sex.Girl ? "PoseGirl" : "PoseBoy";
}

/// <summary>
/// A player's dressed avatar in the waiting room and the match, walking or lying as a body. It holds the
/// avatar inside the entity and the body animator whose controller it chooses.
/// </summary>
public sealed class MatchAvatar : EntityLogic
{
    [NotCloned]
    public PlayerInfoData? bindPlayerInfo;

    [NotCloned]
    public bool isSelf;

    [NotCloned]
    public bool isInitSkin;

    [NotCloned]
    public CharacterAnimatorType AnimatorType = CharacterAnimatorType.Normal;

    public AvatarCharacter? skinGo => Node.GetInChildren<AvatarCharacter>(includeInactive: true);

    /// <summary>The body's animator, on the avatar's body root.</summary>
    public Animator? Animator
    {
        get
        {
            if (skinGo?.GetHeadRoot() is not { } body)
                return null;
            return body.TryGet<Animator>(out var animator) ? animator : body.Add<Animator>();
        }
    }

    public bool IsCorpse => Data is CharacterData { m_corpse: true };

    public override void OnInit(EntityData data)
    {
        Node.Position = Vector3.Zero;
        Node.Rotation = Quaternion.Identity;
        skinGo?.EnsureReady();
        if (skinGo is { } avatar)
            avatar.Node.LocalRotation = Quaternion.Identity;
    }

    /// <summary>Dresses the avatar in the player's look, as a ghost when asked, and gives it the matching animator.</summary>
    public void InitSkin(PlayerInfoData player, bool isGhost = false)
    {
        if (skinGo is not { } avatar)
            return;
        bindPlayerInfo = player;
        isSelf = player.isSelf;
        SkinUtil.InitSkinByAvatarData(
            avatar,
            SkinUtil.LookOf(player),
            player.playerNum,
            player.sex,
            isGhost
        );
        isInitSkin = true;
        UseAnimator(
            IsCorpse ? CharacterAnimatorType.Dead
            : isGhost ? CharacterAnimatorType.Ghost
            : CharacterAnimatorType.Normal
        );
    }

    public void UseAnimator(CharacterAnimatorType type)
    {
        AnimatorType = type;
        if (Animator is { } animator && skinGo is { } avatar)
            AnimatorUtil.Apply(animator, type, avatar.sex);
    }

    /// <summary>Walking or standing; the speed scales the run.</summary>
    public void SetMove(bool moving, float speed = 1)
    {
        if (Animator is not { } animator)
            return;
        animator.SetBool("move", moving);
        animator.SetFloat("speed", speed);
    }

    /// <summary>How far a body has fallen: 0 standing, 1 lying.</summary>
    public void SetDeadProgress(float progress)
    {
        if (Animator is not { } animator)
            return;
        animator.SetBool("dead", progress > 0);
        animator.SetFloat("deadProgress", Math.Clamp(progress, 0, 1));
    }

    /// <summary>Puts the entity back at the origin, shows all its parts, and hides it into its pool.</summary>
    public void Restore()
    {
        Node.Position = Vector3.Zero;
        Node.Rotation = Quaternion.Identity;
        if (!IsCorpse)
            foreach (var child in Node.Children)
                child.SetActive(true);
        if (Animator is { } animator)
        {
            animator.SetBool("move", false);
            animator.SetBool("dead", false);
        }
        skinGo?.Restore();
        isInitSkin = false;
        bindPlayerInfo = null;
        Hide();
    }
}

/// <summary>Shows and restores the walking characters.</summary>
public static class CharacterLogic
{
    public static MatchAvatar? CreateCharacter(PlayerInfoData player) =>
        Create(player, corpse: false);

    public static void Restore(MatchAvatar character) => character.Restore();

    internal static MatchAvatar? Create(PlayerInfoData player, bool corpse)
    {
        var sex = player.sex == Sex.Girl ? Sex.Girl : Sex.Boy;
        var shown = EntityExtension.Show<MatchAvatar>(
            new CharacterData(EntityExtension.GenerateSerialId(), sex, corpse)
        );
        if (shown is null)
            return null;
        shown.Node.Position = player.Position;
        shown.Node.Rotation = Quaternion.Identity;
        return shown;
    }
}

/// <summary>Shows and restores the bodies.</summary>
public static class CorpseLogic
{
    public static MatchAvatar? CreateCharacter(PlayerInfoData player) =>
        CharacterLogic.Create(player, corpse: true);

    public static void Restore(MatchAvatar corpse) => corpse.Restore();
}

/// <summary>
/// Every player's walking character, body and posed figure, kept per player record so that they are reused;
/// posed figures count the screens that hold them.
/// </summary>
public sealed class AvatarManager : Singleton<AvatarManager>
{
    public static readonly Vector3 Parking = new(10000, 10000, 10000);

    private readonly Dictionary<PlayerInfoData, MatchAvatar> characterDic = new(
        ReferenceEqualityComparer.Instance
    );
    private readonly Dictionary<PlayerInfoData, MatchAvatar> corpseDic = new(
        ReferenceEqualityComparer.Instance
    );
    private readonly Dictionary<PlayerInfoData, PoseAnimator> poseDic = new(
        ReferenceEqualityComparer.Instance
    );
    private readonly Dictionary<PoseAnimator, int> poseDeps = [];

    private AvatarManager() { }

    public IReadOnlyDictionary<PlayerInfoData, MatchAvatar> Characters => characterDic;
    public IReadOnlyDictionary<PlayerInfoData, MatchAvatar> Corpses => corpseDic;
    public IReadOnlyDictionary<PlayerInfoData, PoseAnimator> Poses => poseDic;

    public int PoseHolders(PoseAnimator pose) => poseDeps.GetValueOrDefault(pose);

    public MatchAvatar? CreateCharacter(PlayerInfoData player)
    {
        if (characterDic.TryGetValue(player, out var known) && EngineObject.Exists(known))
        {
            known.Node.SetActive(true);
            return known;
        }
        var character = CharacterLogic.CreateCharacter(player);
        if (character is null)
            return null;
        character.isSelf = player.isSelf;
        characterDic[player] = character;
        return character;
    }

    /// <summary>Shows the character's avatar and hides the character's own object (its other parts).</summary>
    public void RestoreCharacter(MatchAvatar character)
    {
        character.skinGo?.Node.SetActive(true);
        foreach (var child in character.Node.Children)
            if (child != character.skinGo?.Node)
                child.SetActive(false);
    }

    public MatchAvatar? CreateCorpseController(PlayerInfoData player)
    {
        if (
            player.playerSkinData is not null
            && corpseDic.TryGetValue(player, out var known)
            && EngineObject.Exists(known)
        )
        {
            known.Node.SetActive(true);
            known.isInitSkin = true;
            return known;
        }
        var corpse = CorpseLogic.CreateCharacter(player);
        if (corpse is null)
            return null;
        corpse.isSelf = player.isSelf;
        corpse.isInitSkin = false;
        corpseDic[player] = corpse;
        return corpse;
    }

    public PoseAnimator? CreatePose(PlayerInfoData player)
    {
        if (poseDic.TryGetValue(player, out var known) && EngineObject.Exists(known))
        {
            known.ResetFace();
            known.Node.SetActive(true);
            poseDeps[known] = poseDeps.GetValueOrDefault(known) + 1;
            return known;
        }
        var pose = PoseLogic.CreatePose(player);
        if (pose is null)
            return null;
        pose.ResetFace();
        poseDic[player] = pose;
        poseDeps[pose] = 1;
        return pose;
    }

    /// <summary>One screen lets go of the figure; when none holds it, it is parked far away and hidden.</summary>
    public void RestorePose(PoseAnimator pose)
    {
        if (!poseDeps.TryGetValue(pose, out var count))
            return;
        poseDeps[pose] = --count;
        if (count > 0)
            return;
        pose.Node.Position = Parking;
        pose.Node.Rotation = Quaternion.Identity;
        pose.Node.SetActive(false);
    }

    public void RemoveCharactor(int playerNum)
    {
        foreach (var (player, _) in characterDic)
            if (player.playerNum == playerNum)
            {
                characterDic.Remove(player);
                return;
            }
    }

    /// <summary>Every character, body and figure goes back to its pool.</summary>
    public void RestoreLeftAvatars()
    {
        foreach (var character in characterDic.Values)
            if (EngineObject.Exists(character))
                CharacterLogic.Restore(character);
        foreach (var corpse in corpseDic.Values)
            if (EngineObject.Exists(corpse))
                CorpseLogic.Restore(corpse);
        foreach (var pose in poseDic.Values)
            if (EngineObject.Exists(pose))
            {
                pose.ResetFace();
                PoseLogic.Restore(pose);
            }
        characterDic.Clear();
        corpseDic.Clear();
        poseDic.Clear();
        poseDeps.Clear();
    }

    /// <summary>As <see cref="RestoreLeftAvatars"/> for every player but the local one, whose objects stay.</summary>
    public void RestoreAvatarsButSelf()
    {
        foreach (var (player, character) in characterDic.ToList())
            if (!character.isSelf)
            {
                if (EngineObject.Exists(character))
                    CharacterLogic.Restore(character);
                characterDic.Remove(player);
            }
        foreach (var (player, corpse) in corpseDic.ToList())
            if (!corpse.isSelf)
            {
                if (EngineObject.Exists(corpse))
                    CorpseLogic.Restore(corpse);
                corpseDic.Remove(player);
            }
        foreach (var (player, pose) in poseDic.ToList())
            if (!pose.isSelf)
            {
                if (EngineObject.Exists(pose))
                {
                    pose.ResetFace();
                    PoseLogic.Restore(pose);
                }
                poseDic.Remove(player);
                poseDeps.Remove(pose);
            }
    }
}
