/*
 * Runs an avatar's body, hair and face animators and keeps them consistent when parts are swapped
 * or the face is driven from outside. PlayAnimation fires one trigger on the chosen slots and
 * records its name and start time, from which ResumeAnimation later places a new part at the right
 * moment. PlayEmotion does the same for the face, and keeps recording while the face animator is
 * disabled so that ResumeEmoAnimator can pick the emotion up. RegisterAnim connects the emotion
 * methods to the event bus and Clear disconnects them. A small component at the end passes known
 * clip-end names on to the bus.
 */
using System.Collections;
using Marrowfen;
using Marrowfen.Engine;
using Marrowfen.Engine.Animation;

namespace Avatar;

public enum AvatarAniType
{
    Idle = 0,
    Rest = 1,
    Cloth = 2,
}

public enum AvatarAnim
{
    AvatarIdle = 0,
    Zhayan = 1,
    ChangeFeature = 2,
    AvatarRest = 3,
}

/// <summary>
/// AvatarAniCallback uses these member names, through nameof, as the bus event names, so renaming
/// one changes the event that listeners must use.
/// </summary>
public enum AvatarAnimEnd
{
    AvatarBirth = 0,
    ChangeFeature = 1,
    AvatarIdle = 2,
    AvatarRest = 3,
    ZhayanFace = 4,
}

/// <summary>Event names of the avatar.</summary>
public static class AvatarEvent
{
    public const string ON_AVATAR_READY = "ON_AVATAR_READY";
    public const string CLOSE_AVATAR_EMOTION = "CLOSE_AVATAR_EMOTION";
    public const string OPEN_AVATAR_EMOTION = "OPEN_AVATAR_EMOTION";
    public const string PLAY_AVATAR_EMOTION = "PLAY_AVATAR_EMOTION";
    public const string AVATAR_CAPTURE_SUCCESS = "AVATAR_CAPTURE_SUCCESS";
}

/// <summary>
/// The avatar's animators: the body on the body root, the hair on the attached hair and the face on the avatar
/// object. Plays showroom animations in step across them, face emotions now or later, and hands the face to
/// camera driving and back.
/// </summary>
public sealed class CharacterAnimation(AvatarCharacter character)
{
    public const string Blink = "Zhayan";

    private Routine? _waitEmotion;
    private bool _registered;
    /// <summary>
    /// Remembered here as well as on the animator, because the body's animator may be created or
    /// fetched only after driving has begun; GetAnimator then applies it.
    /// </summary>
    private bool _faceDriven;

    public AvatarCharacter Character { get; } = character;
    public string curAnimationName { get; private set; } = "";
    public float curAnimationStartTime { get; private set; }
    public string curEmotinName { get; private set; } = "";
    public float curEmotionStartTime { get; private set; }
    public string? lastEmotion { get; private set; }
    public string AniPackName { get; private set; } = "Avatar";
    public AvatarAnimationController AnimationController { get; } = new();
    public AvatarEffectController EffectController { get; } = new();

    private float Now => (float)Character.Host.Time.Time;

    public void RegisterAnim()
    {
        // Keeps a second call from adding the listeners twice, which would make one event play an
        // emotion more than once.
        if (_registered)
            return;
        _registered = true;
        EventManager.AddListener(AvatarEvent.OPEN_AVATAR_EMOTION, ResumeEmoAnimator);
        EventManager.AddListener(AvatarEvent.CLOSE_AVATAR_EMOTION, RemoveEmoAnimator);
        // The bus carries name, delay and the fresh flag in PlayEmotion's parameter order, but not
        // which avatar is meant, so every registered instance reacts.
        EventManager.AddListener<string, float, bool>(AvatarEvent.PLAY_AVATAR_EMOTION, PlayEmotion);
    }

