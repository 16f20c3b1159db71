/*
 * Drives the message bridge between the game and its native host from both ends and checks what is
 * sent, answered, dropped or kept out of the log. The harness's Host records outgoing envelopes in
 * Sent; Reply answers a request by its number, Push brings in a call from the host, and ReplyTo
 * looks up the answer to one. Results are asserted after a frame or an engine step, because
 * incoming messages are worked off there. The album test takes another path: the picked picture
 * comes in through a receiver component on a node.
 */
using Marrowfen.Engine;
using Marrowfen.Engine.Data;
using Marrowfen.Engine.Imaging;
using Marrowfen.Game.Tests.Foundation;
using UnityCallNative;

namespace Marrowfen.Game.Tests.Launch;

public class BridgeTests
{
    [Fact]
    public void Requests_are_numbered_from_one_and_an_empty_uri_is_never_sent()
    {
        using var h = new LaunchHarness();
        // An empty uri uses up no number either: the loading call that follows still goes out as
        // request 1.
        NativeBridge.UnityCallNative("", "x", _ => { });
        LaunchBinder.ShowNativeLoading();
        GameBinder.GetRandomName(Sex.Girl, null, null);

        Assert.Collection(
            h.Host.Sent,
            first =>
            {
                Assert.Equal((1, "showLoading", ""), (first.reqId, first.uri, first.reqData));
                Assert.Equal("", first.rspData);
            },
            second =>
                Assert.Equal(
                    (2L, "getRandomNickname", "2"),
                    (second.reqId, second.uri, second.reqData)
                )
        );
        // Two requests were sent but only one is left waiting, so being sent does not by itself
        // make a request pending.
        Assert.Equal(1, NativeBridge.PendingCount);
    }

    [Fact]
    public void A_reply_reaches_its_callback_once_and_a_reply_without_a_waiting_callback_is_ignored()
    {
        using var h = new LaunchHarness();
        var names = new List<string>();
        GameBinder.GetRandomName(Sex.Boy, names.Add, null);
        UserBinder.UpdateUser(3, "Moth");
        var asked = h.Host.Sent[0].reqId;
        // Three replies go in and one name comes out. The first uses up the callback, the second
        // finds it gone, and UpdateUser was called without one.
        h.Host.Reply(asked, 200, "Tidewalker");
        h.Host.Reply(asked, 200, "Again");
        h.Host.Reply(h.Host.Sent[1].reqId, 200, "ignored");
        h.Frame();

        Assert.Equal(["Tidewalker"], names);
        Assert.Equal(0, NativeBridge.PendingCount);
    }

    [Fact]
    public void An_unknown_host_call_is_answered_500_only_after_the_dispatch_queue_has_run()
    {
        using var h = new LaunchHarness();
        NativeBridge.NativeCallUnity(
            """{"reqId":7,"type":1,"uri":"teleportHome","reqData":"","rspData":""}"""
        );
        // Only this call's reply is looked at: the dispatch queue is the process's, and late work of an
        // earlier test's background tasks may reach this host in the same step.
        Assert.DoesNotContain(h.Host.Sent, m => m.uri == "teleportHome");

        // The answer is queued rather than sent from inside the call, so it appears only once this
        // step has run the queue.
        h.Engine.Step();
        var reply = Assert.Single(h.Host.Sent, m => m.uri == "teleportHome");
        Assert.Equal(
            (7L, NativeBridgeParam.Type.Rsp, "teleportHome", ""),
            (reply.reqId, reply.type, reply.uri, reply.reqData)
        );
        // The result is JSON of its own inside the envelope's rspData string, so it needs a second
        // read.
        var response = JsonRecords.Read<NativeBridgeResponse>(reply.rspData)!;
        Assert.Equal(
            (NativeBridgeResponse.Code.NotImplemented, "not implemented"),
            (response.code, response.msg)
        );
    }

