/*
 * Checks the decision whether a guide may start, by asking ConditionMgr about rows of a small
 * made-up guide table. A GuideStage supplies what the conditions look at: the map, a meeting, the
 * player's role, whether a match is on, and the triggers raised through EventManager. Guides are
 * not shown here; only the yes or no answer and the recorded trigger are read.
 */
using static Marrowfen.Game.Tests.Guides.GuideStage;

namespace Marrowfen.Game.Tests.Guides;

/// <summary>When a queued guide may start: the three conditions and the registry's fallbacks.</summary>
public sealed class GuideConditionTests
{
    // Guide 1 is a meeting guide for crewmates, 2 a trigger guide, 3 a role introduction for imposters.
    [Theory]
    [InlineData(0, 3, 2, true, false, false, Role.Imposter, true)]
    [InlineData(0, 3, 2, true, false, false, Role.Crewmate, false)]
    [InlineData(0, 3, 2, true, true, false, Role.Imposter, false)]
    [InlineData(0, 3, 2, false, false, false, Role.Imposter, false)]
    [InlineData(1, 1, 1, true, true, true, Role.Crewmate, true)]
    [InlineData(1, 1, 1, true, true, false, Role.Crewmate, false)]
    [InlineData(1, 1, 1, true, false, true, Role.Crewmate, false)]
    [InlineData(1, 1, 1, true, true, true, Role.Imposter, false)]
    [InlineData(2, 2, -1, true, false, true, Role.Crewmate, true)]
    [InlineData(2, 2, -1, true, false, false, Role.Crewmate, false)]
    [InlineData(2, 2, -1, true, true, true, Role.Crewmate, false)]
    [InlineData(2, 2, -1, false, false, true, Role.Imposter, false)]
    public void A_guide_starts_only_where_its_condition_holds(
        int condition,
        int guide,
        int value2,
        bool onMap,
        bool meeting,
        bool triggered,
        Role role,
        bool starts
    )
    {
        using var stage = new GuideStage(
            Rows([Guide(guide, condition: condition, v1: guide, v2: value2)])
        );
        (stage.InGameScene, stage.Meeting, stage.OwnRole) = (onMap, meeting, role);
        // Raised once the stage is up, so the trigger is recorded against the table under test.
        if (triggered)
            EventManager.Invoke(GameEvent.OnTriggerGuide, guide);

        // Condition 0 wants the map, no meeting and the role named by the second value. Condition
        // 1 wants a meeting, a trigger and that role. Condition 2 wants the map, a trigger and no
        // meeting; its second value of -1 names no role. For example, guide 3 names role 2, so an
        // imposter passes and a crewmate does not.
        Assert.Equal(
            starts,
            ConditionMgr.Instance.Qualifies(Model.GetGuideConfigByGuideId(guide)!)
        );
    }

    [Fact]
    public void A_role_introduction_waits_for_a_match_that_is_on_not_the_crew_roles_of_one_that_ended()
    {
        // The role already matches while the match is off, so role and map alone must not be
        // enough.
        using var stage = new GuideStage(Rows([Guide(15, condition: 0, v1: 15, v2: 1)]));
        (stage.OwnRole, stage.MatchOn) = (Role.Crewmate, false);
        var row = Model.GetGuideConfigByGuideId(15)!;

        Assert.False(ConditionMgr.Instance.Qualifies(row));
        stage.MatchOn = true;
        Assert.True(ConditionMgr.Instance.Qualifies(row));
    }

    [Fact]
    public void A_guide_with_no_showings_never_starts_and_unknown_or_unused_forms_always_hold()
    {
        var spent = Guide(2, condition: 2, v1: 2);
        // With no showings left the guide is refused even though its trigger is raised below and
        // its condition would hold.
        spent.redoCount = 0;
        using var stage = new GuideStage(
            Rows([spent, Guide(7, condition: 7, v1: 7), Guide(9, condition: 2, v1: 9, v2: 4)])
        );
        EventManager.Invoke(GameEvent.OnTriggerGuide, 2);

        Assert.False(ConditionMgr.Instance.Qualifies(Model.GetGuideConfigByGuideId(2)!));
        // Condition 7 is not one of the three known forms, so it counts as met.
        Assert.True(ConditionMgr.Instance.Qualifies(Model.GetGuideConfigByGuideId(7)!));
        // A condition of form 2 with 4 as its second value also counts as met: guide 9 was not
        // triggered here, yet it may start.
        Assert.True(ConditionMgr.Instance.Qualifies(Model.GetGuideConfigByGuideId(9)!));
    }

    [Fact]
    public void Walking_through_a_trigger_zone_before_the_next_look_leaves_the_guide_untriggered()
    {
        using var stage = new GuideStage(Rows([Guide(20, condition: 2, v1: 20)]));
        var zone = new Marrowfen.Engine.Node("zone").Add<GuideTrigger>();
        zone.guideId = 20;

        // The trigger lasts only while someone is in the zone. Entering sets it and leaving clears
        // it, so a check made after both finds nothing.
        zone.OnTriggerEntered(null!);
        Assert.True(Model.CheckGuideIsTrigger(20));
        zone.OnTriggerExited(null!);
        Assert.False(Model.CheckGuideIsTrigger(20));
    }
}
