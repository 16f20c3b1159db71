/*
 * Exercises client-side state that lives in singletons and static stores, by direct calls or by
 * pushes handed to the module's data object, with no game server running. The constructor points
 * the preferences at a file in a fresh folder, clears the wallet and attaches a match world that
 * counts report-button removals. Dispose undoes this and puts the previous store back, since the
 * state would otherwise carry over into other tests.
 */
using System.Globalization;
using Game.NetWork;
using Gameserver;
using Marrowfen.Engine.Data;

namespace Marrowfen.Game.Tests.Session;

/// <summary>
/// The client's copy beside the roster: the skin wallet, the debug roster and task helpers, the kill push's
/// report button, the pause hook and the settings the sound service reads.
/// </summary>
public sealed class ClientCopyTests : IDisposable
{
    private readonly ModuleUnderTest _module = new();
    private readonly string _folder = Directory.CreateTempSubdirectory("marrowfen-copy-").FullName;
    private readonly Preferences _previous = PlayerPrefs.Store;
    private readonly ReportRecorder _world = new();
    private readonly IDisposable _attached;

    public ClientCopyTests()
    {
        PlayerPrefs.Store = new Preferences(Path.Combine(_folder, "prefs.json"));
        // The reset comes after the store is swapped, so that the wallet reads its balance from
        // the new, empty preferences.
        SkinWallet.Reset();
        _attached = MatchWorld.Attach(_world);
    }

    public void Dispose()
    {
        _attached.Dispose();
        // Guides read the play count: past nine matches every guide counts as done.
        GameStateManager.Instance.playCount = 0;
        _module.Dispose();
        PlayerPrefs.Store = _previous;
        SkinWallet.Reset();
        // The folder goes last, once the store that writes into it has been replaced.
        Directory.Delete(_folder, true);
    }

    /// <summary>
    /// Implements just the one call these tests watch; the other members of the interface fall back
    /// on their default bodies.
    /// </summary>
    private sealed class ReportRecorder : IMatchWorld
    {
        public int Removed;

        public void RemoveReportItem() => Removed++;
    }

    [Fact]
    public void Buying_a_skin_with_5000_coins_leaves_2000_and_the_next_purchase_is_refused()
    {
        var shop = new ShopPanel { skins = ShopPanel.LoadSkins() };

        shop.Tap(1);

        // The skin costs 3000: 5000 - 3000 = 2000.
        Assert.Equal(2000, GameStateManager.Instance.GetCoinCount());
        // Loading the skins afresh shows that the purchase was stored and not merely noted in the
        // open panel.
        Assert.Equal((int)SkinState.Have, ShopPanel.LoadSkins().Single(s => s.id == 1).state);
        Assert.Equal(LanguageTable.GetCurrentText("128"), _module.Toasts[^1]);
        // The bought skin is worn at once; the other owned one offers to be worn.
        Assert.Equal(SkinItem.WornText, SkinItem.CaptionOf(shop.skins[1]));
        Assert.Equal("11061", SkinItem.CaptionOf(shop.skins[0]));
        // Tapping a skin that is already owned spends nothing and moves the worn mark, so the two
        // captions change places.
        shop.Tap(0);
        Assert.Equal(SkinItem.WornText, SkinItem.CaptionOf(shop.skins[0]));
        Assert.Equal("11061", SkinItem.CaptionOf(shop.skins[1]));

        shop.skins.Add(new SkinData { id = 4, state = (int)SkinState.NotBuy });
        // The added skin is the last entry, hence Count - 1. The refusal shows text 127 and leaves
        // the balance at 2000.
        shop.Tap(shop.skins.Count - 1);
        Assert.Equal(LanguageTable.GetCurrentText("127"), _module.Toasts[^1]);
        Assert.Equal(2000, GameStateManager.Instance.GetCoinCount());

        // The match-state manager spends the same wallet: exactly the balance leaves nothing.
        Assert.False(GameStateManager.Instance.DecCoinCount(2001));
        Assert.True(GameStateManager.Instance.DecCoinCount(2000));
        Assert.Equal(0, GameStateManager.Instance.GetCoinCount());
        GameStateManager.Instance.AddCoinCount(150);
        // The reset drops the balance held in memory, so the 150 read next must come from the
        // preferences.
        SkinWallet.Reset();
        Assert.Equal(150, GameStateManager.Instance.GetCoinCount());
    }

