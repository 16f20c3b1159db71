/*
 * Checks the rules for whom the local player hears and when the microphone and speaker are on,
 * with player 1 as the listener. Each test builds a PolicyStage, raises the events a match would
 * raise, and reads the result from the voice layer's block list through Heard or from the saved
 * microphone and speaker states. The hearing rules are a table of cases that share one test; the
 * remaining tests cover sequences, such as unmuting, leaving and coming back, or several meetings
 * in a row. The stage changes static hooks and settings, so it must be disposed at the end of each
 * test.
 */
namespace Marrowfen.Game.Tests.Voice;

public sealed class PolicyTests
{
    /// <summary>
    /// Heard must be in ascending order and without player 1, because the stage lists players 1 to
    /// 10 in that order and leaves out the listener.
    /// </summary>
    public sealed record Case(string Name, Action<PolicyStage> Play, int[] Heard)
    {
        /// <summary>
        /// Without this the test name would show the record's printed members, a delegate and an
        /// array, instead of the rule being checked.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Opens a speaking turn. The meeting state and the panel come before the phase, and the
    /// speaker is named last, once the turn phase is on.
    /// </summary>
    private static void Turn(PolicyStage s, int speaker)
    {
        s.Meeting(6);
        EventManager.Invoke(GameEvent.ShowDiscussPanel);
        EventManager.Invoke(GameEvent.OnDiscussStateChange, (int)DiscussState.PlayerSpeak);
        EventManager.Invoke(Message.PlayerSpeakRespMsg, speaker);
    }

    /// <summary>
    /// Opens a meeting phase that has no single speaker. The caller passes the server state and the
    /// page's phase separately and must keep the two matched, as in 7 with FreeDiscuss and 9 with
    /// Voting.
    /// </summary>
    private static void Phase(PolicyStage s, int serverState, DiscussState phase)
    {
        s.Meeting(serverState);
        EventManager.Invoke(GameEvent.ShowDiscussPanel);
        EventManager.Invoke(GameEvent.OnDiscussStateChange, (int)phase);
    }

    /// <summary>
    /// With a range of 5 and the listener at (-3, 0, 0), player 2 is 2 away, player 3 is 4, player
    /// 4 is 4.5 but behind the wall, and player 5 is exactly 5 and so out. Players 6 to 10 have no
    /// character on the map, so range and sight never let them in.
    /// </summary>
    public static TheoryData<Case> Cases() =>
        new()
        {
            new(
                "waiting room: everyone but the user's mutes",
                s =>
                {
                    s.Policy.AddMyAudioBlackList(PolicyStage.Id(5));
                    s.RosterChanged();
                },
                [2, 3, 4, 6, 7, 8, 9, 10]
            ),
            new("map: those in sight and strictly inside the range", s => s.OnMap(), [2, 3]),
            new(
                "map: the living never hear the dead",
                s =>
                {
                    s.OnMap();
                    s.Kill(2);
                },
                [3]
            ),
            new(
                "map: the dead hear everyone in range, walls or not",
                s =>
                {
                    s.OnMap();
                    // Death lifts the wall but not the range: player 4 at 4.5 becomes audible,
                    // while player 5 at exactly 5 stays out.
                    s.Kill(1);
                    s.Kill(2);
                },
                [2, 3, 4]
            ),
            new(
                "map: the user's mute holds in sight and range",
                s =>
                {
                    // The mute is set before the map loads, so it has to survive both the roster
                    // event raised there and the later pass.
                    s.Policy.AddMyAudioBlackList(PolicyStage.Id(2));
                    s.OnMap();
                },
                [3]
            ),
            new(
                "turn: only the speaker, even from behind a wall",
                s =>
                {
                    s.OnMap();
                    Turn(s, 4);
                },
                [4]
            ),
            new(
                "turn: a dead listener hears only the speaker too",
                s =>
                {
                    s.OnMap();
                    s.Kill(1);
                    // Player 10 has no character on the map, so only the turn can make them heard.
                    Turn(s, 10);
                },
                [10]
            ),
            new(
                "turn: the speaker muted by the user stays silent",
                s =>
                {
                    s.OnMap();
                    // The user's own mute outranks the turn, and the turn blocks everyone else, so
                    // nobody is left.
                    s.Policy.AddMyAudioBlackList(PolicyStage.Id(4));
                    Turn(s, 4);
                },
                []
            ),
            new(
                "free discussion: every living player, nobody dead",
                s =>
                {
                    s.OnMap();
                    s.Kill(2);
                    // Position no longer counts: players 6 to 10 are heard without a character,
                    // while player 2, close by but dead, is not.
                    Phase(s, 7, DiscussState.FreeDiscuss);
                },
                [3, 4, 5, 6, 7, 8, 9, 10]
            ),
            new(
                "vote: nobody",
                s =>
                {
                    s.OnMap();
                    Phase(s, 9, DiscussState.Voting);
                },
                []
            ),
        };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Who_hears_whom(Case @case)
    {
        using var stage = new PolicyStage();
        @case.Play(stage);
        // The pass runs after the events of the case, so a meeting case also shows that the range
        // pass does not bring back the map's rules.
        stage.Pass();
        Assert.Equal(@case.Heard, stage.Heard());
        // The policy's lists say the same as the voice layer.
        foreach (var n in Enumerable.Range(2, 9))
            Assert.Equal(
                !stage.Hears(n),
                stage.Policy.CheckInAudioBlackList(PolicyStage.Id(n))
                    || stage.Policy.CheckInMyAudioBlackList(PolicyStage.Id(n))
            );
    }

