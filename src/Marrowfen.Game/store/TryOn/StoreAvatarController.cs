using System.Diagnostics;
using Avatar;
using Brimlet;
using Brimlet.UI;
using Marrowfen;
using Marrowfen.Engine;

namespace Store;

/// <summary>
/// The store scene's host: makes the player's avatar, owns the try-on model, plays the weekly entrance show,
/// keeps the avatar idling and blinking, opens the store page and puts slots back for it.
/// </summary>
public sealed class StoreAvatarController : MonoSingleton<StoreAvatarController>
{
    private const string Tag = "StoreAvatarController";

    public const string BirthTimeKey = "BirthTime";
    public const long BirthInterval = 604800000;
    public const string BackgroundFront = "AvatarBackground_front";
    public const string Birth = "Birth";
    public const int ShowSuit = 20009;

    /// <summary>The slots a leave puts back to the built-in defaults, in this order.</summary>
    public static readonly ProductType[] ResetTypes =
    [
        ProductType.Up,
        ProductType.Down,
        ProductType.Hat,
        ProductType.Shoes,
        ProductType.Glasses,
        ProductType.Earrings,
        ProductType.MakeUp,
        ProductType.Pupil,
        ProductType.Suit,
        ProductType.Hair,
    ];

    /// <summary>The face layers that face shaping tries on, put back with the checkpoint on a discard.</summary>
    public static readonly ProductType[] FaceLayerTypes =
    [
        ProductType.EyeBrow,
        ProductType.Eyelid,
        ProductType.Eyelash,
        ProductType.Beard,
    ];

    /// <summary>Set by the home page's avatar tap: the next store opens for face shaping.</summary>
    public static bool JumpToPitch { get; set; }

    /// <summary>The face-shaping guide's check, run when the page is revealed; the guides install it.</summary>
    public static Action CheckPitchGuide { get; set; } =
        Seam.Unjoined<Action>(nameof(StoreAvatarController));

    [NotCloned]
    private static StoreAvatarController? s_current;

    /// <summary>The host of the loaded store scene, or none outside it.</summary>
    public static StoreAvatarController? Current =>
        EngineObject.Exists(s_current) ? s_current : null;

    public static StoreFeatureController? FeatureController => Current?.mFeatureController;

    [NotCloned]
    public AvatarCharacter? Character;

    [NotCloned]
    private StoreFeatureController? mFeatureController;

    [NotCloned]
    public Sex Sex = Sex.Boy;

    [NotCloned]
    public bool isBirth;

    [NotCloned]
    public bool IsPitch;

    [NotCloned]
    public StorePanel? pUI;

    [NotCloned]
    private Node? bgFront;

    [NotCloned]
    public AvatarTouchManager? avatarTouchManager;

    [NotCloned]
    private List<Action>? birthMaterials;

    public StoreFeatureController Feature => mFeatureController!;

    protected override void OnCreated()
    {
        s_current = this;
        IsPitch = JumpToPitch;
        JumpToPitch = false;
        mFeatureController = new StoreFeatureController(this);
        EventManager.AddListener(nameof(AvatarAnimEnd.AvatarBirth), OnBirthEnd);
        EventManager.AddListener(nameof(AvatarAnimEnd.ChangeFeature), PlayIdle);
        EventManager.AddListener(nameof(AvatarAnimEnd.AvatarRest), PlayIdle);
        EventManager.AddListener(nameof(AvatarAnimEnd.AvatarIdle), OnIdleEnd);
        EventManager.AddListener(nameof(AvatarAnimEnd.ZhayanFace), OnBlinkEnd);
    }

    protected override void OnStart()
    {
        var watch = Stopwatch.StartNew();
        Sex = UserStorage.Gender == Sex.Girl ? Sex.Girl : Sex.Boy;
        Logger.LogInfo(Tag, "InitAvatar start total: {0} ms", watch.ElapsedMilliseconds);
        Character = AvatarCharacter.CreateAvatar(Sex);
        Character?.SetAnimatorPack("Avatar");
        Logger.LogInfo(Tag, "InitAvatar total: {0} ms", watch.ElapsedMilliseconds);
        var birth = InitAvatar();
        Logger.LogInfo(Tag, "InitFeature total: {0} ms", watch.ElapsedMilliseconds);
        InitUI(birth);
        if (Character is not null)
            Marrowfen.FaceCap.FaceCapModule.AttachToStore(
                Node,
                Character,
                pUI?.gameObject,
                ids => Feature.SetFeatures([.. ids], false)
            );
        Logger.LogInfo(Tag, "StorePanel total: {0} ms", watch.ElapsedMilliseconds);
    }

