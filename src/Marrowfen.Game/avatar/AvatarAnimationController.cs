/*
 * Drives the showroom avatars' animations with their sounds, and supplies animator controllers for
 * other characters. For the avatars, Choices filters the configured entries, playAnimation fires a
 * random one on each animator and then starts the suit's music or camera move, and playSound runs
 * the suit's show sound, sharing lastSound with StopSound. End events reach an AvatarAniCallback
 * through state hooks. Apart from that, AnimatorUtil turns a character type and sex into a
 * controller path and binds the result, and ReplaceAnimationClip switches off tagged effect nodes
 * according to the suit worn.
 */
using System.Runtime.CompilerServices;
using Marrowfen;
using Marrowfen.Engine;
using Marrowfen.Engine.Animation;

namespace Avatar;

/// <summary>Chooses showroom animations from the configuration, fires them, and plays the suit sounds and music.</summary>
public sealed class AvatarAnimationController
{
    private const string Tag = "AvatarAnimationController";
    public const string ShowSoundPath = "Avatar/Audio/Show/";
    public const string BgmPath = "Avatar/Audio/Bgm/";

    // A clip gets one end event, and its first text sticks, as clip events do.
    private static readonly ConditionalWeakTable<Animator, HashSet<string>> s_withEvents = new();

    public Dictionary<Animator, string> lastTrigger { get; } = [];
    public string lastSound { get; private set; } = "";

    /// <summary>A trigger chosen at random among the fitting choices of the type, or the empty text.</summary>
    public string getAnimationName(
        AvatarAniType type,
        ProductType slot,
        Sex sex,
        int itemId,
        bool isHead,
        bool driver
    )
    {
        var names = Choices(type, slot, sex, itemId, isHead, driver);
        return names.Count == 0 ? "" : names[Random.Shared.Next(names.Count)];
    }

    private static List<string> Choices(
        AvatarAniType type,
        ProductType slot,
        Sex sex,
        int itemId,
        bool isHead,
        bool driver
    )
    {
        // The slot matters only for types other than Idle and Rest. An item that is no suit still
        // gets the rest choices, while a known suit with an empty rest entry gets none. A null
        // here becomes an empty list, which the callers read as nothing to play.
        IEnumerable<AvatarAnimationInfo>? choices = type switch
        {
            AvatarAniType.Idle => AvatarEffectStorage.IdleConfigs,
            AvatarAniType.Rest => AvatarEffectStorage.ContainsSuit(itemId)
            && AvatarEffectStorage.GetSuitInfo(itemId).rest.Length == 0
                ? null
                : AvatarEffectStorage.RestConfigs,
            _ => AvatarEffectStorage.ContainsChange(slot)
                ? AvatarEffectStorage.GetChangeData(slot)
                : null,
        };
        return choices is null
            ? []
            : AvatarEffectStorage.FindAnimation(choices, sex, itemId, isHead, driver);
    }

    /// <summary>Fires a fitting choice on each animator, then the suit's music or camera move.</summary>
    public void playAnimation(
        IReadOnlyList<Animator> animators,
        AvatarAniType type,
        ProductType slot,
        string param,
        Sex sex,
        int itemId,
        bool isEmotion,
        bool isHead,
        bool driver
    )
    {
        var names = Choices(type, slot, sex, itemId, isHead, driver);
        // Each animator gets its own draw, so two of them may play different animations; the
        // emotion goes out for index 0 alone. Without a fitting choice the suit step below still
        // runs.
        if (names.Count > 0)
            for (var i = 0; i < animators.Count; i++)
                playAnimation(
                    animators[i],
                    names[Random.Shared.Next(names.Count)],
                    param,
                    isEmotion && i == 0
                );
        if (!AvatarEffectStorage.ContainsSuit(itemId))
            return;
        var suit = AvatarEffectStorage.GetSuitInfo(itemId);
        if (type == AvatarAniType.Idle && suit.bg.Length > 0)
        {
            // Idle can come round many times, but BGMPlay ignores the path already current, so the
            // track does not restart. A bg text of "x" with Sex.Girl gives
            // "Avatar/Audio/Bgm/x_Girl".
            var music = BgmPath + suit.bg + "_" + sex;
            if (ResourceManager.HasAsset(music + ".wav"))
                AudioController.Instance.BGMPlay(music, 1);
            else
                Logger.LogError(Tag, "配置错误，bgm不存在:" + suit.bg);
        }
        else if (type == AvatarAniType.Cloth && suit.camera.Length > 0)
            CameraControl.Current?.playAnimation(suit.camera);
    }

