/*
 * Drives a DesktopHost against local servers while the tests play the module: they register
 * handlers for what the host pushes and call the host through NativeBridge. Before a test xUnit
 * builds a harness and starts the servers on its folder, and afterwards both are taken down.
 * Answers and pushes surface on the test thread when the host is pumped, so tests either pump by
 * hand or let PumpUntil repeat pump and engine step until a condition holds. NativeHost.Current
 * and the bridge are static, so calls go to the host made last. Two tests leave the host out and
 * reach a MatchCentre through CentreClient or CentreRelay.
 */
using System.Diagnostics;
using System.Net;
using Marrowfen.Desktop.Host;
using Marrowfen.Engine.Data;
using Marrowfen.Server;
using Marrowfen.Server.Wire;

namespace Marrowfen.Game.Tests.Launch;

/// <summary>The desktop host against the real local servers, with the module's side recorded.</summary>
public sealed class DesktopHostTests : IAsyncLifetime
{
    /// <summary>
    /// Set in InitializeAsync, which xUnit awaits before the test body, so tests use it without a
    /// null check.
    /// </summary>
    private LaunchHarness _h = null!;
    /// <summary>
    /// Null before start-up, and again after a test has stopped the servers itself; DisposeAsync
    /// reads that as nothing left to stop.
    /// </summary>
    private LocalServers? _servers;

    public async Task InitializeAsync()
    {
        // The harness comes first because the servers keep their data under its folder.
        _h = new LaunchHarness();
        _servers = await LocalServers.StartAsync(
            new LocalServerOptions { DataDir = Path.Combine(_h.Folder, "server"), Seed = 5 }
        );
    }

    public async Task DisposeAsync()
    {
        // Servers go before the harness, since their data directory lies in the harness folder.
        if (_servers is not null)
            await _servers.DisposeAsync();
        _h.Dispose();
    }

    /// <summary>
    /// Hosts made within one test share the "data" folder, so a later one finds the settings and
    /// credentials an earlier one wrote. With no language given, the display language is the zh_CN
    /// passed after it, and the seed is 3 for all of them.
    /// </summary>
    private DesktopHost NewHost(
        Language? language = null,
        string? scene = null,
        AutomaticScreens? screens = null
    )
    {
        var c = _servers!.Connection;
        var host = new DesktopHost(
            new HostConfig(
                Path.Combine(_h.Folder, "data"),
                c.WebBaseUrl,
                c.SigningKey,
                c.MatchHost,
                c.MatchPort,
                Debug: false,
                DebugUrl: true,
                language,
                Language.zh_CN,
                scene,
                Seed: 3
            ),
            screens ?? new AutomaticScreens(),
            new OwnerOnlyFileCredentialStore(Path.Combine(_h.Folder, "data", "credentials.json"))
        );
        // Bridge calls find the host through this static, so a second NewHost in a test takes over
        // from the first.
        NativeHost.Current = host;
        return host;
    }

