/*
 * Starts the local servers and a DesktopHost connected to them, then asks for the customer-service
 * address as the top-up page does, through ProductBinder. InitializeAsync must start the servers
 * first, because the host's configuration is built from their connection details, and then begins
 * the host's session. ServiceAddress pumps the host until the reply arrives. One test follows the
 * address to the served page, the other overrides it in the host's settings.
 */
using System.Diagnostics;
using Brimlet;
using Marrowfen.Desktop.Host;
using Marrowfen.Server;
using UnityCallNative;

namespace Marrowfen.Game.Tests.Store.Commerce;

/// <summary>The customer-service link that the desktop host hands the top-up page, against the local servers.</summary>
[Collection("web")]
public sealed class TopUpServiceTests : IAsyncLifetime
{
    private readonly string _folder = Directory
        .CreateTempSubdirectory("marrowfen-service-")
        .FullName;
    private readonly INativeHost? _previous = NativeHost.Current;
    /// <summary>
    /// Filled by InitializeAsync, which xUnit awaits before each test.
    /// </summary>
    private LocalServers _servers = null!;
    private DesktopHost _host = null!;

    public async Task InitializeAsync()
    {
        NativeBridge.ResetForTests();
        _servers = await LocalServers.StartAsync(
            new LocalServerOptions
            {
                DataDir = Path.Combine(_folder, "server"),
                ContentFolder = Path.Combine(AppContext.BaseDirectory, "content"),
                Seed = 5,
            }
        );
        var c = _servers.Connection;
        _host = new DesktopHost(
            new HostConfig(
                Path.Combine(_folder, "data"),
                c.WebBaseUrl,
                c.SigningKey,
                c.MatchHost,
                c.MatchPort,
                Debug: false,
                DebugUrl: true,
                Language.en,
                Language.en,
                null,
                Seed: 3
            ),
            new AutomaticScreens(),
            new OwnerOnlyFileCredentialStore(Path.Combine(_folder, "data", "credentials.json"))
        );
        NativeHost.Current = _host;
        // Signed in, the host knows where the content network lies.
        _host.Begin();
    }

    public async Task DisposeAsync()
    {
        // The bridge is reset and the host replaced before the servers stop, and the folder goes
        // last because the servers keep their data in it.
        NativeBridge.ResetForTests();
        NativeHost.Current = _previous;
        await _servers.DisposeAsync();
        Directory.Delete(_folder, true);
    }

    /// <summary>
    /// Makes one fresh request per call and returns whatever address the host has at that moment,
    /// which may be empty.
    /// </summary>
    private string ServiceAddress()
    {
        ChargeInfo? info = null;
        ProductBinder.GetPurchaseDiamondInfo(i => info = i, (_, _) => { });
        var watch = Stopwatch.StartNew();
        while (info is null)
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), "the host did not answer");
            _host.Pump();
            Thread.Sleep(5);
        }
        return info.customer_service_url;
    }

    [Fact]
    public async Task The_service_button_opens_the_top_up_help_page_that_the_content_network_serves()
    {
        // An empty address means the host does not know the content network yet, so the question
        // is repeated for up to ten seconds.
        var watch = Stopwatch.StartNew();
        var address = ServiceAddress();
        while (address.Length == 0 && watch.Elapsed < TimeSpan.FromSeconds(10))
            address = ServiceAddress();

        // Passes the address as the failure message, so a timeout shows up as an empty string.
        Assert.True(UrlOpener.IsWebAddress(address, out _), address);
        using var web = new System.Net.Http.HttpClient();
        var page = await web.GetStringAsync(address);
        // One page holds the help in English, Chinese and Japanese, so a single address serves all
        // three.
        Assert.Contains("Top-up help", page);
        Assert.Contains("充值帮助", page);
        Assert.Contains("チャージのヘルプ", page);
    }

    [Fact]
    public void A_service_address_in_the_settings_is_the_one_handed_over()
    {
        // The spaces around the value must be trimmed, and the setting wins over the address the
        // content network would supply.
        _host.Settings.customer_service_url = " https://help.marrowfen.test/top-up ";

        Assert.Equal("https://help.marrowfen.test/top-up", ServiceAddress());
    }
}
