/*
 * Checks that input which cannot be read ends in a defined result and not in an exception.
 * Unusable game information is driven through GameManager and judged by what ModuleUnderTest
 * counted; number texts go straight to the Try readers of RoomUi.
 */
using Game.NetWork;
using UnityCallNative;

namespace Marrowfen.Game.Tests.Session;

/// <summary>What the session does with input it cannot use: the host's game information and typed numbers.</summary>
public sealed class UnreadableInputTests : IDisposable
{
    private readonly ModuleUnderTest _module = new();

    public void Dispose() => _module.Dispose();

    [Theory]
    [InlineData("null")]
    [InlineData("")]
    [InlineData("{\"game_server_port\":")]
    [InlineData("[1, 2]")]
    public void Game_information_that_names_no_game_goes_home_without_a_connection(string text)
    {
        GameManager.EnterGame(
            new EnterGameInfo { game_type = GameType.Marrowfen, game_info = text }
        );

        // One visit home, a game id of 0 and no syncing together show that nothing was begun
        // before the text was refused.
        Assert.Equal(1, _module.HomeVisits);
        Assert.Equal(0, NetworkManager.GetGameId());
        Assert.False(_module.Data.IsSyncing());
    }

    [Theory]
    [InlineData("1.5", true, 1.5f)]
    [InlineData("-2", true, -2f)]
    [InlineData("NaN", false, 0f)]
    [InlineData("Infinity", false, 0f)]
    [InlineData("-Infinity", false, 0f)]
    [InlineData("1e999", false, 0f)]
    [InlineData("", false, 0f)]
    public void The_debug_pages_take_only_finite_numbers(string text, bool taken, float expected)
    {
        // 1e999 is too large for a float and parses to infinity, so a successful parse alone is
        // not enough to take a number.
        Assert.Equal(taken, RoomUi.TryReadFloat(text, out var value));
        if (taken)
            Assert.Equal(expected, value);
        Assert.False(RoomUi.TryReadInt("NaN", out _));
    }
}
