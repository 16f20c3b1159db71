/*
 * Runs diamond purchases through ProductBinder against a real DesktopHost whose payment screens
 * are scripted and whose web address does not answer. Requests finish only while the host is
 * pumped, so each test starts one and then calls Until to pump until a callback has set a local
 * variable. Credits are recorded in a list instead of going to a server. NativeHost.Current,
 * NativeBridge and PackStorage are static, so the tests put back or clear what they change.
 */
using System.Diagnostics;
using Brimlet;
using Marrowfen.Desktop.Host;
using UnityCallNative;

namespace Marrowfen.Game.Tests.Store.Commerce;

/// <summary>The desktop host's payment sheet as the top-up page uses it.</summary>
public sealed class TopUpHostTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("marrowfen-topup-").FullName;
    /// <summary>
    /// Read before the constructor installs its own host, so Dispose can restore it.
    /// </summary>
    private readonly INativeHost? _previous = NativeHost.Current;
    private readonly AutomaticScreens _screens = new();
    private readonly List<(long Uid, int Diamonds)> _credited = [];
    private readonly DesktopHost _host;

    public TopUpHostTests()
    {
        NativeBridge.ResetForTests();
        // No web service answers here: the host's calls to it fail at once.
        _host = new DesktopHost(
            new HostConfig(
                Path.Combine(_folder, "data"),
                "http://127.0.0.1:9/",
                "0123456789abcdef0123456789abcdef0123",
                "127.0.0.1",
                9,
                Debug: false,
                DebugUrl: true,
                Language.en,
                Language.en,
                null,
                Seed: 3
            )
            {
                PaymentAnswerWindow = TimeSpan.FromMilliseconds(100),
            },
            _screens,
            new OwnerOnlyFileCredentialStore(Path.Combine(_folder, "data", "credentials.json"))
        )
        {
            // Stands in for the account's ledger: it notes each credit and reports success, so the
            // sum shows double crediting.
            CreditDiamonds = (uid, diamonds) =>
            {
                _credited.Add((uid, diamonds));
                return true;
            },
        };
        NativeHost.Current = _host;
    }

    public void Dispose()
    {
        NativeBridge.ResetForTests();
        NativeHost.Current = _previous;
        Directory.Delete(_folder, true);
    }

    /// <summary>
    /// Pumps the host on the test's own thread until the condition holds. The ten-second limit
    /// turns a lost callback into a failure instead of a hang.
    /// </summary>
    private void Until(Func<bool> done)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), "the host did not answer");
            _host.Pump();
            Thread.Sleep(5);
        }
    }

    [Theory]
    [InlineData(true, 330)]
    [InlineData(false, 0)]
    public void A_paid_offer_is_credited_with_its_bonus_and_a_cancelled_one_costs_nothing(
        bool pays,
        int diamonds
    )
    {
        // The scripted sheet pays or cancels. A paid offer of 300 diamonds arrives as 330, bonus
        // included; a cancelled one credits 0.
        _screens.Pays = pays;
        List<RewardEntity>? granted = null;
        int? failed = null;
        ProductBinder.PurchaseDiamond(
            2,
            1,
            "diamonds_300",
            r => granted = r,
            (code, _) => failed = code
        );
        // Waits for either callback, so an unexpected outcome reaches the assertions instead of
        // timing out.
        Until(() => granted is not null || failed is not null);

        Assert.Equal(pays, granted is not null);
        Assert.Equal(diamonds, _credited.Sum(c => c.Diamonds));
        if (pays)
            Assert.Equal((1, 330), (granted![0].id, granted[0].num));
    }

    [Fact]
    public void An_offer_paid_after_the_top_up_page_stopped_waiting_is_delivered_once_by_the_later_delivery()
    {
        NativeBridge.RegisterNativeCallUnityHandlers();
        var saveReward = NativeCallUnity.NativeCallLinks.SaveReward;
        // Sends rewards delivered outside a purchase callback into PackStorage, where the test can
        // count them. The former link is kept and restored in the finally block.
        NativeCallUnity.NativeCallLinks.SaveReward = PackStorage.SaveReward;
        // Starts from an empty pack so that the balance below comes from this test alone.
        PackStorage.UpdatePack(null);
        try
        {
            // The sheet stays unanswered, so the 100 ms answer window runs out and the purchase
            // reports failure while the payment is still open.
            _screens.HoldsPayment = true;
            List<RewardEntity>? granted = null;
            int? failed = null;
            ProductBinder.PurchaseDiamond(
                2,
                1,
                "diamonds_300",
                r => granted = r,
                (code, _) => failed = code
            );
            Until(() => failed is not null);
            Assert.Equal(0, PackStorage.GetDiamond());

            // The player pays now, after the page has already been told of the failure.
            _screens.HeldPayment!(true);
            Until(() => PackStorage.GetDiamond() > 0);
            // Twenty more pumps give a second delivery the chance to appear before the totals are
            // checked.
            for (var frame = 0; frame < 20; frame++)
                _host.Pump();

            // The purchase's own success callback stays silent; the 330 diamonds come through
            // SaveReward, and no bridge call is left pending.
            Assert.Null(granted);
            Assert.Equal(330, PackStorage.GetDiamond());
            Assert.Equal(330, _credited.Sum(c => c.Diamonds));
            Assert.Equal(0, NativeBridge.PendingCount);
        }
        finally
        {
            NativeCallUnity.NativeCallLinks.SaveReward = saveReward;
            PackStorage.UpdatePack(null);
        }
    }

    [Fact]
    public void Offers_are_listed_even_when_their_pictures_cannot_be_found()
    {
        ChargeInfo? info = null;
        ProductBinder.GetPurchaseDiamondInfo(i => info = i, (_, _) => { });
        Until(() => info is not null);
        // The offers don't depend on the unreachable web service; only the picture addresses come
        // back empty, and the service link is no web address.
        Assert.Equal([60, 300, 980, 1980], info!.goods_list.Select(g => g.diamond));
        Assert.All(info.goods_list, g => Assert.Equal("", g.imgurl));
        Assert.False(UrlOpener.IsWebAddress(info.customer_service_url, out _));
    }
}
