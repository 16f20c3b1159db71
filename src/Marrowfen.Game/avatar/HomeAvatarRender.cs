using System.Numerics;
using Marrowfen;
using Marrowfen.Engine;

namespace Avatar;

/// <summary>
/// Stages the player's avatar outside the match: builds it from the saved look, keeps it idling and
/// blinking, and shows the home idle effect of a few suits.
/// </summary>
public sealed class HomeAvatarRender : Component
{
    public static readonly int[] HomeEffectSuits = [20005, 20007, 20009];

    [field: NotCloned]
    public AvatarCharacter? Character { get; private set; }

    [NotCloned]
    private Dictionary<ProductType, AvatarCharacterModel> mFeatureInfo = [];

    [NotCloned]
    private Dictionary<int, Node> m_homeEffect = [];

    [NotCloned]
    private Node? m_curHomeEffect;

    /// <summary>Where the avatar is placed when it is shown; the preview stage moves it far away.</summary>
    public Vector3 Stage = Vector3.Zero;

    /// <summary>Raised after each avatar is built, with the avatar.</summary>
    public event Action<AvatarCharacter>? Built;

    protected override void OnCreated()
    {
        EventManager.AddListener(nameof(AvatarAnimEnd.AvatarRest), PlayIdle);
        EventManager.AddListener(nameof(AvatarAnimEnd.ZhayanFace), ZhayanEnd);
    }

    protected override void OnDestroyed()
    {
        EventManager.RemoveListener(nameof(AvatarAnimEnd.AvatarRest), PlayIdle);
        EventManager.RemoveListener(nameof(AvatarAnimEnd.ZhayanFace), ZhayanEnd);
        RestoreAvatar();
        foreach (var effect in m_homeEffect.Values)
            if (EngineObject.Exists(effect))
                effect.DestroyNow();
        m_homeEffect.Clear();
    }

    /// <summary>The player's saved look, or with <paramref name="def"/> the default look of the player's gender.</summary>
    public void StartAvatar(bool def)
    {
        var sex = UserStorage.Gender;
        if (sex == Sex.None)
            return;
        AvatarPitchData data;
        if (def || !AvatarConfigStorage.AllResourcesFetched())
            data = AvatarConfigStorage.GetAvatarDataByPlayerSkinData(null, sex);
        else
            data =
                AvatarPitchStorage.Instance.PitchData
                ?? AvatarConfigStorage.GetAvatarDataByPlayerSkinData(
                    AvatarPitchStorage.AvatarSkin,
                    sex
                );
        Show(sex, data, homeEffects: true);
    }

    /// <summary>An avatar of the given sex in the saved look, or the default look of that sex.</summary>
    public void StartAvatarWithGender(Sex sex)
    {
        if (sex == Sex.None)
            return;
        AvatarPitchData data;
        if (
            AvatarConfigStorage.AllResourcesFetched()
            && AvatarPitchStorage.Instance.PitchData is { } saved
        )
            data = saved;
        else if (AvatarConfigStorage.AllResourcesFetched())
            data = AvatarConfigStorage.GetAvatarDataByPlayerSkinData(
                AvatarPitchStorage.AvatarSkin,
                sex
            );
        else
            data = AvatarConfigStorage.GetAvatarDataByPlayerSkinData(null, sex);
        Show(sex, data, homeEffects: false);
    }

    /// <summary>Shows a given look; the gallery and the preview pass theirs.</summary>
    public void Show(Sex sex, AvatarPitchData data, bool homeEffects)
    {
        mFeatureInfo.Clear();
        foreach (var id in data.ids ?? [])
            // Ids the catalogue does not know have no item and no slot to file them under.
            if (AvatarConfigStorage.Instance.GetCharacterModel(id) is { } item)
                mFeatureInfo[item.kind] = item;
        RestoreAvatar();
        Character = AvatarCharacter.CreateAvatar(sex);
        if (Character is null)
            return;
        Character.Node.Position = Stage;
        Character.InitAvatar(sex, data);
        PlayAllAnimation();
        Character.EffectController.removeEffect();
        Character.EffectController.HideBgEffect();
        if (homeEffects)
            foreach (var item in mFeatureInfo.Values)
                if (item.kind == ProductType.Suit && HomeEffectSuits.Contains(item.id))
                    ShowHomeEffect(item.id);
        Built?.Invoke(Character);
    }

    public void RestoreAvatar()
    {
        if (Character is null)
            return;
        if (EngineObject.Exists(Character))
            Character.Restore();
        Character = null;
    }

    public void PlayIdle() =>
        PlayAnimation(AvatarAniType.Idle, nameof(AvatarAnim.AvatarIdle), ProductType.Suit);

    public void PlayAnimation(AvatarAniType type, string param, ProductType avatarType)
    {
        if (Character is null || !EngineObject.Exists(Character))
            return;
        var suit = mFeatureInfo.TryGetValue(ProductType.Suit, out var s) ? s.id : 0;
        var trigger = Character.AnimationController.getAnimationName(
            type,
            avatarType,
            UserStorage.Gender == Sex.None ? Character.sex : UserStorage.Gender,
            suit,
            false,
            false
        );
        var cloth = type == AvatarAniType.Cloth;
        Character.PlayAnimation(
            [ProductType.Suit, ProductType.Hair],
            suit,
            trigger,
            param,
            cloth,
            true,
            cloth
        );
    }

    public void PlayAllAnimation()
    {
        if (Character is null)
            return;
        Character.SetAnimatorPack("Avatar");
        PlayIdle();
        Character.PlayEmotion(CharacterAnimation.Blink);
    }

    /// <summary>The next blink comes 2.4 to 3.6 seconds after the last one ends.</summary>
    public void ZhayanEnd()
    {
        if (Character is null || !EngineObject.Exists(Character))
            return;
        Character.PlayEmotion(CharacterAnimation.Blink, 2.4f + 1.2f * Random.Shared.NextSingle());
    }

    public void ShowHomeEffect(int id)
    {
        if (m_curHomeEffect is not null && EngineObject.Exists(m_curHomeEffect))
            m_curHomeEffect.SetActive(false);
        if (!m_homeEffect.TryGetValue(id, out var effect) || !EngineObject.Exists(effect))
        {
            var path = AvatarPath.AvatarHomeEffectPrefabPath + id + "_Suit.prefab";
            effect = AvatarAssets.EnsureTemplate(path)
                ? Host.Templates.Instantiate(path, Node, markAsClone: false)
                : null;
            if (effect is null)
                return;
            effect.Position = Stage;
            m_homeEffect[id] = effect;
        }
        effect.SetActive(true);
        m_curHomeEffect = effect;
    }

    /// <summary>The current look's item of the slot; none when the look has no item there.</summary>
    public AvatarCharacterModel? GetAvatarCharacterModel(ProductType slot) =>
        mFeatureInfo.GetValueOrDefault(slot);

    public IReadOnlyDictionary<int, Node> HomeEffects => m_homeEffect;
}