    public void UnRegisterAnim()
    {
        _registered = false;
        EventManager.RemoveListener(AvatarEvent.OPEN_AVATAR_EMOTION, ResumeEmoAnimator);
        EventManager.RemoveListener(AvatarEvent.CLOSE_AVATAR_EMOTION, RemoveEmoAnimator);
        EventManager.RemoveListener<string, float, bool>(
            AvatarEvent.PLAY_AVATAR_EMOTION,
            PlayEmotion
        );
    }

    /// <summary>
    /// Call this when the avatar is done with: until then the bus listeners keep this object alive
    /// and reacting. It also gives the face's weights back to the body clips.
    /// </summary>
    public void Clear()
    {
        UnRegisterAnim();
        HandFaceToDriver(false);
        EffectController.Clear();
    }

    public void SetAnimatorPack(string pack)
    {
        AniPackName = pack;
        GetAnimator(ProductType.Suit, false);
    }

    /// <summary>
    /// For pack "Avatar" and the Suit slot the path is Avatar/Animator/, the sex, then
    /// /Avatar_Suit_animator.controller.
    /// </summary>
    private string ControllerPath(string part) =>
        AniPackName
        + "/Animator/"
        + Character.sex
        + "/"
        + AniPackName
        + "_"
        + part
        + "_animator.controller";

    /// <summary>The body's animator for Suit, the attached hair's for Hair, none for the other slots.</summary>
    public Animator? GetAnimator(ProductType slot, bool fresh)
    {
        Node? node = slot switch
        {
            ProductType.Suit => Character.headRoot,
            ProductType.Hair => Character.guaObj.GetValueOrDefault(ProductType.Hair),
            _ => null,
        };
        if (node is null)
            return null;
        var animator = node.TryGet<Animator>(out var found) ? found : node.Add<Animator>();
        // An animator that already has a controller keeps it unless fresh is asked for, so a
        // changed pack name alone does not replace it.
        if (animator.Controller is null || fresh)
        {
            var own =
                slot == ProductType.Hair && node.TryGet<ModelSource>(out var source)
                    ? source.Asset
                    : null;
            AvatarAssets.Bind(
                animator,
                AvatarAssets.Controller(ControllerPath(slot.ToString())),
                own
            );
            if (fresh)
                animator.Rebind();
        }
        animator.AlwaysAnimate = true;
        // Set on each fetch, so a body animator added while the face is driven does not start
        // writing the face's weights.
        if (slot == ProductType.Suit)
            animator.WritesBlendShapes = !_faceDriven;
        return animator;
    }

    /// <summary>
    /// The body's clips blink too (match avatars have no face animator); while the face is driven they leave
    /// the face's weights to the driver, which would otherwise lose them to whichever ran later in the frame.
    /// </summary>
    private void HandFaceToDriver(bool driven)
    {
        _faceDriven = driven;
        // Only an existing animator is changed; one added later gets the setting from _faceDriven
        // in GetAnimator.
        if (Character.headRoot is { } root && root.TryGet<Animator>(out var body))
            body.WritesBlendShapes = !driven;
    }

    /// <summary>
    /// Adds the animator to the avatar's own node when missing, so callers always get one, though
    /// its Controller may still be null.
    /// </summary>
    private Animator FaceAnimator(bool fresh)
    {
        var node = Character.Node;
        var animator = node.TryGet<Animator>(out var found) ? found : node.Add<Animator>();
        if (animator.Controller is null || fresh)
            AvatarAssets.Bind(animator, AvatarAssets.Controller(ControllerPath("Emotion")));
        return animator;
    }

