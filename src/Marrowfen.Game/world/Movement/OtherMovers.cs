/*
 * Moves a node toward pushed positions in four ways, each hiding the gaps between positions
 * differently, and offers a separate curve sampler. MoveTo records targets and decides whether
 * motion may start; the node then advances in Update, which the owner calls once per step.
 * PredictionMove and VelocityMove queue targets and pick the next leg when their countdown runs
 * out, ContinuesLerpMove divides one run time over a batch, and InterpolationMove keeps no queue
 * but recomputes its speed per target. Setup has to come before MoveTo, because the leg lengths
 * derive from runActionTime.
 */
using System.Numerics;
using Marrowfen.Engine.Physics;
using Marrowfen.Engine.Tweens;

namespace Marrowfen;

/// <summary>Walks at a constant speed toward each position and keeps going one leg when none comes.</summary>
public sealed class PredictionMove : Mover
{
    public readonly Queue<Vector3> moveBuffer = new();
    public Vector3 curPos,
        moveTarget,
        lastTarget,
        lastestPos;
    public Vector3 speed,
        dir;
    /// <summary>
    /// time counts the current leg down, while step counts up from the leg's start and serves the
    /// lerp.
    /// </summary>
    public float time,
        step,
        lerp,
        lerpTime;
    public bool canMove,
        hasPreMove,
        useLerp,
        startMove;

    public override void MoveTo(Vector3 target) => SetupMove(target);

    public override void MoveTo(Vector3 target, float runTime) => SetupMove(target);

    /// <summary>
    /// Only the flag drops: queue, countdown and speed stay, and a later MoveTo that leaves more
    /// than one target waiting starts again from the current position.
    /// </summary>
    public override void StopMove() => startMove = false;

    private void SetupMove(Vector3 target)
    {
        moveBuffer.Enqueue(target);
        lastestPos = target;
        // Only the newest moveBufferLength targets survive, so a burst makes the character skip
        // old positions rather than lag behind.
        while (moveBuffer.Count > moveBufferLength)
            moveBuffer.Dequeue();
        // Starting needs two waiting targets. The first leg takes one and the other stays as
        // reserve against a late arrival.
        if (moveBuffer.Count > 1 && !startMove)
        {
            curPos = moveTarget = Position;
            lerpTime = runActionTime;
            startMove = true;
        }
    }

    public override void Update()
    {
        if (!startMove)
            return;
        var dt = StepTime();
        if (time <= 0)
            NextLeg();
        if (canMove)
        {
            step += dt;
            // The comparison comes before the division, so a lerpTime of 0 gives 1 and the node
            // jumps to the target in a single step.
            lerp = lerpTime <= step ? 1 : step / lerpTime;
            if (useLerp)
                Position = Vector3.Lerp(curPos, moveTarget, lerp);
            else
                Position += speed * dt;
        }
        time -= dt;
    }

    private void NextLeg()
    {
        canMove = false;
        useLerp = false;
        if (moveBuffer.Count == 0)
        {
            // With an empty queue the first call grants one more leg at the old speed. If that
            // also ends with nothing queued, time is held at 0 and canMove stays false, so the
            // node stands while each Update looks again.
            if (!hasPreMove)
            {
                // One leg of extrapolation with the last speed.
                hasPreMove = true;
                step = 0;
                // Adding keeps the overrun of the last leg: with runActionTime 0.1 and time at
                // -0.01, this leg lasts 0.09 s.
                time += runActionTime;
                canMove = true;
            }
            else
                time = 0;
            return;
        }
        step = 0;
        curPos = Position;
        // After an extrapolated leg up to two targets are taken, and the node heads for the
        // second. That wins back the leg spent guessing; lastTarget becomes the skipped one, so
        // the facing follows the path between them.
        if (hasPreMove)
        {
            lastTarget = moveTarget;
            moveTarget = moveBuffer.Dequeue();
        }
        if (moveBuffer.Count > 0)
        {
            lastTarget = moveTarget;
            moveTarget = moveBuffer.Dequeue();
        }
        hasPreMove = false;
        // A repeated target means standing still: canMove is still false here, and the queue is
        // looked at again after about 0.03 s.
        if (moveTarget == lastTarget)
        {
            speed = Vector3.Zero;
            time += 0.03f;
            return;
        }
        // d1 reaches to the newest target received, d2 to this leg's. When the newest is farther,
        // the leg is shortened to catch up: d1 = 1.5 and d2 = 1 take off 0.015 s, and d1 = 2 or
        // more takes off the full 0.03 s.
        var d1 = Vector3.Distance(Position, lastestPos);
        var d2 = Vector3.Distance(Position, moveTarget);
        time = runActionTime;
        // At d2 = 0 the ratio is infinite and the full 0.03 s comes off.
        if (d1 > d2)
            time -= 0.03f * MathF.Min((d1 - d2) / d2, 1);
        // A gap above 3 units is closed by a quick lerp, or at once from 10 units, instead of a
        // very fast walk. Speed is zeroed so that an extrapolated leg after it does not drift.
        if (d2 > 3)
        {
            lerpTime = d2 >= 10 ? 0 : 0.03f;
            time += 0.03f;
            useLerp = true;
            speed = Vector3.Zero;
        }
        else
            speed = (moveTarget - Position) / time;
        Face(moveTarget - lastTarget);
        canMove = true;
    }
}

