/*
 * Builds a gallery page with three particle emitters, placed left, centre and right under the
 * stage's root. The page method makes one soft dot texture for the sparks and steam, then fills in
 * each emitter's settings; the confetti gets no texture. The emitters differ in how they emit: the
 * sparks add an opening burst to a steady rate, the steam has only a rate, and the confetti has
 * only a burst.
 */
using System.Numerics;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.Graphics.Particles;
using Marrowfen.Engine.UI;

namespace Marrowfen.Dev;

/// <summary>Three page effects side by side, caught while they play.</summary>
public static class ParticlesGallery
{
    [Gallery("Particles")]
    public static void Particles(GalleryStage stage)
    {
        // Confetti lives at least 2.5 seconds, so its single burst is still in the air at 1.6,
        // while sparks, gone after 1.1 at most, are by then being replaced by newer ones.
        stage.SettleSeconds = 1.6f;
        var dot = SoftDot(32);

        var sparks = Emitter(stage, "Sparks", new(-620, -220), 1);
        sparks.Texture = dot;
        sparks.Material = new Material(Shader.Find(Shader.UI)!, "sparks")
        {
            Blend = BlendMode.Additive,
        };
        var s = sparks.Settings;
        s.Rate = 90;
        s.Bursts.Add(new(0, 40));
        s.Lifetime = new(0.5f, 1.1f);
        s.Speed = new(350, 700);
        s.ConeAngle = 35;
        s.Gravity = new(0, -900, 0);
        s.StartSize = 22;
        s.EndSize = 6;
        s.StartColor = new(1f, 0.85f, 0.45f, 1);
        s.EndColor = new(1f, 0.3f, 0.05f, 0);

        var steam = Emitter(stage, "Steam", new(0, -300), 2);
        steam.Texture = dot;
        // The variable now points at the steam's settings, so lines moved across this assignment
        // would change another emitter.
        s = steam.Settings;
        s.Rate = 24;
        s.Lifetime = new(1.4f, 2.2f);
        s.Speed = new(120, 200);
        s.ConeAngle = 15;
        s.SpawnRadius = 30;
        s.Drag = 0.4f;
        s.Gravity = new(20, 40, 0);
        s.StartSize = 60;
        s.EndSize = 260;
        s.StartColor = new(0.9f, 0.95f, 1f, 0.3f);
        s.EndColor = new(0.8f, 0.85f, 0.95f, 0);
        s.StartRotation = new(0, 360);
        s.AngularSpeed = new(-30, 30);

        var confetti = Emitter(stage, "Confetti", new(620, -150), 3);
        s = confetti.Settings;
        // With no looping and a rate of 0, the burst of 120 at time 0 is the whole effect.
        s.Looping = false;
        s.Duration = 0.3f;
        s.Rate = 0;
        s.Bursts.Add(new(0, 120));
        s.Lifetime = new(2.5f, 3.5f);
        s.Speed = new(500, 950);
        s.ConeAngle = 40;
        s.Drag = 0.9f;
        s.Gravity = new(0, -500, 0);
        s.StartSize = 22;
        s.EndSize = 22;
        s.Aspect = 0.5f;
        s.StartColor = new(0.95f, 0.72f, 0.29f, 1);
        s.EndColor = new(0.95f, 0.45f, 0.5f, 1);
        s.StartRotation = new(0, 360);
        s.AngularSpeed = new(-540, 540);
    }

    /// <summary>
    /// Each caller passes a different fixed seed, so no emitter is given another's.
    /// </summary>
    private static UIParticles Emitter(GalleryStage stage, string name, Vector2 at, int seed)
    {
        var node = new Node(name, stage.Root);
        var rect = node.Add<UIRect>();
        rect.AnchoredPosition = at;
        var emitter = node.Add<UIParticles>();
        emitter.Seed = seed;
        return emitter;
    }

    // A round sprite whose alpha falls off smoothly to the rim.
    private static Texture2D SoftDot(int size)
    {
        var texture = new Texture2D(size, size) { Name = "soft-dot" };
        var centre = (size - 1) / 2f;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            // Distance is capped at 1 because the squared falloff would rise again beyond the rim:
            // for size 32 a corner lies at d = 1.37, which uncapped gives alpha 196 instead of 0.
            var d = MathF.Min(1, new Vector2(x - centre, y - centre).Length() / (size / 2f));
            var a = (1 - d * d) * (1 - d * d);
            texture.SetPixel(x, y, new Rgba32(255, 255, 255, (byte)(a * 255)));
        }
        return texture;
    }
}