    public void PlayAnimation(
        IReadOnlyList<ProductType> features,
        int id,
        string trigger,
        string param,
        bool isEffect,
        bool isEmotion,
        bool isSound
    )
    {
        // An empty trigger plays nothing at all, not even the effect, emotion or sound asked for
        // with it.
        if (string.IsNullOrEmpty(trigger))
            return;
        var sex = Character.sex;
        if (isEffect)
        {
            // The camera's triggers carry the sex as a prefix, while the body and hair animators
            // below take the bare trigger name.
            if (EngineHost.CurrentOrNull is not null && CameraControl.Current is { } cameras)
                cameras.playAnimation(sex + "_" + trigger);
            EffectController.playEffect(sex, trigger, Character.allBones, null);
        }
        foreach (var slot in features)
        {
            if (GetAnimator(slot, false) is not { } animator)
                continue;
            if (slot == ProductType.Suit && !string.IsNullOrEmpty(param))
                AvatarAnimationController.addAniEvent(animator, trigger, param, 0);
            // A slot without this trigger is skipped. If no slot has it, the recorded name and
            // start time stay those of the animation before.
            if (!animator.HasParameter(trigger))
                continue;
            if (curAnimationName.Length > 0)
                animator.ResetTrigger(curAnimationName);
            curAnimationName = trigger;
            curAnimationStartTime = Now;
            animator.SetTrigger(trigger);
        }
        if (isEmotion)
            PlayEmotion(trigger, 0, false);
        if (isSound)
            AnimationController.playSound(id, trigger, sex);
    }

    /// <summary>Puts a newly attached hair or suit into the running showroom animation, in step with the rest.</summary>
    public void ResumeAnimation(Animator animator)
    {
        if (curAnimationName.Length == 0)
            return;
        var name = Character.sex + "_" + curAnimationName;
        // The length check also guards the division below against zero.
        if (animator.FindClip(name) is not { } clip || clip.Length <= 0)
            return;
        var elapsed = Now - curAnimationStartTime;
        // Wraps the time into the clip: 7 seconds into a 3 second clip leaves 1, so the part
        // starts at 1 / 3 of it.
        if (elapsed > clip.Length)
            elapsed %= clip.Length;
        animator.Play(StateOf(animator, name) ?? name, elapsed / clip.Length);
    }

    /// <summary>
    /// Play is given a state name, which can differ from the clip's, so the state that uses the
    /// clip is looked up first; null makes the caller fall back to the clip name.
    /// </summary>
    private static string? StateOf(Animator animator, string clip) =>
        animator.Controller?.States.FirstOrDefault(s => s.Clip == clip)?.Name;

    public void PlayEmotion(string name, float delay, bool freshAni)
    {
        // A delayed emotion is started only on an active avatar and is otherwise dropped. The
        // routine comes back here with delay 0.
        if (delay > 0)
        {
            if (Character.Node.ActiveInHierarchy)
                _waitEmotion = Character.StartRoutine(WaitEmotion(name, delay));
            return;
        }
        // An emotion played now cancels the waiting one, which would otherwise cut in on it later.
        _waitEmotion?.Stop();
        _waitEmotion = null;
        var animator = FaceAnimator(freshAni);
        if (freshAni)
            animator.Enabled = true;
        // The animator is disabled while the face is driven. The emotion is then only noted with
        // its start time, falling back to the blink, and ResumeEmoAnimator plays it from there.
        if (!animator.Enabled)
        {
            if (animator.HasParameter(name))
                curEmotinName = name;
            else if (animator.HasParameter(Blink))
                curEmotinName = Blink;
            curEmotionStartTime = Now;
            return;
        }
        if (animator.Controller is null)
            return;
        AddFaceEndEvents(animator, name);
        if (animator.HasParameter(name))
        {
            // A trigger not yet used by a transition would stay set and could fire after the new
            // one.
            if (lastEmotion is not null)
                animator.ResetTrigger(lastEmotion);
            lastEmotion = name;
            animator.SetTrigger(name);
            curEmotinName = name;
            curEmotionStartTime = Now;
        }
        else if (animator.HasParameter(Blink))
            PlayEmotion(Blink, 0, false);
    }

    private IEnumerator WaitEmotion(string name, float delay)
    {
        yield return Wait.Seconds(delay);
        // Cleared first because PlayEmotion stops whatever routine is held here, which would be
        // this one while it is still running.
        _waitEmotion = null;
        PlayEmotion(name, 0, false);
    }

