/*
 * Takes the voice room through failed starts, room changes and a speaking turn. The first two
 * tests need no network; the others start a relay on the loopback address and let real clients
 * talk to it. Relay answers arrive in real time while the engine moves only when stepped, so those
 * tests keep stepping until a condition holds or ten seconds have passed. Settings, client factory
 * and event listeners are static, and each test puts them back through its stage or a finally
 * block.
 */
using System.Net;
using Brimlet.UI;
using Marrowfen.Engine;
using Marrowfen.Engine.Audio;
using Marrowfen.Engine.UI.Widgets;
using Marrowfen.Game.Tests.Meetings;
using Marrowfen.Server.Voice;
using Marrowfen.Voice;
using R3;

namespace Marrowfen.Game.Tests.Voice;

public sealed class VoiceRoomTests
{
    /// <summary>
    /// The relay, the settings and the second client's ticket use this same id.
    /// </summary>
    private const int AppId = 1400000001;

    [Fact]
    public void A_voice_layer_that_will_not_start_is_retried_three_times_and_no_room_is_entered()
    {
        using var stage = new PolicyStage();
        // The app id here is not numeric, so the voice layer cannot start. Settings are changed
        // only after the stage exists, because the stage remembers the app id when it is built and
        // puts it back when disposed.
        VoiceSettings.Configure("127.0.0.1", 9, "not a number", "k");
        var lines = new List<string>();
        // The receiver lives only for this one event. No engine step follows, so the first attempt
        // and its three retries, four lines in all, must happen within the call.
        using (Log.AddReceiver(e => lines.Add(e.Message)))
            EventManager.Invoke(GameEvent.OnRoomDataLoaded);
        Assert.Equal(1 + 3, lines.Count(l => l.Contains("SDK初始化失败")));
        Assert.False(stage.Room.sdkInited);
        Assert.Null(stage.Room.currentToEnterRoom);
        Assert.False(stage.Room.IsRoomEnter());
    }

    [Fact]
    public void Without_a_relay_or_a_microphone_entry_fails_quietly_and_the_wishes_still_work()
    {
        using var stage = new PolicyStage();
        // The app id is valid, so the voice layer starts; with no host and port 0 it is the room
        // entry that fails, and it must report this exactly once.
        VoiceSettings.Configure("", 0, "1400000001", "a key but nowhere to use it");
        var failures = new List<int>();
        Action<int> onFailure = failures.Add;
        EventManager.AddListener(AudioEvent.JoinRoomFailue, onFailure);
        try
        {
            EventManager.Invoke(GameEvent.OnRoomDataLoaded);
            stage.Host.Step();
            Assert.True(stage.Room.sdkInited);
            Assert.Equal([VoiceResult.NoRelay], failures);
            Assert.False(stage.Room.IsRoomEnter());
            Assert.True(AudioLogicManager.savedMicState && AudioLogicManager.savedSpeakerState);
            Assert.Equal(0, stage.Policy.GetVolumeByUid(PolicyStage.Id(1)));
        }
        finally
        {
            EventManager.RemoveListener(AudioEvent.JoinRoomFailue, onFailure);
        }
    }

    [Fact]
    public void Changing_rooms_enters_the_new_one_once_the_exit_completes_and_a_plain_exit_stays_out_with_no_error()
    {
        const string key = "room-change-key";
        using var relay = new VoiceRelay(new VoiceRelayOptions { AppId = AppId, Key = key });
        relay.Start(IPAddress.Loopback);
        // The options name no port, so the port is read from the relay after it has started.
        var options = new VoiceClientOptions { RelayHost = "127.0.0.1", RelayPort = relay.Port };
        using var stage = new PolicyStage(client: _ => new VoiceClient(options));
        VoiceSettings.Configure("127.0.0.1", relay.Port, AppId.ToString(), key);
        var joined = new List<string>();
        var exits = 0;
        // The event passes a count beside the array, and only that many entries are taken. Both
        // handlers are kept in variables so that the same delegates can be removed at the end.
        Action<int, string[]> onJoined = (count, ids) => joined.AddRange(ids[..count]);
        Action onExit = () => exits++;
        EventManager.AddListener(AudioEvent.PlayerJoined, onJoined);
        EventManager.AddListener(AudioEvent.ExitRoomComplete, onExit);
        using var other = new VoiceClient(options);
        var errors = new List<string>();
        // Messages may come from a thread other than the test's, so the list is locked here and
        // when it is read.
        using var listening = Log.AddReceiver(e =>
        {
            if (e.Level >= Engine.LogLevel.Error)
                lock (errors)
                    errors.Add(e.Message);
        });
        try
        {
            var room = stage.Room;
            Assert.True(room.InitSDK(9001));
            Assert.Equal("109001", room.audioOpenId);
            room.EnterRoom("71", TEAM_TYPE.Public);
            Pump(stage, () => room.IsRoomEnter());
            Assert.Equal("71", room.currentJoinedRoom);

            // Another member arrives: listeners hear the plain uid.
            other.Init(AppId.ToString(), "109002");
            // This member uses a bare client, so it must give the voice layer's form of the id
            // itself, 109002 for uid 9002, and bring a ticket made for the same app, room, id and
            // key.
            other.EnterRoom("71", 2, VoiceTicket.Create(AppId, "71", 109002, key));
            Pump(stage, () => joined.Count > 0);
            Assert.Equal(["9002"], joined);
            // The room takes the plain uid, while the client below it is asked with the longer id.
            Assert.True(room.AddAudioBlackList("9002"));
            Assert.True(room.Client.IsBlocked("109002"));

            room.ExitRoom();
            // No step runs between the exit and this request, so the room must hold the new name
            // until the exit completes and only then enter.
            room.SetNeedChangeTeam("72", TEAM_TYPE.Public);
            Pump(stage, () => room.currentJoinedRoom == "72" && room.IsRoomEnter());
            Assert.Equal([109001L], relay.MembersOf("72"));
            Assert.Equal([109002L], relay.MembersOf("71"));

            room.ExitRoom();
            // The room change gave the first exit and this plain one gives the second.
            Pump(stage, () => exits == 2 && relay.MembersOf("72").Count == 0);
            // The extra half second gives an unwanted return to a room, or a late error, time to
            // show.
            stage.Host.RunFor(0.5f);
            Assert.False(room.IsRoomEnter());
            Assert.Null(room.currentToEnterRoom);
            lock (errors)
                Assert.Empty(errors);
        }
        finally
        {
            EventManager.RemoveListener(AudioEvent.PlayerJoined, onJoined);
            EventManager.RemoveListener(AudioEvent.ExitRoomComplete, onExit);
        }
    }

