/*
 * Plays the tutorial through a GuideStage: a match starts, guides appear on their occasions, and
 * simulated taps, time and game events move them on or cut them short. Tests read the result from
 * the panel, Model, the list of finished guides and the recorded sound commands. Some use the
 * shipped guide table, where OnItsOccasion marks the other guides as seen so that only one can
 * appear; others use tiny tables with a single step. Several check how a guide was interrupted,
 * because that decides whether it counts as seen.
 */
using Brimlet.UI;
using Marrowfen.Engine;
using Marrowfen.Engine.UI;
using Marrowfen.Engine.UI.Widgets;
using static Marrowfen.Game.Tests.Guides.GuideStage;

namespace Marrowfen.Game.Tests.Guides;

/// <summary>The tutorial as a player meets it in a match: guides start on their occasions, end by taps or timers, and
/// nothing of them stays behind when a meeting or the end of the match cuts one short.</summary>
public sealed class GuideFlowTests
{
    /// <summary>
    /// The stage records sound commands as text, so these two strings are what the last entry is
    /// compared with while a tip types and after it stops.
    /// </summary>
    private const string Sound = "play " + GuideSound.Message + " loop";
    private const string Stop = "stop " + GuideSound.Message;

    /// <summary>Taps through whatever the guide shows; the number of taps it took, or -1 when it never ended.</summary>
    private static int TapThrough(GuideStage stage, int guideId)
    {
        // Completion is checked before each tap, so the result is the number of taps already made.
        // A guide has to end within 11 taps; the limit turns a stuck one into -1 and not an
        // endless loop.
        for (var taps = 0; taps < 12; taps++)
        {
            if (stage.Completed.Contains(guideId))
                return taps;
            stage.Run(0.6f);
            stage.TapAnywhere();
            stage.Run(0.7f);
        }
        return -1;
    }

    [Fact]
    public void A_new_crewmate_is_taught_the_role_within_seconds_of_the_map_and_never_again()
    {
        using var stage = new GuideStage();
        stage.StartMatch();
        stage.Run(1);

        Assert.NotNull(stage.Panel);
        Assert.Equal(15, Model.curGuideId);
        stage.Run(4);
        Assert.Equal(LanguageTable.GetCurrentLanguageText("19151"), stage.TipText);
        Assert.True(TapThrough(stage, 15) > 0);
        Assert.Null(stage.Panel);
        Assert.False(Model.isGuiding);

        // Restarting starts the guide system again from saved progress, so the missing panel shows
        // that completion was stored and not just kept in memory.
        stage.Restart();
        stage.StartMatch();
        stage.Run(2);
        Assert.Null(stage.Panel);
    }

    public static TheoryData<int> ShippedGuides()
    {
        var data = new TheoryData<int>();
        // The cases come from the shipped table, so a guide added there is tested without a change
        // here.
        foreach (var row in GuideTables.Load(Rules.DataFiles.DefaultFolder)!.guideConfigs)
            data.Add(row.id);
        return data;
    }

    /// <summary>Each guide of the game, with the others already seen, on the occasion the game raises it.</summary>
    private static GuideStage OnItsOccasion(int guideId, Action<GuideStage>? before = null)
    {
        var stage = new GuideStage();
        // Runs before the restart and the match, so a test can put its own pages in place before
        // the guide opens.
        before?.Invoke(stage);
        var rows = GuideTables.Load(Rules.DataFiles.DefaultFolder)!.guideConfigs;
        // Saved progress is a run of "|id,count" entries. For guide 4, another guide 3 becomes
        // "|3,1" and guide 4 itself "|4,0", so only guide 4 is still open.
        var others = rows.Where(r => r.id != guideId).Select(r => $"|{r.id},1");
        PlayerPrefs.Store.SetString(
            GuideMgr.GuideCompleteMapKey,
            string.Concat(others) + $"|{guideId},0"
        );
        PlayerPrefs.Store.Save();
        // The restart has to follow the save, because that is when the stage takes up the progress
        // written above.
        stage.Restart();
        var row = rows.Single(r => r.id == guideId);
        // Condition 1 is the meeting form. Forms 0 and 1 also name a role in their second value,
        // so the player is given that role; otherwise the guide would not qualify.
        stage.Meeting = row.conditionId == 1;
        stage.OwnRole = row.conditionId is 0 or 1 ? (Role)row.conditionValue_2 : Role.Crewmate;
        stage.StartMatch();
        // Role introductions start without a trigger; the other forms need this event, raised
        // after the match has started.
        if (row.conditionId != 0)
            EventManager.Invoke(GameEvent.OnTriggerGuide, guideId);
        stage.Run(0.6f);
        return stage;
    }