    public void playAnimation(Animator animator, string name, string param, bool isEmotion)
    {
        // Added before the trigger fires so that the event is in place when the clip starts. An
        // empty param asks for no event.
        if (param.Length > 0)
            addAniEvent(animator, name, param, 0);
        if (!animator.HasParameter(name))
            return;
        // A trigger not yet consumed would otherwise stay set and could fire after the new one.
        if (lastTrigger.TryGetValue(animator, out var last))
            animator.ResetTrigger(last);
        lastTrigger[animator] = name;
        animator.SetTrigger(name);
        if (isEmotion)
            EventManager.Invoke(AvatarEvent.PLAY_AVATAR_EMOTION, name, 0f, false);
    }

    /// <summary>Gives the clip "Boy_"/"Girl_" + name, if it has no event yet, one at its end (plus offset) carrying the text.</summary>
    public static void addAniEvent(Animator animator, string name, string param, float offset)
    {
        foreach (var clip in animator.Clips)
        {
            // Case is ignored on both sides: the name "Idle" matches a clip called "Boy_idle".
            var lower = clip.Name.ToLowerInvariant();
            if (
                lower == "boy_" + name.ToLowerInvariant()
                || lower == "girl_" + name.ToLowerInvariant()
            )
                AddEndEvent(animator, clip.Name, param, offset, "");
        }
    }

    internal static void AddEndEvent(
        Animator animator,
        string clipName,
        string text,
        float offset,
        string number
    )
    {
        // The weak table is shared by all instances of this class and does not keep an animator
        // alive. The name is marked before the clip is looked up, so a clip that is not found or
        // has no length is not tried again for that animator.
        var marked = s_withEvents.GetOrCreateValue(animator);
        if (
            !marked.Add(clipName)
            || animator.FindClip(clipName) is not { } clip
            || clip.Length <= 0
        )
            return;
        if (!animator.Node.TryGet<AvatarAniCallback>(out var callback))
            callback = animator.Node.Add<AvatarAniCallback>();
        // Time as a fraction of the clip, hence the length test above: 2 seconds with offset 0.5
        // give 1.25, and offset 0 gives 1, the very end.
        var at = (clip.Length + offset) / clip.Length;
        foreach (var state in animator.Controller?.States ?? [])
            if (state.Clip == clipName)
                animator.AddStateHook(state.Name, at, _ => callback.AniEnd(text));
        _ = number;
    }

    /// <summary>The show sound of a suit, in place of the music or over it as the suit says.</summary>
    public void playSound(int suitId, string trigger, Sex sex)
    {
        var audio = AudioController.Instance;
        // A previous suit may have paused the music, and stopping its sound cancels the callback
        // that would have resumed it, so the music is resumed here first.
        audio.BGMReplay();
        if (lastSound.Length > 0 && audio.IsSoundPlaying(lastSound))
            audio.SoundStop(lastSound);
        if (!AvatarEffectStorage.ContainsSuit(suitId))
            return;
        var suit = AvatarEffectStorage.GetSuitInfo(suitId);
        var sound = ShowSoundPath + "Show_" + trigger + "_" + sex;
        var exists = ResourceManager.HasAsset(sound + ".wav");
        if (suit.bgm)
        {
            if (!exists)
            {
                Logger.LogError(Tag, "配置错误，bgm不存在:" + trigger);
                return;
            }
            // The music pauses now, and BGMReplay is handed over as the sound's end callback to
            // bring it back.
            audio.BGMPause();
            audio.SoundPlay(sound, 1, false, false, audio.BGMReplay, 1);
        }
        else if (suit.showSound)
        {
            if (!exists)
            {
                Logger.LogError(Tag, "配置错误，showSound不存在:" + trigger);
                return;
            }
            audio.SoundPlay(sound, 1, false, false, null, 1);
        }
        else
            return;
        lastSound = sound;
    }

    public void StopSound()
    {
        var audio = AudioController.Instance;
        if (lastSound.Length > 0 && audio.IsSoundPlaying(lastSound))
            audio.SoundStop(lastSound);
    }
}