    /// <summary>
    /// Runs the host and the engine by turns until the condition holds. The condition is tested
    /// first, so one that is already true costs no pump, and the time limit is looked at between
    /// rounds, so it cannot cut short a Pump that blocks.
    /// </summary>
    private void PumpUntil(DesktopHost host, Func<bool> done)
    {
        // Counts up from zero; the limit is the 20 seconds compared below.
        var deadline = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(deadline.Elapsed < TimeSpan.FromSeconds(20), "the host did not get there");
            host.Pump();
            // The module's answers leave at the next run of its main-thread queue.
            _h.Engine.Step();
            // The servers work on other threads, and the pause gives them time to answer between
            // rounds.
            Thread.Sleep(10);
        }
    }

    [Fact]
    public void A_guest_signs_in_and_the_start_up_pushes_arrive_in_order_with_the_session_only_in_the_owner_file()
    {
        var host = NewHost();
        // One list shared by the four probes, so its order is the order of arrival across the
        // different pushes.
        var pushed = new List<string>();
        NativeBridge.RegisterNativeCallUnityHandler(new Probe("UpdateSysManifest", pushed));
        NativeBridge.RegisterNativeCallUnityHandler(new Probe("UpdateABTestConfig", pushed));
        NativeBridge.RegisterNativeCallUnityHandler(new Probe("UpdateConfig", pushed));
        NativeBridge.RegisterNativeCallUnityHandler(new Probe("UpdateLoginUser", pushed));
        // The probes are registered before this, so that no start-up push can go by unheard.
        host.Begin();
        PumpUntil(host, () => pushed.Count == 4);

        Assert.Equal(
            ["UpdateSysManifest", "UpdateABTestConfig", "UpdateConfig", "UpdateLoginUser"],
            pushed
        );
        // The same path NewHost gives to the credential store.
        var file = Path.Combine(_h.Folder, "data", "credentials.json");
        Assert.Contains("host_sid", File.ReadAllText(file));
        // Unix file modes cannot be read on Windows, where GetUnixFileMode throws. Elsewhere the
        // mode must be exactly read and write for the owner, 0600.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(
                UnixFileMode.UserRead | UnixFileMode.UserWrite,
                File.GetUnixFileMode(file)
            );
        // The search is for a bare substring, so a setting called "host_sid" would fail it as
        // surely as one called "sid".
        Assert.DoesNotContain(
            "sid",
            File.ReadAllText(Path.Combine(_h.Folder, "data", "host-settings.json"))
        );
    }

    /// <summary>
    /// Notes that a push arrived, by its URI, and drops the payload; Payloads keeps the payload
    /// instead.
    /// </summary>
    private sealed class Probe(string uri, List<string> seen) : NativeCallUnityHandler
    {
        public override string URI() => uri;

        public override void OnNativeCallUnity(long reqId, string data) => seen.Add(uri);
    }

    /// <summary>
    /// The same steps run in three game states, and just the waiting room may lead to a joinNewRoom
    /// push. The player is invited to one room, types the code of another, and the enter-game
    /// answer must then name the second.
    /// </summary>
    [Theory]
    [InlineData(GameState.Waiting, true)]
    [InlineData(GameState.Home, false)]
    [InlineData(GameState.Gaming, false)]
    public void Another_room_is_joined_from_the_waiting_room_after_asking_the_module_where_it_is(
        GameState state,
        bool joins
    )
    {
        var here = _servers!.Games.CreateRoom();
        var there = _servers.Games.CreateRoom();
        // The code is typed in lower case, so the join also proves that case does not matter.
        var screens = new AutomaticScreens
        {
            TypedCode = RoomCodes.ToCode(there.Id).ToLowerInvariant(),
        };
        var host = NewHost(screens: screens);
        var login = new LoginProbe();
        NativeBridge.RegisterNativeCallUnityHandler(login);
        host.Begin();
        // The invitation below is sent as a signed-in player, so the login record has to arrive
        // first.
        PumpUntil(host, () => login.Record is not null);
        var asked = new List<string>();
        NativeBridge.RegisterNativeCallUnityHandler(new Probe("joinNewRoom", asked));
        // GameContext is static, hence the finally block that puts the state back to None even
        // when an assertion fails.
        GameContext.SetGameState(state);
        try
        {
            // With two dollar signs a single brace is literal and a double one interpolates, so
            // room 12 gives {"gid":12}.
            Ask(host, "invite", $$"""{"gid":{{here.Id}}}""");
            Assert.Contains("room " + RoomCodes.ToCode(here.Id), screens.Shown);
            // The invitation screen has to have set this callback by now; without it the call
            // would throw.
            screens.JoinAnother!();
            if (!joins)
            {
                // An absence cannot be waited for, so fifty rounds of 10 ms, about half a second,
                // give a wrong push the chance to appear.
                for (var i = 0; i < 50; i++)
                {
                    host.Pump();
                    _h.Engine.Step();
                    Thread.Sleep(10);
                }
                Assert.Empty(asked);
                return;
            }
            PumpUntil(host, () => asked.Count == 1);
            // The answer is JSON whose game_info field is itself JSON held in a string, which is
            // why it is parsed twice.
            var info = JsonDynamic.Parse(Ask(host, "getEnterGameInfo").msg);
            Assert.Equal(there.Id, JsonDynamic.Parse(info.Text("game_info")!).Int64("gid"));
        }
        finally
        {
            GameContext.SetGameState(GameState.None);
        }
    }

    [Fact]
    public void Two_fresh_players_started_with_one_seed_are_offered_other_names()
    {
        // Writes the device id before the host is made and replaces the whole settings file, so
        // nothing an earlier host saved there carries over. It returns three offered names joined
        // by commas.
        string Offered(string device)
        {
            var data = Path.Combine(_h.Folder, "data");
            Directory.CreateDirectory(data);
            File.WriteAllText(
                Path.Combine(data, "host-settings.json"),
                $$"""{"deviceId":"{{device}}"}"""
            );
            var host = NewHost();
            var offers = new List<string>();
            for (var i = 0; i < 3; i++)
                NativeBridge.UnityCallNative("getRandomNickname", "1", r => offers.Add(r.msg));
            // One pump answers all three queued calls.
            host.Pump();
            return string.Join(",", offers);
        }

        // Both hosts have seed 3, so the device id is what sets their names apart, and the repeat
        // below shows that the same id gives the same three names again.
        Assert.NotEqual(Offered("first-device"), Offered("second-device"));
        Assert.Equal(Offered("first-device"), Offered("first-device"));
    }

    [Fact]
    public void Calls_are_answered_at_the_next_pump_and_an_unknown_call_is_not_implemented()
    {
        var host = NewHost(language: Language.ja);
        var replies = new Dictionary<long, NativeBridgeResponse>();
        NativeBridge.ResetForTests();
        // Named again after the reset, so that the calls below reach this host whatever the reset
        // cleared.
        NativeHost.Current = host;
        foreach (
            var (id, uri) in new[]
            {
                (1L, "getSettingManifest"),
                (2L, "teleport"),
                (3L, "getRandomNickname"),
            }
        )
        {
            var captured = id;
            // The reply is filed under the id of its call, so the assertions do not depend on the
            // order in which answers come.
            NativeBridge.UnityCallNative(
                uri,
                uri == "getRandomNickname" ? "2" : null,
                r => replies[captured] = r
            );
        }
        // UnityCallNative only queues the call; a reply given inside it would already show here.
        Assert.Empty(replies);
        host.Pump();

        Assert.Equal((int)Language.ja, JsonDynamic.Parse(replies[1].msg).Int64("language"));
        // An unknown name still gets a reply, with its own code and text, so a caller waiting on
        // the callback is not left hanging.
        Assert.Equal(
            (NativeBridgeResponse.Code.NotImplemented, "not implemented"),
            (replies[2].code, replies[2].msg)
        );
        Assert.False(string.IsNullOrEmpty(replies[3].msg));
    }

    [Fact]
    public void A_rename_in_the_profile_is_saved_on_the_web_and_handed_to_the_module()
    {
        // Typed is the text the automatic screens hand over when the host asks for a name.
        var screens = new AutomaticScreens { Typed = "Captain Nemo" };
        var host = NewHost(screens: screens);
        var pushed = new List<string>();
        NativeBridge.RegisterNativeCallUnityHandler(new Probe("UpdateLoginUser", pushed));
        host.Begin();
        PumpUntil(host, () => pushed.Count == 1);
        host.Pump();
        // Opening the profile is what supplies screens.Rename, used below.
        NativeBridge.UnityCallNative("showUserPage", null, null);
        host.Pump();

        screens.Rename!();
        // Waits for the module's own storage to change, which is the far end of the path: screen,
        // web server, host, module.
        PumpUntil(host, () => UserStorage.NickName == "Captain Nemo");

        // Looks the account up on the server itself, so a rename that had changed just the
        // module's copy would fail here.
        Assert.Equal("Captain Nemo", _servers!.Accounts.Find(UserStorage.Uid)!.Nickname);
    }

    [Fact]
    public void The_host_screens_speak_the_display_language_and_follow_the_one_chosen_in_the_profile()
    {
        var screens = new AutomaticScreens();
        var host = NewHost(screens: screens);
        var pushed = new List<string>();
        NativeBridge.RegisterNativeCallUnityHandler(new Probe("UpdateSettingManifest", pushed));
        // Reports a failed resource load, whose "404" the host appends to its own translated
        // message. It is called once before and once after the language change, so the two results
        // can be compared.
        void Fail()
        {
            NativeBridge.UnityCallNative(
                "updateResourceProgress",
                """{"value":100,"is_error":true,"msg":"404"}""",
                null
            );
            host.Pump();
        }

        // No language was passed to NewHost, so this is the fallback given in its configuration.
        Assert.Equal(Language.zh_CN, screens.Language);
        Fail();
        NativeBridge.UnityCallNative("showUserPage", null, null);
        host.Pump();
        screens.Choose!(Language.ja);
        host.Pump();
        Fail();

        Assert.Equal(Language.ja, screens.Language);
        // One change of language makes one push; the failure reports add none.
        Assert.Equal(["UpdateSettingManifest"], pushed);
        // Shown also records other screens, so the entries are narrowed to those that start with
        // "error " before the two languages are compared in order.
        Assert.Equal(
            ["error 启动失败：404", "error 起動に失敗しました：404"],
            screens.Shown.Where(s => s.StartsWith("error ", StringComparison.Ordinal))
        );
    }

    [Fact]
    public void A_language_chosen_in_the_profile_wins_over_the_one_the_game_was_started_in()
    {
        var screens = new AutomaticScreens();
        // Started in ja, with zh_CN as the configured fallback, so the en chosen below can be
        // mistaken for neither.
        var host = NewHost(Language.ja, screens: screens);
        var manifests = new List<string>();
        NativeBridge.RegisterNativeCallUnityHandler(
            new Payloads("UpdateSettingManifest", manifests)
        );

        NativeBridge.UnityCallNative("showUserPage", null, null);
        // Called with no pump in between, so showUserPage must have set this callback before it
        // returned.
        screens.Choose!(Language.en);
        host.Pump();

        Assert.Equal(Language.en, host.DisplayLanguage);
        Assert.Equal(Language.en, screens.Language);
        // Assert.Single checks that one manifest was pushed and returns it for parsing.
        Assert.Equal(
            (long)Language.en,
            JsonDynamic.Parse(Assert.Single(manifests)).Int64("language")
        );
    }

    [Fact]
    public void Errors_forwarded_while_debugging_land_in_the_host_log_once_per_registration()
    {
        var host = NewHost();
        // A fresh marker lets Lines pick out this test's entries from whatever else is in the log.
        var marker = Guid.NewGuid().ToString("N");
        // Registered twice on purpose: every error below is then expected twice in the log.
        LogUtil.Init();
        LogUtil.Init();

        Marrowfen.Engine.Log.Warning($"warning {marker}");
        Marrowfen.Engine.Log.Error($"error {marker}");
        // A server's error comes from another thread and reaches the host from the engine's.
        var server = new Thread(() => Marrowfen.Engine.Log.Error($"server {marker}"));
        server.Start();
        // Once the thread has been joined its error has been raised, so the next assertion shows
        // that it is being held back and not merely late.
        server.Join();
        Assert.DoesNotContain(Lines(), l => l.Contains("server"));
        // The engine frame passes on the error raised by the other thread, and the pump after it
        // lets the host take it. Both are needed before the log is read.
        _h.Frame();
        host.Pump();

        // The warning is missing from the expected lines: errors alone are forwarded.
        Assert.Equal(
            [
                $"Marrowfen-Error:error {marker}",
                $"Marrowfen-Error:error {marker}",
                $"Marrowfen-Error:server {marker}",
                $"Marrowfen-Error:server {marker}",
            ],
            Lines()
        );

        // Reads this test's entries without the text before the first space, so "12:00
        // Marrowfen-Error:error x" becomes "Marrowfen-Error:error x". A line with no space is kept
        // whole, because IndexOf gives -1 and the slice starts at 0. A log not yet created counts
        // as empty.
        string[] Lines() =>
            File.Exists(host.HostLogFile)
                ?
                [
                    .. File.ReadAllLines(host.HostLogFile)
                        .Where(l => l.Contains(marker))
                        .Select(l => l[(l.IndexOf(' ') + 1)..]),
                ]
                : [];
    }

    [Theory]
    [InlineData("photo", SceneDef.AvatarCapture)]
    [InlineData("broadcast", SceneDef.AvatarBroadcast)]
    public void The_face_buttons_open_their_screens_and_take_the_home_overlay_with_them(
        string button,
        string scene
    )
    {
        var screens = new AutomaticScreens();
        var host = NewHost(screens: screens);
        var scenes = new List<string>();
        NativeBridge.RegisterNativeCallUnityHandler(new Payloads("SetUnityScene", scenes));

        // Showing home sets the button callbacks before the call returns, so the chosen one can be
        // pressed straight away.
        NativeBridge.UnityCallNative("showHome", null, null);
        (button == "photo" ? screens.OpenCapture : screens.OpenBroadcast)!();
        host.Pump();

        // The last entry is compared, so nothing may be shown after the overlay has gone.
        Assert.Equal("home hidden", screens.Shown[^1]);
        // Both callbacks are cleared, not just the one pressed, so a hidden overlay leaves no
        // button that still works.
        Assert.Null(screens.OpenCapture);
        Assert.Null(screens.OpenBroadcast);
        Assert.Equal(scene, JsonDynamic.Parse(Assert.Single(scenes)).Text("scene_name"));
    }

    [Fact]
    public void The_lobby_button_opens_the_lobby_and_takes_the_home_overlay_with_it()
    {
        var screens = new AutomaticScreens();
        var host = NewHost(screens: screens);
        var scenes = new List<string>();
        NativeBridge.RegisterNativeCallUnityHandler(new Payloads("SetUnityScene", scenes));

        NativeBridge.UnityCallNative("showHome", null, null);
        // Pressing the button pushes SetUnityScene and hides the overlay; the assertions below
        // check both after one pump.
        screens.OpenLobby!();
        host.Pump();

        Assert.Equal("home hidden", screens.Shown[^1]);
        Assert.Null(screens.OpenLobby);
        Assert.Equal("MarrowfenTest", JsonDynamic.Parse(Assert.Single(scenes)).Text("scene_name"));
    }

    /// <summary>
    /// A fresh guest started straight into the lobby has no name yet: home asks for one first, and the lobby
    /// opens once the profile has named the player, so the rooms know them by it.
    /// </summary>
    [Fact]
    public void A_scene_asked_for_at_start_waits_for_a_fresh_guest_to_be_named()
    {
        var screens = new AutomaticScreens();
        var host = NewHost(scene: "MarrowfenTest", screens: screens);
        var scenes = new List<string>();
        NativeBridge.RegisterNativeCallUnityHandler(new Payloads("SetUnityScene", scenes));
        var login = new LoginProbe();
        NativeBridge.RegisterNativeCallUnityHandler(login);
        host.Begin();
        PumpUntil(host, () => login.Record is not null);
        // The guest must start without a name or the wait under test would not arise. A missing
        // record also reads as an empty name here.
        Assert.Equal("", JsonDynamic.Parse(login.Record!)?["user_info"].Text("nickname") ?? "");

        // Loading is reported complete, yet the scene stays closed because the player has no name.
        NativeBridge.UnityCallNative("updateResourceProgress", """{"value":100}""", null);
        host.Pump();
        Assert.Empty(scenes);

        // Naming the player is still not enough by itself: the scene is held until home is shown
        // again.
        NativeBridge.UnityCallNative(
            "OnUserInfoUpdated",
            """{"uid":1,"nickname":"Heron85","gender":1}""",
            null
        );
        host.Pump();
        Assert.Empty(scenes);
        // The profile goes and home shows itself again.
        NativeBridge.UnityCallNative("showHome", null, null);
        host.Pump();
        // A single push in the whole test, so the scene was neither opened early nor opened twice.
        Assert.Equal("MarrowfenTest", JsonDynamic.Parse(Assert.Single(scenes)).Text("scene_name"));
        Assert.Equal("home hidden", screens.Shown[^1]);
    }

    /// <summary>
    /// The counterpart of Probe for tests that look inside a push: it keeps the payload and not the
    /// URI.
    /// </summary>
    private sealed class Payloads(string uri, List<string> seen) : NativeCallUnityHandler
    {
        public override string URI() => uri;

        public override void OnNativeCallUnity(long reqId, string data) => seen.Add(data);
    }

    [Fact]
    public void The_keyboard_is_always_answered_and_settings_outlive_the_host()
    {
        var host = NewHost();
        var texts = new List<string>();
        // A Probe records the URI alone, so this proves that the keyboard was answered, not which
        // text came back.
        NativeBridge.RegisterNativeCallUnityHandler(new Probe("UpdateKeyboardText", texts));
        NativeBridge.UnityCallNative(
            "showKeyboard",
            """{"placeHolder":"Name","lastText":"Wren","buttonText":"OK","inputType":1}""",
            null
        );
        NativeBridge.UnityCallNative(
            "updateSetting",
            """{"language":1,"bgMusicState":false,"effectState":true}""",
            null
        );
        host.Pump();

        Assert.Equal(["UpdateKeyboardText"], texts);
        // The second host uses the same data folder, so the switched-off music it reports comes
        // from what the first one saved.
        Assert.False(NewHost().Settings.bgMusicState);
    }

    [Fact]
    public void Quick_match_goes_through_the_centre_and_the_enter_game_answer_names_the_room()
    {
        var host = NewHost();
        var pushed = new List<string>();
        NativeBridge.RegisterNativeCallUnityHandler(new Probe("UpdateLoginUser", pushed));
        NativeBridge.RegisterNativeCallUnityHandler(new Probe("restartGame", pushed));
        host.Begin();
        // The player has to be signed in before asking for a match.
        PumpUntil(host, () => pushed.Contains("UpdateLoginUser"));

        NativeBridge.UnityCallNative("onClickStartGame", null, null);
        host.Pump();
        // This push is the sign that a room has been found; the enter-game answer is asked for
        // after it.
        PumpUntil(host, () => pushed.Contains("restartGame"));
        NativeBridgeResponse? answer = null;
        NativeBridge.UnityCallNative("getEnterGameInfo", null, r => answer = r);
        // The host may answer on a later frame than the call.
        PumpUntil(host, () => answer is not null);

        var info = JsonDynamic.Parse(answer!.msg);
        Assert.Equal(46, info.Int64("game_type"));
        var game = JsonDynamic.Parse(info.Text("game_info")!);
        Assert.NotEqual(0, game.Int64("gid"));
        // The port must be that of the servers this test started, which shows the answer describes
        // the running game server.
        Assert.Equal(_servers!.Connection.GamePort, game.Int64("game_server_port"));
    }

    /// <summary>
    /// Starts a host and waits for its login push, then takes the player's uid from it. A record
    /// that parses to null would give uid 0.
    /// </summary>
    private (DesktopHost Host, long Uid) SignedIn()
    {
        var host = NewHost();
        var login = new LoginProbe();
        NativeBridge.RegisterNativeCallUnityHandler(login);
        host.Begin();
        PumpUntil(host, () => login.Record is not null);
        return (host, JsonDynamic.Parse(login.Record!)?["user_info"].Int64("uid") ?? 0);
    }

    /// <summary>
    /// Keeps the payload of the latest login push; Record stays null until the first one, which is
    /// what the waiting tests watch.
    /// </summary>
    private sealed class LoginProbe : NativeCallUnityHandler
    {
        public string? Record { get; private set; }

        public override string URI() => "UpdateLoginUser";

        public override void OnNativeCallUnity(long reqId, string data) => Record = data;
    }

    /// <summary>
    /// Makes one bridge call and pumps until its reply comes, failing through PumpUntil after 20
    /// seconds.
    /// </summary>
    private NativeBridgeResponse Ask(DesktopHost host, string uri, string? data = null)
    {
        NativeBridgeResponse? answer = null;
        NativeBridge.UnityCallNative(uri, data, r => answer = r);
        PumpUntil(host, () => answer is not null);
        return answer!;
    }

    [Fact]
    public async Task The_game_state_names_the_seat_and_fails_without_a_verdict_once_the_servers_are_gone()
    {
        var (host, uid) = SignedIn();
        var room = _servers!.Games.CreateRoom();
        // The room belongs to a running server with threads of its own, so the seat is taken under
        // the room's lock.
        lock (room.Gate)
            room.Enter(uid, "Wren", 1);

        var seated = Ask(host, "getGameState");
        Assert.Equal(NativeBridgeResponse.Code.Success, seated.code);
        var state = JsonDynamic.Parse(seated.msg);
        Assert.True(state.Bool("inGame"));
        Assert.Equal(room.Id, state.Int64("gid"));
        Assert.Equal(_servers.Connection.GamePort, state.Int64("game_server_port"));

        // Only the centre's own "not in a game" takes the player home; a centre out of reach changes nothing.
        await _servers.DisposeAsync();
        // Tells DisposeAsync that the servers are already gone.
        _servers = null;
        var gone = Ask(host, "getGameState");
        Assert.NotEqual(NativeBridgeResponse.Code.Success, gone.code);
    }

    [Theory]
    [InlineData(-3L)]
    [InlineData(987654321L)]
    public void The_user_info_answers_a_profile_for_robots_and_strangers_alike(long uid)
    {
        var (host, _) = SignedIn();
        var answer = Ask(host, "getUserInfo", $$"""{"uid":{{uid}}}""");

        Assert.Equal(NativeBridgeResponse.Code.Success, answer.code);
        var person = JsonDynamic.Parse(answer.msg);
        Assert.Equal(uid, person.Int64("uid"));
        Assert.EndsWith(".png", person.Text("avatar"));
        // A robot, here the negative uid, must have a name. The unknown 987654321 needs just its
        // uid and an avatar.
        if (uid < 0)
            Assert.False(string.IsNullOrEmpty(person.Text("nickname")));
    }

    [Fact]
    public async Task A_centre_link_the_centre_closed_is_made_again_instead_of_waiting_out_the_call()
    {
        var (account, sid) = _servers!.Accounts.SignIn("device:centre-restart");
        // A centre of the test's own, on the servers' games and accounts, so it can be stopped and
        // replaced while the rest keeps running.
        var first = new MatchCentre(_servers.Games, _servers.Accounts, TimeProvider.System);
        first.Start(IPAddress.Loopback);
        await using var client = new CentreClient("127.0.0.1", first.Port, sid, account.Uid);
        // Null is the centre's answer for a player who is in no game; this first call also opens
        // the link that is broken next.
        Assert.Null(await client.GameStateAsync());

        await first.DisposeAsync();
        await using var second = new MatchCentre(
            _servers.Games,
            _servers.Accounts,
            TimeProvider.System
        );
        // Takes over the port of the first centre, because the client knows no other address.
        second.Start(IPAddress.Loopback, first.Port);
        var clock = Stopwatch.StartNew();
        // A call may still meet the old link while it closes; it fails at once, and the next gets through.
        var attempts = 0;
        // One IOException is forgiven, on the first attempt; a second one escapes the filter and
        // fails the test.
        while (true)
        {
            attempts++;
            try
            {
                Assert.Null(await client.GameStateAsync());
                break;
            }
            catch (IOException) when (attempts == 1) { }
        }
        // The clock spans all attempts, so a call that sat on the dead link until its own timeout
        // would be caught here.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(3), $"took {clock.Elapsed}");
    }

    [Fact]
    public async Task The_relay_binds_again_with_the_modules_bind_when_it_opens_a_new_link()
    {
        var (account, sid) = _servers!.Accounts.SignIn("device:relay");
        var first = new MatchCentre(_servers.Games, _servers.Accounts, TimeProvider.System);
        first.Start(IPAddress.Loopback);
        var relay = new CentreRelay("127.0.0.1", first.Port);
        // Replies come in through the relay's callback, possibly on another thread, so they pass
        // to the test through a blocking collection.
        var replies = new System.Collections.Concurrent.BlockingCollection<Head.RspHead>();
        relay.RegisterUnityTcp(frame =>
        {
            Frames.Split(frame, out var h, out _);
            replies.Add(Head.RspHead.Parser.ParseFrom(h.Span));
        });
        // Waits for the reply to one request and throws away replies to others, so pids have to be
        // asked for in the order they were sent. The ten seconds begin again after each discarded
        // reply.
        Head.RspHead Next(int pid)
        {
            while (replies.TryTake(out var head, TimeSpan.FromSeconds(10)))
                if (head.Pid == pid)
                    return head;
            throw new TimeoutException($"no reply to {pid}");
        }
        byte[] Request(int command, int type, Google.Protobuf.IMessage body, int pid) =>
            Frames.Encode(
                new Head.ReqHead
                {
                    Uid = account.Uid,
                    Command = command,
                    Type = type,
                    Pid = pid,
                },
                body
            );
        var create = new Gamecenter.ReqBody { NewGame = new Gamecenter.NewGameReq { MapId = 1 } };

        // Sent before any bind, so the centre refuses it with 500. The same body succeeds as
        // request 3, which shows that the bind makes the difference.
        relay.OnUnityTcpSend(Request(3, 2, create, 1));
        Assert.Equal(500, Next(1).Code);
        var bind = Request(
            1,
            1,
            new Connector.ConnReqBody { BindUser = new Connector.BindUserReq { Sid = sid } },
            2
        );
        Assert.True(CentreRelay.IsBind(bind));
        relay.OnUnityTcpSend(bind);
        Assert.Equal(200, Next(2).Code);
        relay.OnUnityTcpSend(Request(3, 2, create, 3));
        Assert.Equal(200, Next(3).Code);

        // From here on the test sends no bind of its own, so a 200 from the second centre means
        // the relay has repeated the earlier one on its new link.
        await first.DisposeAsync();
        await using var second = new MatchCentre(
            _servers.Games,
            _servers.Accounts,
            TimeProvider.System
        );
        second.Start(IPAddress.Loopback, first.Port);
        var answered = 0;
        // Up to four tries, pids 4 to 7, since the first may still meet the closing link. A new
        // pid each time keeps a late reply from being taken for the current one.
        for (var pid = 4; pid < 8 && answered != 200; pid++)
        {
            try
            {
                relay.OnUnityTcpSend(Request(3, 2, create, pid));
                answered = Next(pid).Code;
            }
            catch (Exception e) when (e is IOException or TimeoutException) { }
        }
        Assert.Equal(200, answered);
        await relay.DisposeAsync();
    }
}
