/*
 * Sets up scenes that show the game's pages filled with made-up data. A typical scene draws a
 * backdrop with Wall, puts players into the shared RoomMgr with FillRoom, and then has Show
 * register the templates and open the page on the stage. FillRoom has to come before Show, because
 * the page and its arguments are read from RoomMgr while Show runs. RoomMgr, HomeMgr and
 * MatchTuning are shared state that these scenes overwrite and do not put back.
 */
using Brimlet.UI;
using Game.NetWork;
using Gameserver;

namespace Marrowfen;

/// <summary>The room, lobby and settings pages as players meet them, with a full room of ten.</summary>
public static class RoomGallery
{
    /// <summary>
    /// FillRoom reads Names[n - 1] for seats counted from 1, so the ten entries set the largest
    /// room it can fill; an eleventh player would run past the end.
    /// </summary>
    private static readonly string[] Names =
    [
        "Captain Mo",
        "Juniper",
        "橘子汽水",
        "Rook",
        "さくら",
        "Old Tom",
        "Pip",
        "Marisol",
        "夜航者",
        "Fennick",
    ];

    /// <summary>A room of ten with the viewer as its owner in seat 1, under the code "KQZT".</summary>
    public static void FillRoom(int players = 10)
    {
        // The source of the property rows is set first, so that it is in place when Init and
        // ResetRoomData run.
        RoomMgr.PropConfigs = () => RoomPropTable.Rows;
        RoomMgr.Instance.Init();
        RoomMgr.Instance.ResetRoomData();
        var me = SessionHooks.Uid();
        var gid = CommonUtils.convertStringToInt64("KQZT");
        NetworkManager.SetGameId(gid);
        RoomMgr.Instance.SetRoomId(gid);
        var list = new List<Player>();
        // Seat 1 gets the viewer's uid and the others minus their seat number, which keeps them
        // apart from one another and from a positive session uid. Seat 3, for example, has Id 3,
        // Uid -3, the name "橘子汽水" and Gender 3 % 2 + 1 = 2.
        for (var n = 1; n <= players; n++)
            list.Add(
                new Player
                {
                    Id = n,
                    Uid = n == 1 ? me : -n,
                    Name = Names[n - 1],
                    UserInfo = new Gameserver.UserInfo
                    {
                        NickName = Names[n - 1],
                        Gender = n % 2 + 1,
                    },
                }
            );
        RoomMgr.Instance.UpdatePlayerInfoData(list);
        RoomMgr.Instance.SetOwnerUid(me);
        RoomMgr.Instance.GetMyRoomData()!.isMyRoom = true;
    }

    /// <summary>
    /// Opens a page on the stage in place of its usual parent. Pages left from an earlier scene are
    /// cleared first, and templates are registered before open runs because pages are built from
    /// them.
    /// </summary>
    private static void Show(GalleryStage stage, Action open)
    {
        UIPage.ClearAllPage();
        // An asset source that the host already has is kept; the content folder beside the program
        // is used when there is none.
        stage.Host.Assets ??= new Marrowfen.Engine.Assets.FolderAssetSource(
            Path.Combine(AppContext.BaseDirectory, "content")
        );
        UiLayouts.Register(stage.Host.Templates);
        RoomLayouts.Register(stage.Host.Templates);
        UIPage.AttachOverride = stage.Root;
        try
        {
            open();
        }
        finally
        {
            // Cleared even when open throws, so that pages opened later do not attach themselves
            // to this stage.
            UIPage.AttachOverride = null;
        }
        stage.SettleSeconds = 0.6f;
    }

    /// <summary>
    /// Called before Show so that the backdrop lies behind the page. Lobby, RoomInfo and Shop do
    /// without it, since their layouts ask Kit.Screen for a wall themselves.
    /// </summary>
    private static void Wall(GalleryStage stage) =>
        PageSurface.Relayout(Kit.Into(stage.Root, Kit.Screen("Deck", wall: true)));

    [Gallery("WaitingRoomPanel")]
    public static void Waiting(GalleryStage stage)
    {
        Wall(stage);
        FillRoom();
        Show(
            stage,
            () =>
            {
                UIPage.ShowPage<WaitingRoomPanel>();
                var page = UIPage.GetPage<WaitingRoomPanel>()!;
                // Fills the whole sample window with one value, so an average over it is 64 too.
                for (var i = 0; i < WaitingRoomPanel.DelaySamples; i++)
                    page.AddDelaySample(64);
            }
        );
    }

