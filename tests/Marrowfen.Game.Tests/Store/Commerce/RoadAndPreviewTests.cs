/*
 * Checks the growth road panel, the reward preview and the link opener against a CommerceStage
 * built anew for each test. The road tests first write a level table into the shared ConfigStorage
 * with Road, then OpenRoad shows the panel and applies a player's totals, so the order of those
 * two calls matters. After that they read the computed items, or the nodes drawn for them. The
 * path and link theories call static checks directly. UrlOpener.Launcher is static too, so it is
 * saved at construction and put back in Dispose.
 */
using Brimlet;
using Marrowfen.Engine;
using Marrowfen.Engine.UI;

namespace Marrowfen.Game.Tests.Store.Commerce;

/// <summary>The growth road's levels and claims, the item preview, and the top-up's links.</summary>
public sealed class RoadAndPreviewTests : IDisposable
{
    private readonly CommerceStage _s = new();

    public void Dispose()
    {
        UrlOpener.Launcher = _launcher;
        _s.Dispose();
    }

    /// <summary>
    /// Captured when the test object is constructed, before a test body can swap the static
    /// launcher.
    /// </summary>
    private readonly Action<string> _launcher = UrlOpener.Launcher;

    /// <summary>
    /// Builds the level table from (threshold, reward ids) pairs. A level's number is its position
    /// plus one, its threshold becomes total_exp, and each reward is granted once. The config and
    /// its road must already be loaded, because the chain is dereferenced without a null check.
    /// </summary>
    private static void Road(params (int Threshold, int[] Rewards)[] levels) =>
        ConfigStorage.Instance.ConfigEntity!.activity!.road!.level_list = [
            .. levels.Select(
                (l, i) =>
                    new ConfigEntity.Level_listItem
                    {
                        level = i + 1,
                        total_exp = l.Threshold,
                        reward = [.. l.Rewards.Select(id => new RewardEntity { id = id, num = 1 })],
                    }
            ),
        ];

    /// <summary>
    /// Hands the totals straight to the panel through Apply, so a test picks its own experience and
    /// last claimed level.
    /// </summary>
    private RoadToGrowthPanel OpenRoad(int total, int awarded)
    {
        RoadToGrowthPanel.Show();
        var road = _s.Page<RoadToGrowthPanel>();
        road.Apply(new RoadInfo { total_exp = total, awarded_level = awarded });
        return road;
    }

    [Fact]
    public void Levels_reached_are_claimable_until_claimed_and_the_head_shows_the_highest()
    {
        // A total of 350 passes 0, 100 and 300 but not 600, so three levels are reached. Level 1
        // is already claimed, levels 2 and 3 are open to claim, and level 4 is locked.
        Road((0, [2]), (100, [2, 1003]), (300, [1005]), (600, [1006]));
        var road = OpenRoad(350, 1);
        Assert.Equal(
            [
                RoadItemInfoType.Received,
                RoadItemInfoType.UnLock,
                RoadItemInfoType.UnLock,
                RoadItemInfoType.Lock,
            ],
            road.Items.Select(i => i.State)
        );
        // Experience counts from the level's own threshold: 350 - 300 = 50, out of a span of 600 -
        // 300 = 300.
        Assert.Equal((50, 300), (road.Items[2].exp, road.Items[2].nextExp));
        // The last level repeats the span before it.
        Assert.Equal(300, road.Items[3].nextExp);
        Assert.Equal("50/300", _s.Root.FindDescendant("LevelProgressTv")!.Get<MyText>()!.text);
        // Level 2 carries two rewards and level 3 one, so the second button shows on the former
        // and hides on the latter.
        var second = road.Items[1].Item!;
        Assert.True(second.Node.FindDescendant("RewardBtn2")!.ActiveSelf);
        Assert.False(road.Items[2].Item!.Node.FindDescendant("RewardBtn2")!.ActiveSelf);
    }

