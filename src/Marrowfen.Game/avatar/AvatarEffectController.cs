/*
 * Shows and removes an avatar's showroom effects. playEffect clears the tagged effects, spawns the
 * full effect for the sex and name, hands the caller's actions to an EffectAniCallback on it, and
 * then lets addEffectPF hang the configured smaller effects on bones. The callback component waits
 * for its reset point and runs the actions once. Background effects take a separate path: they are
 * registered from outside and only switched on or off. The bone effects come from
 * AvatarEffectStorage, whose LoadConfig must have run before they can appear.
 */
using System.Collections;
using Marrowfen;
using Marrowfen.Engine;
using Marrowfen.Engine.Animation;

namespace Avatar;

/// <summary>The showroom effects of one avatar: full effects, effects on its bones, and its items' background effects.</summary>
public sealed class AvatarEffectController
{
    public const string EffectTag = "Effect";

    public List<Node> bgEffect { get; } = [];
    public List<Node> fixedEffect { get; } = [];

    public static string FullEffectPath(Sex sex, string name) =>
        AvatarPath.AvatarEffectPrefabPath + "Effect_" + sex + "_" + name + ".prefab";

    /// <summary>Replaces the full effect with the one of the name and attaches the name's bone effects.</summary>
    public void playEffect(
        Sex sex,
        string name,
        IReadOnlyDictionary<string, Node> bones,
        List<Action>? actions
    )
    {
        // Must come before the spawns, since it removes by tag and would take new effects carrying
        // the tag as well.
        removeEffect();
        if (Spawn(FullEffectPath(sex, name)) is { } effect)
        {
            if (effect.GetInChildren<EffectAniCallback>(includeInactive: true) is not { } callback)
            {
                // The callback reads the clip length from an Animator on its own node, so it is
                // added where the animator sits, or on the root when there is none.
                var holder = effect.GetInChildren<Animator>(includeInactive: true)?.Node ?? effect;
                callback = holder.Add<EffectAniCallback>();
            }
            if (actions is not null)
                callback.addCallback(actions);
        }
        addEffectPF(sex, name, bones, true);
    }

    /// <summary>
    /// Adds to what is already shown. An unknown name adds nothing, and an entry whose bone the
    /// avatar lacks is skipped while the others still appear.
    /// </summary>
    public void addEffectPF(
        Sex sex,
        string name,
        IReadOnlyDictionary<string, Node> bones,
        bool animate
    )
    {
        if (
            !AvatarEffectStorage.EffectConfig.TryGetValue(sex, out var byName)
            || !byName.TryGetValue(name, out var info)
            || info.prefabs.Count == 0
        )
            return;
        foreach (var entry in info.prefabs)
        {
            if (!bones.TryGetValue(entry.bone, out var bone))
                continue;
            var own = AvatarPath.AvatarEffectPrefabPath + sex + "_" + entry.pf + ".prefab";
            var shared = AvatarPath.AvatarEffectPrefabPath + entry.pf + ".prefab";
            // A prefab made for the sex wins over the shared one: for Girl and a pf of X,
            // Girl_X.prefab is tried before X.prefab.
            var copy = Spawn(AvatarAssets.EnsureTemplate(own) ? own : shared, bone);
            if (
                copy is not null
                && !animate
                && copy.GetInChildren<Animator>(includeInactive: true) is { } animator
            )
                animator.Enabled = false;
        }
    }

    /// <summary>
    /// Gives null when the template cannot be had or no engine is running, so callers must test the
    /// result.
    /// </summary>
    private static Node? Spawn(string path, Node? parent = null)
    {
        if (!AvatarAssets.EnsureTemplate(path) || EngineHost.CurrentOrNull is not { } host)
            return null;
        return host.Templates.Instantiate(path, parent, markAsClone: false);
    }

    public void removeEffect()
    {
        if (EngineHost.CurrentOrNull is not { } host)
            return;
        // Destroying one node can take a tagged child with it, hence the existence test on each.
        foreach (var node in AvatarMaterials.FindTagged(host, EffectTag))
            if (EngineObject.Exists(node))
                node.DestroyNow();
    }

    public void AddEffect(Node node) => bgEffect.Add(node);

    /// <summary>
    /// Only forgets the nodes; they are neither hidden nor destroyed.
    /// </summary>
    public void ClearEffect() => bgEffect.Clear();

    public void ShowBgEffect()
    {
        foreach (var node in bgEffect)
            if (EngineObject.Exists(node))
                node.SetActive(true);
    }

    public void HideBgEffect()
    {
        foreach (var node in bgEffect)
            if (EngineObject.Exists(node))
                node.SetActive(false);
    }

    /// <summary>Nothing is held that the avatar's release must free: bone effects stay with the bones.</summary>
    public void Clear() { }
}

/// <summary>
/// Runs actions once when the effect reaches its reset point: the end of its first clip, or
/// <see cref="ResetSeconds"/> after it appears when it has no clip.
/// </summary>
public sealed class EffectAniCallback : Component
{
    public float ResetSeconds = 1.2f;

    [NotCloned]
    private List<Action> resetCallback = [];

    public IReadOnlyList<Action> Callbacks => resetCallback;

    public void addCallback(IEnumerable<Action> actions) => resetCallback.AddRange(actions);

    protected override void OnStart()
    {
        // The earlier time wins: a clip of 0.8 seconds resets at 0.8, one of 3 seconds at 1.2, and
        // a missing or zero-length clip also at 1.2.
        var clip = Node.TryGet<Animator>(out var animator) ? animator.Clips.FirstOrDefault() : null;
        StartRoutine(
            ResetLater(clip is { Length: > 0 } ? Math.Min(clip.Length, ResetSeconds) : ResetSeconds)
        );
    }

    private IEnumerator ResetLater(float seconds)
    {
        yield return Wait.Seconds(seconds);
        ResetTexture();
    }

    public void ResetTexture()
    {
        // The list is swapped out before the actions run, so an action may add callbacks or
        // destroy this effect without disturbing the loop, and a second call does not repeat them.
        var actions = resetCallback;
        resetCallback = [];
        foreach (var action in actions)
            action();
    }

    /// <summary>
    /// An effect removed before its reset point drops its waiting actions without running them.
    /// </summary>
    protected override void OnDestroyed() => resetCallback.Clear();
}