    [Fact]
    public void Result_calls_pass_failures_on_unchanged_and_fix_what_the_caller_asked_for()
    {
        using var h = new LaunchHarness();
        Person? person = null;
        (int, string)? failure = null;
        UserBinder.GetTargetUserInfo(42, p => person = p, null);
        UnityCallNativeImpl.HasCameraAuth(null, (code, msg) => failure = (code, msg));
        ManifestStorage.UpdateSysManifest(new SysManifest { market = "before" });
        var called = false;
        ManifestBinder.GetSysManifest(() => called = true);

        // The three calls above were numbered 1, 2 and 3 in the order they were made, and the
        // replies rely on that. This one says uid 99 although 42 was asked for: the person handed
        // on keeps 42 and takes only the nickname from the reply.
        h.Host.Reply(1, 200, """{"uid":99,"nickname":"Bot Heron","gender":1}""");
        h.Host.Reply(2, 501, "denied");
        // The manifest inside reads well, but it comes with a failure code, so it must neither be
        // stored nor set off the callback.
        h.Host.Reply(3, 501, """{"market":"after"}""");
        h.Frame();

        Assert.Equal((42L, "Bot Heron"), (person!.uid, person.nickname));
        Assert.Equal((501, "denied"), failure);
        Assert.False(called);
        Assert.Equal("before", ManifestStorage.SysManifest.market);
    }

    [Fact]
    public void The_session_id_never_reaches_the_log_even_quoted_inside_the_envelope()
    {
        using var h = new LaunchHarness();
        using var log = new LogCapture();
        // The level is shared by the whole process. It is lowered to Debug so that the incoming
        // call is logged, and the finally sets it to Error again even if the push throws.
        Logger.logLevel = LogLevel.Debug;
        try
        {
            h.Host.Push("UpdateLoginUser", LaunchHarness.Login(sid: "s3cr3t-session"));
            h.Frame();
        }
        finally
        {
            Logger.logLevel = LogLevel.Error;
        }

        // Masking touches the logged copy only; the login itself must still store the full session
        // id.
        Assert.Equal("s3cr3t-session", UserStorage.Sid);
        var line = Assert.Single(log.Containing("NativeCallUnity: "));
        Assert.DoesNotContain("s3cr3t", line);
        Assert.Contains("***", line);
        // The rest of the login data has to stay readable, so masking cannot simply drop the whole
        // line.
        Assert.Contains("Wren", line);
    }

    public static TheoryData<string, string, bool> Masked =>
        new()
        {
            { """{"sid":"abc"}""", """{"sid":"***"}""", true },
            {
                """{"reqData":"{\"sid\":\"abc\",\"x\":1}"}""",
                """{"reqData":"{\"sid\":\"***\",\"x\":1}"}""",
                true
            },
            {
                """{"reqData":"{\u0022sid\u0022:\u0022abc\u0022}"}""",
                """{"reqData":"{\u0022sid\u0022:\u0022***\u0022}"}""",
                true
            },
            { """{"said":"abc"}""", """{"said":"abc"}""", false },
        };

    [Theory]
    [MemberData(nameof(Masked))]
    public void Masking_touches_only_the_session_id(string text, string expected, bool changed)
    {
        Assert.Equal(expected, NativeBridge.MaskSecrets(text));
        // Compares the row's two texts with each other, which keeps its flag in line with its
        // data.
        Assert.Equal(changed, text != expected);
    }

    [Fact]
    public void Restart_game_is_answered_once_with_the_latest_number_when_launch_has_loaded()
    {
        using var h = new LaunchHarness();
        var first = h.Host.Push("restartGame", "");
        var second = h.Host.Push("restartGame", "");
        h.Frames(3);
        Assert.True(h.Engine.Scenes.IsLoaded(SceneDef.Launch));
        // A loaded scene is not enough for an answer; it waits for the event invoked below.
        Assert.Null(h.Host.ReplyTo(second));

        EventManager.Invoke(NativeCallUnity.RestartGame.ON_LAUNCH_SCENE_LOADED);
        h.Frame();
        // The second call took the place of the first while both waited, so the first number is
        // never answered and one reply covers the two.
        Assert.Null(h.Host.ReplyTo(first));
        Assert.Equal(NativeBridgeResponse.Code.Success, h.Host.ReplyTo(second)!.code);
        Assert.Single(h.Host.Sent, e => e.uri == "restartGame");
    }

    [Fact]
    public void Get_game_state_answers_the_scene_the_player_is_in()
    {
        using var h = new LaunchHarness();
        SceneUtil.Instance.LoadScene(SceneDef.WaitingRoom);
        // The frame lets the scene load finish before the host asks, so the answer is about the
        // waiting room.
        h.Frame();
        var asked = h.Host.Push("getGameState", "");
        h.Frames(2);

        Assert.Equal("""{"state":2}""", h.Host.ReplyTo(asked)!.msg);
    }