    [Fact]
    public void Unmuting_on_the_map_leaves_the_hearing_to_sight_and_range()
    {
        using var stage = new PolicyStage();
        stage.OnMap();
        stage.Pass();
        // Player 2 was heard before the mute and player 4 was not, so taking both mutes back must
        // lead to different results.
        stage.Policy.AddMyAudioBlackList(PolicyStage.Id(2));
        stage.Policy.AddMyAudioBlackList(PolicyStage.Id(4));
        stage.Policy.RemoveMyAudioBlackList(PolicyStage.Id(2), false);
        stage.Policy.RemoveMyAudioBlackList(PolicyStage.Id(4), false);
        // Until the pass, both stay blocked and listed as blocked: player 4 is not heard through the wall.
        Assert.Equal([3], stage.Heard());
        Assert.True(stage.Policy.CheckInAudioBlackList(PolicyStage.Id(4)));
        stage.Pass();
        Assert.Equal([2, 3], stage.Heard()); // player 4 is behind the wall
    }

    [Fact]
    public void A_player_who_left_during_the_match_is_heard_again_back_in_the_waiting_room()
    {
        using var stage = new PolicyStage();
        stage.OnMap();
        // Player 7 has no character on the map, so this pass blocks them. That is the block which
        // must not follow them back to the waiting room.
        stage.Pass();
        // The data is fetched before the exit because the same object is needed for the return.
        var leaver = RoomMgr.Instance.GetPlayerInfoDataByPlayerNum(7)!;
        RoomMgr.Instance.PlayerExitRoom(7);
        stage.RosterChanged();
        // The scene changes while player 7 is off the roster, so clearing the blocks of present
        // players alone would not reach them here.
        NetWorkDataManager.Instance.OnWaitingRoomSceneLoaded();
        RoomMgr.Instance.PlayerJoinRoom(leaver);
        stage.RosterChanged();
        Assert.Equal([2, 3, 4, 5, 6, 7, 8, 9, 10], stage.Heard());
    }

    [Fact]
    public void A_player_unmuted_in_the_waiting_room_is_blocked_again_by_the_walls_of_the_map()
    {
        using var stage = new PolicyStage();
        stage.Policy.AddMyAudioBlackList(PolicyStage.Id(4));
        stage.RosterChanged();
        // No roster event follows, so the unmute itself must leave player 4 unlisted; the map then
        // has to block them afresh.
        stage.Policy.RemoveMyAudioBlackList(PolicyStage.Id(4), false);
        Assert.False(stage.Policy.CheckInAudioBlackList(PolicyStage.Id(4)));

        stage.OnMap();
        stage.Pass();

        Assert.Equal([2, 3], stage.Heard()); // player 4 is behind the wall
    }

