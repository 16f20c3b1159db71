using System.Collections.Concurrent;
using Marrowfen.Engine;
using Marrowfen.Engine.Assets;

namespace GameFramework;

public enum ResourceMode
{
    Package = 1,
    Updatable = 2,
}

/// <summary>Plain downloads from the content network.</summary>
public interface IContentFetcher
{
    Task<byte[]> GetAsync(string url, CancellationToken cancel);
}

public sealed class HttpContentFetcher : IContentFetcher
{
    private static readonly System.Net.Http.HttpClient Web = new()
    {
        Timeout = TimeSpan.FromSeconds(30),
    };

    public Task<byte[]> GetAsync(string url, CancellationToken cancel) =>
        Web.GetByteArrayAsync(url, cancel);
}

/// <summary>Work finished off the main thread waits here until the framework's next update.</summary>
public sealed class MainQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();

    public void Post(Action action) => _queue.Enqueue(action);

    /// <summary>Starts work without a thread hop, so a fetch that completes at once posts its result at once.</summary>
    public static void Fire(Func<Task> work) => _ = work();

    public void Drain()
    {
        while (_queue.TryDequeue(out var action))
            action();
    }
}

/// <summary>A web request's answer, with the user data it was asked with.</summary>
public sealed class WebRequestSuccessEventArgs(byte[] bytes, object? userData) : GameEventArgs
{
    public const int EventId = 1001;
    public override int Id => EventId;
    public byte[] Bytes => bytes;
    public object? UserData => userData;
}

public sealed class WebRequestFailureEventArgs(string errorMessage, object? userData)
    : GameEventArgs
{
    public const int EventId = 1002;
    public override int Id => EventId;
    public string ErrorMessage => errorMessage;
    public object? UserData => userData;
}

public sealed class ResourceUpdateStartEventArgs(string name, string downloadUri) : GameEventArgs
{
    public const int EventId = 1101;
    public override int Id => EventId;
    public string Name => name;
    public string DownloadUri => downloadUri;
}

public sealed class ResourceUpdateChangedEventArgs(string name, int currentLength) : GameEventArgs
{
    public const int EventId = 1102;
    public override int Id => EventId;
    public string Name => name;
    public int CurrentLength => currentLength;
}

public sealed class ResourceUpdateSuccessEventArgs(string name, int zipLength) : GameEventArgs
{
    public const int EventId = 1103;
    public override int Id => EventId;
    public string Name => name;
    public int ZipLength => zipLength;
}

public sealed class ResourceUpdateFailureEventArgs(
    string name,
    int retryCount,
    int totalRetryCount,
    string errorMessage
) : GameEventArgs
{
    public const int EventId = 1104;
    public override int Id => EventId;
    public string Name => name;
    public int RetryCount => retryCount;
    public int TotalRetryCount => totalRetryCount;
    public string ErrorMessage => errorMessage;
}

/// <summary>GET requests whose results arrive as framework events in the framework's update.</summary>
public sealed class WebRequestComponent(DownloadComponent download, EventComponent events)
{
    public void AddWebRequest(string url, object? userData) =>
        download.AddDownload(
            url,
            bytes => events.FireNow(this, new WebRequestSuccessEventArgs(bytes, userData)),
            error => events.FireNow(this, new WebRequestFailureEventArgs(error, userData))
        );
}

/// <summary>One pack still to download, as the version list describes it.</summary>
public sealed record UpdateItem(
    string Name,
    int Length,
    int HashCode,
    int ZipLength,
    int ZipHashCode
)
{
    public static UpdateItem From(VersionListEntry e) =>
        new(e.Name, e.Length, e.HashCode, e.ZipLength, e.ZipHashCode);
}

public enum CheckVersionListResult
{
    Updated,
    NeedUpdate,
}

/// <summary>
/// Packaged resources, or in updatable mode a local version list, the packs it names, and the downloads that
/// bring both up to date. Each pack is checked by length and hash compressed and again unpacked; one that fails
/// either check counts as a failed try, and one whose file is damaged on disk is fetched again.
/// </summary>
public sealed class ResourceComponent
{
    public const string VersionListFile = "GameResourceVersion.dat";
    private const string LocalListFile = "GameResourceVersion.json";
    private const int MaxParallel = 2;
    private const int MaxPackBytes = 256 << 20;