    /// <summary>
    /// Each check runs one engine step before it asks for the result. If the condition does not
    /// hold within ten seconds, SpinUntil returns false and the assertion fails.
    /// </summary>
    private static void Pump(PolicyStage stage, Func<bool> done) =>
        Assert.True(
            SpinWait.SpinUntil(
                () =>
                {
                    stage.Host.Step();
                    return done();
                },
                TimeSpan.FromSeconds(10)
            )
        );

    [Fact]
    public void Speaking_keeps_the_own_turn_alive_past_ten_seconds_and_fills_the_level_bar()
    {
        var key = "key-read-at-run-time";
        using var relay = new VoiceRelay(new VoiceRelayOptions { AppId = AppId, Key = key });
        relay.Start(IPAddress.Loopback);
        var mic = new ToneMicrophone(440);
        using var stage = new MeetingStage(me: 4);
        // These hooks are saved after the stage is made, so the finally block restores what was in
        // place then; the stage itself is disposed only after that.
        var uid = SessionHooks.Uid;
        var level = MeetingHooks.VoiceLevel;
        var client = TeamAudioManager.CreateClient;
        var lines = new List<string>();
        using var log = Log.AddReceiver(e => lines.Add(e.Message));
        try
        {
            SessionHooks.Uid = () => 9004;
            GameStateManager.Instance.SetCharaterIndex(4);
            VoiceSettings.Configure("127.0.0.1", relay.Port, AppId.ToString(), key);
            TeamAudioManager.CreateClient = host => new VoiceClient(
                new VoiceClientOptions
                {
                    RelayHost = "127.0.0.1",
                    RelayPort = relay.Port,
                    OpenMicrophone = () => mic,
                    Output = AudioSystem.Of(host).Mixer,
                }
            );
            // Levels come from the voice layer, so the bar on the seat shows what the microphone
            // really produced.
            MeetingHooks.VoiceLevel = u => AudioLogicManager.Instance.GetVolumeByUid(u);
            AudioLogicManager.Instance.Init();
            stage.Run(0.1f);

            // The waiting room enters the game's voice room with a ticket signed by the configured key.
            EventManager.Invoke(GameEvent.OnRoomDataLoaded);
            Assert.True(
                SpinWait.SpinUntil(
                    () =>
                    {
                        stage.Host.Step();
                        return TeamAudioManager.Instance.IsRoomEnter();
                    },
                    TimeSpan.FromSeconds(10)
                )
            );
            // Each frame produces as much sound as engine time has passed, at 48,000 samples a
            // second: a step of 0.1 seconds gives 4,800. The tone so follows the engine's clock,
            // not the real one.
            using var talking = Observable
                .EveryUpdate()
                .Subscribe(_ => mic.Produce((int)Math.Round(stage.Host.Time.Delta * 48000)));

            EventManager.Invoke(GameEvent.ShowDiscussPanel);
            EventManager.Invoke(Message.PlayerSpeakRespMsg, 4);
            Assert.True(AudioLogicManager.savedMicState);
            Assert.True(TeamAudioManager.Instance.Client.SendEnabled);
            // Twelve seconds go past the ten after which a silent turn ends, so the absence of a
            // toast shows that the speech kept the turn open.
            stage.Run(12);

            Assert.Equal(0, stage.Count(GameEvent.ShowToast));
            var page = UIPage.GetPage<DiscussPanel>()!;
            var seat = page.gameObject!.GetAllInChildren<DiscussPlayerItem>()
                .Single(i => i.Data?.playerNum == 4);
            Assert.True(seat.IsMyTurn);
            Assert.InRange(seat.Node.FindDescendant("micFill")!.Get<Image>()!.FillAmount, 0.6f, 1f);
            Assert.Equal(0f, seat.muteTime);

            // Silence, and the turn ends ten seconds later as it should.
            mic.Silent = true;
            // The microphone still delivers samples, now silent, so the ten seconds count from
            // here and 11 are enough to pass them.
            stage.Run(11);
            Assert.True(stage.Count(GameEvent.ShowToast) > 0);
            Assert.DoesNotContain(lines, l => l.Contains(key));
        }
        finally
        {
            // Existing may be null if the test failed before the managers were made, and the
            // cleanup must still reach the settings below.
            AudioLogicManager.Existing?.Node.DestroyNow();
            TeamAudioManager.Existing?.Node.DestroyNow();
            SessionHooks.Uid = uid;
            MeetingHooks.VoiceLevel = level;
            TeamAudioManager.CreateClient = client;
            VoiceSettings.Configure("", 0, "", "");
            AudioLogicManager.savedMicState = AudioLogicManager.savedSpeakerState = false;
        }
    }
}