    [Fact]
    public void A_muted_player_who_leaves_stays_muted()
    {
        using var stage = new PolicyStage();
        // The roster event is raised both after the exit and after the return, and neither may
        // drop the user's mute.
        stage.Policy.AddMyAudioBlackList(PolicyStage.Id(7));
        var leaver = RoomMgr.Instance.GetPlayerInfoDataByPlayerNum(7)!;
        RoomMgr.Instance.PlayerExitRoom(7);
        stage.RosterChanged();
        RoomMgr.Instance.PlayerJoinRoom(leaver);
        stage.RosterChanged();
        Assert.DoesNotContain(7, stage.Heard());
    }

    [Fact]
    public void The_microphone_never_sends_while_the_speaker_is_off_and_the_vote_silences_both()
    {
        using var stage = new PolicyStage();
        // The two states pull each other along: speaker off takes the microphone off, and
        // microphone on brings the speaker back.
        stage.Policy.SetSpeakerState(false);
        Assert.False(AudioLogicManager.savedMicState);
        stage.Policy.SetMicState(true);
        Assert.True(AudioLogicManager.savedSpeakerState);
        Phase(stage, 9, DiscussState.Voting);
        Assert.False(AudioLogicManager.savedMicState);
        Assert.False(AudioLogicManager.savedSpeakerState);
    }

    /// <summary>
    /// Three meetings on a client drawing ten frames a second whose clock lags the server's: the first
    /// speaking turn (another player's, which mutes) lands before the page's delayed opening.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_microphone_leaves_each_of_three_meetings_as_it_went_in_on_a_lagging_client(
        bool micWish
    )
    {
        using var stage = new PolicyStage();
        stage.Policy.SetSpeakerState(true);
        stage.Policy.SetMicState(micWish);
        var data = NetWorkDataManager.Instance;
        // Delivers one server state and then runs the engine in steps of 0.1 seconds, so 2.5
        // seconds are 25 frames. The time given after each state decides how far the page has got
        // when the next one arrives.
        void Push(Gameserver.GameState state, int speaker = 0, float thenSeconds = 0.5f)
        {
            data.OnRecevieGameState(
                state,
                new Gameserver.GameInfo
                {
                    State = (int)state,
                    Meeting = new Gameserver.Meeting { HostPlayer = 3, SpeakingPlayer = speaker },
                }
            );
            stage.Host.RunFor(thenSeconds, 0.1f);
        }
        // The stage is not rebuilt between rounds, so a wish lost or overwritten in one meeting
        // would show in the next.
        for (var meeting = 0; meeting < 3; meeting++)
        {
            Push(Gameserver.GameState.StateRunning, thenSeconds: 2);
            Push(Gameserver.GameState.StateMeetingPrepare, thenSeconds: 2.5f);
            Push(Gameserver.GameState.StateMeetingSpeakInTurn, speaker: 2, thenSeconds: 1);
            // The own turn opens the microphone even when the wish was off, which makes the
            // restored value at the end of the round meaningful.
            Push(Gameserver.GameState.StateMeetingSpeakInTurn, speaker: stage.Me);
            Assert.True(AudioLogicManager.savedMicState, "the own turn opens the microphone");
            Push(Gameserver.GameState.StateMeetingSpeakFree);
            Push(Gameserver.GameState.StateMeetingVote);
            Push(Gameserver.GameState.StateMeetingVoteResult);
            Push(Gameserver.GameState.StateMeetingDone);
            // The wishes are checked right after this event with no step between, so they must be
            // restored by the time it returns.
            EventManager.Invoke(GameEvent.HideDiscussPanel);
            Assert.Equal(micWish, AudioLogicManager.savedMicState);
            Assert.True(AudioLogicManager.savedSpeakerState);
        }
    }
}