    [Theory]
    [MemberData(nameof(ShippedGuides))]
    public void Every_guide_appears_on_its_occasion_and_taps_see_it_through(int guideId)
    {
        using var stage = OnItsOccasion(guideId);
        Assert.Equal(guideId, Model.curGuideId);
        // The typed text may still be empty at this moment, so a step that names a tip is accepted
        // as well.
        Assert.NotEqual("", stage.TipText + stage.Panel!.Step!.tipId);

        Assert.True(TapThrough(stage, guideId) > 0, $"guide {guideId} never ended");
        Assert.False(stage.MaskShowing);
        Assert.Equal(Stop, stage.Sounds.Last());
        Assert.True(Model.GetGuideIsCompleteByGuideId(guideId));
    }

    /// <summary>A pop-up over the whole screen that counts the taps it takes, as a mini-game's window would.</summary>
    public sealed class WindowPage : UIPage
    {
        public const string Path = "Test/UI/WindowPage";
        public int Taps;

        public WindowPage()
            : base(UIType.PopUp, UIMode.DoNothing, UICollider.WithBg)
        {
            // Without animations the window is fully open at once and already covers the screen
            // when the tip appears.
            uiPath = Path;
            needShowAnim = needHideAnim = false;
        }

        public static Node Layout()
        {
            var node = new Node("WindowPage");
            node.Add<UIRect>().Stretch();
            node.Add<Image>();
            node.Add<Button>();
            return node;
        }

        /// <summary>
        /// The button spans the whole window, so a tap that gets past the guide is counted here.
        /// </summary>
        public override void Awake(Node go) => go.Get<Button>()!.Clicked.AddListener(() => Taps++);
    }

    [Theory]
    [InlineData(4)] // the first mini-game
    [InlineData(7)] // the first look at the cameras
    public void A_tip_about_a_pop_up_stands_over_it_and_takes_the_tap_that_reads_on(int guideId)
    {
        // Filled in by the callback, which runs inside OnItsOccasion and so before the assertions
        // below use it.
        WindowPage? window = null;
        using var stage = OnItsOccasion(
            guideId,
            s =>
            {
                // The pages take their own layers, as in the game.
                UIPage.AttachOverride = null;
                s.Host.Templates.Register(WindowPage.Path, WindowPage.Layout);
                UIPage.ShowPage<WindowPage>();
                window = UIPage.GetPage<WindowPage>();
            }
        );
        Assert.Equal(guideId, Model.curGuideId);

        Assert.True(TapThrough(stage, guideId) > 0, $"guide {guideId} never ended");
        // The same taps that finished the guide must not have reached the window underneath, nor
        // closed it.
        Assert.Equal(0, window!.Taps);
        Assert.True(window.isActive());
    }

    [Theory]
    [InlineData(15)]
    [InlineData(3)]
    [InlineData(9)]
    public void A_meeting_or_game_over_mid_tip_leaves_no_mask_and_no_sound_and_counts_the_guide_as_seen(
        int guideId
    )
    {
        using var stage = OnItsOccasion(guideId);
        stage.Run(0.2f);
        Assert.Equal(Sound, stage.Sounds.Last());
        // The tip has to be still typing with its sound looping, or the event below would not be
        // cutting anything short.
        Assert.True(stage.Panel!.IsTyping);

        EventManager.Invoke(GameEvent.HideGuidePanel);

        Assert.Null(stage.Panel);
        Assert.False(stage.MaskShowing);
        Assert.Equal(Stop, stage.Sounds.Last());
        Assert.False(Model.isGuiding);
        Assert.True(Model.GetGuideIsCompleteByGuideId(guideId));
        // Two more seconds would reveal a typing timer that outlived the panel and started the
        // sound again.
        stage.Run(2);
        Assert.Equal(Stop, stage.Sounds.Last());
    }