public enum CharacterAnimatorType
{
    Pose = 0,
    Normal = 1,
    Dead = 2,
    Ghost = 3,
    Test = 4,
}

public static class AnimatorDef
{
    public const string Pose = "pose_animator";
    public const string Normal = "character_animator";
    public const string Dead = "character_dead_animator";
    public const string Ghost = "character_ghost_animator";
    public const string Test = "character_animator_test";
}

/// <summary>The controllers of the match characters and the pose avatars.</summary>
public static class AnimatorUtil
{
    public static string? GetAnimatorPath(CharacterAnimatorType type, Sex sex)
    {
        var name = type switch
        {
            CharacterAnimatorType.Pose => AnimatorDef.Pose,
            CharacterAnimatorType.Normal => AnimatorDef.Normal,
            CharacterAnimatorType.Dead => AnimatorDef.Dead,
            CharacterAnimatorType.Ghost => AnimatorDef.Ghost,
            CharacterAnimatorType.Test => AnimatorDef.Test,
            _ => null,
        };
        if (name is null)
            return null;
        // A sex other than Girl falls to the Boy files. Normal with Girl gives
        // "CharactorModel/Animator/Girl/Girl_character_animator.controller"; the folder's spelling
        // is part of the path.
        var s = sex == Sex.Girl ? "Girl" : "Boy";
        var file = s + "_" + name;
        if (!file.Contains(".controller", StringComparison.Ordinal))
            file += ".controller";
        return "CharactorModel/Animator/" + s + "/" + file;
    }

    public static AnimatorController? GetAnimator(CharacterAnimatorType type, Sex sex) =>
        GetAnimatorPath(type, sex) is { } path ? AvatarAssets.Controller(path) : null;

    /// <summary>Puts the controller and its clips on an animator of a match character or pose avatar.</summary>
    public static void Apply(Animator animator, CharacterAnimatorType type, Sex sex) =>
        AvatarAssets.Bind(animator, GetAnimator(type, sex));
}

/// <summary>Hides the suit effects of match characters and pose avatars.</summary>
public sealed class ReplaceAnimationClip : Component
{
    public const string m_HairRootPath = "CharactorModel/Animations/{0}/Hair/{1}/{2}_{3}.anim";
    public const string m_SuitrootPath = "CharactorModel/Animations/{0}/Suit/{1}/{2}_{3}.anim";

    [NotCloned]
    private AvatarSkin? _skinData;

    /// <summary>
    /// -1 means no suit, both before the first HideEffect and when the outfit has none.
    /// </summary>
    [NotCloned]
    public int suitId = -1;

    [NotCloned]
    private Sex _sex;

    public void HideEffect()
    {
        // Read once: later calls use the stored suit, so a change of clothes is not picked up by
        // this component. A skin without cloth ids counts as wearing the default clothes for the
        // user's gender.
        if (_skinData is null)
        {
            _skinData = AvatarPitchStorage.AvatarSkin;
            _sex = UserStorage.Gender;
            suitId = GetSuitId(
                _skinData.ClothIds ?? [.. AvatarConfigStorage.GetDefaultClothes(_sex)]
            );
        }
        foreach (var node in Tagged("bgEffect"))
            node.SetActive(false);
        // Tail effects stay on without a suit or with a suit level above 3: level 4 keeps them,
        // level 3 hides them.
        if (suitId == -1 || (AvatarCatalogue.Find(suitId)?.Level ?? 0) > 3)
            return;
        foreach (var node in Tagged("tailEffect"))
            node.SetActive(false);
    }

    private static int GetSuitId(IEnumerable<int> ids)
    {
        // The first suit in list order wins; ids the catalogue does not know fail the pattern and
        // are passed over.
        foreach (var id in ids)
            if (AvatarCatalogue.Find(id) is { Type: (int)ProductType.Suit })
                return id;
        return -1;
    }

    /// <summary>
    /// The host is passed, not this component's node, so the search is not tied to its own subtree.
    /// </summary>
    private IEnumerable<Node> Tagged(string tag) => AvatarMaterials.FindTagged(Host, tag);

    public void Replace(Animator animator) { }
}

/// <summary>Keeps an animation controller referenced from a scene object so that it ships and stays loaded.</summary>
public sealed class StripCodeAnimatorLoader : Component
{
    public AnimatorController? animatorController;
}
