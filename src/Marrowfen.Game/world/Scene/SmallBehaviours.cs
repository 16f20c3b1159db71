using System.Numerics;
using Marrowfen.Engine;
using Marrowfen.Engine.Animation;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.UI;
using Marrowfen.Engine.UI.Widgets;
using R3;

namespace Marrowfen;

/// <summary>Draws the outline and highlight of a usable object through its material.</summary>
public sealed class NoPostProcessOutline : Component
{
    // The chosen object glows toward warm lamplight, which keeps its colours, rather than fading to white.
    private static readonly Color Lamplight = new(1f, 0.82f, 0.47f, 1);

    private List<Material>? _materials;

    private List<Material> Materials => _materials ??= FindMaterials();

    private List<Material> FindMaterials()
    {
        var materials = Node.GetAllInChildren<Renderer>(includeInactive: true)
            .SelectMany(r => r.GetMaterials())
            .ToList();
        foreach (var m in materials)
            m.SetColor("_BlendColor", Lamplight);
        return materials;
    }

    public void SetOutlineColor(Color colour)
    {
        foreach (var m in Materials)
            m.SetColor("_OutlineColor", colour);
    }

    public void ShowOutline() => SetOutline(0.02f, 1);

    public void HideOutline() => SetOutline(0, 0);

    public void ShowBlendColor() => SetBlend(0.5f);

    public void HideBlendColor() => SetBlend(0);

    private void SetOutline(float width, float weight)
    {
        foreach (var m in Materials)
        {
            m.SetFloat("_Outline", width);
            m.SetFloat("_OutLineWeight", weight);
        }
    }

    private void SetBlend(float weight)
    {
        foreach (var m in Materials)
            m.SetFloat("_BlendColorWeight", weight);
    }
}

/// <summary>The animator hooks that end the strike and the kiss, put on a character's model as it is made.</summary>
public static class AnimatorStateHooks
{
    public static void Install(Animator animator, Sex sex)
    {
        var model = sex == Sex.Girl ? "Girl" : "Boy";
        animator.ClearStateHooks();
        AttackState.Add(animator, model);
        KissState.Add(animator, model);
    }

    // The controller sits on an ancestor of the animated model.
    internal static BaseCharaterController? Controller(Animator animator) =>
        animator.Node.GetInParent<BaseCharaterController>();
}

/// <summary>The strike state's hook: ends the strike at 40 % of the state, once per entry into it.</summary>
public static class AttackState
{
    public const float End = 0.4f;

    public static void Add(Animator animator, string model) =>
        animator.AddStateHook(
            $"{model}_Strike",
            End,
            a =>
            {
                Logger.LogInfo(nameof(AttackState), "attack state end");
                AnimatorStateHooks.Controller(a)?.AttackFinished();
            }
        );
}

/// <summary>The kiss state's hook: ends the kiss once the state has run 1.2 times, once per entry into it.</summary>
public static class KissState
{
    public const float End = 1.2f;

    public static void Add(Animator animator, string model) =>
        animator.AddStateHook(
            $"{model}_Kiss",
            End,
            a => AnimatorStateHooks.Controller(a)?.KissFinished()
        );
}

/// <summary>On a character's animated model: a clip's "AttackFinished" event ends the strike of the controller above.</summary>
public sealed class AnimationReceiver : Component, IAnimationEventReceiver
{
    public void OnAnimationEvent(Animator animator, ClipEvent clipEvent)
    {
        if (clipEvent.Function == nameof(AttackFinished))
            AttackFinished();
    }

    public void AttackFinished() => Node.Parent?.Get<BaseCharaterController>()?.AttackFinished();
}

/// <summary>Turns a head-up sign to face the match camera every frame.</summary>
public sealed class LookAtMainCamera : Component
{
    protected override void OnFrame()
    {
        if (MatchCamera.Main is not { } camera)
            return;
        var towards = camera.Position - Node.Position;
        if (towards.LengthSquared() > 1e-8f)
            Node.Rotation = Rotations.Look(Vector3.Normalize(towards), Vector3.UnitY);
    }
}

/// <summary>Shows an effect after a delay and, with a life, hides it again that long after it appeared.</summary>
public sealed class DelayAndLife : Component
{
    public float life;
    public float StartDelay;
    public float StartDelayRandom;
    public bool random;
    public float delay;
    private IDisposable? _show;
    private IDisposable? _hide;
    private bool _started;

    /// <summary>Draws between two values; a test may fix it.</summary>
    public Func<float, float, float> Draw { get; set; } =
        (a, b) => a + (b - a) * Random.Shared.NextSingle();

    protected override void OnStart()
    {
        if (_started)
            return;
        _started = true;
        StartDelay = MathF.Max(0, StartDelay);
        StartDelayRandom = MathF.Max(0, StartDelayRandom);
        delay = random
            ? Draw(MathF.Min(StartDelay, StartDelayRandom), MathF.Max(StartDelay, StartDelayRandom))
            : StartDelay;
        Node.SetActive(false);
        // The clock's timers run while the node is off, so the node can switch itself back on.
        _show = Observable.Timer(TimeSpan.FromSeconds(delay)).Subscribe(_ => Switch(true));
        if (life > 0)
            _hide = Observable
                .Timer(TimeSpan.FromSeconds(life + delay))
                .Subscribe(_ => Switch(false));
    }

    private void Switch(bool on)
    {
        if (EngineObject.Exists(this))
            Node.SetActive(on);
    }

    protected override void OnDestroyed()
    {
        _show?.Dispose();
        _hide?.Dispose();
    }
}

/// <summary>A graphic that draws nothing but still takes touches: an invisible touch area.</summary>
public sealed class Empty4Raycast : UIGraphic
{
    protected override void FillMesh(UiMeshData mesh, RectF rect) { }
}

/// <summary>Marks the node an effect plays from.</summary>
public sealed class EffectNode : Component
{
    public Node? effect_1;
}

/// <summary>Marks a node that something may trigger.</summary>
public sealed class Triggerable : Component;

/// <summary>Marks the node that holds a player's parts.</summary>
public sealed class PlayerCtr : Component;

/// <summary>Grades from C to SS.</summary>
public static class LevelDef
{
    public const int C = 1;
    public const int B = 2;
    public const int A = 3;
    public const int S = 4;
    public const int SS = 5;
}
