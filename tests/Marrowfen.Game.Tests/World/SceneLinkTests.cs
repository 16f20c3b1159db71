/*
 * Checks state shared through singletons on a bare headless engine, with no map loaded. xUnit
 * builds a new instance for each test, so the links are installed and the state put back around
 * each one.
 */
using Marrowfen.Engine;
using Marrowfen.Engine.Platform;

namespace Marrowfen.Game.Tests.World;

/// <summary>The play world's links to the fog, the game's end and the camera console, as start-up makes them.</summary>
public sealed class SceneLinkTests : IDisposable
{
    private readonly EngineHost _engine = new(Devices.Headless);

    public SceneLinkTests() => WorldModule.Install();

    public void Dispose()
    {
        // The end reason and the console flag live in singletons that outlast this engine; a
        // reason left behind would break the check that none is set at first.
        GameOverReasonMgr.Instance.OnCloseGame();
        MonitoringMgr.Instance.GetMonitorShowing().Value = false;
        _engine.Dispose();
    }

    [Fact]
    public void Dying_switches_the_fog_off_and_only_a_reason_for_the_end_counts_as_game_over()
    {
        var fog = new Node("fog").Add<FowFogRenderer>();

        FogDisplay.Display(false);
        Assert.False(fog.isEnable);

        Assert.False(GameOverState.HasReason());
        GameOverReasonMgr.Instance.SetGameOverReasonType(GameOverReasonType.CrewWin_ClearTask);
        Assert.True(GameOverState.HasReason());
    }

    [Fact]
    public void With_the_camera_console_open_every_character_counts_as_seen()
    {
        var character = new Node("other").Add<CustomCharaterController>();
        MonitoringMgr.Instance.GetMonitorShowing().Value = true;

        Assert.True(GamingManager.IsSeen(character));
    }
}
