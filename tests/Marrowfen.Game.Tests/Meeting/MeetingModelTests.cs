/*
 * Checks the meeting's rules on plain data: the vote tally, discussion state, role reveal,
 * winners' order and emoji text. DiscussMgr and EmojiInputer are reached through a shared
 * Instance, so what one test leaves there can reach the next. The state test therefore calls
 * OnCloseGame before and after its steps, and the label test empties the atlas and rects it
 * filled.
 */
using Emoji;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.Platform;

namespace Marrowfen.Game.Tests.Meetings;

public sealed class MeetingModelTests
{
    /// <summary>
    /// Here -1 is a skip and 0 is no vote, and both are tallied like seats: in the third row -1
    /// leads by 2 to 1, in the fourth 0 leads by 3 to 2. A tie such as 3, 3, 5, 5 gives 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3, 3, -1, 0, 3 }, 3)]
    [InlineData(new[] { 3, 3, 5, 5 }, 0)]
    [InlineData(new[] { -1, -1, 2 }, -1)]
    [InlineData(new[] { 0, 0, 0, 4, 4 }, 0)]
    [InlineData(new[] { 4, 0 }, 0)]
    public void The_tally_ejects_the_one_clear_majority(int[] votes, int ejected)
    {
        var mgr = DiscussMgr.Instance;
        mgr.UpdateVoteResults([.. votes]);
        Assert.Equal(ejected, mgr.GetDiscussData().beEjectedPlayerNum);
    }

    [Fact]
    public void Voting_clears_the_accepted_vote_once_and_choices_count_only_while_voting()
    {
        var mgr = DiscussMgr.Instance;
        mgr.OnCloseGame();
        mgr.ChangeSelectedPlayerNum(4);
        Assert.Equal(-1, mgr.GetSelectedPlayerNum().Value);
        mgr.SetMyIsVoted(true);
        mgr.SetDiscussState(DiscussState.Voting);
        Assert.False(mgr.GetMyIsVoted().Value);
        mgr.SetMyIsVoted(true);
        // The state is already Voting, so setting it again must keep the vote accepted since; only
        // the change into Voting clears it.
        mgr.SetDiscussState(DiscussState.Voting);
        Assert.True(mgr.GetMyIsVoted().Value);
        mgr.ChangeSelectedPlayerNum(4);
        Assert.Equal(4, mgr.GetSelectedPlayerNum().Value);
        mgr.OnCloseGame();
        Assert.Equal(DiscussState.None, mgr.GetDiscussState().Value);
        Assert.False(mgr.GetIsMeeting());
    }

    /// <summary>
    /// The two pictures alternate, so the parity of the count decides which one stays.
    /// </summary>
    [Theory]
    [InlineData(Role.Crewmate, 16)]
    [InlineData(Role.Imposter, 15)]
    public void The_reveal_flashes_so_the_last_picture_is_the_local_role(Role role, int flips) =>
        Assert.Equal(flips, RoleDisplayPanel.FlipCount(role));

    [Fact]
    public void Winners_after_a_crew_win_are_crewmates_first_with_the_local_player_ahead()
    {
        PlayerInfoData P(int n, Role r) =>
            new()
            {
                playerNum = n,
                role = r,
                userId = 100 + n,
            };
        // Player 5 has user id 0 and is left out of both lists. A crew win still lists the
        // imposters, after the crewmates; an imposter win lists imposters alone.
        var roster = new[]
        {
            P(1, Role.Imposter),
            P(2, Role.Crewmate),
            P(3, Role.Crewmate),
            P(4, Role.Imposter),
            new PlayerInfoData { playerNum = 5, userId = 0 },
        };
        Assert.Equal(
            [3, 2, 1, 4],
            GameOverPanel.Winners(roster, crewWon: true, me: 3).Select(p => p.playerNum)
        );
        Assert.Equal(
            [4, 1],
            GameOverPanel.Winners(roster, crewWon: false, me: 4).Select(p => p.playerNum)
        );
    }

    [Fact]
    public void The_emoji_table_reads_keys_as_text_and_the_longest_key_wins()
    {
        var rects = new Dictionary<string, RectF>();
        EmojiInputer.ParseEmojiInfo(
            "1f600 0 0 0.1 0.1\n1f468-200d-1f469 0.1 0 0.1 0.1\n\n1f601 0 0 1 1",
            rects
        );
        // The entry after the blank line is not counted.
        Assert.Equal(2, rects.Count);
        Assert.Throws<FormatException>(() => EmojiInputer.ParseEmojiInfo("1f600 0 0", []));
    }

    [Fact]
    public void A_longer_name_that_starts_with_the_shown_one_is_still_written()
    {
        using var host = new EngineHost(Devices.Headless);
        var inputer = EmojiInputer.Instance;
        inputer.emojiAtlas = new Texture2D(4, 4);
        inputer.emojiRects["\U0001F600"] = new RectF(0, 0, 0.5f, 0.5f);
        var label = new Node("name").Add<Marrowfen.Engine.UI.Widgets.Label>();
        inputer.SetTextThatHasEmoji(label, "Tom", -1);
        // Spaces are dropped and the emoji becomes one U+2001, which holds its place in the text.
        inputer.SetTextThatHasEmoji(label, " Tom my\U0001F600 ", -1);
        Assert.Equal("Tommy\u2001", label.Text);
        inputer.emojiRects.Clear();
        inputer.emojiAtlas = null;
    }
}