/// <summary>Walks a batch of positions in equal slices of one run time.</summary>
public sealed class ContinuesLerpMove : Mover
{
    public readonly Queue<Vector3> moveTargetPoses = new();
    public CharacterMover? m_rigidbody;
    public float sliceRunTime,
        updateMoveTime;
    public Vector3 currentMoveTarget,
        moveStartPos;
    public bool startMove,
        isAccelerate;

    /// <summary>The node's body moves only where the slices place it, never by a velocity of its own.</summary>
    public override void Setup(Engine.Node node, float time)
    {
        base.Setup(node, time);
        m_rigidbody = node.Get<CharacterMover>();
        if (m_rigidbody is not null)
            m_rigidbody.Velocity = Vector3.Zero;
    }

    /// <summary>
    /// Drains the caller's queue. runTime is the part of the run that has already passed, so
    /// targets whose slices are over get dropped. With runActionTime 0.4, four targets and runTime
    /// 0.25, slices last 0.1 s, two targets go, and the walk starts 0.05 s into the third slice.
    /// </summary>
    public override void MoveTo(Queue<Vector3> targets, float runTime)
    {
        if (targets.Count == 0)
            return;
        sliceRunTime = runActionTime / targets.Count;
        while (runTime > sliceRunTime && targets.Count > 0)
        {
            targets.Dequeue();
            runTime -= sliceRunTime;
        }
        // When the whole batch is already over, the move in progress is left as it was.
        if (targets.Count == 0)
            return;
        updateMoveTime = runTime;
        while (targets.Count > 0)
            moveTargetPoses.Enqueue(targets.Dequeue());
        moveStartPos = Position;
        currentMoveTarget = moveTargetPoses.Dequeue();
        Turn();
        startMove = true;
    }

    private void Turn()
    {
        Face(currentMoveTarget - Position);
        LookForward();
    }

    public override void Update()
    {
        MoveStep();
        // Two extra steps make the walk three times as fast. They are separate calls so that each
        // can finish a slice and turn; once the queue runs out, startMove makes the rest do
        // nothing.
        if (isAccelerate)
        {
            MoveStep();
            MoveStep();
        }
    }

    private void MoveStep()
    {
        if (!startMove)
            return;
        updateMoveTime += StepTime();
        Position = Vector3.Lerp(
            moveStartPos,
            currentMoveTarget,
            MathF.Min(1, updateMoveTime / sliceRunTime)
        );
        if (updateMoveTime < sliceRunTime)
            return;
        // The overrun passes into the next slice: with 0.1 s slices, a clock at 0.12 leaves 0.02,
        // so frame length does not stretch the batch.
        updateMoveTime -= sliceRunTime;
        if (moveTargetPoses.Count > 0)
        {
            currentMoveTarget = moveTargetPoses.Dequeue();
            moveStartPos = Position;
            Turn();
            return;
        }
        // Acceleration ends with the batch and has to be asked for again.
        startMove = false;
        isAccelerate = false;
    }

    public override void StopMove()
    {
        startMove = false;
        isAccelerate = false;
        updateMoveTime = 0;
        moveStartPos = currentMoveTarget = Vector3.Zero;
        moveTargetPoses.Clear();
    }

