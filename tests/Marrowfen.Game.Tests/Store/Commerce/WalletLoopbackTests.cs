/*
 * Runs the store's client code against servers started in this process and checks that the wallet
 * kept in PackStorage matches the account's inventory on the server. InitializeAsync signs in a
 * test account and points the static HTTP settings at the server; DisposeAsync puts those settings
 * back. A test step goes through Do, which starts a request, lets Until pump the network timer
 * until a callback fires, then calls AssertWalletsAgree. Steps that are meant to fail, or that run
 * with the servers down, call Until themselves, because Do turns a failure into a failed test.
 */
using System.Diagnostics;
using Avatar;
using Brimlet;
using Brimlet.UI;
using Marrowfen.Server;
using Marrowfen.Server.Web;
using Network.Http.Base;
using HttpClient = Network.Http.Base.HttpClient;

namespace Marrowfen.Game.Tests.Store.Commerce;

/// <summary>
/// The store against the real local servers: after every purchase,
/// exchange, chest, claim and top-up the wallet the client keeps by arithmetic equals the server's.
/// </summary>
[Collection("web")]
public sealed class WalletLoopbackTests : IAsyncLifetime
{
    private readonly NetTimerHost _net = new();
    private CommerceStage _s = null!;
    private LocalServers _servers = null!;
    /// <summary>
    /// Set once a test has shut the servers down itself, so that DisposeAsync does not dispose them
    /// a second time.
    /// </summary>
    private bool _stopped;
    private string _folder = "";
    private long _uid;
    /// <summary>
    /// These three initialisers run before InitializeAsync overwrites the static members, so they
    /// hold the values DisposeAsync has to restore.
    /// </summary>
    private readonly Func<HttpCommonFields> _fields = HttpClient.CommonFields;
    private readonly string _key = HttpClient.sign_key;
    private readonly Func<bool> _reachable = HttpBuilder.IsNetworkReachable;

    public async Task InitializeAsync()
    {
        _s = new CommerceStage();
        // Assigned after the stage is built, so this handler is in force whatever the stage's
        // constructor left there.
        StoreApi.Buy = StoreApi.BuyProduct;
        _folder = Directory.CreateTempSubdirectory("marrowfen-wallet-").FullName;
        _servers = await LocalServers.StartAsync(
            new LocalServerOptions { DataDir = Path.Combine(_folder, "server"), Seed = 5 }
        );
        var c = _servers.Connection;
        var (account, sid) = _servers.Accounts.SignIn("device:wallet-test");
        _uid = account.Uid;
        NetTimerHost.Pin(_net);
        HttpBuilder.IsNetworkReachable = () => true;
        HttpClient.sign_key = c.SigningKey;
        // The session id and uid come from the sign-in above, so the requests act on the same
        // account whose inventory AssertWalletsAgree reads.
        HttpClient.CommonFields = () =>
            new("1.0.0", "wallet-test", "store", 1, "", sid, _uid, "", "1");
        HttpConfigs.BaseOverride = c.WebBaseUrl;
    }

    public async Task DisposeAsync()
    {
        NetTimerHost.Pin(null);
        HttpBuilder.IsNetworkReachable = _reachable;
        HttpConfigs.BaseOverride = null;
        HttpClient.CommonFields = _fields;
        HttpClient.sign_key = _key;
        _s.Dispose();
        if (!_stopped)
            await _servers.DisposeAsync();
        // The server's data directory lies inside this folder, so the deletion has to come after
        // the servers have stopped.
        Directory.Delete(_folder, true);
    }