    private readonly DownloadComponent _download;
    private readonly EventComponent _events;
    private readonly MainQueue _queue;
    private readonly string _readWritePath;
    private VersionList? _localList;
    private Action<string, bool>? _updateCallback;
    private int _inFlight;
    private bool _anyFailed;

    public ResourceComponent(
        ResourceMode mode,
        string readWritePath,
        DownloadComponent download,
        EventComponent events,
        MainQueue queue,
        PackAssetSource? packs
    )
    {
        ResourceMode = mode;
        _readWritePath = readWritePath;
        _download = download;
        _events = events;
        _queue = queue;
        Packs = packs;
        if (mode == ResourceMode.Updatable)
            _localList = ReadLocalList();
    }

    public ResourceMode ResourceMode { get; }
    public PackAssetSource? Packs { get; }
    public string UpdatePrefixUri { get; set; } = "";
    public int UpdateRetryCount { get; set; } = 3;
    public int InternalResourceVersion => _localList?.InternalResourceVersion ?? 0;

    /// <summary>Packs still to download; the module may edit it in the call that starts the update.</summary>
    public List<UpdateItem> PendingList { get; } = [];

    public void InitResources(Action callback) => _queue.Post(callback);

    public CheckVersionListResult CheckVersionList(int latestInternalResourceVersion) =>
        _localList is not null
        && _localList.InternalResourceVersion == latestInternalResourceVersion
            ? CheckVersionListResult.Updated
            : CheckVersionListResult.NeedUpdate;

    public string VersionListUri => Join(UpdatePrefixUri, VersionListFile);

    public void UpdateVersionList(
        int length,
        int hashCode,
        int zipLength,
        int zipHashCode,
        Action<string> success,
        Action<string, string> failure
    )
    {
        var uri = VersionListUri;
        MainQueue.Fire(async () =>
        {
            string? error;
            VersionList? list = null;
            try
            {
                var zipped = await _download.GetAsync(uri);
                error = Unpack(
                    zipped,
                    new(length, hashCode),
                    new(zipLength, zipHashCode),
                    out var bytes
                );
                if (error is null)
                {
                    list = VersionList.FromBytes(bytes!);
                    if (list is null)
                        error = "version list is unreadable";
                    else
                        WriteAtomic(Path.Combine(_readWritePath, LocalListFile), bytes!);
                }
            }
            catch (Exception e)
            {
                error = e.Message;
            }
            _queue.Post(() =>
            {
                if (list is null)
                {
                    failure(uri, error ?? "");
                    return;
                }
                _localList = list;
                success(uri);
            });
        });
    }

    /// <summary>Mounts every pack whose file is sound and lists the rest as pending.</summary>
    public void CheckResources(Action<int, int, int, long, long> complete)
    {
        PendingList.Clear();
        long total = 0,
            totalZip = 0;
        foreach (var entry in _localList?.Resources ?? [])
        {
            var bytes = ReadPack(entry.Name);
            if (bytes is not null && entry.Check.Matches(bytes) && Packs?.Mount(bytes) == true)
                continue;
            PendingList.Add(UpdateItem.From(entry));
            total += entry.Length;
            totalZip += entry.ZipLength;
        }
        var count = PendingList.Count;
        _queue.Post(() => complete(0, 0, count, total, totalZip));
    }

    /// <summary>
    /// Downloads the pending list from the next update on, and calls back each time the list runs empty;
    /// items appended later start it again.
    /// </summary>
    public void UpdateResources(Action<string, bool> complete)
    {
        _updateCallback = complete;
        _anyFailed = false;
    }

    /// <summary>Runs finished work and starts downloads; called once per frame on the main thread.</summary>
    public void Update()
    {
        _queue.Drain();
        if (_updateCallback is null)
            return;
        while (_inFlight < MaxParallel && PendingList.Count > 0)
        {
            var item = PendingList[0];
            PendingList.RemoveAt(0);
            _inFlight++;
            Download(item, 0);
        }
        if (_inFlight == 0 && PendingList.Count == 0 && _finishPending)
        {
            _finishPending = false;
            var ok = !_anyFailed;
            _anyFailed = false;
            _updateCallback("", ok);
        }
    }

    private bool _finishPending;

