/*
 * Checks the labels over the players' heads: where they stand, which lies on top, when they are
 * hidden, and what the dark and the voice level add to them. The tests follow one path: a
 * ShipFixture seats the players, their numbers go into the data of HeadHUDMgr, ShowPage opens
 * HeadHUDPanel with that data, and the host runs before the labels are read by player number. Some
 * tests replace static hooks on HeadHUDItem or HeadLabelSpacing, and set them again in a finally
 * block so that a failed assertion does not leak them into later tests.
 */
using System.Numerics;
using Brimlet.UI;
using Marrowfen.Engine.UI.Widgets;

namespace Marrowfen.Game.Tests.World;

public sealed class HeadLabelTests
{
    private static readonly Vector3 Deck = new(-22, 0, 6);

    [Fact]
    public void Each_player_in_sight_gets_a_label_over_their_own_head()
    {
        using var ship = new ShipFixture(
            (1, Deck, Role.Crewmate, false),
            (2, Deck + new Vector3(3, 0, 0), Role.Crewmate, false)
        );
        var data = HeadHUDMgr.Instance.Data;
        // The data hangs on a static instance and may still hold numbers from an earlier test, so
        // it is emptied before the players are added.
        data.playerNumLst.Clear();
        data.Add(1);
        data.Add(2);
        UIPage.ShowPage<HeadHUDPanel>(data);
        ship.Host.RunFor(0.5f);

        var labels = UIPage.GetPage<HeadHUDPanel>()!.Labels;
        var mine = labels[1].Node.LocalPosition;
        var theirs = labels[2].Node.LocalPosition;
        // Screen right is world −x, so the player three units to +x stands to the left.
        Assert.True(theirs.X < mine.X - 50, $"{mine} {theirs}");
    }

    /// <summary>
    /// Two players one just behind the other: under the room's camera the farther one's label stands clear
    /// above the nearer one's; on deck both stay over their heads. Either way the nearer label lies on top.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_label_that_would_cover_a_nearer_one_stands_above_it_in_the_room(bool room)
    {
        using var ship = new ShipFixture(
            (1, Deck, Role.Crewmate, false),
            (2, Deck + new Vector3(0.2f, 0, 0.4f), Role.Crewmate, false)
        );
        // The hook is static and decides whether labels are lifted. Replacing it lets one scene
        // stand for both the room and the deck, without changing the camera.
        HeadLabelSpacing.Lifting = () => room;
        try
        {
            var data = HeadHUDMgr.Instance.Data;
            data.playerNumLst.Clear();
            data.Add(2);
            data.Add(1);
            UIPage.ShowPage<HeadHUDPanel>(data);
            // Long enough for the camera to settle over the local player and the labels to reach their places.
            ship.Host.RunFor(2);

            var labels = UIPage.GetPage<HeadHUDPanel>()!.Labels;
            // The nearer player is taken to be the one whose label aims lower on the screen, so
            // the test does not depend on the seat numbers or on the order in which they were
            // added.
            var (near, far) =
                labels[1].Goal.Y < labels[2].Goal.Y
                    ? (labels[1], labels[2])
                    : (labels[2], labels[1]);
            // A higher sibling index is drawn later, and so on top.
            Assert.True(near.Node.SiblingIndex > far.Node.SiblingIndex);
            var rise = far.Node.LocalPosition.Y - near.Node.LocalPosition.Y;
            // The full height of a label's footprint is the measure: lifted labels must be at
            // least that far apart, while on deck the gap has to stay under half of it.
            var height = HeadHUDItem.FootprintTop - HeadHUDItem.FootprintBottom;
            if (room)
                Assert.True(rise >= height, $"the farther label rises {rise}");
            else
                Assert.True(rise < height / 2, $"the farther label rises {rise}");
        }
        finally
        {
            HeadLabelSpacing.Lifting = HeadHUDItem.UnderRoomCamera;
        }
    }

    [Fact]
    public void The_labels_lie_under_the_task_list_whichever_page_was_shown_last()
    {
        using var ship = new ShipFixture((1, Deck, Role.Crewmate, false));
        var data = HeadHUDMgr.Instance.Data;
        data.playerNumLst.Clear();
        data.Add(1);
        // The task list is shown first and the labels last, so an order that merely followed the
        // calls would put the labels on top and fail.
        UIPage.ShowPage<TasksPanel>();
        UIPage.ShowPage<HeadHUDPanel>(data);
        ship.Host.RunFor(0.2f);

        var labels = UIPage.GetPage<HeadHUDPanel>()!.gameObject!;
        var tasks = UIPage.GetPage<TasksPanel>()!.gameObject!;
        // Sibling indexes can only be compared under one parent, so this has to hold before the
        // next check means anything.
        Assert.Same(tasks.Parent, labels.Parent);
        Assert.True(labels.SiblingIndex < tasks.SiblingIndex);
    }

    [Fact]
    public void A_label_whose_character_is_not_made_yet_stays_hidden_instead_of_mid_screen()
    {
        using var ship = new ShipFixture((1, Deck, Role.Crewmate, false));
        var data = HeadHUDMgr.Instance.Data;
        data.playerNumLst.Clear();
        data.Add(1);
        // The fixture seats only player 1, so number 10 is in the data without a character to
        // stand over.
        data.Add(10);
        UIPage.ShowPage<HeadHUDPanel>(data);
        ship.Host.RunFor(0.5f);

        var labels = UIPage.GetPage<HeadHUDPanel>()!.Labels;
        Assert.True(labels[1].Node.ActiveInHierarchy);
        Assert.False(labels[10].Node.ActiveInHierarchy);
    }

