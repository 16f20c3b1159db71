/*
 * Joins the game's meeting pages to a real desktop host and real local servers, and follows one
 * report and one reward payment from end to end. InitializeAsync starts the servers, builds the
 * host from their connection data and redirects the static network hooks; DisposeAsync puts them
 * back. The tests share static state with other web tests, which is why they sit in one xUnit
 * collection. Answers arrive in real time, so each test waits through Until, which keeps both the
 * host and the module moving.
 */
using System.Diagnostics;
using Brimlet.UI;
using Game.NetWork;
using Game.NetWork.Logic.Api;
using Game.UI.Game;
using Marrowfen.Desktop.Host;
using Marrowfen.Engine;
using Marrowfen.Server;
using Network.Http.Base;
using UnityCallNative;
using HttpClient = Network.Http.Base.HttpClient;

namespace Marrowfen.Game.Tests.Meetings;

/// <summary>
/// The end of a match against the real local servers: a report made from a player's card goes through the
/// desktop host to the web API, and the game-over rewards the web API pays reach the wallet.
/// </summary>
[Collection("web")]
public sealed class MeetingLoopbackTests : IAsyncLifetime
{
    private const long Rid = 424242;
    private MeetingStage _stage = null!;
    private LocalServers _servers = null!;
    private DesktopHost _host = null!;
    private string _folder = "";
    /// <summary>
    /// This and the three fields after it are read when the instance is built, before
    /// InitializeAsync overwrites the statics, so they hold the values to restore.
    /// </summary>
    private readonly Func<HttpCommonFields> _fields = HttpClient.CommonFields;
    private readonly string _key = HttpClient.sign_key;
    private readonly Func<bool> _reachable = HttpBuilder.IsNetworkReachable;
    private readonly Action<string, Dictionary<string, string>, Action<int>> _post =
        HttpApi.HostHttpPost;

    /// <summary>
    /// The order matters: the servers come first because the host needs their address and signing
    /// key, and the bridge is reset before the new host is put in place.
    /// </summary>
    public async Task InitializeAsync()
    {
        _folder = Directory.CreateTempSubdirectory("marrowfen-meeting-").FullName;
        _servers = await LocalServers.StartAsync(
            new LocalServerOptions { DataDir = Path.Combine(_folder, "server"), Seed = 5 }
        );
        _stage = new MeetingStage(me: 4);
        NativeBridge.ResetForTests();
        var c = _servers.Connection;
        _host = new DesktopHost(
            new HostConfig(
                Path.Combine(_folder, "host"),
                c.WebBaseUrl,
                c.SigningKey,
                c.MatchHost,
                c.MatchPort,
                Debug: false,
                DebugUrl: true,
                null,
                Language.en,
                null,
                Seed: 3
            ),
            new AutomaticScreens(),
            new OwnerOnlyFileCredentialStore(Path.Combine(_folder, "host", "credentials.json"))
        );
        NativeHost.Current = _host;
        // Fits two callback shapes together: the host answers with a response object, while the
        // game's hook wants only the code as a number.
        HttpApi.HostHttpPost = (path, fields, done) =>
            SystemBinder.HTTPPost(path, fields, response => done((int)response.code));
        HttpApi.CurrentGame = MeetingModule.RunningGame;
        HttpBuilder.IsNetworkReachable = () => true;
        HttpClient.sign_key = c.SigningKey;
        HttpConfigs.BaseOverride = c.WebBaseUrl;
        // The game id and the start time set here are the rid and start_time that the report must
        // carry when it is posted.
        NetworkManager.SetGameId(Rid);
        NetWorkDataManager.Instance.SaveAllGameInfo(
            new Gameserver.GameInfo { Id = Rid, StartTimestamp = 1_766_990_000_000 }
        );
    }

    /// <summary>
    /// Clears the running game and the hooks before the stage and the servers go away, so nothing
    /// static still points at them. The folder goes last, because the servers keep their data in it
    /// until they are disposed.
    /// </summary>
    public async Task DisposeAsync()
    {
        NetWorkDataManager.Instance.SaveAllGameInfo(null);
        NetworkManager.SetGameId(0);
        HttpApi.HostHttpPost = _post;
        HttpBuilder.IsNetworkReachable = _reachable;
        HttpConfigs.BaseOverride = null;
        HttpClient.CommonFields = _fields;
        HttpClient.sign_key = _key;
        NativeHost.Current = null;
        NativeBridge.ResetForTests();
        PackStorage.ResetForTests();
        _stage.Dispose();
        await _servers.DisposeAsync();
        Directory.Delete(_folder, true);
    }