    [Fact]
    public void A_sabotage_mid_tip_puts_the_repair_first_and_the_tip_comes_back_where_it_was_once_repaired()
    {
        using var stage = new GuideStage();
        stage.StartMatch();
        stage.Run(1.2f);
        stage.TapAnywhere();
        stage.Run(0.8f);
        // One tap has moved guide 15 to its second step, and that step is still typing. Stopping
        // at step 2 lets the test tell resuming from starting over.
        Assert.Equal((15, 2), (Model.curGuideId, stage.Panel!.Step!.curGuideStep));
        Assert.True(stage.Panel.IsTyping);

        stage.Sabotage(true, repairGuide: 9);
        Assert.Null(stage.Panel);
        Assert.Equal(Stop, stage.Sounds.Last());
        // A sabotage only postpones the guide, so it stays open; the HideGuidePanel event, by
        // contrast, counts a guide as seen.
        Assert.False(Model.GetGuideIsCompleteByGuideId(15));
        stage.Run(0.6f);
        Assert.Equal(9, Model.curGuideId);
        Assert.True(TapThrough(stage, 9) > 0);

        // Pushes go on while the alarm runs; none brings the interrupted tip back before the repair.
        stage.Sabotage(true, repairGuide: 9);
        stage.Run(2);
        Assert.Null(stage.Panel);

        stage.Sabotage(false);
        stage.Run(0.6f);
        // The guide returns at step 2, not at step 1, and can then be tapped through to the end as
        // usual.
        Assert.Equal((15, 2), (Model.curGuideId, stage.Panel!.Step!.curGuideStep));
        Assert.True(TapThrough(stage, 15) > 0);
        Assert.True(Model.GetGuideIsCompleteByGuideId(15));
    }

    [Theory]
    [InlineData(9)]
    [InlineData(4)]
    [InlineData(1)]
    public void A_tip_about_the_repair_its_mini_game_or_the_meeting_stays_up_through_the_sabotage(
        int guideId
    )
    {
        using var stage = OnItsOccasion(guideId);
        stage.Sabotage(true, repairGuide: 9);
        // The wait matters: a guide that was put aside and replaced would show as a different
        // current guide by now.
        stage.Run(0.6f);
        Assert.Equal(guideId, Model.curGuideId);
        Assert.NotNull(stage.Panel);
    }

    [Theory]
    [InlineData(1, false, false)]
    [InlineData(3, false, false)]
    [InlineData(15, true, false)]
    [InlineData(1, false, true)]
    [InlineData(15, true, true)]
    public void The_vote_result_or_the_end_of_a_meeting_ends_the_meetings_own_tip_and_no_other(
        int guideId,
        bool stays,
        bool atTheResult
    )
    {
        using var stage = OnItsOccasion(guideId);
        Assert.NotNull(stage.Panel);

        if (atTheResult)
        {
            // Speaking and voting leave the tip up; the result takes it down.
            EventManager.Invoke(GameEvent.OnDiscussStateChange, (int)DiscussState.Voting);
            Assert.NotNull(stage.Panel);
            EventManager.Invoke(Message.VoteResultRespMsg, new List<int> { 0, 3 });
        }
        else
        {
            // The meeting is marked as over before the event goes out, so a listener that asks
            // about it gets the new state.
            stage.Meeting = false;
            EventManager.Invoke(GameEvent.OnDiscussStateOver);
        }

        // One expected value settles all three checks: a tip that is taken down also ends the
        // guiding state and counts as seen, while one that stays is still unfinished.
        Assert.Equal(stays, stage.Panel is not null);
        Assert.Equal(stays, Model.isGuiding);
        Assert.Equal(!stays, Model.GetGuideIsCompleteByGuideId(guideId));
    }

    [Fact]
    public void Leaving_the_match_mid_tip_stops_the_sound_and_the_next_match_still_teaches()
    {
        using var stage = OnItsOccasion(4);
        stage.Run(0.2f);
        Assert.Equal(Sound, stage.Sounds.Last());

        // The scene goes: every page is destroyed and the per-match controllers reset.
        Brimlet.UI.UIPage.ClearAllPage();
        stage.Ctrl.Reset();

        Assert.Equal(Stop, stage.Sounds.Last());
        Assert.False(Model.isGuiding);
        stage.StartMatch();
        // Raising the trigger again shows guide 4 once more, so leaving the match did not count it
        // as seen.
        EventManager.Invoke(GameEvent.OnTriggerGuide, 4);
        stage.Run(1);
        Assert.Equal(4, Model.curGuideId);
        Assert.NotNull(stage.Panel);
    }