    private void Download(UpdateItem item, int retry)
    {
        _finishPending = true;
        var uri = Join(UpdatePrefixUri, item.Name);
        _events.FireNow(this, new ResourceUpdateStartEventArgs(item.Name, uri));
        MainQueue.Fire(async () =>
        {
            string? error;
            byte[]? pack = null;
            try
            {
                var zipped = await _download.GetAsync(uri);
                _queue.Post(() =>
                    _events.FireNow(
                        this,
                        new ResourceUpdateChangedEventArgs(item.Name, zipped.Length)
                    )
                );
                error = Unpack(
                    zipped,
                    new(item.Length, item.HashCode),
                    new(item.ZipLength, item.ZipHashCode),
                    out pack
                );
                if (error is null)
                {
                    var file = PackPath(item.Name)!;
                    Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                    WriteAtomic(file, pack!);
                }
            }
            catch (Exception e)
            {
                error = e.Message;
            }
            _queue.Post(() => Finish(item, retry, pack, error));
        });
    }

    private void Finish(UpdateItem item, int retry, byte[]? pack, string? error)
    {
        if (error is null && pack is not null && Packs?.Mount(pack) != false)
        {
            _inFlight--;
            _events.FireNow(this, new ResourceUpdateSuccessEventArgs(item.Name, item.ZipLength));
            return;
        }
        var tries = retry + 1;
        _events.FireNow(
            this,
            new ResourceUpdateFailureEventArgs(
                item.Name,
                tries,
                UpdateRetryCount,
                error ?? "not a pack"
            )
        );
        if (tries < UpdateRetryCount)
        {
            Download(item, tries);
            return;
        }
        _inFlight--;
        _anyFailed = true;
    }

    private static string? Unpack(
        byte[] zipped,
        PackCheck check,
        PackCheck zipCheck,
        out byte[]? bytes
    )
    {
        bytes = null;
        if (!zipCheck.Matches(zipped))
            return "compressed length or hash does not match";
        bytes = PackZip.Decompress(zipped, Math.Min(check.Length, MaxPackBytes));
        if (bytes is null || !check.Matches(bytes))
        {
            bytes = null;
            return "length or hash does not match";
        }
        return null;
    }

    private VersionList? ReadLocalList()
    {
        try
        {
            return VersionList.FromBytes(
                File.ReadAllBytes(Path.Combine(_readWritePath, LocalListFile))
            );
        }
        catch (IOException)
        {
            return null;
        }
    }

    private byte[]? ReadPack(string name)
    {
        if (PackPath(name) is not { } file)
            return null;
        try
        {
            return File.ReadAllBytes(file);
        }
        catch (IOException)
        {
            return null;
        }
    }

    /// <summary>The local file of a pack; none for a name that would leave the read-write folder.</summary>
    private string? PackPath(string name)
    {
        var root =
            Path.GetFullPath(Path.Combine(_readWritePath, "packs")) + Path.DirectorySeparatorChar;
        if (string.IsNullOrEmpty(name) || name.StartsWith('/') || Path.IsPathRooted(name))
            return null;
        var full = Path.GetFullPath(Path.Combine(root, name));
        return full.StartsWith(root, StringComparison.Ordinal) ? full : null;
    }

    private static void WriteAtomic(string file, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        var temp = file + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, file, overwrite: true);
    }

    /// <summary>
    /// Joins address parts with one "/": empty parts are skipped, and a part beginning with "/" replaces
    /// everything before it.
    /// </summary>
    public static string Join(params string[] parts)
    {
        var result = "";
        foreach (var part in parts)
        {
            if (string.IsNullOrEmpty(part))
                continue;
            if (part.StartsWith('/') || result.Length == 0)
                result = part;
            else
                result = result.EndsWith('/') ? result + part : result + "/" + part;
        }
        return result.Replace('\\', '/');
    }

    /// <summary>Lets go of a loaded asset; the next load reads it again.</summary>
    public bool UnloadAsset(string assetName) => Marrowfen.ResourceManager.ForgetSprite(assetName);

    /// <summary>Lets go of every loaded asset; those still shown stay alive through whoever shows them.</summary>
    public void ForceUnloadUnusedAssets(bool performGCCollect)
    {
        Marrowfen.ResourceManager.ForgetSprites();
        if (performGCCollect)
            GC.Collect();
    }

    /// <summary>The bytes of an asset, or null when it is missing.</summary>
    public static byte[]? LoadAsset(string assetName) =>
        EngineHost.CurrentOrNull?.Assets?.ReadAllBytes(assetName);

    public static bool HasAsset(string assetName) =>
        EngineHost.CurrentOrNull?.Assets?.Exists(assetName) ?? false;
}
