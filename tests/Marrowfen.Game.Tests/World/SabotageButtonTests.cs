/*
 * Checks when a sabotage button can be pressed again. SetSabotageInfo gives the button the time of
 * the last repair, CountDown refreshes it, and both are judged against the static ServerNow clock
 * and the room's cool-down of 30,000 ms. Each test replaces that clock, and Dispose puts the
 * network time back so that later tests do not see a frozen one.
 */
using Marrowfen.Engine;
using Marrowfen.Engine.Platform;
using Marrowfen.Engine.UI;

namespace Marrowfen.Game.Tests.World;

/// <summary>The sabotage buttons on the imposter's map, counting down the cool-down in server time.</summary>
public sealed class SabotageButtonTests : IDisposable
{
    // Far enough past the epoch that (now − 0) overflows 32 bits many times over.
    private const long Now = 1_767_425_600_000;
    private readonly EngineHost _host = new(Devices.Headless);

    public SabotageButtonTests()
    {
        MatchWorld.Reset();
        RoomMgr.Instance.ResetRoomData();
        RoomMgr.Instance.UpdateRoomPropValue(RoomPropType.DestructCoolDown, 30_000);
    }

    public void Dispose()
    {
        // Inside this namespace a plain Game would mean Marrowfen.Game, so global:: is needed to
        // reach the other Game namespace.
        SabotageBtnItem.ServerNow = global::Game.NetWork.NetworkManager.GetServerTimeStamp;
        RoomMgr.Instance.ResetRoomData();
        MatchWorld.Reset();
        _host.Dispose();
    }

    [Theory]
    // ms since the last repair → text shown, clickable.
    [InlineData(Now, null, true)] // never sabotaged: the repair time is 0
    [InlineData(3_000_000_000, null, true)] // past 2^31 ms, which wraps negative in 32 bits
    [InlineData(30_000, null, true)]
    [InlineData(29_001, "0", false)]
    [InlineData(10_000, "20", false)]
    public void A_sabotage_button_waits_out_the_cool_down_and_never_wraps_a_long_wait(
        long sinceRepair,
        string? text,
        bool clickable
    )
    {
        SabotageBtnItem.ServerNow = () => Now;
        var button = SabotageButton();

        button.SetSabotageInfo(new SabotagedFacilityInfo { repaireTimeStamp = Now - sinceRepair });
        // A button whose wait is over must be usable from SetSabotageInfo alone. The countdown
        // step is run only where a text is expected.
        if (!clickable)
            button.CountDown();

        Assert.Equal(clickable, button.btnFacility!.Interactable);
        Assert.Equal(text is not null, button.txtCountDown!.Node.ActiveSelf);
        if (text is not null)
            Assert.Equal(text, button.txtCountDown.text);
    }

    [Fact]
    public void A_cooling_button_frees_itself_when_the_cool_down_has_run_out()
    {
        var now = Now;
        SabotageBtnItem.ServerNow = () => now;
        var button = SabotageButton();
        button.SetSabotageInfo(new SabotagedFacilityInfo { repaireTimeStamp = now - 10_000 });
        button.CountDown();
        Assert.False(button.btnFacility!.Interactable);

        // The lambda reads the changed variable, so the wait is now 10,000 + 20,000 = 30,000 ms.
        // CountDown alone has to free the button, with no new record from the server.
        now += 20_000;
        button.CountDown();

        Assert.True(button.btnFacility.Interactable);
        Assert.False(button.txtCountDown!.Node.ActiveSelf);
    }

    /// <summary>
    /// The tests never assign btnFacility or txtCountDown, so the component has to find them in
    /// this tree. The children are therefore named and in place before it is added.
    /// </summary>
    private static SabotageBtnItem SabotageButton()
    {
        var root = new Node("BtnSabotage");
        root.Add<UIRect>();
        root.Add<MyButton>();
        new Node("fill", root).Add<UIRect>();
        new Node("txtCountDown", root).Add<MyText>();
        return root.Add<SabotageBtnItem>();
    }
}
