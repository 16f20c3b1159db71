/*
 * Fills the meeting, result, chat and report pages with made-up data so that a gallery stage can
 * show them without a match. Each gallery entry reaches Open, directly or through Meeting, Reveal,
 * Reason or Over, and passes a callback that seats the players and then shows a page or raises the
 * event that leads to it. Open prepares assets, templates and controllers before the callback and
 * detaches the controllers after it. The room, the managers and the page override are shared
 * static state, so players must be seated before a page that reads them is shown.
 */
using Brimlet.UI;
using Game.NetWork;
using Marrowfen.Engine;
using Marrowfen.Engine.Assets;
using Marrowfen.Engine.UI.Widgets;
using R3;

namespace Marrowfen;

/// <summary>The meeting and result pages as players meet them, with a full table of ten.</summary>
public static class MeetingGallery
{
    /// <summary>
    /// Seat reads this with index n - 1 for seats 1 to 10, so it needs at least ten entries.
    /// </summary>
    private static readonly string[] Names =
    [
        "Ada",
        "Bram🐙",
        "Céline",
        "Dmitri",
        "Elin",
        "Farouk",
        "Gwen🌙",
        "Hiro",
        "Inés",
        "Jonah",
    ];

    /// <summary>Ten seated players; imposters sit at 3 and 7, the local player at <paramref name="me"/>.</summary>
    public static void Seat(int me, params int[] dead)
    {
        // The room is a singleton that outlives one gallery page, so it is reset before the ten
        // join.
        var room = RoomMgr.Instance;
        room.ResetRoomData();
        for (var n = 1; n <= 10; n++)
        {
            // Odd seats are girls and even seats boys, and (n - 1) / 2 gives both seats of a pair
            // the same index: 1 and 2 get 0, 3 and 4 get 1, 9 and 10 get 4. Sex and index together
            // are therefore different for each seat.
            var sex = n % 2 == 1 ? Sex.Girl : Sex.Boy;
            // Everyone wears a robot's look and head picture, so the ten can be told apart as in a match.
            var (skin, place) = Avatar.AvatarGallery.RobotSkin(sex, (n - 1) / 2);
            // User ids run from 9001 to 9010, which lets Report name seat 2 as 9002.
            var record = new PlayerInfoData
            {
                playerNum = n,
                nickName = Names[n - 1],
                sex = sex,
                playerSkinData = skin,
                bigHeadIcon = Avatar.AvatarGallery.RobotHead(place),
                role = n is 3 or 7 ? Role.Imposter : Role.Crewmate,
                userId = 9000 + n,
                isSelf = n == me,
                playerState = Gameserver.PlayerState.Alive,
            };
            // A dead seat is first built as alive, then gets both the flag and the state so that
            // the two agree. Numbers outside 1 to 10 match no seat and have no effect.
            if (dead.Contains(n))
            {
                record.SetIsDie(true);
                record.SetPlayerState(Gameserver.PlayerState.Dead);
            }
            room.PlayerJoinRoom(record);
        }
        // The local seat is held here as well as in the record's isSelf; both come from the same
        // argument and must name the same player.
        GameStateManager.Instance.SetPlayerNum(me);
    }

    /// <summary>
    /// Runs the callback at once, with the controllers listening and new pages directed to the
    /// stage's root. Work that the callback puts off to a later frame runs after the finally block,
    /// without these controllers or the override, which is why Over sets the override again. The
    /// settle time is stored only when the callback did not throw.
    /// </summary>
    private static void Open(GalleryStage stage, Action open, float settle = 0.6f)
    {
        // An asset source the host already has is kept.
        stage.Host.Assets ??= new FolderAssetSource(Theme.DefaultContentRoot);
        // The players wear the shipped wardrobe's default looks, posed by the avatar registry.
        Avatar.AvatarGallery.UseWardrobe(stage.Host, Sex.Girl);
        Avatar.AvatarModule.Install();
        UIPage.ClearAllPage();
        MeetingModule.Register(stage.Host);
        UIPage.AttachOverride = stage.Root;
        // The controllers must exist before the callback runs, because many entries only raise an
        // event and depend on a listener to open the page.
        var discuss = new DiscussCtrl(DiscussMgr.Instance);
        var button = new MeetingBtnCtrl(MeetingBtnMgr.Instance);
        var chat = new ChatCtrl(ChatMgr.Instance);
        try
        {
            open();
        }
        finally
        {
            // Listeners left behind would answer the next entry's events a second time, beside the
            // controllers made for it.
            discuss.RemoveListener();
            button.RemoveListener();
            chat.OnCloseGame();
            UIPage.AttachOverride = null;
        }
        stage.SettleSeconds = settle;
    }