    [Gallery("WaitingRoomCountdown")]
    public static void Countdown(GalleryStage stage)
    {
        Wall(stage);
        FillRoom();
        Show(
            stage,
            () =>
            {
                UIPage.ShowPage<WaitingRoomPanel>();
                UIPage.GetPage<WaitingRoomPanel>()!.BeginCountDown();
            }
        );
    }

    [Gallery("KickOutPanel")]
    public static void Kick(GalleryStage stage)
    {
        Wall(stage);
        FillRoom();
        Show(
            stage,
            () => UIPage.ShowPage<KickOutPanel>(RoomMgr.Instance.GetPlayerInfoDataByPlayerNum(3))
        );
    }

    [Gallery("BeKickedPanel")]
    public static void Kicked(GalleryStage stage)
    {
        Wall(stage);
        Show(stage, () => UIPage.ShowPage<BeKickedPanel>(""));
    }

    [Gallery("SettingsPanel")]
    public static void Settings(GalleryStage stage)
    {
        Wall(stage);
        FillRoom();
        Show(stage, () => UIPage.ShowPage<SettingsPanel>());
    }

    [Gallery("HomePanel")]
    public static void Lobby(GalleryStage stage)
    {
        // Four players match the head count of the first listed room, which also borrows this
        // room's id. The two therefore describe the same room.
        FillRoom(4);
        var room = RoomMgr.Instance.GetMyRoomData()!;
        var rooms = new List<RoomData>
        {
            new()
            {
                roomName = "Captain Mo",
                gameId = room.gameId,
                curPlayerCount = 4,
                totalPlayerCount = 10,
                imposterCount = 2,
            },
            new()
            {
                roomName = "橘子汽水",
                gameId = CommonUtils.convertStringToInt64("BRIG"),
                curPlayerCount = 9,
                totalPlayerCount = 10,
                imposterCount = 2,
            },
        };
        // The same list goes to HomeMgr and into HomeData, because HomePanel.RefreshRoomList reads
        // the first and HomePanel.Refresh the second.
        HomeMgr.Instance.SetRoomsInfo(rooms);
        Show(
            stage,
            () =>
                UIPage.ShowPage<HomePanel>(
                    new HomeData { nickName = "Captain Mo", roomItemDatas = rooms }
                )
        );
    }

    [Gallery("CreateRoomPanel")]
    public static void CreateRoom(GalleryStage stage)
    {
        Wall(stage);
        FillRoom(4);
        Show(stage, () => UIPage.ShowPage<CreateRoomPanel>(RoomMgr.Instance.GetMyRoomData()));
    }

    [Gallery("RoomInfoPanel")]
    public static void RoomInfo(GalleryStage stage)
    {
        FillRoom(5);
        Show(stage, () => UIPage.ShowPage<RoomInfoPanel>(RoomMgr.Instance.GetMyRoomData()));
    }

    [Gallery("RoomSettingPanel")]
    public static void RoomSetting(GalleryStage stage)
    {
        Wall(stage);
        FillRoom();
        LobbyPlayer.SetRole(Role.Crewmate);
        Show(stage, () => UIPage.ShowPage<RoomSettingPanel>(RoomMgr.Instance.GetMyRoomData()));
    }

    [Gallery("DebugConfigPanel")]
    public static void DebugConfig(GalleryStage stage)
    {
        Wall(stage);
        FillRoom();
        Show(stage, () => UIPage.ShowPage<DebugConfigPanel>());
    }

    [Gallery("RoomConfigPanel")]
    public static void RoomConfig(GalleryStage stage)
    {
        Wall(stage);
        FillRoom();
        // Lists the viewer and uid -4, which FillRoom gives to "Rook" in seat 4. It is set before
        // the page opens.
        MatchTuning.WhiteList = () => [RoomUi.Number(SessionHooks.Uid()), "-4"];
        Show(stage, () => UIPage.ShowPage<RoomConfigPanel>());
    }

    [Gallery("GameStartPanel")]
    public static void GameStart(GalleryStage stage)
    {
        Wall(stage);
        Show(stage, () => UIPage.ShowPage<GameStartPanel>());
    }

    [Gallery("ShopPanel")]
    public static void Shop(GalleryStage stage) => Show(stage, () => UIPage.ShowPage<ShopPanel>());
}