    [Fact]
    public void A_report_call_opens_the_report_for_its_user_and_an_unreadable_one_does_nothing()
    {
        using var h = new LaunchHarness();
        var reported = new List<long>();
        // The hook is static, so the old one is kept and put back in the finally; otherwise later
        // tests would report into this list.
        var before = NativeCallUnity.NativeCallLinks.ShowReport;
        NativeCallUnity.NativeCallLinks.ShowReport = reported.Add;
        try
        {
            h.Host.Push("showReportView", """{"uid":77}""");
            h.Host.Push("showReportView", "");
            h.Frames(2);
        }
        finally
        {
            NativeCallUnity.NativeCallLinks.ShowReport = before;
        }

        Assert.Equal([77L], reported);
        // Neither call is answered, whether its data could be read or not.
        Assert.DoesNotContain(h.Host.Sent, e => e.uri == "showReportView");
    }

    [Fact]
    public void Clearing_the_preferences_is_not_a_host_call_but_the_handler_clears_and_saves_them()
    {
        using var h = new LaunchHarness();
        PlayerPrefs.Store.SetString("kept", "yes");
        // Saved first, so that the key is on disk and the last check can tell a saved clear from
        // one made in memory only.
        PlayerPrefs.Store.Save();
        var asked = h.Host.Push("OnUnityClearPlayerPref", "");
        h.Frames(2);
        Assert.Equal(NativeBridgeResponse.Code.NotImplemented, h.Host.ReplyTo(asked)!.code);
        Assert.True(PlayerPrefs.Store.HasKey("kept"));

        // Calls the handler directly, since the bridge has just refused the same name as not
        // implemented and left the key in place.
        new NativeCallUnity.OnUnityClearPlayerPref().OnNativeCallUnity(1, "");
        Assert.False(PlayerPrefs.Store.HasKey("kept"));
        // A second store opened on the file reads what was written to disk, not what the first one
        // holds in memory.
        Assert.False(new Preferences(Path.Combine(h.Folder, "prefs.json")).HasKey("kept"));
    }

    /// <summary>
    /// Counts how often the album is opened and picks nothing; the test hands the pictures to the
    /// receiver itself.
    /// </summary>
    private sealed class Album : IAlbumHost
    {
        public int Opened;

        public void OpenAlbum() => Opened++;
    }

    [Fact]
    public void A_picked_picture_reaches_only_the_latest_caller_once_and_an_unreadable_answer_keeps_it_waiting()
    {
        using var h = new LaunchHarness();
        var album = new Album();
        AlbumWrapper.Host = album;
        try
        {
            var node = new Node("capture");
            var wrapper = new AlbumWrapper();
            var first = new List<RgbaImage>();
            var second = new List<RgbaImage>();
            wrapper.PickImage(node, first.Add);
            wrapper.PickImage(node, second.Add);
            // Two calls on one node share a single receiver, so the second call replaces the
            // waiting callback instead of adding another.
            var receiver = Assert.Single(node.GetAll<AlbumReceiveMessage>());
            Assert.Same(receiver, AlbumWrapper.Receiver);

            // These fail at different points: no text, text that is not base64, and good base64
            // whose bytes are no picture. None of them may use up the waiting callback, or the
            // real picture below would reach nobody.
            receiver.PickImageCallBackBase64("");
            receiver.PickImageCallBackBase64("not base64!");
            receiver.PickImageCallBackBase64(Convert.ToBase64String("not a picture"u8));
            Assert.Empty(second);

            // Four bytes for each pixel, so a picture of 3 by 2 takes 24 bytes.
            var png = ImageCodec.EncodePng(3, 2, new byte[3 * 2 * 4]);
            receiver.PickImageCallBackBase64(Convert.ToBase64String(png));
            receiver.PickImageCallBackBase64(Convert.ToBase64String(png));

            Assert.Empty(first);
            var picture = Assert.Single(second);
            Assert.Equal((3, 2), (picture.Width, picture.Height));
            // The album opened for both calls, though only the second caller got a picture.
            Assert.Equal(2, album.Opened);
        }
        finally
        {
            AlbumWrapper.Host = null;
        }
    }
}