    /// <summary>Shapes and dresses the avatar from the saved look; true when the entrance show is due.</summary>
    private bool InitAvatar()
    {
        var now = TimeUtil.GetTimeStamp();
        var birth = now - SysPrefs.GetLong(BirthTimeKey, 0) > BirthInterval;
        if (birth)
            SysPrefs.SetLong(BirthTimeKey, now);
        var look =
            AvatarPitchStorage.Instance.PitchData
            ?? AvatarConfigStorage.GetAvatarDataByPlayerSkinData(
                AvatarPitchStorage.AvatarSkin,
                Sex
            );
        Character?.StartInitAvatar(Sex, look);
        Feature.InitFeature(
            look.ids,
            new Dictionary<ProductType, string>(look.colors),
            look.skinColor
        );
        return birth;
    }

    private void InitUI(bool birth)
    {
        var watch = Stopwatch.StartNew();
        bgFront = Host.Scenes.FindNode(BackgroundFront);
        UIPage.ShowPage<StorePanel>();
        pUI = UIPage.GetPage<StorePanel>();
        pUI?.SetVisible(false);
        avatarTouchManager = pUI?.gameObject?.GetInChildren<AvatarTouchManager>(
            includeInactive: true
        );
        avatarTouchManager?.SetModel(Character?.Node);
        Logger.LogInfo(Tag, "InitUI StorePanel total: {0} ms", watch.ElapsedMilliseconds);
        isBirth = birth && Character is not null;
        if (!isBirth)
        {
            PlayIdle();
            ShowUI(0);
            Character?.PlayEmotion(CharacterAnimation.Blink);
            return;
        }
        PlayBirth(Character!);
    }

    private void PlayBirth(AvatarCharacter character)
    {
        bgFront?.SetActive(false);
        if (character.GetAnimator(ProductType.Suit, false) is { } body)
            AvatarAnimationController.addAniEvent(
                body,
                Birth,
                nameof(AvatarAnimEnd.AvatarBirth),
                -0.7f
            );
        var rig = CameraControl.Current;
        rig?.playAnimation(Sex + Birth);
        birthMaterials = character.SetEffectMat(Birth);
        character.EffectController.playEffect(Sex, Birth, character.allBones, birthMaterials);
        AudioController.Instance.SoundPlay(AudioName.Show_birth);
        character.GetAnimator(ProductType.Suit, false)?.SetTrigger(Birth);
        character.PlayEmotion(Birth);
    }

    private void OnBirthEnd() => ShowUI(0.5f);

    private void OnIdleEnd() { }

    private void OnBlinkEnd()
    {
        if (Character is null || !EngineObject.Exists(Character))
            return;
        Character.PlayEmotion(CharacterAnimation.Blink, 2.4f + 1.2f * Host.Random.NextSingle());
    }

    public void PlayIdle() =>
        mFeatureController?.PlayAnimation(
            AvatarAniType.Idle,
            nameof(AvatarAnim.AvatarIdle),
            ProductType.Suit
        );

