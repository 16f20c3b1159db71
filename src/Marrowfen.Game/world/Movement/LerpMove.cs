/*
 * Smooths a character's movement between positions that arrive at uneven intervals. MoveTo passes
 * each position through recvBuffer and moveBuffer into targets, and Update takes one target at a
 * time and interpolates towards it. ChangeBufferLen sets how many positions are held back, from
 * how late they arrive, and ChangeSlowRate sets how fast the walk's clock runs. Setup must come
 * first, as it sets the step time and the depths. MoveSpeedAdapter separately computes a speed
 * rate from the gap between local and network positions.
 */
using System.Numerics;
using Marrowfen.Engine.Tweens;

namespace Marrowfen;

/// <summary>
/// The mover of every character: pushed positions pass a receive stage and a move stage of adaptive depth
/// and are then walked one after another at the walking speed, faster when they pile up and slower when
/// they run short. A position more than five units away is taken as a teleport.
/// </summary>
public sealed class LerpMove : Mover
{
    private const float TeleportDistance = 5f;
    private const float StandingSlack = 0.001f;
    private const float ExpectedInterval = 0.1f;
    private const int AdaptWindow = 20;

    /// <summary>
    /// Every bufferLen-th position is accepted and the others are dropped; Setup makes it 1, which
    /// accepts them all.
    /// </summary>
    public int bufferLen = 5;
    public int moveCount;
    public readonly Queue<Vector3> recvBuffer = new();
    public readonly Queue<Vector3> moveBuffer = new();
    public readonly Queue<Vector3> targets = new();
    public bool startMove;
    public Vector3 moveStartPos;
    public Vector3 moveTargetPos;
    public float updateMoveTime;
    /// <summary>
    /// A negative value means nothing has arrived yet, so the first position is not judged late.
    /// </summary>
    public double lastRecvTime = -1;
    public int changeCount;
    public float changeLen;
    public float noDataSlowRate = 1;
    public float targetNoDataSlowRate = 1;
    public bool smooth;
    public float smoothSpeed;
    public float smoothTime;
    public int accelerateRate = 1;
    public bool isAccelerate;

    public override void Setup(Engine.Node node, float time)
    {
        base.Setup(node, time);
        runActionTime = time;
        bufferLen = 1;
        moveBufferLength = 3;
    }

    /// <summary>
    /// Queues a position. The receive stage keeps the last two, and the move stage releases its
    /// oldest once it holds more than moveBufferLength. At depth 3, if Update drains nothing
    /// meanwhile, the first position becomes a target on the sixth call.
    /// </summary>
    public override void MoveTo(Vector3 target)
    {
        var now = Now();
        if (lastRecvTime > 0)
        {
            var late = (float)(now - lastRecvTime) - ExpectedInterval;
            if (late > 0)
                moveBufferLength = ChangeBufferLen(late);
        }
        lastRecvTime = now;
        moveCount++;
        if (moveCount < bufferLen)
            return;
        moveCount = 0;
        recvBuffer.Enqueue(target);
        if (recvBuffer.Count < 3)
            return;
        moveBuffer.Enqueue(recvBuffer.Dequeue());
        if (moveBuffer.Count > moveBufferLength)
        {
            targets.Enqueue(moveBuffer.Dequeue());
            ChangeSlowRate(1f);
        }
    }

    /// <summary>
    /// Skips both stages. runTime counts as time already walked: 0.1 s of a 0.4 s walk starts it a
    /// quarter of the way along.
    /// </summary>
    public override void MoveTo(Vector3 target, float runTime) => StartUpdateMove(target, runTime);

    public override void Update()
    {
        if (!startMove)
        {
            if (targets.Count > 0)
            {
                StartUpdateMove(targets.Dequeue(), 0);
                animator?.SetFloat("speed", 1);
                if (targets.Count > 0)
                {
                    accelerateRate = 1;
                    // Targets still waiting speed up the walk: two left give a rate of 2.6. It
                    // follows StartUpdateMove so that the easing time comes from the new walk's
                    // duration.
                    ChangeSlowRate(1 + 0.8f * targets.Count);
                    animator?.SetFloat("speed", accelerateRate);
                }
            }
            else if (moveBuffer.Count >= 2)
            {
                // With no target left, one position is released early and the pace drops to 0.85.
                // The walk to it begins on the next Update.
                targets.Enqueue(moveBuffer.Dequeue());
                ChangeSlowRate(0.85f);
            }
            // Still false when there was nothing to walk to, or when the target was reached by
            // teleport.
            if (!startMove)
                return;
        }
        var dt = StepTime();
        if (smooth)
            noDataSlowRate = Damping.SmoothDamp(
                noDataSlowRate,
                targetNoDataSlowRate,
                ref smoothSpeed,
                smoothTime,
                dt
            );
        updateMoveTime += dt * noDataSlowRate;
        if (updateMoveTime >= runActionTime)
        {
            // Capped so that the interpolation ends on the target and not beyond it.
            updateMoveTime = runActionTime;
            startMove = false;
            isAccelerate = false;
        }
        Position = Vector3.Lerp(moveStartPos, moveTargetPos, updateMoveTime / runActionTime);
    }

