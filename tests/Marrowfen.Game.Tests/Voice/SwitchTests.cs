/*
 * Taps the microphone and speaker switches through pointer input and compares their icons with the
 * saved wishes. The constructor sets up the stage and the canvas; Tap then finds a button on
 * screen and feeds the stage's input, and Lit reads its icon. Wish and icon can differ: a tap
 * changes the saved state at once, while the icon waits for the room to apply a state or for the
 * switches to be shown again.
 */
using System.Numerics;
using Marrowfen.Engine;
using Marrowfen.Engine.Platform;
using Marrowfen.Engine.UI;

namespace Marrowfen.Game.Tests.Voice;

public sealed class SwitchTests : IDisposable
{
    private readonly PolicyStage _stage = new(me: 1);
    private readonly Canvas _canvas;
    private readonly Node _switches;

    public SwitchTests()
    {
        _canvas = new Node("Canvas").Add<Canvas>();
        _canvas.Fit(new(2048, 946));
        // The screen has the same size as the canvas, so the points Tap computes land on the
        // buttons.
        _stage.Host.UI.ScreenSize = new(2048, 946);
        _switches = Marrowfen.Kit.Into(_canvas.Node, MicSpeakerLayout.Layout());
        _stage.Host.Step();
    }

    public void Dispose() => _stage.Dispose();

    private bool Lit(string button) => _switches.FindChild(button + "/img")!.ActiveSelf;

    private void Tap(string button)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        _switches.FindChild(button)!.Get<UIRect>()!.GetWorldCorners(corners);
        // Corners 0 and 2 lie opposite each other, so their mean is the middle of the button.
        var at = _canvas.WorldToScreen((corners[0] + corners[2]) / 2);
        var input = _stage.Host.Input;
        input.PointerMoved(at.X, at.Y);
        _stage.Host.Step();
        // Press and release each get their own step, so the UI sees them in separate frames.
        input.PointerButton(PointerButton.Left, true, at.X, at.Y);
        _stage.Host.Step();
        input.PointerButton(PointerButton.Left, false, at.X, at.Y);
        _stage.Host.Step();
    }

    [Fact]
    public void Taps_flip_the_wishes_and_the_icons_follow_what_the_voice_room_applies()
    {
        Assert.True(Lit("micBtn") && Lit("speakerBtn")); // both wishes start on

        // Outside a room the wish changes, the icons wait for the room (or the next time they are shown).
        Tap("speakerBtn");
        Assert.False(AudioLogicManager.savedSpeakerState);
        Assert.False(AudioLogicManager.savedMicState); // no microphone without the speaker
        Assert.True(Lit("micBtn"));
        _switches.SetActive(false);
        _switches.SetActive(true);
        Assert.False(Lit("micBtn") || Lit("speakerBtn"));

        // The room applying a state refreshes the icon at once.
        Tap("micBtn");
        Assert.True(AudioLogicManager.savedMicState && AudioLogicManager.savedSpeakerState);
        _stage.Room.SetMic(true);
        _stage.Room.SetSpeaker(true);
        Assert.True(Lit("micBtn") && Lit("speakerBtn"));
        Assert.False(_switches.FindChild("micBtn/Icon")!.ActiveSelf);
    }

    [Fact]
    public void A_dead_player_in_a_meeting_cannot_open_the_microphone_but_can_still_mute_the_speaker()
    {
        _stage.Kill(1);
        _stage.Meeting(6);
        Tap("micBtn");
        // The wish starts on, so a tap that still counted would have turned it off.
        Assert.True(AudioLogicManager.savedMicState);
        Tap("speakerBtn");
        Assert.False(AudioLogicManager.savedSpeakerState);
    }
}