    public override void Accelerate() => isAccelerate = true;

    /// <summary>
    /// Copies the body's rotation to tankTop, so the top faces the walking direction after each
    /// turn.
    /// </summary>
    public override void LookForward()
    {
        if (tankTop is not null && transform is not null)
            tankTop.Rotation = transform.Rotation;
    }
}

/// <summary>Moves through the character's collision mover with a smoothed velocity once five positions wait.</summary>
public sealed class VelocityMove : Mover
{
    public readonly Queue<Vector3> moveBuffer = new();
    public CharacterMover? m_characterController;
    public bool startMove,
        canMove,
        hasPremove;
    public float curTime,
        premoveTime,
        smoothTime;
    public Vector3 currentVelocity,
        targetSpeed,
        curSmoothSpeed;
    public int moveStartBufferLen = 5;

    private const float Gravity = 9.81f;

    // The deck is the plane y = 0; the collision mover has no floor of its own, so the fall stops here.
    private const float FloorY = 0;

    public override void Setup(Engine.Node node, float time)
    {
        base.Setup(node, time);
        m_characterController = node.Get<CharacterMover>();
        // Replaces the base limit of 2, which would never let moveStartBufferLen targets gather.
        smoothTime = time * 0.5f;
        moveBufferLength = 10;
    }

    public override void MoveTo(Vector3 target) => SetupMove(target);

    public override void MoveTo(Vector3 target, float runTime) => SetupMove(target);

    public override void StopMove() => startMove = false;

    private void SetupMove(Vector3 target)
    {
        moveBuffer.Enqueue(target);
        // A target that arrives during the wait ends it. The part of runActionTime already gone is
        // saved and taken off the next leg: 0.2 with curTime 0.19 leaves premoveTime 0.01 and a
        // leg of 0.19 s.
        if (hasPremove && curTime > 0)
        {
            premoveTime = runActionTime - curTime;
            curTime = 0;
        }
        while (moveBuffer.Count > moveBufferLength)
            moveBuffer.Dequeue();
        startMove = moveBuffer.Count >= moveStartBufferLen;
    }

    public override void Update()
    {
        if (!startMove)
            return;
        var dt = StepTime();
        if (curTime <= 0 && !NextLeg())
            return;
        if (!canMove)
            return;
        curTime -= dt;
        // curSmoothSpeed is the damper's own state between steps and must not be changed elsewhere
        // while moving.
        currentVelocity = Damping.SmoothDamp(
            currentVelocity,
            targetSpeed,
            ref curSmoothSpeed,
            smoothTime,
            dt
        );
        var step = currentVelocity * dt;
        // The fall is a fixed pull per step and does not build up. The lower bound is the distance
        // down to the floor: at a height of 0.001 the step can go down by 0.001 at most.
        step.Y = MathF.Max(step.Y - Gravity * dt * dt, FloorY - Position.Y);
        if (m_characterController is { } body)
            body.Move(step);
        else
            Position += step;
    }

    // False when the step ends here.
    private bool NextLeg()
    {
        canMove = false;
        while (moveBuffer.Count > moveBufferLength)
            moveBuffer.Dequeue();
        if (moveBuffer.Count == 0)
        {
            if (!hasPremove)
            {
                hasPremove = true;
                curTime += runActionTime;
            }
            else
                targetSpeed = Vector3.Zero;
            return false;
        }
        // After a wait one target is skipped if another follows, to make up for the lost time.
        if (moveBuffer.Count > 1 && hasPremove)
            moveBuffer.Dequeue();
        hasPremove = false;
        var next = moveBuffer.Dequeue();
        var offset = next - Position;
        var length = offset.Length();
        // A target this close is used up without moving. curTime is not renewed, so the next
        // Update takes the following one.
        if (length <= 0.1f)
            return true;
        // Too far to walk in one leg, so the node is placed there directly, past the collision
        // mover.
        if (length > 5)
        {
            Position = next;
            return false;
        }
        // This works out as offset over runActionTime: 0.8 units in 0.2 s gives 4 units per
        // second.
        targetSpeed = offset / length * (length / runActionTime);
        curTime = runActionTime - premoveTime;
        premoveTime = 0;
        canMove = true;
        Face(offset);
        return true;
    }

