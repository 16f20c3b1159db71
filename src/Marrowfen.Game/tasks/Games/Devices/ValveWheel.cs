using System.Numerics;
using Marrowfen.Engine;

namespace Marrowfen;

/// <summary>
/// A valve wheel turned by dragging around its centre. The drag sets a target speed (degrees per frame,
/// clamped); the wheel eases toward it, so it keeps some momentum and coasts to rest. Angles grow
/// counter-clockwise on screen.
/// </summary>
public sealed class ValveWheel(float maxDegreesPerFrame = 8, float lerp = 0.05f)
{
    private Vector2 centre;
    private Vector2 previous;
    private bool held;
    private float targetSpeed;
    private bool creaking;

    public float Angle { get; private set; }

    public float Speed { get; private set; }

    /// <summary>Back to rest at angle 0, centred on <paramref name="centre"/> (in the pointer's space).</summary>
    public void Reset(Vector2 centre)
    {
        this.centre = centre;
        Angle = Speed = targetSpeed = 0;
        held = creaking = false;
    }

    /// <summary>
    /// One frame: reads the pointer in <paramref name="space"/>'s local frame, turns the wheel and its
    /// shadow, and creaks while it turns fast. <paramref name="acceptPress"/> false ignores new presses.
    /// </summary>
    public void Step(Node space, Node? wheel, Node? shadow, bool acceptPress = true)
    {
        if (DevicePointer.Pressed && acceptPress)
        {
            held = true;
            previous = DevicePointer.LocalTo(space);
        }
        if (DevicePointer.Held && held)
        {
            var now = DevicePointer.LocalTo(space);
            targetSpeed = Drag(previous - centre, now - centre);
            previous = now;
        }
        if (DevicePointer.Released)
        {
            held = false;
            targetSpeed = 0;
        }
        if (Speed == targetSpeed && targetSpeed == 0)
            return;
        Speed += (targetSpeed - Speed) * lerp;
        Angle += Speed;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Angle * MathF.PI / 180);
        if (wheel is not null)
            wheel.LocalRotation = turn;
        if (shadow is not null)
            shadow.LocalRotation = turn;
        if (MathF.Abs(Speed - targetSpeed) < 0.1f)
            Speed = targetSpeed;
        Creak();
    }

    // The angle swept about the centre since the last frame, signed by the turning sense, at most the top speed.
    private float Drag(Vector2 from, Vector2 to) =>
        Math.Clamp(CircleGesture.SignedAngle(from, to), -maxDegreesPerFrame, maxDegreesPerFrame);

    private void Creak()
    {
        if (creaking || MathF.Abs(Speed) < maxDegreesPerFrame * 0.5f)
            return;
        // The creak may start again only once it has played out, which only the sound service can say.
        if (AudioController.Existing is not { } audio)
            return;
        creaking = true;
        audio.SoundPlay(AudioName.Task_07_rotateValue, 1, false, false, () => creaking = false);
    }
}
