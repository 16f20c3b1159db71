using System.Numerics;
using Marrowfen.Engine;
using Marrowfen.Engine.Animation;

namespace Marrowfen;

/// <summary>Match-wide movement settings that debug panels may change.</summary>
public static class MatchSettings
{
    /// <summary>Walking speed in world units per second.</summary>
    public static float normalSpeed = 4f;

    /// <summary>Height of the match camera above the followed character.</summary>
    public static float cameraHeight = 11f;
}

/// <summary>
/// Turns the positions the server pushes for a character into motion on the local screen. A character holds
/// one and never knows which kind it has.
/// </summary>
public abstract class Mover
{
    public Node? transform;
    public float runActionTime;
    public Node? tankTop;
    public int moveBufferLength = 2;
    public Animator? animator;

    /// <summary>The frame clock in seconds; a test may stand in its own.</summary>
    public Func<double> Now { get; set; } = () => EngineHost.CurrentOrNull?.Time.Time ?? 0;

    /// <summary>The length of the caller's step.</summary>
    public Func<float> StepTime { get; set; } =
        () => EngineHost.CurrentOrNull?.Time.Delta ?? EngineTime.FixedStep;

    public virtual void Setup(Node node, float time)
    {
        transform = node;
        runActionTime = time;
    }

    public virtual void MoveTo(Vector3 target) { }

    public virtual void MoveTo(Vector3 target, float runTime) { }

    public virtual void MoveTo(Queue<Vector3> targets, float runTime) { }

    public virtual void StopMove() { }

    public virtual void Update() { }

    public virtual void Clear() { }

    public virtual void Accelerate() { }

    public virtual void LookForward() { }

    public void SetupAnimator(Animator? value) => animator = value;

    protected Vector3 Position
    {
        get => transform?.Position ?? Vector3.Zero;
        set
        {
            if (transform is not null)
                transform.Position = value;
        }
    }

    /// <summary>Turns the node to face along a direction on the floor; a zero direction leaves it as it is.</summary>
    protected void Face(Vector3 direction)
    {
        if (transform is null || direction.LengthSquared() < 1e-12f)
            return;
        transform.Rotation = Rotations.Look(Vector3.Normalize(direction), Vector3.UnitY);
    }

    protected static float NormalSpeed => MatchSettings.normalSpeed;
}
