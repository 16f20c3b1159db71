/*
 * Checks ImageLoader's path from memory to disk cache to download, with a loopback server counting
 * the requests. Decoded pictures, the cache folder and the current timer host are static, so each
 * test gets a fresh host, its own temporary folder and an emptied memory, and the "web" collection
 * keeps such tests from running in parallel. Downloads complete only while the host is ticked;
 * pictures held in memory or on disk are shown within the GetTexture call.
 */
using LibOwner.Net;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.Imaging;
using Network.Http.Base;

namespace Marrowfen.Game.Tests.Net;

[Collection("web")]
public sealed class ImageLoaderTests : IDisposable
{
    private readonly NetTimerHost _host = new();
    private readonly string _folder = Path.Combine(
        Path.GetTempPath(),
        Guid.NewGuid().ToString("N")
    );

    public ImageLoaderTests()
    {
        NetTimerHost.Pin(_host);
        ImageLoader.PersistentDataPath = _folder;
        ImageLoader.ForgetDecoded();
    }

    [Fact]
    public void A_picture_is_fetched_once_and_after_a_restart_shows_with_its_server_stopped()
    {
        var png = ImageCodec.EncodePng(2, 1, [255, 0, 0, 255, 0, 0, 255, 255]);
        string url;
        var shown = new List<Texture2D>();
        using (var web = new LoopbackWeb(_ => (200, png)))
        {
            url = web.Base + "head/7.png";
            ImageLoader.GetTexture(url, shown.Add);
            ImageLoader.GetTexture(url, shown.Add);
            // The file is awaited as well as the two callbacks, because the second half of the
            // test depends on it.
            Pump.Until(
                _ => _host.Tick(0),
                () => shown.Count == 2 && File.Exists(ImageLoader.CacheFile(url)),
                "the picture"
            );
            // Answered from memory: the server has still seen a single request.
            ImageLoader.GetTexture(url, shown.Add);
            Assert.Single(web.Seen);
        }
        Assert.Equal(png, File.ReadAllBytes(ImageLoader.CacheFile(url)));

        // Stands in for a restart: memory is emptied and the server is gone, so only the file can
        // supply the picture. The callback must run inside the call, as nothing ticks the host
        // afterwards; 2 + 1 + 1 makes 4.
        ImageLoader.ForgetDecoded();
        ImageLoader.GetTexture(url, shown.Add);
        Assert.Equal(4, shown.Count);
        Assert.Equal((2, 1), (shown[^1].Width, shown[^1].Height));
    }

    [Fact]
    public void An_empty_cache_file_counts_as_absent()
    {
        var png = ImageCodec.EncodePng(1, 1, [0, 0, 0, 255]);
        using var web = new LoopbackWeb(_ => (200, png));
        var url = web.Base + "empty.png";
        // The loader has stored nothing yet, so the folder must be made before the empty file can
        // be planted.
        Directory.CreateDirectory(ImageLoader.mCachePath);
        File.WriteAllBytes(ImageLoader.CacheFile(url), []);
        Texture2D? shown = null;
        ImageLoader.GetTexture(url, t => shown = t);
        Pump.Until(_ => _host.Tick(0), () => shown != null, "the download");
        Assert.Single(web.Seen);
    }

    [Fact]
    public void Bytes_that_are_not_a_picture_are_neither_shown_nor_kept()
    {
        using var web = new LoopbackWeb(_ => (200, "not a picture"u8.ToArray()));
        var url = web.Base + "broken.png";
        var shown = 0;
        ImageLoader.GetTexture(url, _ => shown++);
        Pump.Until(
            _ => _host.Tick(0),
            () => web.Seen.Count == 1 && !HttpDataProvider.IsPending(url),
            "the download"
        );
        // One more tick lets work still queued run before the test claims that nothing was shown.
        _host.Tick(0);
        Assert.Equal(0, shown);
        Assert.False(File.Exists(ImageLoader.CacheFile(url)));
    }

    [Fact]
    public void A_download_cut_off_with_its_scene_does_not_block_the_url_for_good()
    {
        using var web = new LoopbackWeb(_ => (404, []));
        var url = web.Base + "gone.png";
        HttpDataProvider.GetDataByUrl(url, _ => { });
        _host.Stop();
        // The pump does nothing here: the entry has to go without another tick, since a stopped
        // host gets none.
        Pump.Until(_ => { }, () => !HttpDataProvider.IsPending(url), "the entry to go");

        NetTimerHost.Pin(new());
        HttpDataProvider.GetDataByUrl(url, _ => { });
        Pump.Until(
            _ => NetTimerHost.Current.Tick(0),
            () => web.Seen.Count == 2,
            "a fresh download"
        );
    }

    public void Dispose()
    {
        NetTimerHost.Pin(null);
        // A test that stored no picture may never have created the folder.
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, true);
    }
}