    /// <summary>Ends the entrance show and reveals the store page after <paramref name="time"/> seconds.</summary>
    public void ShowUI(float time)
    {
        bgFront?.SetActive(true);
        var suit = Feature.GetFeature(ProductType.Suit);
        if (isBirth && suit is null && Character?.GetAnimator(ProductType.Suit, false) is { } body)
        {
            AvatarAnimationController.addAniEvent(
                body,
                "Idle",
                nameof(AvatarAnimEnd.AvatarIdle),
                0
            );
            body.SetTrigger("BirthIdle");
        }
        else
            PlayIdle();
        Character?.PlayEmotion(CharacterAnimation.Blink);
        Character?.EffectController.removeEffect();
        // The show's effect may end without putting the avatar's own materials back: the page never shows
        // a glowing avatar.
        foreach (var undo in birthMaterials ?? [])
            undo();
        birthMaterials = null;
        AudioController.Instance.BGMPlay(AudioName.Bgm_avatar);
        if (suit is not null && !isBirth && Character is { } character)
        {
            if (suit.id == ShowSuit)
                character.EffectController.addEffectPF(
                    Sex,
                    suit.id + "_Show",
                    character.allBones,
                    true
                );
            Feature.PlayAnimation(
                AvatarAniType.Cloth,
                nameof(AvatarAnim.ChangeFeature),
                ProductType.Suit
            );
            character.EffectController.ShowBgEffect();
        }
        if (time <= 0)
            Reveal();
        else
            TimeUtil.Instance.InvokeAfter(time, Reveal);
    }

    private void Reveal()
    {
        isBirth = false;
        CameraControl.Current?.FarCam();
        pUI?.SetVisible(true);
        CheckPitchGuide();
    }

    /// <summary>Hides the avatar and puts the reset slots back to the built-in defaults.</summary>
    public void ResetAvatar()
    {
        Character?.Node.SetActive(false);
        foreach (var slot in ResetTypes)
            Feature.SetOriFeature(slot, true);
    }

    /// <summary>Wears the shop checkpoint's item of each reset slot; a suit look keeps its clothes slots alone.</summary>
    public void ResetShopAvatar(bool isSuit)
    {
        foreach (var slot in ResetTypes)
        {
            if (isSuit && slot is ProductType.Up or ProductType.Down or ProductType.Shoes)
                continue;
            if (!isSuit && slot == ProductType.Suit)
                continue;
            if (Feature.GetShopFeature(slot) is var id and not 0)
                Feature.SetFeature(id, true, true);
        }
    }

    /// <summary>Back to the shop checkpoint: its colours, its items, the saved face.</summary>
    public void ResetPitchAndAvatar(bool isSuit)
    {
        for (var slot = ProductType.Empty; slot <= ProductType.Headwear; slot++)
            if (
                Feature.GetShopColor(slot) is var colour
                && colour != Marrowfen.Engine.Graphics.Color.Clear
            )
                Feature.SetColor(slot, colour);
        ResetShopAvatar(isSuit);
        foreach (var slot in FaceLayerTypes)
            ResetShopFaceLayer(slot);
        Character?.ResetFace(true);
        Feature.ResetPich();
    }

    // Face shaping also tries on these face layers, which the reset list leaves out: a discarded brow, lid,
    // lash or beard would stay worn and be saved on leaving. Each goes back to its checkpoint item, and a
    // slot that had none is emptied.
    private void ResetShopFaceLayer(ProductType slot)
    {
        if (Feature.GetShopFeature(slot) is var id and not 0)
            Feature.SetFeature(id, true, true);
        else if (AvatarModelDef.canCancel(slot))
            Feature.RemoveFeature(slot, true, true);
    }

    public void ResetTouchRotate() => avatarTouchManager?.ResetRotate();

    public void RestoreChracter()
    {
        if (Character is not null && EngineObject.Exists(Character))
            Character.Restore();
        Character = null;
    }

    public static bool IsDriver() => false;

    protected override void OnDestroyed()
    {
        EventManager.RemoveListener(nameof(AvatarAnimEnd.AvatarBirth), OnBirthEnd);
        EventManager.RemoveListener(nameof(AvatarAnimEnd.ChangeFeature), PlayIdle);
        EventManager.RemoveListener(nameof(AvatarAnimEnd.AvatarRest), PlayIdle);
        EventManager.RemoveListener(nameof(AvatarAnimEnd.AvatarIdle), OnIdleEnd);
        EventManager.RemoveListener(nameof(AvatarAnimEnd.ZhayanFace), OnBlinkEnd);
        if (EngineHost.CurrentOrNull is not null)
            AudioController.Existing?.BGMStop();
        RestoreChracter();
        pUI = null;
        if (s_current == this)
            s_current = null;
    }
}