    [Fact]
    public void A_tip_types_one_letter_per_three_hundredths_of_a_second_but_never_two_in_a_frame()
    {
        var row = Step(2, 1, tip: "19151");
        row.showTipAnim = true;
        using var stage = new GuideStage(Rows([Guide(2)], row));
        var text = LanguageTable.GetCurrentLanguageText("19151");
        stage.StartMatch();
        stage.Run(0.6f);

        var start = stage.TipText.Length;
        // Six frames of a sixtieth make 0.1 seconds, room for three letters at 0.03 each.
        for (var i = 0; i < 6; i++)
            stage.Host.RunFrame(1f / 60);
        Assert.Equal(start + 3, stage.TipText.Length);
        // A frame of 0.2 seconds would have room for six letters, but each frame may add only one,
        // so a slow frame does not make the text jump.
        for (var i = 0; i < 5; i++)
        {
            var before = stage.TipText.Length;
            stage.Host.RunFrame(0.2f);
            Assert.Equal(before + 1, stage.TipText.Length);
        }
        Assert.Equal(Sound, stage.Sounds.Last());

        // Allowing 0.05 seconds per letter is more than the 0.03 needed, so the rest of the text
        // is sure to be finished.
        stage.Run(text.Length * 0.05f);
        Assert.Equal(text, stage.TipText);
        Assert.Equal(Stop, stage.Sounds.Last());
        Assert.False(stage.Panel!.IsTyping);
    }

    [Theory]
    [InlineData(2f, 2.3f, true)]
    [InlineData(0f, 6f, false)]
    public void A_step_waiting_for_its_target_ends_on_its_timer_or_on_the_tap(
        float delay,
        float wait,
        bool endsByItself
    )
    {
        var row = Step(2, 1, StepActionType.ClickTarget, delay: delay);
        (row.isUI, row.targetTransName) = (true, "btnTarget");
        using var stage = new GuideStage(Rows([Guide(2)], row));
        var target = Marrowfen
            .Kit.Into(stage.Root, Marrowfen.Kit.Button("btnTarget", Tone.Main))
            .At(300, -200);
        var pressed = 0;
        target.Get<Button>()!.Clicked.AddListener(() => pressed++);
        stage.StartMatch();
        stage.Run(0.6f);
        Assert.NotNull(stage.Panel);

        stage.Run(wait);
        // A delay of 2 has run out after the first 0.6 seconds plus 2.3. A delay of 0 means no
        // timer, so the step is still waiting after more than 6 seconds.
        Assert.Equal(endsByItself, stage.Completed.Contains(2));
        if (endsByItself)
            return;
        // A tap elsewhere must leave the step open. The tap on the target then does two jobs at
        // once: it ends the guide and presses the button underneath.
        stage.TapAnywhere();
        Assert.DoesNotContain(2, stage.Completed);
        stage.TapAt(stage.Centre(target));
        Assert.Contains(2, stage.Completed);
        Assert.Equal(1, pressed);
    }

    [Theory]
    [InlineData(TipArrowPosType.Left, -200, 0, 0)]
    [InlineData(TipArrowPosType.Right, 200, 0, 180)]
    [InlineData(TipArrowPosType.Top, 0, 0.5f, 270)]
    [InlineData(TipArrowPosType.Bottom, 0, -0.5f, 90)]
    public void The_tip_boxs_small_arrow_sits_on_the_side_the_step_names(
        TipArrowPosType side,
        float x,
        float yOfHeight,
        float angle
    )
    {
        var row = Step(2, 1, tip: "19151");
        row.tipArrowPosType = side;
        using var stage = new GuideStage(Rows([Guide(2)], row));
        stage.StartMatch();
        stage.Run(0.6f);

        var page = stage.Panel!.gameObject!;
        var box = page.FindDescendant("tipBgImg")!.Get<UIRect>()!.SizeDelta;
        var arrow = page.FindDescendant("arrowImg_Yellow")!;
        // The box is 400 wide, so an arrow on the left or right edge sits at -200 or 200 from its
        // middle.
        Assert.Equal(400, box.X);
        Assert.True(arrow.ActiveSelf);
        Assert.False(page.FindDescendant("arrowImg_Red")!.ActiveSelf);
        // The height depends on the text, so the vertical place is given as a share of it: for Top
        // the arrow sits at half the measured height, with x at 0.
        Assert.Equal(
            new System.Numerics.Vector2(x, yOfHeight * box.Y),
            arrow.Get<UIRect>()!.AnchoredPosition
        );
        Assert.Equal(angle, arrow.LocalEulerAngles.Z, 0.01f);
    }
}