    /// <summary>
    /// Drops all queued positions and leaves the character where it is. A depth of 0 lets the move
    /// stage release each position as it comes, until ChangeBufferLen completes a window.
    /// </summary>
    public override void StopMove()
    {
        startMove = false;
        updateMoveTime = 0;
        moveStartPos = Vector3.Zero;
        moveTargetPos = Vector3.Zero;
        isAccelerate = false;
        moveCount = 0;
        targets.Clear();
        recvBuffer.Clear();
        moveBuffer.Clear();
        moveBufferLength = 0;
        animator?.SetBool("move", false);
    }

    public override void Accelerate() => isAccelerate = true;

    private void StartUpdateMove(Vector3 target, float runTime)
    {
        var offset = target - Position;
        var distance = offset.Length();
        animator?.SetBool("move", distance > 0.1f);
        // A standing player's place comes back from the wire a hundredth of a millimetre off; that is no
        // direction to turn to.
        if (distance > StandingSlack)
            Face(offset);
        // A jump sets the position directly and starts no walk.
        if (distance > TeleportDistance)
        {
            Position = target;
            return;
        }
        updateMoveTime = runTime;
        startMove = true;
        moveStartPos = Position;
        moveTargetPos = target;
        var duration = distance / NormalSpeed;
        // A walk of zero length still gets 0.1 s, because Update divides by this duration.
        runActionTime = duration > 0 ? duration : 0.1f;
    }

    /// <summary>Adapts the move-stage depth to how late positions arrive, in windows of twenty late arrivals.</summary>
    public int ChangeBufferLen(float late)
    {
        changeCount++;
        // Lateness is counted in steps of 30 ms, rounded up: 50 ms counts as 2. Twenty such
        // arrivals sum to 40, and 40 / 20 gives a depth of 2. The result is kept within 1 to 5.
        changeLen += Math.Max(MathF.Ceiling(late * 1000 / 30), 1);
        if (changeCount < AdaptWindow)
            return moveBufferLength;
        var depth = Math.Clamp((int)MathF.Ceiling(changeLen / changeCount), 1, 5);
        moveBufferLength = depth;
        changeCount = 0;
        changeLen = 0;
        return depth;
    }

    public void ChangeSlowRate(float rate)
    {
        // Changes of 0.05 or less are ignored, so that they do not restart the easing.
        if (MathF.Abs(targetNoDataSlowRate - rate) <= 0.05f)
            return;
        targetNoDataSlowRate = rate;
        smoothSpeed = 0;
        // The new rate is eased in over about a quarter of the current walk's duration.
        smoothTime = runActionTime * 0.25f;
        smooth = true;
    }
}

/// <summary>Slows the local character while it runs ahead of the position the server has confirmed for it.</summary>
public sealed class MoveSpeedAdapter
{
    public float smoothTime = 0.1f;
    public float currentSpeedRate = 1;
    public float targetSpeedRate = 1;
    public float thresholdTime = 1.5f;
    public float smoothSpeed;

    public void OnUpdate(Vector3 localPos, Vector3 netPos, float deltaTime)
    {
        var v = MatchSettings.normalSpeed;
        var d = Vector3.Distance(localPos, netPos);
        // Full speed while the gap is at most (thresholdTime − 1) seconds of walking, then a
        // linear fall to zero at thresholdTime seconds. With v at 4 and 1.5 s, a gap of 2 gives 1,
        // a gap of 4 gives 0.5 and a gap of 6 gives 0. v is a divisor and must be above zero.
        targetSpeedRate = Math.Clamp(MathF.Min(MathF.Max(0, v * thresholdTime - d), v) / v, 0, 1);
        // Eased, so that a sudden jump in the gap does not jerk the speed.
        currentSpeedRate = Damping.SmoothDamp(
            currentSpeedRate,
            targetSpeedRate,
            ref smoothSpeed,
            smoothTime,
            deltaTime
        );
    }

    public float GetCurrentMoveSpeedRate() => currentSpeedRate;
}