    [Fact]
    public void In_the_dark_the_cross_stands_beside_a_long_name_instead_of_on_its_first_letters()
    {
        using var ship = new ShipFixture(
            (1, Deck, Role.Crewmate, false),
            (2, Deck + new Vector3(3, 0, 0), Role.Crewmate, false)
        );
        RoomMgr.Instance.GetPlayerInfoDataByPlayerNum(2)!.nickName = "Heron57 the Bold";
        // The hook and the game state are both static; their present values are kept here and put
        // back in the finally block.
        var lights = HeadHUDItem.LightsOut;
        var state = GameContext.CurrentGameState;
        HeadHUDItem.LightsOut = () => true;
        GameContext.SetGameState(GameState.Gaming);
        try
        {
            var data = HeadHUDMgr.Instance.Data;
            data.playerNumLst.Clear();
            data.Add(2);
            UIPage.ShowPage<HeadHUDPanel>(data);
            ship.Host.RunFor(0.5f);

            var label = UIPage.GetPage<HeadHUDPanel>()!.Labels[2].Node;
            var cross = label.FindDescendant("iconBlind")!;
            // The cross has to be showing first, since a hidden one that overlaps nothing would
            // prove little.
            Assert.True(cross.ActiveSelf);
            Assert.False(
                ScreenRects.Overlap(
                    ScreenRects.Rect(cross),
                    ScreenRects.Rect(label.FindDescendant("nickNameBg")!)
                )
            );
        }
        finally
        {
            HeadHUDItem.LightsOut = lights;
            GameContext.SetGameState(state);
        }
    }

    [Fact]
    public void A_talking_player_shows_the_microphone_with_their_level_and_a_muted_one_never_does()
    {
        using var ship = new ShipFixture(
            (1, Deck, Role.Crewmate, false),
            (2, Deck + new Vector3(3, 0, 0), Role.Crewmate, false)
        );
        // The IsMuted hook captures this variable, so setting it to true later mutes the player
        // without replacing the hook.
        var muted = false;
        HeadHUDItem.VoiceLevel = _ => 10;
        HeadHUDItem.IsMuted = _ => muted;
        try
        {
            var data = HeadHUDMgr.Instance.Data;
            data.playerNumLst.Clear();
            data.Add(2);
            UIPage.ShowPage<HeadHUDPanel>(data);
            var label = UIPage.GetPage<HeadHUDPanel>()!.Labels[2].Node;
            var mic = label.FindDescendant("micImg")!;
            // No time has run since the page was shown, so the voice level has not yet brought up
            // the microphone.
            Assert.False(mic.ActiveSelf);

            ship.Host.RunFor(0.6f);
            Assert.True(mic.ActiveSelf);
            // The hook's level of 10 fills half of the microphone, compared to three decimals.
            Assert.Equal(0.5f, label.FindDescendant("micFill")!.Get<Image>()!.FillAmount, 3);

            muted = true;
            ship.Host.RunFor(0.5f);
            Assert.False(mic.ActiveSelf);
        }
        finally
        {
            HeadHUDItem.VoiceLevel = _ => -1;
            HeadHUDItem.IsMuted = _ => false;
        }
    }

    [Fact]
    public void A_label_refreshed_by_every_push_keeps_polling_its_user_and_polls_a_new_user_of_the_seat()
    {
        using var ship = new ShipFixture(
            (1, Deck, Role.Crewmate, false),
            (2, Deck + new Vector3(3, 0, 0), Role.Crewmate, false)
        );
        var polled = new List<long>();
        // Records which user id is asked for, and returns a level that keeps the microphone
        // showing.
        HeadHUDItem.VoiceLevel = uid =>
        {
            polled.Add(uid);
            return 10;
        };
        try
        {
            var data = HeadHUDMgr.Instance.Data;
            data.playerNumLst.Clear();
            data.Add(2);
            UIPage.ShowPage<HeadHUDPanel>(data);
            var label = UIPage.GetPage<HeadHUDPanel>()!.Labels[2];
            var record = RoomMgr.Instance.GetPlayerInfoDataByPlayerNum(2)!;

            // State pushes can come faster than the half-second poll, and each one refreshes every label.
            for (var i = 0; i < 6; i++)
            {
                // Six rounds of 0.2 seconds make 1.2 seconds in total, but never more than 0.2
                // between refreshes. If a refresh restarted the half-second wait, no poll would
                // come and the list would stay empty.
                label.Refresh(2);
                ship.Host.RunFor(0.2f);
            }
            Assert.NotEmpty(polled);
            Assert.All(polled, uid => Assert.Equal(record.userId, uid));
            Assert.True(label.Node.FindDescendant("micImg")!.ActiveSelf);
            Assert.True(label.Node.ActiveSelf);

            // Any other id would do; the seat number stays 2 while its user changes.
            var newcomer = record.userId + 77;
            record.userId = newcomer;
            label.Refresh(2);
            // Cleared after the refresh, so only ids polled from here on count. The 0.6 seconds
            // that follow are longer than one poll interval, and the old id must not turn up
            // again.
            polled.Clear();
            ship.Host.RunFor(0.6f);
            Assert.Equal([newcomer], polled.Distinct());
        }
        finally
        {
            HeadHUDItem.VoiceLevel = _ => -1;
        }
    }
}