    /// <summary>Runs frames of the module and the host until <paramref name="done"/> holds.</summary>
    private void Until(Func<bool> done, string what)
    {
        // Measured in real time and not in frames, because the servers work at their own pace.
        // Each turn moves the host, then the module, then sleeps briefly; after 20 seconds it
        // throws with the name of what was awaited.
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(20))
                throw new TimeoutException("never happened: " + what);
            _host.Pump();
            _stage.Host.Step();
            Thread.Sleep(5);
        }
    }

    /// <summary>
    /// Null until a toast with a text has been raised, which is what the report test waits on.
    /// </summary>
    private string? LastToast() =>
        _stage.Raised.LastOrDefault(r => r.Name == GameEvent.ShowToast).Arg as string;

    [Fact]
    public void A_report_from_a_players_card_reaches_the_web_api_with_the_running_game()
    {
        var signedIn = false;
        // Registered before Begin, so the sign-in message cannot pass unheard.
        NativeBridge.RegisterNativeCallUnityHandler(
            new Heard("UpdateLoginUser", () => signedIn = true)
        );
        _host.Begin();
        Until(() => signedIn, "the host signing in");
        var posted = new List<Dictionary<string, string>>();
        var viaHost = HttpApi.HostHttpPost;
        HttpApi.HostHttpPost = (path, fields, done) =>
        {
            // Notes a copy with the path added and then passes the untouched fields on, so the
            // extra entry is not sent to the server.
            posted.Add(new(fields) { ["path"] = path });
            viaHost(path, fields, done);
        };

        // Player 6 on this stage has the uid 9006, which the post must name as its target.
        UIPage.ShowPage<UserInfoPanel>((object)6);
        UIPage.GetPage<UserInfoPanel>()!.Find<MyButton>("btnReport")!.Click();
        var report = UIPage.GetPage<ReportPanel>()!;
        report.Find<MyButton>("btnCommit")!.Click();
        Until(() => LastToast() is not null, "the report's answer");

        // The host answers 200 only when the web API took the signed post of a signed-in user.
        Assert.Equal(LanguageTable.GetCurrentLanguageText("199"), LastToast());
        Assert.False(report.isActive());
        var sent = Assert.Single(posted);
        Assert.Equal("tool_api/report", sent["path"]);
        Assert.Equal("9006", sent["target_uid"]);
        Assert.Equal(LanguageTable.GetCurrentLanguageText("193"), sent["reason"]);
        Assert.Equal(Rid.ToString(), sent["rid"]);
        Assert.Equal("1766990000000", sent["start_time"]);
    }

    [Fact]
    public void The_rewards_of_a_won_match_reach_the_wallet_as_the_web_api_paid_them()
    {
        // Signs in on the server directly, without the host, so the common fields below have to
        // carry the session and uid for the web API to know the account.
        var (account, sid) = _servers.Accounts.SignIn("device:meeting-test");
        HttpClient.CommonFields = () =>
            new("1.0.0", "meeting-test", "store", 1, "", sid, account.Uid, "", "1");
        var loaded = false;
        PackStorage.LoadPackData(_ => loaded = true);
        // The starting balance is read only after the wallet has loaded, otherwise the comparison
        // would begin from a count the server never gave.
        Until(() => loaded, "the wallet loading");
        var before = PackStorage.GetCoin();
        // The payment is booked under the running game's id before the page opens, so the page
        // finds it when it asks for the rewards.
        _servers.Accounts.PayMatch(account.Uid, Rid, won: true);

        UIPage.ShowPage<GameOverPanel>(true);
        var page = UIPage.GetPage<GameOverPanel>()!;
        Until(() => page.Find("Trans_RewardList")!.Children.Any(r => r.ActiveSelf), "the rewards");

        var server = _servers.Accounts.Inventory(account.Uid).Single(e => e.Id == 2).Num;
        Assert.Equal(server, PackStorage.GetCoin());
        // Without this the equality above would also hold if nothing had been paid at all.
        Assert.True(PackStorage.GetCoin() > before);
    }

    /// <summary>
    /// Reports only that a message with the given URI came; the request id and the data are
    /// dropped.
    /// </summary>
    private sealed class Heard(string uri, Action heard) : NativeCallUnityHandler
    {
        public override string URI() => uri;

        public override void OnNativeCallUnity(long reqId, string data) => heard();
    }
}
