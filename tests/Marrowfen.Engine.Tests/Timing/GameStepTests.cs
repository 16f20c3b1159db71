using System.Numerics;
using Marrowfen.Engine.Platform;
using R3;

namespace Marrowfen.Engine.Tests.Timing;

/// <summary>The game steps: 60 a second of game time whatever the frame rate, with input seen as at 60.</summary>
public sealed class GameStepTests : IDisposable
{
    private readonly EngineHost _host = new(Devices.Headless);

    public void Dispose() => _host.Dispose();

    private sealed class Counter : Component
    {
        public readonly List<float> Deltas = [];
        public readonly List<(bool Down, bool Held, bool Up, Vector2 At)> Seen = [];

        protected internal override void OnGameStep()
        {
            Deltas.Add(Host.Time.Delta);
            var input = Host.Input;
            Seen.Add(
                (
                    input.IsPointerDown(),
                    input.IsPointerHeld(),
                    input.IsPointerUp(),
                    input.PointerPosition
                )
            );
        }
    }

    private Counter MakeCounter()
    {
        var counter = new Node("steps").Add<Counter>();
        _host.Step();
        counter.Deltas.Clear();
        counter.Seen.Clear();
        return counter;
    }

    [Theory]
    [InlineData(1f / 60, 60, 60)] // a step a frame
    [InlineData(0.1f, 10, 60)] // six steps in each slow frame
    [InlineData(1f / 15, 15, 60)]
    [InlineData(1f / 120, 120, 60)] // a step every other fast frame
    [InlineData(5f, 1, 20)] // a stall runs the bounded number and drops the rest
    public void Frame_hooks_of_the_rules_run_sixty_times_a_second_of_game_time(
        float frame,
        int frames,
        int expected
    )
    {
        var counter = MakeCounter();
        var streamed = 0;
        using var _ = Reactive.EveryGameStep().Subscribe(_ => streamed++);
        for (var i = 0; i < frames; i++)
            _host.RunFrame(frame);
        Assert.Equal(expected, counter.Deltas.Count);
        Assert.Equal(expected, streamed);
        Assert.All(counter.Deltas, d => Assert.Equal(EngineTime.GameStep, d));
    }

    [Fact]
    public void A_press_and_a_release_are_each_seen_by_exactly_one_step()
    {
        var counter = MakeCounter();
        _host.Input.PointerButton(PointerButton.Left, true, 10, 10);
        _host.RunFrame(0.1f);
        // A frame too short for a step hands the release on to the next frame's first step.
        _host.Input.PointerButton(PointerButton.Left, false, 10, 10);
        _host.RunFrame(0.004f);
        _host.RunFrame(0.1f);
        Assert.Equal(1, counter.Seen.Count(s => s.Down));
        Assert.True(counter.Seen[0].Down);
        Assert.Equal(1, counter.Seen.Count(s => s.Up));
        Assert.True(counter.Seen[6].Up);
        Assert.All(counter.Seen.Take(6), s => Assert.True(s.Held));
    }

    [Fact]
    public void A_drag_held_through_a_slow_frame_moves_evenly_across_its_steps()
    {
        var counter = MakeCounter();
        _host.Input.PointerButton(PointerButton.Left, true, 0, 0);
        _host.RunFrame(1f / 60);
        _host.Input.PointerMoved(60, 0);
        _host.RunFrame(0.1f);
        var xs = counter.Seen.Skip(1).Select(s => s.At.X).ToArray();
        Assert.Equal([10f, 20f, 30f, 40f, 50f, 60f], xs);
        // Outside the steps the frame reads the pointer where it is.
        Assert.Equal(new Vector2(60, 0), _host.Input.PointerPosition);
        Assert.False(_host.Input.IsPointerDown());
    }
}