    /// <summary>
    /// Sets the stage's end in server milliseconds: 84 seconds ends 84,500 ms from now. The extra
    /// 500 ms keeps the time left at or above the whole number of seconds for the first half
    /// second.
    /// </summary>
    private static void Stage(int seconds) =>
        DiscussMgr.Instance.SetStageEndTimeStamp(
            NetworkManager.GetServerTimeStamp() + seconds * 1000L + 500
        );

    /// <summary>
    /// Common start of the discussion entries: seat 6 is dead, seat 2 is the reporter and 84
    /// seconds remain. The caller's callback runs last, so its events reach a meeting that has
    /// already been opened.
    /// </summary>
    private static void Meeting(GalleryStage stage, int me, Action then, float settle = 0.8f) =>
        Open(
            stage,
            () =>
            {
                Seat(me, 6);
                DiscussMgr.Instance.OnCloseGame();
                // The lookup is taken as non-null, which holds because Seat has just filled seats
                // 1 to 10.
                RoomMgr.Instance.GetPlayerInfoDataByPlayerNum(2)!.SetIsReporter(true);
                Stage(84);
                EventManager.Invoke(GameEvent.ShowDiscussPanel);
                // The minimap's page stays over the meeting with its map, album and settings buttons.
                var map = Kit.Into(stage.Root, MiniMapPanel.Layout());
                MiniMapPanel.ShowForMeeting(map, meeting: true);
                then();
            },
            settle
        );

    [Gallery("DiscussPanel")]
    public static void Speaking(GalleryStage stage) =>
        Meeting(stage, 4, () => EventManager.Invoke(Message.PlayerSpeakRespMsg, 5), 1.2f);

    [Gallery("DiscussPanel_Self")]
    public static void SpeakingSelf(GalleryStage stage) =>
        Meeting(
            stage,
            4,
            () =>
            {
                // Seat 4 is the local player here, whereas Speaking lets seat 5 talk while 4
                // listens.
                EventManager.Invoke(Message.PlayerSpeakRespMsg, 4);
                EventManager.Invoke(GameEvent.OnDiscussMuteTimeChange, 3.5f);
            },
            1.2f
        );

    [Gallery("DiscussPanel_FreeDiscuss")]
    public static void FreeDiscuss(GalleryStage stage) =>
        Meeting(
            stage,
            4,
            () =>
            {
                // Replaces the 84 seconds set by Meeting, before the state change is announced, so
                // that a handler reading the end time finds the new one.
                Stage(45);
                EventManager.Invoke(GameEvent.OnDiscussStateChange, (int)DiscussState.FreeDiscuss);
            }
        );

    [Gallery("DiscussPanel_Voting")]
    public static void Voting(GalleryStage stage) =>
        Meeting(
            stage,
            4,
            () =>
            {
                Stage(9);
                EventManager.Invoke(GameEvent.OnDiscussStateChange, (int)DiscussState.Voting);
                // The voters are living seats; 6 is left out because Meeting seats that player as
                // dead.
                foreach (var voter in new[] { 1, 5, 8 })
                    RoomMgr.Instance.GetPlayerInfoDataByPlayerNum(voter)!.SetIsVoted(true);
                EventManager.Invoke(GameEvent.OnVotingSelectPlayer, 3);
            }
        );