    /// <summary>Waits for the answer; each wait moves the request clock on by <paramref name="step"/> seconds,
    /// so a request's retries come round without the test sleeping through them.</summary>
    private void Until(Func<bool> done, string what, float step = 0)
    {
        // The limit is 20 seconds of real time, whatever the step. The condition is tested before
        // the first tick, so one that already holds returns at once.
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(20))
                throw new TimeoutException("never happened: " + what);
            _net.Tick(step);
            Thread.Sleep(5);
        }
    }

    /// <summary>Starts a request and waits for its answer; a failure fails the test with the server's words.</summary>
    private void Do(string what, Action<Action, Action<int, string>> start)
    {
        var finished = false;
        string? failure = null;
        // Either callback ends the wait. A failure is kept as text, so the assertion below can
        // show the code and message instead of a bare timeout.
        start(() => finished = true, (code, message) => failure = $"{code} {message}");
        Until(() => finished || failure is not null, what);
        Assert.True(failure is null, $"{what}: {failure}");
        // The comparison is part of each step, which is why most steps in the tests carry no
        // wallet assertion of their own.
        AssertWalletsAgree(what);
    }

    private void AssertWalletsAgree(string after)
    {
        // Rows with a count of zero are dropped on both sides, so an item spent to nothing equals
        // one that has no row. ToDictionary throws on a repeated id, so two non-zero rows for one
        // item also fail the test.
        var server = _servers
            .Accounts.Inventory(_uid)
            .Where(e => e.Num != 0)
            .ToDictionary(e => e.Id, e => e.Num);
        var client = PackStorage
            .PackData.Values.Where(e => e.num != 0)
            .ToDictionary(e => e.id, e => e.num);
        // A dictionary promises no order, so both sides are sorted by id before the pairs are
        // compared one by one.
        Assert.True(
            server.OrderBy(p => p.Key).SequenceEqual(client.OrderBy(p => p.Key)),
            $"after {after}: server {Show(server)}, client {Show(client)}"
        );
    }

    /// <summary>
    /// Prints id:count pairs in id order, such as "1:330 2:900", so the two wallets in a failure
    /// message can be compared by eye.
    /// </summary>
    private static string Show(Dictionary<int, int> wallet) =>
        string.Join(" ", wallet.OrderBy(p => p.Key).Select(p => $"{p.Key}:{p.Value}"));

    private static StoreModel Item(int id) => StoreStorage.Instance.GetStoreModel(id)!;

    [Fact]
    public void Film_bought_in_the_store_lets_the_photo_button_take_a_picture_and_spends_one_roll()
    {
        Do("loading", (ok, _) => PackStorage.LoadPackData(_ => ok()));
        var film = JoyStickPanel.MarkerPenItemId;
        // The account may already hold film, so later counts are relative to this one: two bought
        // gives held + 2, and one picture taken gives held + 1.
        var held = PackStorage.GetPackEntity(film)?.num ?? 0;
        Do("film", (ok, fail) => PackStorage.BuyProduct(Item(film), 2, _ => ok(), fail));
        var captures = 0;
        Action onCapture = () => captures++;
        EventManager.AddListener(GameEvent.RecordCapture, onCapture);
        try
        {
            _s.Host.Templates.Register(UIPath.JoyStickPanel, JoyStickPanel.Layout);
            UIPage.ShowPage<JoyStickPanel>(JoyStickType.GAMING);
            var hud = UIPage.GetPage<JoyStickPanel>()!;
            Assert.Equal(held + 2, hud.markerPenCount);

            // The picture is announced by an event and not by a return value, so the test pumps
            // the network until the listener has counted one.
            hud.Record();
            Until(() => captures == 1, "the picture");
        }
        finally
        {
            // Listeners are registered statically and would outlive this test, so removal happens
            // even when an assertion throws.
            EventManager.RemoveListener(GameEvent.RecordCapture, onCapture);
        }
        Assert.Empty(_s.Toasts);
        Assert.Equal(held + 1, PackStorage.GetPackEntity(film)!.num);
        AssertWalletsAgree("a photo");
    }

    [Fact]
    public void Purchases_exchanges_chests_claims_and_top_ups_leave_both_wallets_alike()
    {
        Do("loading", (ok, _) => PackStorage.LoadPackData(_ => ok()));
        var gold = PackStorage.GetCoin();

        Do("a part", (ok, fail) => PackStorage.BuyProduct(Item(41901), 1, _ => ok(), fail));
        // Read after the part was bought, since held parts lower a suit's price. Both purchases
        // together take 100 gold, which leaves 30 for the part beside these 70.
        Assert.Equal(70, Item(20009).Price);
        Do("the suit", (ok, fail) => PackStorage.BuyProduct(Item(20009), 1, _ => ok(), fail));
        Assert.Equal(gold - 100, PackStorage.GetCoin());

        Do(
            "a cart",
            (ok, fail) =>
            {
                // The panel turns the chosen suit and top into purchase lines, and these go out
                // together in one BuyProduct call.
                ShoppingCartPanel.Show(
                    new() { [ProductType.Suit] = 20005, [ProductType.Up] = 40202 }
                );
                var cart = _s.Page<ShoppingCartPanel>();
                PackStorage.BuyProduct(cart.BuyLines(), _ => ok(), fail);
            }
        );
        Do("two chests", (ok, fail) => PackStorage.BuyProduct(Item(33001), 2, _ => ok(), fail));
        Do("opening them", (ok, fail) => StoreActions.OpenChests(33001, 2, _ => ok(), fail));
        Do("three crates", (ok, fail) => StoreActions.OpenChests(33002, 3, _ => ok(), fail));
        Do(
            "an exchange",
            (ok, fail) => PackStorage.BuyProduct([GoldExchangePanel.Line(3)], _ => ok(), fail)
        );
        Do("a colour", (ok, fail) => PackStorage.PropUnLockColor(40901, 7, () => ok(), fail));
        Do("a roll of film used", (ok, fail) => PackStorage.UseProp(1003, 1, ok, fail));

        for (var rid = 1; rid <= 5; rid++)
            _servers.Accounts.PayMatch(_uid, rid, won: true);
        // Matches pay outside the store; the client reads its wallet again after one.
        Do("the matches", (ok, _) => PackStorage.LoadPackData(_ => ok()));
        Do("a road claim", (ok, fail) => StoreActions.ClaimRoad(_ => ok(), fail));

        // The host takes the payment, credits the account and answers with what it granted.
        Do(
            "a top-up",
            (ok, _) =>
            {
                // No request is sent here. The same 330 is added to each side by hand, so the
                // check in Do shows that SaveReward counts as Grant does.
                _servers.Accounts.Grant(_uid, [new Reward(1, 330)]);
                PackStorage.SaveReward([new RewardEntity { id = 1, num = 330 }]);
                ok();
            }
        );
        Assert.True(PackStorage.GetDiamond() > 300);

        // A refused purchase changes nothing on either side.
        Do(
            "the limited chef's whites",
            (ok, fail) => PackStorage.BuyProduct(Item(20008), 1, _ => ok(), fail)
        );
        string? refused = null;
        // Do cannot be used, because it fails on an error reply. The success callback is left
        // empty, so a purchase wrongly accepted would show up as a timeout in Until.
        PackStorage.BuyProduct(Item(20008), 1, _ => { }, (_, message) => refused = message);
        Until(() => refused is not null, "the refusal");
        Assert.Equal("The purchase limit has been reached.", refused);
        AssertWalletsAgree("the refusal");
    }

    [Fact]
    public void Each_tap_is_charged_once_when_the_link_loses_delays_or_repeats_its_reply()
    {
        // Later than the store calls wait for an answer, so the client tries again.
        using var link = new ReplyFaultProxy(
            new Uri(_servers.Connection.WebBaseUrl),
            TimeSpan.FromSeconds(11)
        );
        // The wallet is loaded straight from the server, before BaseOverride moves to the proxy,
        // so no fault can touch this first request.
        Do("loading", (ok, _) => PackStorage.LoadPackData(_ => ok()));
        HttpConfigs.BaseOverride = link.BaseUrl;

        link.Spoil(ReplyFault.Drop);
        Do("a part", (ok, fail) => PackStorage.BuyProduct(Item(41901), 1, _ => ok(), fail));
        link.Spoil(ReplyFault.Repeat);
        Do("two chests", (ok, fail) => PackStorage.BuyProduct(Item(33001), 2, _ => ok(), fail));
        // Two faults are set for a single tap, so one opening has to survive both a lost reply and
        // a repeated one.
        link.Spoil(ReplyFault.Drop, ReplyFault.Repeat);
        Do("opening them", (ok, fail) => StoreActions.OpenChests(33001, 2, _ => ok(), fail));
        link.Spoil(ReplyFault.Repeat);
        Do("a colour", (ok, fail) => PackStorage.PropUnLockColor(40901, 7, () => ok(), fail));
        link.Spoil(ReplyFault.Drop);
        Do("a marker pen used", (ok, fail) => PackStorage.UseProp(1003, 1, ok, fail));
        link.Spoil(ReplyFault.Late);
        // Limited to one: a second charge would be refused, and the player told it failed.
        Do(
            "the limited chef's whites",
            (ok, fail) => PackStorage.BuyProduct(Item(20008), 1, _ => ok(), fail)
        );

        // Bought once each, as the server counts it; gold also came from the chests.
        var bought = _servers.Accounts.Inventory(_uid).ToDictionary(e => e.Id, e => e.Buy);
        Assert.Equal((1, 2, 1), (bought[41901], bought[33001], bought[20008]));
        // Six taps went through the proxy, so 12 is an average of two requests for each. Without
        // this check the test could pass although the faults never caused a repeat.
        Assert.True(link.Forwarded >= 12, $"{link.Forwarded} requests reached the server");
    }

    [Fact]
    public void With_the_servers_stopped_each_store_action_says_so_costs_nothing_and_the_dialog_stays()
    {
        Do("loading", (ok, _) => PackStorage.LoadPackData(_ => ok()));
        // Puts a chest into the client's wallet alone, so that the chest panel below has something
        // to open. From here on the wallets differ, so the test compares with the snapshot taken
        // next and not with the server.
        PackStorage.ProcessEntityData([new PackEntity { id = 33001, num = 1 }]);
        var before = PackStorage.PackData.Values.Select(e => (e.id, e.num)).Order().ToList();
        // Stopped for good while this thread waits: the pages below belong to its engine.
        var stopping = _servers.DisposeAsync().AsTask();
        // Set before the shutdown has finished, so DisposeAsync leaves the servers alone even if
        // the wait below times out.
        _stopped = true;
        Until(() => stopping.IsCompleted, "the servers stop");
        Assert.True(stopping.IsCompletedSuccessfully);

        // Twice each: a failure must not leave a request hanging that blocks the next attempt.
        PurchasePanel.Open(40202);
        var purchase = _s.Page<PurchasePanel>();
        for (var attempt = 1; attempt <= 2; attempt++)
        {
            purchase.Purchase();
            // Exactly one new toast is expected per attempt. Moving the request clock a second per
            // wait lets the retries run out well inside Until's 20 seconds.
            Until(() => _s.Toasts.Count == attempt, "purchase message " + attempt, step: 1);
        }
        Assert.True(_s.Showing<PurchasePanel>());
        purchase.Hide();

        UsePropPanel.Open(33001);
        var chests = _s.Page<UsePropPanel>();
        chests.OpenChests();
        // The count carries on from the two purchase messages, so the chest's own message is the
        // third.
        Until(() => _s.Toasts.Count == 3, "chest message", step: 1);
        Assert.True(_s.Showing<UsePropPanel>());

        string? unlock = null;
        // Both callbacks write the same variable, so a value means that some answer came, and its
        // text tells success from failure.
        PackStorage.PropUnLockColor(40901, 7, () => unlock = "unlocked", (_, m) => unlock = m);
        Until(() => unlock is not null, "unlock answer", step: 1);

        Assert.All(_s.Toasts, t => Assert.False(string.IsNullOrWhiteSpace(t)));
        Assert.NotEqual("unlocked", unlock);
        Assert.False(_s.Showing<GetRewardPanel>());
        Assert.DoesNotContain(CommonEvent.RefreshStore, _s.Raised);
        Assert.Equal(
            before,
            PackStorage.PackData.Values.Select(e => (e.id, e.num)).Order().ToList()
        );
    }
}