    public override void Clear()
    {
        moveBuffer.Clear();
        canMove = hasPremove = false;
        curTime = premoveTime = 0;
        currentVelocity = Vector3.Zero;
    }
}

/// <summary>Re-estimates the speed at each position so the character arrives as the next one comes.</summary>
public sealed class InterpolationMove : Mover
{
    public Vector3 moveto,
        currentMoveStartPos;
    public Vector3 currentMoveSpeed;
    public float currentMoveTime,
        lastMoveDis;
    public float moveBufferTime = 0.1f;
    public bool canMove,
        startMove;

    public override void Setup(Engine.Node node, float time)
    {
        base.Setup(node, time);
        currentMoveStartPos = Position;
    }

    public override void MoveTo(Vector3 target) => SetupMove(target);

    public override void MoveTo(Vector3 target, float runTime) => SetupMove(target);

    private void SetupMove(Vector3 target)
    {
        var d = Vector3.Distance(target, currentMoveStartPos);
        var d2 = Vector3.Distance(target, Position);
        // Skips a target that lies no farther from the previous target than the character already
        // is, which would pull it back. A repeated target has d = 0 and ends here too, so the
        // division by d below is never by zero.
        if (d <= Vector3.Distance(currentMoveStartPos, Position))
            return;
        if (d > 0.5f)
            Face(target - currentMoveStartPos);
        // Beyond 3 units the node jumps, keeping its own height. Both timers go to 0 so that
        // Update does not carry the old speed on.
        if (d2 > 3)
        {
            Position = new Vector3(target.X, Position.Y, target.Z);
            target.Y = Position.Y;
            currentMoveTime = 0;
            moveBufferTime = 0;
        }
        else
        {
            currentMoveTime += runActionTime;
            // Scales the time by the mean of the last two distances over the new one, so a longer
            // hop is walked faster. With d = 1 after 0.5, the factor is 0.75 and 0.2 s becomes
            // 0.15 s.
            if (lastMoveDis > 0)
                currentMoveTime *= (d + lastMoveDis) * 0.5f / d;
            currentMoveSpeed = (target - Position) / currentMoveTime;
            moveBufferTime = 0.08f;
            lastMoveDis = d;
        }
        currentMoveStartPos = target;
        moveto = target;
        startMove = true;
    }

    public override void Update()
    {
        if (!startMove)
            return;
        var dt = StepTime();
        if (currentMoveTime > 0)
            currentMoveTime -= dt;
        else if (moveBufferTime > 0)
            moveBufferTime -= dt;
        else
            return;
        var p = Position + currentMoveSpeed * dt;
        Position = new Vector3(p.X, Position.Y, p.Z);
    }

    public override void StopMove()
    {
        startMove = false;
        currentMoveTime = lastMoveDis = 0;
        // The next target is then measured from where the character stands, and the zero
        // lastMoveDis skips the rescaling for that first hop.
        currentMoveStartPos = Position;
        currentMoveSpeed = Vector3.Zero;
    }
}

/// <summary>Curves through points.</summary>
public static class MoveHelper
{
    /// <summary>n × k samples of the Bézier curve whose control points are the input, k the rounded smoothness.</summary>
    public static List<Vector3> MakeSmoothCurve(IReadOnlyList<Vector3> points, float smoothness)
    {
        var result = new List<Vector3>();
        if (points.Count == 0)
            return result;
        var k = (int)MathF.Round(MathF.Max(smoothness, 1));
        var count = points.Count * k;
        var scratch = new Vector3[points.Count];
        for (var i = 0; i < count; i++)
        {
            // t runs from 0 to 1 inclusive, so the curve starts and ends on the outer points;
            // three points at smoothness 2 give six samples 0.2 apart. A single sample would
            // divide by zero, hence the special case.
            var t = count == 1 ? 0 : i / (float)(count - 1);
            for (var j = 0; j < points.Count; j++)
                scratch[j] = points[j];
            // De Casteljau's scheme: each level blends neighbours until one point is left. It
            // overwrites scratch, which is why the points are copied in again for each sample; j
            // must rise so that scratch[j + 1] is still unblended when read.
            for (var level = points.Count - 1; level > 0; level--)
            for (var j = 0; j < level; j++)
                scratch[j] = Vector3.Lerp(scratch[j], scratch[j + 1], t);
            result.Add(scratch[0]);
        }
        return result;
    }
}