    [Fact]
    public void The_debug_roster_task_and_vote_helpers_work_over_the_real_roster()
    {
        // A total of four makes three robots, because seat 1 is kept for the own player.
        RoomMgr.Instance.UpdateRoomPropValue(RoomPropType.TotalPlayerCount, 4);
        RoomMgr.Instance.InitFreePlayPlayerInfoData();
        var robots = RoomMgr.Instance.GetAllPlayerInfoData()!;
        Assert.Equal(["NPC_1", "NPC_2", "NPC_3"], robots.Select(r => r.nickName));
        Assert.Equal([true, false, false], robots.Select(r => r.isDie));
        Assert.DoesNotContain(robots, r => r.playerNum == 1);

        List<object> tasks =
        [
            new TaskInfo { taskId = 3 },
            new TaskInfo { taskId = 9, taskClassification = TaskClassification.TaskUrgent },
        ];
        // The urgent task moves to the front although it was added second. A null list is accepted
        // and left alone.
        GameStateManager.SortPlayerTasks(tasks);
        GameStateManager.SortPlayerTasks(null);
        Assert.Equal(9, ((TaskInfo)tasks[0]).taskId);
        Assert.True(RoomMgr.IsPlayerHasTask(tasks, 3));
        Assert.False(RoomMgr.IsPlayerHasTask(tasks, 4));
        Assert.False(RoomMgr.IsPlayerHasTask(null, 3));
        Assert.False(RoomMgr.Instance.isPlayerInRoom(2, 1));

        var copy = GameStateManager.Instance;
        copy.SetPlayCount(12);
        Assert.Equal(12, copy.GetPlayCount());
        copy.playerInfoDic[2] = "card";
        copy.ClearAllDatas();
        Assert.Empty(copy.playerInfoDic);
    }

    /// <summary>
    /// Own number 3 with victim 3 removes the button once; with victim 5 it stays.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 1)]
    [InlineData(3, 5, 0)]
    public void A_kill_of_the_own_player_takes_the_report_button_away(
        int own,
        int victim,
        int removed
    )
    {
        _module.Data.OnRecevieGameState(Gameserver.GameState.StateRunning, new GameInfo());
        // The own number must be known before the kill push, because the victim's id is matched
        // against it.
        GameStateManager.Instance.SetPlayerNum(own);
        GameStateManager.Instance.SetCharaterIndex(own);

        _module.Data.OnPushPlayerBeKilled(
            new PlayerBeenKilled
            {
                DeadPlayer = new DeadPlayer
                {
                    Id = victim,
                    KilledById = 1,
                    Position = new Position(),
                },
            }
        );

        Assert.Equal(removed, _world.Removed);
    }

    [Fact]
    public void Coming_back_to_the_window_in_the_waiting_room_says_so_and_leaving_it_says_nothing()
    {
        // Reading Instance makes sure the manager exists before any focus change is injected.
        _ = NetworkManager.Instance;
        var input = _module.Host.Input;
        var back = LanguageTable.GetCurrentText("143");

        // Outside the waiting room, losing and regaining focus gives no message.
        input.InjectFocus(false);
        input.InjectFocus(true);
        Assert.DoesNotContain(back, _module.Toasts);

        // StateInit puts the player in the waiting room. From there the text comes on regaining
        // focus, and just once.
        _module.Data.OnRecevieGameState(Gameserver.GameState.StateInit, new GameInfo());
        input.InjectFocus(false);
        Assert.DoesNotContain(back, _module.Toasts);
        input.InjectFocus(true);
        Assert.Single(_module.Toasts, back);
    }

    /// <summary>
    /// Simplified Chinese as zh-CN has its own language, while the two traditional variants get
    /// English. Japanese is recognised, and a language without a match, such as French, falls back
    /// to English.
    /// </summary>
    [Theory]
    [InlineData("zh-CN", Language.zh_CN)]
    [InlineData("zh-TW", Language.en)]
    [InlineData("zh-Hant-HK", Language.en)]
    [InlineData("ja-JP", Language.ja)]
    [InlineData("en-GB", Language.en)]
    [InlineData("fr-FR", Language.en)]
    public void The_device_language_picks_the_start_language(string culture, Language expected) =>
        Assert.Equal(
            expected,
            GlobalDataManager.FromDevice(GlobalDataManager.LanguageName(new CultureInfo(culture)))
        );

    [Fact]
    public void The_sound_service_reads_the_stored_switch_and_keeps_its_rates_in_the_preferences()
    {
        // The switch is stored before the settings are installed, so a false AudioPlay must have
        // been read from the preferences.
        PlayerPrefs.Store.SetInt(DataKey.audio, 0);
        ModuleSoundSettings.Install(_module.Host);
        var settings = SoundSettings.Of(_module.Host);

        Assert.False(settings.AudioPlay);
        settings.SetFloat("EFFECTRATE", 0.25f);
        // A second Preferences object on the same file sees the rate, so SetFloat has already
        // written it to disk.
        Assert.Equal(
            0.25f,
            new Preferences(Path.Combine(_folder, "prefs.json")).GetFloat("EFFECTRATE")
        );
    }
}
