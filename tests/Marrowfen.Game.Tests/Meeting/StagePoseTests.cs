/*
 * Plays each meeting screen with real posed avatars in place of the stage's plain ones and
 * inspects the animators afterwards. Stage prepares the host and installs the avatar module, a
 * screen is opened by event or page, and Figures collects what is visible. A pose counts as
 * reached when the animator is in the state its trigger leads to and the arms are not both held
 * straight out.
 */
using System.Numerics;
using Avatar;
using Brimlet.UI;
using Game.NetWork;
using Marrowfen.Engine;

namespace Marrowfen.Game.Tests.Meetings;

/// <summary>
/// Every stage with the players' own posed avatars: each figure must reach the pose its trigger names, and no
/// figure may stand or lie with both arms held straight out from the shoulders as the bare model does.
/// </summary>
public sealed class StagePoseTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for every case, so these fields capture the static hooks before
    /// Stage installs the avatar module, and Dispose can put them back.
    /// </summary>
    private readonly Func<PlayerInfoData, IPoseAvatar?> _poses = MeetingPoses.CreatePose;
    private readonly Action<PlayerInfoData> _corpse = MeetingPoses.PrepareCorpse;

    /// <summary>
    /// Runs after the test method has ended, so the stage from its using declaration is already
    /// disposed when the hooks change back.
    /// </summary>
    public void Dispose()
    {
        MeetingPoses.CreatePose = _poses;
        MeetingPoses.PrepareCorpse = _corpse;
        EntityExtension.ResetForTests();
    }

    /// <summary>
    /// The wardrobe needs the stage's host, so the stage is created first. With reveal set, it is
    /// built on the role display scene instead of the default one.
    /// </summary>
    private static MeetingStage Stage(int me, bool reveal = false)
    {
        var stage = reveal
            ? new MeetingStage(
                me,
                SceneDef.RoleDisplay,
                () => MeetingStages.BuildRoleDisplayScene(null!)
            )
            : new MeetingStage(me);
        AvatarGallery.UseWardrobe(stage.Host, Sex.Girl);
        AvatarModule.Install();
        return stage;
    }

    /// <summary>
    /// Each name is matched as text in the switches of the test below. The two wins are handled by
    /// the default arms, so a new or misspelt name would run as an imposter win.
    /// </summary>
    public static TheoryData<string> Stages() =>
        [
            "reveal as imposter",
            "reveal as crew",
            "meeting call",
            "body report",
            "death notice",
            "ejection",
            "crew win",
            "imposter win",
        ];

    [Theory]
    [MemberData(nameof(Stages))]
    public void Every_figure_on_the_stage_strikes_its_pose(string scene)
    {
        // Player 4 is crew and 3 an imposter, so the two reveal cases differ only in who is
        // looking.
        using var stage = Stage(
            scene == "reveal as crew" ? 4 : 3,
            reveal: scene.StartsWith("reveal")
        );
        MeetingHooks.GetGameReward = (_, _, fail) => fail(500, "down");
        string[] expected = scene switch
        {
            "reveal as imposter" or "reveal as crew" => ["Display"],
            "meeting call" => ["PressMeetingBtn"],
            "body report" => ["Dead"],
            "death notice" => ["Atk", "Die"],
            "ejection" => ["Ejected"],
            _ => ["Victory"],
        };
        switch (scene)
        {
            case "reveal as imposter" or "reveal as crew":
                UIPage.ShowPage<RoleDisplayPanel>();
                // The reveal gets this time on top of the shared two seconds below.
                stage.Run(5.6f);
                break;
            case "meeting call":
                EventManager.Invoke(GameEvent.ShowPressMeetBtnPanel, 2);
                break;
            case "body report":
                EventManager.Invoke(GameEvent.ShowDeadBodyReportPanel, 6, 2);
                break;
            case "death notice":
                EventManager.Invoke(GameEvent.ShowBeKilledPanel, 7);
                break;
            case "ejection":
                UIPage.ShowPage<VoteResultDisplayPanel>(
                    RoomMgr.Instance.GetPlayerInfoDataByPlayerNum(5)
                );
                break;
            default:
                UIPage.ShowPage<GameOverPanel>(scene == "crew win");
                break;
        }
        // Long enough for the poses to be entered, yet short of the moment when the timed splashes
        // hide and take their figures away.
        stage.Run(2f);

        var figures = Figures(stage.Host);
        Assert.NotEmpty(figures);
        foreach (var figure in figures)
        {
            var trigger = figure.GetPoseTriggerName();
            // The underscore belongs to the match: "Die" accepts a trigger that begins with "Die_"
            // but not one where other letters follow directly.
            Assert.Contains(expected, e => trigger.StartsWith(e + "_", StringComparison.Ordinal));
            var animator = figure.animator!;
            // The trigger's name alone shows only what was asked for; comparing states shows that
            // the animator really took the transition.
            Assert.Equal(StateOf(animator, trigger), animator.CurrentStateName);
            Assert.False(
                ArmsHeldOut(figure.Node),
                $"{trigger} on {figure.Node.Name} holds its arms out"
            );
        }
        if (scene == "death notice")
        {
            // Single also asserts that the notice has exactly one attacker. The effect must be
            // active and have content, since an empty active node would show nothing.
            var flash = figures.Single(f => f._poseType == global::Avatar.PoseType.Atk).KillEffect!;
            Assert.True(flash.ActiveInHierarchy);
            Assert.NotEmpty(flash.Children);
        }
    }

    [Fact]
    public void A_speaker_talks_while_heard_and_stands_idle_when_silent()
    {
        using var stage = Stage(4);
        var level = 0;
        var voice = MeetingHooks.VoiceLevel;
        // The lambda captures the variable, so assigning level later changes what the stage hears
        // without setting the hook again.
        MeetingHooks.VoiceLevel = _ => level;
        try
        {
            RoomMgr.Instance.GetPlayerInfoDataByPlayerNum(2)!.SetIsReporter(true);
            EventManager.Invoke(GameEvent.ShowDiscussPanel);
            EventManager.Invoke(Message.PlayerSpeakRespMsg, 5);
            stage.Run(1.5f);
            var speaker = Figures(stage.Host).Single();
            Assert.Equal("Girl_PoseIdle", speaker.animator!.CurrentStateName);

            level = 20;
            stage.Run(1.5f);
            // Either talking clip is accepted, because the test does not control which one is
            // picked.
            Assert.Contains(
                speaker.animator.CurrentStateName,
                new[] { "Girl_Talk1", "Girl_Talk2" }
            );
            Assert.False(ArmsHeldOut(speaker.Node));

            level = 0;
            stage.Run(1.5f);
            Assert.Equal("Girl_PoseIdle", speaker.animator.CurrentStateName);
        }
        finally
        {
            MeetingHooks.VoiceLevel = voice;
            // DiscussMgr is a shared instance, so it is closed here to keep this discussion out of
            // the next test.
            DiscussMgr.Instance.OnCloseGame();
        }
    }

    [Fact]
    public void A_figure_taken_from_the_speaker_stage_keeps_the_pose_of_its_next_screen()
    {
        using var stage = Stage(4);
        var record = RoomMgr.Instance.GetPlayerInfoDataByPlayerNum(5)!;
        var figure = AvatarManager.Instance.CreatePose(record)!;
        figure.SetSkin(0, 5, record.sex, null);
        figure.SetPose(record.sex, Role.Crewmate, 1, global::Avatar.PoseType.Idle);
        // This leftover value is the point of the test: if it survived on a figure that is handed
        // out again, the animator could leave the next pose for a talking state.
        figure.SetIntPar("Talking", 2);
        stage.Run(0.5f);
        figure.RestoreSkin();

        // The same record is used, so a figure given back by RestoreSkin can be the one returned
        // here.
        var again = AvatarManager.Instance.CreatePose(record)!;
        again.SetSkin(0, 5, record.sex, null);
        again.SetPose(record.sex, Role.Crewmate, 1, global::Avatar.PoseType.Ejected);
        stage.Run(1f);

        Assert.Equal("Girl_Ejected", again.animator!.CurrentStateName);
    }

    /// <summary>
    /// Only figures active in the hierarchy count, so hidden ones cannot fail a pose check.
    /// </summary>
    private static List<PoseAnimator> Figures(EngineHost host) =>
        [.. host.Scenes.FindComponents<PoseAnimator>().Where(p => p.Node.ActiveInHierarchy)];

    /// <summary>The state the pose controller enters on a trigger.</summary>
    private static string StateOf(Engine.Animation.Animator animator, string trigger) =>
        animator
            .Controller!.Transitions.Single(t => t.Conditions.Any(c => c.Parameter == trigger))
            .To;

    /// <summary>Both upper arms within 35° of straight out sideways, each with an elbow bent less than 20°.</summary>
    private static bool ArmsHeldOut(Node figure)
    {
        // Joints are measured in the chest's space, so a figure that lies down or is turned is
        // judged like a standing one.
        var chest = figure.FindDescendant("Chest")!;
        bool Out(string side)
        {
            var shoulder = chest.InverseTransformPoint(
                figure.FindDescendant("UpperArm_" + side)!.Position
            );
            var elbow = chest.InverseTransformPoint(
                figure.FindDescendant("Forearm_" + side)!.Position
            );
            var wrist = chest.InverseTransformPoint(
                figure.FindDescendant("Hand_" + side)!.Position
            );
            var upper = Vector3.Normalize(elbow - shoulder);
            var lower = Vector3.Normalize(wrist - elbow);
            // The first test needs a sideways share above cos 35°, about 0.82, with the sign
            // dropped so that one rule serves left and right; the second needs a bend below 20°, a
            // dot product above about 0.94. An arm hanging down has a share near 0 and fails the
            // first.
            return MathF.Abs(upper.X) > MathF.Cos(35 * MathF.PI / 180)
                && Vector3.Dot(upper, lower) > MathF.Cos(20 * MathF.PI / 180);
        }
        // Both sides are required, so a pose that stretches out one arm is still accepted.
        return Out("L") && Out("R");
    }
}
