using System.Numerics;

namespace Marrowfen.Engine.Tweens;

/// <summary>
/// Critically damped following: a value chases its target without overshoot, arriving in roughly
/// <c>smoothTime</c> seconds, and carries its own velocity between calls so the motion stays smooth when
/// the target moves.
/// </summary>
public static class Damping
{
    public static float SmoothDamp(
        float current,
        float target,
        ref float velocity,
        float smoothTime,
        float deltaTime,
        float maxSpeed = float.PositiveInfinity
    )
    {
        if (deltaTime <= 0f)
            return current;
        smoothTime = MathF.Max(1e-4f, smoothTime);
        var omega = 2f / smoothTime;
        var offset = current - target;
        // Limiting the distance limits the speed the spring can build up.
        var maxOffset = maxSpeed * smoothTime;
        offset = Math.Clamp(offset, -maxOffset, maxOffset);
        // Exact solution of x'' + 2ωx' + ω²x = 0 over one step.
        var decay = MathF.Exp(-omega * deltaTime);
        var k = velocity + omega * offset;
        var next = target + (offset + k * deltaTime) * decay;
        velocity = (velocity - omega * k * deltaTime) * decay;
        // Never step past the target it was heading for.
        if ((current - target > 0f) == (next > target) || next == target)
            return next;
        velocity = 0f;
        return target;
    }

    public static Vector3 SmoothDamp(
        Vector3 current,
        Vector3 target,
        ref Vector3 velocity,
        float smoothTime,
        float deltaTime,
        float maxSpeed = float.PositiveInfinity
    )
    {
        var vx = velocity.X;
        var vy = velocity.Y;
        var vz = velocity.Z;
        var result = new Vector3(
            SmoothDamp(current.X, target.X, ref vx, smoothTime, deltaTime, maxSpeed),
            SmoothDamp(current.Y, target.Y, ref vy, smoothTime, deltaTime, maxSpeed),
            SmoothDamp(current.Z, target.Z, ref vz, smoothTime, deltaTime, maxSpeed)
        );
        velocity = new(vx, vy, vz);
        return result;
    }
}
