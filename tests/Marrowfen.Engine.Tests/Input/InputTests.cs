/*
 * Checks how raw input events turn into state that is read frame by frame. Tests send events to
 * the host's Input, directly or through IInputSink, and then call Step, which publishes what has
 * arrived as the new frame's state. Down and up edges, text and wheel movement last for one step,
 * while a held key or button lasts until its release.
 */
using System.Numerics;
using Marrowfen.Engine.Platform;

namespace Marrowfen.Engine.Tests.Input;

public sealed class InputTests : IDisposable
{
    private readonly EngineHost _host = new(Devices.Headless);

    public void Dispose() => _host.Dispose();

    private Engine.Input In => _host.Input;

    [Fact]
    public void A_click_is_down_then_held_then_up_on_later_frames()
    {
        In.PointerButton(PointerButton.Left, true, 100, 50);
        _host.Step();
        Assert.True(In.IsPointerDown());
        Assert.True(In.IsPointerHeld());
        Assert.Equal(new Vector2(100, 50), In.PointerPosition);

        // No event arrives before this step, so the step alone ends the down edge while the button
        // stays held.
        _host.Step();
        Assert.False(In.IsPointerDown());
        Assert.True(In.IsPointerHeld());

        In.PointerButton(PointerButton.Left, false, 110, 50);
        _host.Step();
        Assert.True(In.IsPointerUp());
        Assert.False(In.IsPointerHeld());
        _host.Step();
        Assert.False(In.IsPointerUp());
    }

    [Fact]
    public void A_tap_inside_one_frame_still_reports_both_edges()
    {
        // Press and release both arrive before the step. The frame must report both edges while
        // held is already false, or a quick tap would be lost.
        In.KeyChanged(Key.Escape, true, false);
        In.KeyChanged(Key.Escape, false, false);
        _host.Step();
        Assert.True(In.BackPressed);
        Assert.True(In.IsKeyUp(Key.Escape));
        Assert.False(In.IsKeyHeld(Key.Escape));
    }

    /// <summary>
    /// Letters and arrows feed the same axes, and opposite keys cancel: A with D gives 0 while S
    /// alone gives -1.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.D }, 1f, 0f)]
    [InlineData(new[] { Key.Left }, -1f, 0f)]
    [InlineData(new[] { Key.W, Key.Right }, 1f, 1f)]
    [InlineData(new[] { Key.A, Key.D, Key.S }, 0f, -1f)]
    public void Arrows_and_wasd_drive_the_axes(Key[] held, float horizontal, float vertical)
    {
        foreach (var key in held)
            In.KeyChanged(key, true, false);
        _host.Step();
        Assert.Equal(horizontal, In.GetAxis("Horizontal"));
        Assert.Equal(vertical, In.GetAxis("Vertical"));
    }

    [Fact]
    public void Text_wheel_and_repeats_last_one_frame()
    {
        IInputSink sink = In;
        sink.TextEntered("你");
        sink.TextEntered("好");
        sink.Wheel(0, 2);
        sink.TextComposing("ni", 2);
        sink.KeyChanged(Key.A, true, false);
        _host.Step();
        // Sent after the step, this repeat belongs to the next frame, so the checks just below
        // still read the first one. In the next frame it must not count as a fresh press.
        sink.KeyChanged(Key.A, true, true);
        // Separate text events within one frame are joined in order of arrival.
        Assert.Equal("你好", In.Text);
        Assert.Equal(new Vector2(0, 2), In.Wheel);
        Assert.Equal("ni", In.Composition);
        _host.Step();
        Assert.Equal("", In.Text);
        Assert.Equal(Vector2.Zero, In.Wheel);
        Assert.False(In.IsKeyDown(Key.A));
        Assert.True(In.IsKeyHeld(Key.A));
    }

    [Fact]
    public void Losing_focus_releases_held_keys()
    {
        IInputSink sink = In;
        sink.KeyChanged(Key.W, true, false);
        _host.Step();
        // No release event is sent for W. Losing focus has to produce the up edge itself, or the
        // axis would stay stuck.
        sink.FocusChanged(false);
        _host.Step();
        Assert.Equal(0f, In.GetAxis("Vertical"));
        Assert.True(In.IsKeyUp(Key.W));
    }
}