    [Fact]
    public void A_levels_bar_runs_from_its_circle_down_toward_the_next_level()
    {
        Road((0, [2]), (100, [2]), (300, [1005]), (600, [1006]));
        var road = OpenRoad(350, 1);
        // Lets the stage advance before world corners are read from the cells.
        _s.Run(0.1f);
        // Corners 0 and 2 lie diagonally opposite, so their average is the centre of the
        // rectangle.
        System.Numerics.Vector3 Middle(Node node, string name)
        {
            Span<System.Numerics.Vector3> c = stackalloc System.Numerics.Vector3[4];
            node.FindDescendant(name)!.Get<UIRect>()!.GetWorldCorners(c);
            return (c[0] + c[2]) / 2;
        }
        (float Top, float Bottom) Extent(Node node, string name)
        {
            // Corners 0 and 1 share a vertical edge; taking the larger and smaller Y gives top and
            // bottom whichever of the two comes first.
            Span<System.Numerics.Vector3> c = stackalloc System.Numerics.Vector3[4];
            node.FindDescendant(name)!.Get<UIRect>()!.GetWorldCorners(c);
            return (Math.Max(c[0].Y, c[1].Y), Math.Min(c[0].Y, c[1].Y));
        }
        var cells = road.Items.Select(i => i.Item!.Node).ToArray();
        // Stops before the fourth cell, since each step compares a cell with the one after it.
        for (var i = 0; i < 3; i++)
        {
            var track = Extent(cells[i], "ProgressBg");
            Assert.Equal(Middle(cells[i], "LevelBg").Y, track.Top, 1f);
            Assert.Equal(Middle(cells[i + 1], "LevelBg").Y, track.Bottom, 1f);
            // The track runs through the circles, and the divider ring is round the circle.
            Assert.Equal(Middle(cells[i], "LevelBg").X, Middle(cells[i], "ProgressBg").X, 1f);
            Assert.Equal(Middle(cells[i], "LevelBg").X, Middle(cells[i], "DividerMask").X, 1f);
            // The fill starts at the same top edge as its track, so progress grows downward from
            // the level's circle.
            Assert.Equal(track.Top, Extent(cells[i], "ProgressImg").Top, 1f);
        }
        // Level 3 is 50 of its 300 toward level 4: a sixth of the track, from its own circle.
        var third = Extent(cells[2], "ProgressImg");
        var length = Extent(cells[2], "ProgressBg");
        Assert.Equal((length.Top - length.Bottom) / 6, third.Top - third.Bottom, 1f);
        // The last level has no circle below it to run to, so its track is hidden.
        Assert.False(cells[3].FindDescendant("ProgressBg")!.ActiveSelf);
    }

    [Fact]
    public void A_road_of_one_level_draws_empty_bars_instead_of_dividing_by_nothing()
    {
        // A single level has neither a next threshold nor an earlier span to repeat, so nextExp is
        // 0. Dividing 40 by that as floats would give infinity; the fraction must be 0 instead.
        Road((0, [2]));
        var road = OpenRoad(40, 0);
        var level = road.Items[0];
        Assert.Equal((40, 0, 0f), (level.exp, level.nextExp, level.Fraction));
        // The zero fraction has to reach the drawn sizes as well: height for the level's bar,
        // width for the bar in the head.
        var bar = level.Item!.Node.FindDescendant("ProgressImg")!.R().SizeDelta;
        Assert.True(float.IsFinite(bar.Y) && bar.Y == 0, $"bar height {bar.Y}");
        var head = _s.Root.FindDescendant("HeadProgressImg")!.R().SizeDelta;
        Assert.Equal(0, head.X);
    }

    [Fact]
    public void Tapping_a_locked_levels_second_reward_previews_that_reward()
    {
        // With 10 experience the level at 500 is locked, so a tap previews instead of claiming.
        // The two reward ids differ, which shows up a button wired to the wrong one.
        Road((0, [2]), (500, [1003, 1006]));
        var road = OpenRoad(10, 1);
        var cell = road.Items[1].Item!.Node;
        _s.Tap(cell.FindDescendant("RewardBtn2")!);
        Assert.Equal(1006, _s.Page<PreviewPropPanel>().model!.ID);
        // The first preview is closed and given time to go before the other button is tapped, so
        // the second check reads a newly opened preview.
        _s.Page<PreviewPropPanel>().Hide();
        _s.Run(1f);
        _s.Tap(cell.FindDescendant("RewardBtn1")!);
        Assert.Equal(1003, _s.Page<PreviewPropPanel>().model!.ID);
    }

