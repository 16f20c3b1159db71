/*
 * Drives the guide model directly, without taps or pages. Most tests build a GuideStage over a few
 * rows, start a match to fill the queues, then end guides by id and read the front group back. The
 * model is one shared instance, so the stage reloads it when built and again when disposed; hence
 * the using on each stage. Restart reopens the same preference file and reloads the model, so
 * progress seen after it has come through storage.
 */
using static Marrowfen.Game.Tests.Guides.GuideStage;

namespace Marrowfen.Game.Tests.Guides;

/// <summary>What the guide model keeps across matches and restarts, and how it queues and reads its rows.</summary>
public sealed class GuideModelTests
{
    /// <summary>
    /// Entries read as "|id,count". In the second case x is no number, "5," lacks a count and
    /// "1,2,3" has a field too many, so only "|4,1" is written back.
    /// </summary>
    [Theory]
    [InlineData("|7,1|7,0", "|7,1")]
    [InlineData("|x,1|5,|1,2,3|4,1||", "|4,1")]
    [InlineData("|3,1|5,0", "|3,1|5,0")]
    [InlineData("", "")]
    [InlineData("garbage", "")]
    public void Stored_progress_keeps_only_its_readable_entries_and_the_first_of_each_key(
        string stored,
        string kept
    ) => Assert.Equal(kept, GuideProgressText.Write(GuideProgressText.Read(stored)));

    /// <summary>
    /// No match is started: the reload in the stage's constructor must do the writing. The "?"
    /// default would show up if the key were missing.
    /// </summary>
    [Fact]
    public void A_first_run_stores_every_guide_as_not_done_at_once()
    {
        using var stage = new GuideStage(Rows([Guide(3), Guide(5)]));
        Assert.Equal("|3,0|5,0", PlayerPrefs.Store.GetString(GuideMgr.GuideCompleteMapKey, "?"));
    }

    [Fact]
    public void A_finished_one_time_guide_is_never_queued_again_even_after_a_restart()
    {
        using var stage = new GuideStage(Rows([Guide(3), Guide(5)], Step(3, 1), Step(5, 1)));
        stage.StartMatch();
        Model.RemoveGuideByGuideId(3);

        stage.Restart();
        stage.StartMatch();

        Assert.Equal([5], Model.GetFirstGuideLst()!);
        Assert.True(Model.GetGuideIsCompleteByGuideId(3));
    }

    /// <summary>
    /// Guide 8 comes first in the table but has rank 2, while 3 and 4 share the default rank 1, so
    /// table order must not decide.
    /// </summary>
    [Fact]
    public void Guides_of_one_rank_form_one_group_and_the_next_rank_follows_when_it_empties()
    {
        using var stage = new GuideStage(Rows([Guide(8, sortNum: 2), Guide(3), Guide(4)]));
        stage.StartMatch();
        Assert.Equal([3, 4], Model.GetFirstGuideLst()!);

        Model.RemoveGuideByGuideId(3);
        Assert.Equal([4], Model.GetFirstGuideLst()!);
        Model.RemoveGuideByGuideId(4);
        Assert.Equal([8], Model.GetFirstGuideLst()!);
    }

    /// <summary>
    /// The restart in each round makes the count pass through the preference file: after three
    /// rounds it is 3, and the fourth match has nothing to queue.
    /// </summary>
    [Fact]
    public void A_repeatable_guide_is_queued_until_its_third_completion()
    {
        using var stage = new GuideStage(Rows([Guide(6, redo: 3)]));
        for (var match = 1; match <= 3; match++)
        {
            stage.StartMatch();
            Assert.Equal([6], Model.GetFirstGuideLst()!);
            Model.RemoveGuideByGuideId(6);
            stage.Restart();
        }
        stage.StartMatch();
        Assert.Null(Model.GetFirstGuideLst());
        Assert.Equal(3, Model.GetGuideRedoneCount(6));
    }

    /// <summary>
    /// The order is tip, ch, en, ja. English with an empty en falls back to ch (30, 40), and to tip
    /// (10, 20) if ch is empty too; with all four empty the result is zero.
    /// </summary>
    [Theory]
    [InlineData("10,20,0", "30,40,0", "", "", Language.en, 30, 40)]
    [InlineData("10,20,0", "", "", "", Language.en, 10, 20)]
    [InlineData("10,20,0", "30,40,0", "50,60,0", "", Language.ja, 50, 60)]
    [InlineData("10,20,0", "30,40,0", "50,60,0", "70,80,0", Language.zh_CN, 30, 40)]
    [InlineData("", "", "", "", Language.en, 0, 0)]
    public void An_empty_arrow_position_takes_the_one_before_it(
        string tip,
        string ch,
        string en,
        string ja,
        Language language,
        float x,
        float y
    )
    {
        var row = Step(2, 1);
        (row.tipPos, row.chPos, row.enPos, row.jaPos) = (tip, ch, en, ja);
        using var stage = new GuideStage(Rows([Guide(2)], row));

        Assert.True(Model.SetGuideUIData(2, 1));
        Assert.Equal(new System.Numerics.Vector3(x, y, 0), Model.guideData.ArrowPosFor(language));
        // The table holds only step 1 of guide 2, so asking for step 2 reports failure.
        Assert.False(Model.SetGuideUIData(2, 2));
    }
}