    [Gallery("DiscussPanel_VoteResult")]
    public static void VoteResult(GalleryStage stage) =>
        Meeting(
            stage,
            4,
            () =>
            {
                // The page is moved to voting first, then given ten values, as many as there are
                // seats. Seat 3 is named four times and seats 10 and 7 once each, so 3 leads.
                EventManager.Invoke(GameEvent.OnDiscussStateChange, (int)DiscussState.Voting);
                EventManager.Invoke(
                    Message.VoteResultRespMsg,
                    new List<int> { 3, 3, -1, 0, 3, 0, 10, 3, -1, 7 }
                );
            },
            6f
        );

    [Gallery("VoteResultDisplayPanel")]
    public static void Ejected(GalleryStage stage) =>
        Open(
            stage,
            () =>
            {
                Seat(4, 6);
                UIPage.ShowPage<VoteResultDisplayPanel>(
                    RoomMgr.Instance.GetPlayerInfoDataByPlayerNum(3)
                );
            },
            6.8f
        );

    [Gallery("VoteResultDisplayPanel_Nobody")]
    public static void NobodyEjected(GalleryStage stage) =>
        Open(
            stage,
            () =>
            {
                Seat(4);
                // Null takes the place of the player record that Ejected passes, giving the page
                // its case without an ejected player.
                UIPage.ShowPage<VoteResultDisplayPanel>(null);
            },
            1.5f
        );

    [Gallery("EliminatedPanel")]
    public static void Eliminated(GalleryStage stage) =>
        Open(
            stage,
            () =>
            {
                Seat(4);
                EventManager.Invoke(Message.BeEliminatedRespMsg);
            },
            0.5f
        );

    [Gallery("MeetingBtnPanel")]
    public static void MeetingButton(GalleryStage stage) =>
        Open(
            stage,
            () =>
            {
                Seat(4);
                // One press and 75 seconds remain here; MeetingButtonReady gives two presses and
                // leaves the time at its default.
                var data = new MeetingBtnData();
                data.SetRemainCount(1);
                data.SetRemainTime(75);
                UIPage.ShowPage<MeetingBtnPanel>(data);
            }
        );

    [Gallery("MeetingBtnPanel_Ready")]
    public static void MeetingButtonReady(GalleryStage stage) =>
        Open(
            stage,
            () =>
            {
                Seat(4);
                var data = new MeetingBtnData();
                data.SetRemainCount(2);
                UIPage.ShowPage<MeetingBtnPanel>(data);
            }
        );

    [Gallery("PressMeetingBtnPanel")]
    public static void MeetingCalled(GalleryStage stage) =>
        Open(
            stage,
            () =>
            {
                Seat(4);
                EventManager.Invoke(GameEvent.ShowPressMeetBtnPanel, 2);
            },
            1.2f
        );

    [Gallery("DeadBodyReportPanel")]
    public static void BodyReported(GalleryStage stage) =>
        Open(
            stage,
            () =>
            {
                Seat(4, 6);
                // The first number, 6, is the seat marked dead above; 2 is a living player.
                EventManager.Invoke(GameEvent.ShowDeadBodyReportPanel, 6, 2);
            },
            1.2f
        );

    [Gallery("BeKilledPanel")]
    public static void Killed(GalleryStage stage) =>
        Open(
            stage,
            () =>
            {
                Seat(4);
                // Seat 7 is one of the two imposters, and the local player in seat 4 is crew.
                EventManager.Invoke(GameEvent.ShowBeKilledPanel, 7);
            },
            1.2f
        );

    /// <summary>
    /// The local seat decides which reveal appears, since Seat makes 3 an imposter and 4 crew.
    /// </summary>
    private static void Reveal(GalleryStage stage, int me, float settle) =>
        Open(
            stage,
            () =>
            {
                // Builds the reveal scene directly instead of through the host's scene
                // registration, and before the page is shown.
                MeetingStages.BuildRoleDisplayScene(null!);
                Seat(me);
                UIPage.ShowPage<RoleDisplayPanel>();
            },
            settle
        );

    [Gallery("RoleDisplayPanel")]
    public static void RevealImposter(GalleryStage stage) => Reveal(stage, 3, 5.6f);

