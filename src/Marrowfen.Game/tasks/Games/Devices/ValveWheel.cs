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
    private readonly CircleGesture circle = new();
    private float targetSpeed;
    private bool creaking;

    public float Angle { get; private set; }

    public float Speed { get; private set; }

    /// <summary>Back to rest at angle 0, centred on <paramref name="centre"/> (in the pointer's space).</summary>
    public void Reset(Vector2 centre)
    {
        circle.Centre = centre;
        circle.End();
        Angle = Speed = targetSpeed = 0;
        creaking = false;
    }

    /// <summary>
    /// One frame: reads the pointer in <paramref name="space"/>'s local frame, turns the wheel and its
    /// shadow, and creaks while it turns fast. <paramref name="acceptPress"/> false ignores new presses.
    /// </summary>
    public void Step(Node space, Node? wheel, Node? shadow, bool acceptPress = true)
    {
        if (GamePointer.Pressed && acceptPress)
            circle.Begin(GamePointer.LocalTo(space));
        if (GamePointer.Held && circle.Active)
            targetSpeed = Math.Clamp(
                circle.Step(GamePointer.LocalTo(space)),
                -maxDegreesPerFrame,
                maxDegreesPerFrame
            );
        if (GamePointer.Released)
        {
            circle.End();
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
