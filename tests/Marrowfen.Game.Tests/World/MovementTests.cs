using System.Numerics;

namespace Marrowfen.Game.Tests.World;

public sealed class MovementTests
{
    [Fact]
    public void Pushed_positions_wait_in_the_buffers_before_the_character_walks_them()
    {
        using var host = new Engine.EngineHost(Engine.Platform.Devices.Headless);
        var node = new Engine.Node("walker");
        var mover = new LerpMove { StepTime = () => 0.02f };
        mover.Setup(node, 0.1f);
        var now = 1.0;
        mover.Now = () => now;
        for (var i = 1; i <= 3; i++)
        {
            now += 0.1;
            mover.MoveTo(new Vector3(i * 0.4f, 0, 0));
            mover.Update();
        }
        Assert.Equal(Vector3.Zero, node.Position);

        now += 0.1;
        mover.MoveTo(new Vector3(1.6f, 0, 0));
        mover.Update(); // releases the first buffered position
        mover.Update(); // and starts walking toward it
        Assert.True(node.Position.X > 0);
    }

    [Theory]
    [InlineData(5f, false)]
    [InlineData(5.01f, true)]
    public void A_position_beyond_five_units_is_a_teleport(float distance, bool jumps)
    {
        using var host = new Engine.EngineHost(Engine.Platform.Devices.Headless);
        var node = new Engine.Node("walker");
        var mover = new LerpMove { StepTime = () => 0.02f };
        mover.Setup(node, 0.1f);
        mover.MoveTo(new Vector3(0, 0, distance), 0);

        Assert.Equal(jumps ? distance : 0, node.Position.Z, 0.001f);
        Assert.Equal(!jumps, mover.startMove);
        // It turns toward the target either way.
        Assert.Equal(0, node.EulerAngles.Y, 0.01f);
    }

    [Theory]
    [InlineData(0.15, 2)]
    [InlineData(0.3, 5)]
    [InlineData(0.1, 3)]
    public void Twenty_late_arrivals_set_the_buffer_depth(double interval, int depth)
    {
        using var host = new Engine.EngineHost(Engine.Platform.Devices.Headless);
        var mover = new LerpMove();
        mover.Setup(new Engine.Node("walker"), 0.1f);
        var now = 1.0;
        mover.Now = () => now;
        // The first arrival is never counted: twenty-one arrivals make twenty intervals.
        for (var i = 0; i <= 20; i++)
        {
            mover.MoveTo(Vector3.Zero);
            now += interval;
        }
        Assert.Equal(depth, mover.moveBufferLength);
    }

    [Fact]
    public void After_stopping_positions_go_straight_to_walking()
    {
        using var host = new Engine.EngineHost(Engine.Platform.Devices.Headless);
        var mover = new LerpMove();
        mover.Setup(new Engine.Node("walker"), 0.1f);
        mover.StopMove();
        for (var i = 1; i <= 3; i++)
            mover.MoveTo(new Vector3(i, 0, 0));
        Assert.Equal(0, mover.moveBufferLength);
        Assert.Single(mover.targets);
    }

    [Theory]
    [InlineData(3f, 0.75f)]
    [InlineData(6f, 0f)]
    [InlineData(1f, 1f)]
    public void Running_ahead_of_the_server_slows_the_local_character(float ahead, float rate)
    {
        var adapter = new MoveSpeedAdapter();
        for (var i = 0; i < 120; i++)
            adapter.OnUpdate(new Vector3(ahead, 0, 0), Vector3.Zero, 1 / 60f);
        Assert.Equal(rate, adapter.targetSpeedRate, 0.001f);
        Assert.Equal(rate, adapter.GetCurrentMoveSpeedRate(), 0.01f);
    }
}
