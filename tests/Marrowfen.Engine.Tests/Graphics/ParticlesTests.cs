/*
 * Runs particle emitters on a headless host and checks how many particles they release, how those
 * move, when an emitter ends and what geometry it produces. xUnit builds a new instance of the
 * class for each test case, so each gets its own host and clock. A test creates an emitter through
 * the shared helper, advances the host in fixed frames, then reads counts, particles or the mesh.
 * Nodes are not passed to the host, yet stepping it is what drives them.
 */
using System.Numerics;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.Graphics.Particles;
using Marrowfen.Engine.Platform;
using Marrowfen.Engine.UI;

namespace Marrowfen.Engine.Tests.Graphics;

public sealed class ParticlesTests : IDisposable
{
    // Quarter-second frames keep the emission sums exact in binary floating point.
    private const float Frame = 0.25f;

    private readonly EngineHost _host = new(Devices.Headless, new EngineOptions { Seed = 7 });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The long lifetime is set before the caller's setup runs, so a live count equals the number
    /// released unless a test picks a shorter life.
    /// </summary>
    private ParticleEmitter Emitter(Action<ParticleSettings> setup, int? seed = 3)
    {
        var emitter = new Node("fx").Add<ParticleEmitter>();
        emitter.Seed = seed;
        emitter.Settings.Lifetime = 100;
        setup(emitter.Settings);
        return emitter;
    }

    /// <summary>
    /// The expected counts rest on a default cycle of one second. In the looping row, 2.5 seconds
    /// start cycles at 0, 1 and 2, giving three bursts of 3, while a rate of 8 adds 8 × 2.5 = 20.
    /// The one-shot row stays at 8 although it runs for 3 seconds.
    /// </summary>
    public static TheoryData<string, float, float, int> Emissions =>
        new()
        {
            { "rate", 1f, 1f, 8 },
            { "rate at half time", 1f, 0.5f, 4 },
            { "burst at start", 0.25f, 1f, 20 },
            { "burst not yet due", 0.25f, 1f, 0 },
            { "looping bursts and rate", 2.5f, 1f, 3 * 3 + 20 },
            { "one-shot stops after its cycle", 3f, 1f, 8 },
        };

    [Theory]
    [MemberData(nameof(Emissions))]
    public void Emitters_release_by_rate_and_bursts_on_the_scaled_clock(
        string name,
        float seconds,
        float timeScale,
        int expected
    )
    {
        // The row's name selects the settings, so renaming a row can change what it tests: a
        // prefix of "rate" or "one" gives a rate of 8, and "one" turns looping off.
        var emitter = Emitter(s =>
        {
            s.Rate =
                name.StartsWith("rate", StringComparison.Ordinal)
                || name.StartsWith("one", StringComparison.Ordinal)
                    ? 8
                    : 0;
            s.Looping = !name.StartsWith("one", StringComparison.Ordinal);
            switch (name)
            {
                case "burst at start":
                    s.Bursts.Add(new(0, 20));
                    break;
                case "burst not yet due":
                    s.Bursts.Add(new(0.5f, 20));
                    break;
                case "looping bursts and rate":
                    s.Rate = 8;
                    s.Bursts.Add(new(0, 3));
                    break;
            }
        });
        _host.Time.TimeScale = timeScale;
        _host.RunFor(seconds, Frame);
        Assert.Equal(expected, emitter.ParticleCount);
    }

    [Fact]
    public void A_one_shot_puff_dies_out_and_says_it_finished_once()
    {
        var emitter = Emitter(s =>
        {
            s.Looping = false;
            s.Rate = 0;
            s.Duration = 0.5f;
            s.Lifetime = 0.75f;
            s.Bursts.Add(new(0, 10));
        });
        var finished = 0;
        emitter.Finished += () => finished++;

        // At 0.5 seconds the cycle is over, but particles live for 0.75, so all ten remain and the
        // event has to wait for them.
        _host.RunFor(0.5f, Frame);
        Assert.Equal(10, emitter.ParticleCount);
        Assert.Equal(0, finished);

        _host.RunFor(0.5f, Frame);
        Assert.Equal(0, emitter.ParticleCount);
        Assert.Equal(1, finished);
        Assert.False(emitter.IsPlaying);

        // Idle time must not raise the event again; it takes a new Play to do so.
        _host.RunFor(1f, Frame);
        Assert.Equal(1, finished);

        emitter.Play();
        _host.RunFor(1f, Frame);
        Assert.Equal(2, finished);
    }

    [Fact]
    public void Stop_lets_particles_live_out_while_clear_removes_them_and_looping_never_finishes()
    {
        var emitter = Emitter(s =>
        {
            s.Rate = 8;
            s.Lifetime = 1;
        });
        var finished = false;
        emitter.Finished += () => finished = true;
        // Two seconds is twice the lifetime, so births and deaths balance at 8 per second × 1
        // second = 8 alive.
        _host.RunFor(2, Frame);
        Assert.Equal(8, emitter.ParticleCount);

        // Half a lifetime after the stop, the older half of the 8 has expired and nothing has
        // replaced it.
        emitter.Stop();
        _host.RunFor(0.5f, Frame);
        Assert.Equal(4, emitter.ParticleCount);
        emitter.Clear();
        Assert.Equal(0, emitter.ParticleCount);
        _host.RunFor(1, Frame);
        Assert.Equal(0, emitter.ParticleCount);
        Assert.False(finished);
    }