    [Fact]
    public void With_twenty_levels_and_the_eighth_reached_the_list_scrolls_to_it()
    {
        // Thresholds run 0, 100, up to 1900. A total of 750 passes 700, the eighth level at index
        // 7, and the expected unlockIndex is 5, two rows before it.
        Road([.. Enumerable.Range(0, 20).Select(i => (i * 100, new[] { 2 }))]);
        var road = OpenRoad(750, 0);
        Assert.Equal(5, road.unlockIndex);
    }

    /// <summary>
    /// One relative path inside the content, then the refused kinds: climbing out at the start or
    /// in the middle, a rooted path, a drive letter (which .NET does not treat as rooted outside
    /// Windows), empty and null.
    /// </summary>
    public static TheoryData<string?, bool> CoverPaths =>
        new()
        {
            { "Store/Sprites/Chest/chest_sea.png", true },
            { "../../secrets/web.key", false },
            { "/etc/passwd", false },
            { "Store/../../x.png", false },
            { "C:/Windows/win.ini", false },
            { "", false },
            { null, false },
        };

    [Theory]
    [MemberData(nameof(CoverPaths))]
    public void A_chest_cover_loads_only_from_inside_the_content(string? path, bool loads)
    {
        Assert.Equal(loads, PreviewPropPanel.IsContentPath(path));
        // The loader must agree with the check on each row, so the accepted row also needs its
        // picture to exist in the content.
        Assert.Equal(loads, PreviewPropPanel.ChestCover(path) is not null);
    }

    [Fact]
    public void Road_experience_is_previewed_by_its_icon_like_a_currency()
    {
        PreviewPropPanel.Open(101);
        var preview = _s.Root.FindDescendant(nameof(PreviewPropPanel))!;
        Assert.True(preview.FindDescendant("IconBg")!.ActiveSelf);
        Assert.False(preview.FindDescendant("AvatarImg")!.ActiveSelf);
        Assert.NotNull(preview.FindDescendant("IconImg")!.Get<Engine.UI.Widgets.Image>()!.Sprite);

        // The same preview node is queried after this second Open, so the views must switch in
        // place when another item is shown.
        PreviewPropPanel.Open(33001);
        Assert.True(preview.FindDescendant("ChestView")!.ActiveSelf);
        // The caption comes from the chest's own record, in the language the catalogue was served in.
        Assert.Equal(
            ChestStorage.Instance.GetChestEntityById(33001)!.sure_desc,
            preview.FindDescendant("SureDescTv")!.Get<MyText>()!.text
        );
        // Without this, an empty record and an empty caption would satisfy the comparison above.
        Assert.NotEqual("", preview.FindDescendant("SureDescTv")!.Get<MyText>()!.text);
    }

    /// <summary>
    /// The second column is the address expected to reach the launcher, or null when the link must
    /// be refused.
    /// </summary>
    public static TheoryData<string?, string?> Links =>
        new()
        {
            { "https://help.example.org/chat?lang=en", "https://help.example.org/chat?lang=en" },
            { "http://127.0.0.1:8800/help", "http://127.0.0.1:8800/help" },
            { "file:///etc/passwd", null },
            { "javascript:alert(1)", null },
            { "xdg-open; rm -rf ~", null },
            { "--help", null },
            { "", null },
            { null, null },
        };

    [Theory]
    [MemberData(nameof(Links))]
    public void The_service_link_opens_only_web_addresses(string? link, string? opened)
    {
        var seen = new List<string>();
        // Records addresses instead of starting a browser. A refused link must both return false
        // and leave this list empty.
        UrlOpener.Launcher = seen.Add;
        Assert.Equal(opened is not null, UrlOpener.Open(link));
        Assert.Equal(opened is null ? [] : [opened], seen);
    }
}