    [Gallery("RoleDisplayPanel_Crew")]
    public static void RevealCrew(GalleryStage stage) => Reveal(stage, 4, 5.8f);

    private static void Reason(GalleryStage stage, GameOverReasonType type) =>
        Open(
            stage,
            () =>
            {
                Seat(4, 6);
                // The killer and victim are filled in for each reason type, and match the imposter
                // in seat 7 and the dead player in seat 6.
                var data = new GameOverReasonData
                {
                    gameOverReasonType = type,
                    killerPlayerNum = 7,
                    victimPlayerNum = 6,
                };
                UIPage.ShowPage<GameOverReasonPanel>(data);
            },
            1.2f
        );

    [Gallery("GameOverReasonPanel")]
    public static void ReasonTasks(GalleryStage stage) =>
        Reason(stage, GameOverReasonType.CrewWin_ClearTask);

    [Gallery("GameOverReasonPanel_Kill")]
    public static void ReasonKill(GalleryStage stage) =>
        Reason(stage, GameOverReasonType.ImpWin_KillPlayer);

    [Gallery("GameOverReasonPanel_Sabotage")]
    public static void ReasonSabotage(GalleryStage stage) =>
        Reason(stage, GameOverReasonType.ImpWin_Sabotage);

    private static void Over(GalleryStage stage, bool crewWon) =>
        Open(
            stage,
            () =>
            {
                Seat(4, 6);
                // The reward rows take their names and icons from the shipped catalogue.
                Brimlet.StoreGallery.UseCatalogue();
                // The current hook is kept so it can be put back. The replacement answers
                // immediately with two rewards, so no web call is made.
                var web = MeetingHooks.GetGameReward;
                MeetingHooks.GetGameReward = (_, reply, _) =>
                    reply(
                        new RewardData
                        {
                            reward = [new() { id = 2, num = 120 }, new() { id = 1, num = 5 }],
                        }
                    );
                // A frame later, as in a match: the winners' floor joins the physics once the stage is built.
                var root = stage.Root;
                Observable
                    .TimerFrame(1)
                    .Subscribe(_ =>
                    {
                        // Open has already cleared the override when this frame comes, so it is
                        // set again just around ShowPage. The reward hook is restored right after,
                        // so the page has to ask for its rewards while it is being shown.
                        UIPage.AttachOverride = root;
                        UIPage.ShowPage<GameOverPanel>(crewWon);
                        UIPage.AttachOverride = null;
                        MeetingHooks.GetGameReward = web;
                    });
            },
            3.5f
        );

    [Gallery("GameOverPanel")]
    public static void CrewWins(GalleryStage stage) => Over(stage, true);

    [Gallery("GameOverPanel_Imposters")]
    public static void ImpostersWin(GalleryStage stage) => Over(stage, false);

    [Gallery("ChatPanel")]
    public static void Chat(GalleryStage stage) =>
        Open(
            stage,
            () =>
            {
                Seat(4);
                // The chat page is opened before the messages are sent; seat 4's line is the local
                // player's own, between two from others.
                EventManager.Invoke(GameEvent.ShowChatPanel);
                EventManager.Invoke(GameEvent.OnSendChatMessage, 2, "Who was near the galley?");
                EventManager.Invoke(GameEvent.OnSendChatMessage, 4, "I saw 7 by the vents");
                EventManager.Invoke(GameEvent.OnSendChatMessage, 7, "Not me 🙃");
            },
            1f
        );

    [Gallery("UserInfoPanel")]
    public static void PlayerCard(GalleryStage stage) =>
        Open(
            stage,
            () =>
            {
                Seat(4);
                // This page is given a seat number, boxed as an int, while ReportPanel is given a
                // user id.
                UIPage.ShowPage<UserInfoPanel>((object)2);
            },
            1f
        );

    [Gallery("ReportPanel")]
    public static void Report(GalleryStage stage) =>
        Open(
            stage,
            () =>
            {
                Seat(4);
                // The user id of seat 2, from 9000 + 2 in Seat.
                UIPage.ShowPage<Game.UI.Game.ReportPanel>(9002L);
            }
        );
}