    [Fact]
    public void Particles_leave_within_the_cone_fall_under_gravity_and_repeat_with_the_seed()
    {
        // Velocities are copied out before the node is destroyed, and destroying it keeps the
        // emitter of one run from simulating on beside the next.
        Vector3[] Run(int seed)
        {
            var emitter = Emitter(
                s =>
                {
                    s.Rate = 0;
                    s.Bursts.Add(new(0, 50));
                    s.Direction = Vector3.UnitX;
                    s.ConeAngle = 30;
                    s.Speed = new(2, 4);
                },
                seed
            );
            _host.RunFor(Frame, Frame);
            var velocities = emitter
                .Simulation.Particles.ToArray()
                .Select(p => p.Velocity)
                .ToArray();
            emitter.Node.Destroy();
            return velocities;
        }

        var first = Run(11);
        Assert.Equal(50, first.Length);
        Assert.All(
            first,
            v =>
            {
                Assert.InRange(v.Length(), 2 - 1e-4f, 4 + 1e-4f);
                // The cone angle is measured from the axis, so 30 degrees allows a cosine down to
                // about 0.866, with a little slack for rounding.
                Assert.True(
                    Vector3.Dot(Vector3.Normalize(v), Vector3.UnitX)
                        >= MathF.Cos(MathF.PI / 6) - 1e-4f
                );
            }
        );
        Assert.Equal(first, Run(11));
        Assert.NotEqual(first, Run(12));

        var falling = Emitter(s =>
        {
            s.Rate = 0;
            s.Bursts.Add(new(0, 1));
            s.Speed = 0;
            s.Gravity = new(0, -8, 0);
        });
        // Released on the first of four frames, the particle ages by 0.75 seconds: its speed
        // reaches -8 × 0.75 = -6 and it falls about 2.25, a little past both limits.
        _host.RunFor(1, Frame);
        Assert.True(falling.Simulation.Particles[0].Velocity.Y < -5);
        Assert.True(falling.Simulation.Particles[0].Position.Y < -2);
    }

    [Fact]
    public void Quads_face_the_camera_and_fade_over_life()
    {
        var emitter = Emitter(s =>
        {
            s.Rate = 0;
            s.Bursts.Add(new(0, 3));
            s.Speed = 0;
            s.Lifetime = 1;
            s.StartSize = 1;
            s.EndSize = 3;
            s.StartColor = Color.White;
            s.EndColor = Color.White.WithAlpha(0);
        });
        // Released on the first frame, then aged by two more: halfway through life.
        _host.RunFor(0.75f, Frame);
        var eye = new Vector3(4, 3, -6);
        var view = new RenderView
        {
            View = Matrix4x4.CreateLookAt(eye, Vector3.Zero, Vector3.UnitY),
        };
        emitter.Collect(view);

        var mesh = emitter.Mesh;
        // Three particles at 4 corners and 6 indices each.
        Assert.Equal(12, mesh.VertexCount);
        Assert.Equal(18, mesh.IndexCount);
        Assert.Single(view.Items);
        var p = mesh.Positions;
        // The winding of the first triangle gives the side the quad shows. At half life the size
        // is midway between 1 and 3, and alpha is near 127.
        var facing = Vector3.Cross(p[1] - p[0], p[2] - p[0]);
        Assert.True(Vector3.Dot(Vector3.Normalize(facing), Vector3.Normalize(eye)) > 0.999f);
        Assert.Equal(2, Vector3.Distance(p[0], p[1]), 3);
        Assert.InRange(mesh.Colors[0].A, 126, 129);
    }

    [Fact]
    public void Steady_emitters_in_the_world_and_on_a_canvas_allocate_nothing_per_frame()
    {
        var world = Emitter(s =>
        {
            s.Rate = 120;
            s.Lifetime = 0.5f;
            s.Bursts.Add(new(0.2f, 10));
        });
        var canvas = new Node("Canvas").Add<Canvas>();
        var page = new Node("page", canvas.Node).Add<UIParticles>();
        page.Seed = 5;
        page.Settings.Rate = 120;
        page.Settings.Lifetime = 0.5f;
        page.Settings.Speed = 200;
        page.Settings.StartSize = 20;
        page.Settings.AngularSpeed = 90;
        var view = new RenderView
        {
            View = Matrix4x4.CreateLookAt(new(0, 0, -5), Vector3.Zero, Vector3.UnitY),
        };

        // Clearing the items keeps the list from growing, which would itself allocate. Inside this
        // test the name hides the frame length constant.
        void Frame()
        {
            _host.Step();
            view.Items.Clear();
            world.Collect(view);
            canvas.CollectGraphics();
        }

        // These frames let counts and buffers settle before measuring. A rate of 120 over a life
        // of 0.5 seconds keeps about 60 alive, and the burst adds up to 10 in the world emitter.
        for (var i = 0; i < 120; i++)
            Frame();
        Assert.InRange(world.ParticleCount, 50, 80);
        Assert.Equal(page.ParticleCount * 4, page.Mesh.Vertices.Count);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 60; i++)
            Frame();
        // The difference is taken before the assertion runs, so what the assertion allocates is
        // not counted.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.InRange(page.ParticleCount, 50, 80);
    }
}
