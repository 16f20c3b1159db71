/*
 * Checks when RedPointHelper asks for a badge, for the growth road and for chests. The constructor
 * gives the statics it reads a fresh preferences file and a road of three levels. The chest test
 * also swaps RedPointHelper.UtcNow, to stamp a showing at one moment and ask at a later one.
 * Dispose puts the real clock back and resets the configuration, because these statics outlive the
 * test.
 */
using Marrowfen.Engine.Data;
using Store.UI.Helper;

namespace Marrowfen.Game.Tests.Store;

/// <summary>When the growth road and a chest call for the player's attention.</summary>
public sealed class BadgeTests : IDisposable
{
    private readonly string _folder = Directory
        .CreateTempSubdirectory("marrowfen-badges-")
        .FullName;

    public BadgeTests()
    {
        PlayerPrefs.Store = new Preferences(Path.Combine(_folder, "prefs.json"));
        ConfigStorage.Instance.UpdateConfig(
            ConfigStorage.Parse(
                """{"activity":{"road":{"level_list":[{"level":1,"total_exp":0},{"level":2,"total_exp":100},{"level":3,"total_exp":300}]}}}"""
            )
        );
    }

    /// <summary>
    /// With thresholds 0, 100 and 300, 150 exp reaches level 2, so awarded level 1 badges and 2
    /// does not. Exactly 300 counts as level 3, and 0 exp already reaches level 1.
    /// </summary>
    [Theory]
    [InlineData(150, 1, true)]
    [InlineData(150, 2, false)]
    [InlineData(300, 2, true)]
    [InlineData(300, 3, false)]
    [InlineData(0, 0, true)]
    public void The_road_badges_while_a_reached_level_is_unclaimed(
        int exp,
        int awarded,
        bool shown
    ) =>
        Assert.Equal(
            shown,
            RedPointHelper.ShowRedPoint(
                RedPointTag.HomePanel_RoadToGrowth,
                new RoadInfo { total_exp = exp, awarded_level = awarded }
            )
        );

    [Theory]
    [InlineData(23, 50, 20, true)]
    [InlineData(23, 50, 5, false)]
    [InlineData(0, 10, 23 * 60 + 45, false)]
    [InlineData(0, 10, 23 * 60 + 55, true)]
    public void A_chest_badges_again_once_the_midnight_after_its_showing_has_passed(
        int hour,
        int minute,
        int minutesLater,
        bool due
    )
    {
        // Built from local midnight and then turned to UTC, so the local day decides: 23:50 plus
        // 20 minutes is 00:10 and due, while 00:10 plus 23:45 is 23:55 of the same day.
        var shown = DateTime.Today.AddDays(-3).AddHours(hour).AddMinutes(minute).ToUniversalTime();
        RedPointHelper.UtcNow = () => shown;
        RedPointHelper.StampChest(3001);
        RedPointHelper.UtcNow = () => shown.AddMinutes(minutesLater);

        Assert.Equal(due, RedPointHelper.ChestDue(3001));
    }

    [Fact]
    public void A_chest_never_shown_badges_and_an_unknown_tag_is_refused()
    {
        Assert.True(RedPointHelper.ChestDue(3999));
        Assert.Throws<ArgumentException>(() => RedPointHelper.ShowRedPoint("HomePanel_Nowhere"));
    }

    public void Dispose()
    {
        RedPointHelper.UtcNow = () => DateTime.UtcNow;
        ConfigStorage.Instance.ResetForTests();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException) { }
    }
}