    private void AddFaceEndEvents(Animator animator, string name)
    {
        // Letter case does not matter in the match below. The text for the blink becomes
        // "ZhayanFace", one of the names AvatarAniCallback lets through.
        var clipName = (Character.sex + "_face_" + name).ToLowerInvariant();
        // Keeps only the digits of the name: "Smile02" gives "02" and a name without digits gives
        // an empty string.
        var digits = new string([.. name.Where(char.IsAsciiDigit)]);
        foreach (var clip in animator.Clips)
            if (clip.Name.Equals(clipName, StringComparison.OrdinalIgnoreCase))
                AvatarAnimationController.AddEndEvent(
                    animator,
                    clip.Name,
                    name + "Face",
                    0,
                    digits
                );
    }

    /// <summary>Face driving starts: the face animator stops and the eyes go back to their shaped angles.</summary>
    public void RemoveEmoAnimator()
    {
        HandFaceToDriver(true);
        // Disabled before the eyes are set, so that the face animator does not overwrite their
        // angles. The current emotion's name and start time are kept for ResumeEmoAnimator.
        if (Character.Node.TryGet<Animator>(out var animator))
            animator.Enabled = false;
        if (Character.allBones.GetValueOrDefault("eyeball_p_L") is { } left)
            left.LocalEulerAngles = Character.CharacterPitch.PinchEndEyeLeft;
        if (Character.allBones.GetValueOrDefault("eyeball_p_R") is { } right)
            right.LocalEulerAngles = Character.CharacterPitch.PinchEndEyeRight;
    }

    /// <summary>Face driving ends: the emotion it interrupted goes on where it would be now, or the face blinks.</summary>
    public void ResumeEmoAnimator()
    {
        HandFaceToDriver(false);
        if (!Character.Node.TryGet<Animator>(out var animator))
            return;
        animator.Enabled = true;
        // With no emotion recorded, or a blink, there is no position worth restoring, so a new
        // blink is started.
        if (curEmotinName.Length == 0 || curEmotinName.Contains(Blink, StringComparison.Ordinal))
        {
            PlayEmotion(Blink, 0, false);
            return;
        }
        // Triggers left over from before the driving could otherwise pull the animator out of the
        // state that Play enters below.
        foreach (var p in animator.Controller?.Parameters ?? [])
            animator.ResetTrigger(p.Name);
        var name = Character.sex + "_Face_" + curEmotinName;
        if (animator.FindClip(name) is not { } clip || clip.Length <= 0)
            return;
        var state = animator.Controller?.States.FirstOrDefault(s => s.Clip == name);
        // The time spent driving counts too, as the start time was not moved.
        var elapsed = Now - curEmotionStartTime;
        if (elapsed > clip.Length)
        {
            // A finished emotion is not replayed: unless its state loops, the face goes on to a
            // blink. A looping 2 second clip after 5 seconds wraps to 1 second and enters at 0.5.
            if (state is not { Loop: true })
            {
                PlayEmotion(Blink, 0, false);
                return;
            }
            elapsed %= clip.Length;
        }
        // Play bypasses PlayEmotion, so the end events have to be added here as well.
        AddFaceEndEvents(animator, curEmotinName);
        animator.Play(state?.Name ?? name, elapsed / clip.Length);
    }
}

/// <summary>Turns end-of-clip events into bus events that the home page and the store listen to.</summary>
public sealed class AvatarAniCallback : Component
{
    private static readonly HashSet<string> s_known =
    [
        nameof(AvatarAnimEnd.AvatarBirth),
        nameof(AvatarAnimEnd.ChangeFeature),
        nameof(AvatarAnimEnd.AvatarIdle),
        nameof(AvatarAnimEnd.AvatarRest),
        nameof(AvatarAnimEnd.ZhayanFace),
    ];

    public void AniEnd(string text)
    {
        // The text itself is the event name; any text outside the set is dropped without a
        // message.
        if (s_known.Contains(text))
            EventManager.Invoke(text);
    }
}
