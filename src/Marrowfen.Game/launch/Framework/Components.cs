using System.Globalization;
using Marrowfen;
using Marrowfen.Engine;
using Marrowfen.Engine.Assets;

namespace GameFramework;

/// <summary>
/// The framework's configuration: named values read from a text of "name value" lines ('#' starts a
/// comment line). A name given twice keeps its first value, so a later file cannot quietly override one.
/// </summary>
public sealed class ConfigComponent
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    public int Count => _values.Count;

    /// <summary>Adds every line of the text; false (and nothing added) when a line is not "name value".</summary>
    public bool ParseData(string text)
    {
        var rows = new List<(string, string)>();
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#'))
                continue;
            var gap = line.IndexOfAny([' ', '\t']);
            if (gap <= 0)
                return false;
            rows.Add((line[..gap], line[(gap + 1)..].Trim()));
        }
        foreach (var (name, value) in rows)
            AddConfig(name, value);
        return true;
    }

    public bool AddConfig(string name, string value) => _values.TryAdd(name, value);

    public bool HasConfig(string name) => _values.ContainsKey(name);

    public bool RemoveConfig(string name) => _values.Remove(name);

    public void RemoveAllConfigs() => _values.Clear();

    public string GetString(string name, string fallback = "") =>
        _values.GetValueOrDefault(name, fallback);

    public bool GetBool(string name, bool fallback = false) =>
        _values.TryGetValue(name, out var text) && bool.TryParse(text, out var value)
            ? value
            : fallback;

    public int GetInt(string name, int fallback = 0) =>
        _values.TryGetValue(name, out var text)
        && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)
            ? value
            : fallback;

    public float GetFloat(string name, float fallback = 0) =>
        _values.TryGetValue(name, out var text)
        && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value)
            ? value
            : fallback;
}

/// <summary>A table of rows by id.</summary>
public interface IDataTable<T>
{
    string Name { get; }
    int Count { get; }
    bool HasDataRow(int id);
    T? GetDataRow(int id);
    IReadOnlyList<T> GetAllDataRows();
}

/// <summary>The framework's tables of rows, one per row type and name.</summary>
public sealed class DataTableComponent
{
    private readonly Dictionary<(Type, string), object> _tables = [];

    public int Count => _tables.Count;

    /// <summary>Makes a table from rows; a second row with an id already taken is refused.</summary>
    public IDataTable<T> CreateDataTable<T>(IEnumerable<T> rows, Func<T, int> id, string name = "")
        where T : class
    {
        if (_tables.ContainsKey((typeof(T), name)))
            throw new InvalidOperationException($"data table {typeof(T).Name} '{name}' exists");
        var table = new DataTable<T>(name);
        foreach (var row in rows)
            if (!table.Add(id(row), row))
                throw new InvalidDataException(
                    $"data table {typeof(T).Name} '{name}' has id {id(row)} twice"
                );
        _tables[(typeof(T), name)] = table;
        return table;
    }

    public bool HasDataTable<T>(string name = "") => _tables.ContainsKey((typeof(T), name));

    public IDataTable<T>? GetDataTable<T>(string name = "") =>
        _tables.GetValueOrDefault((typeof(T), name)) as IDataTable<T>;

    public bool DestroyDataTable<T>(string name = "") => _tables.Remove((typeof(T), name));

    private sealed class DataTable<T>(string name) : IDataTable<T>
        where T : class
    {
        private readonly Dictionary<int, T> _byId = [];
        private readonly List<T> _rows = [];

        public string Name => name;
        public int Count => _rows.Count;

        public bool Add(int id, T row)
        {
            if (!_byId.TryAdd(id, row))
                return false;
            _rows.Add(row);
            return true;
        }

        public bool HasDataRow(int id) => _byId.ContainsKey(id);

        public T? GetDataRow(int id) => _byId.GetValueOrDefault(id);

        public IReadOnlyList<T> GetAllDataRows() => _rows;
    }
}

/// <summary>
/// Plain downloads from the content network, finished on the framework's update, and the speed they run at:
/// bytes per second over the last whole second of downloads.
/// </summary>
public sealed class DownloadComponent(IContentFetcher fetcher, MainQueue queue, Func<double> clock)
{
    private long _windowBytes;
    private double _windowStart = double.NaN;

    public float CurrentSpeed { get; private set; }

    /// <summary>Downloads not yet finished.</summary>
    public int WorkingCount { get; private set; }

    /// <summary>Fetches an address; exactly one of the callbacks runs, in a later framework update.</summary>
    public void AddDownload(string uri, Action<byte[]> success, Action<string> failure) =>
        MainQueue.Fire(async () =>
        {
            try
            {
                var bytes = await GetAsync(uri);
                queue.Post(() => success(bytes));
            }
            catch (Exception e)
            {
                queue.Post(() => failure(e.Message));
            }
        });

    /// <summary>
    /// Fetches an address for work that goes on off the main thread; the bytes count towards the speed at the
    /// next framework update.
    /// </summary>
    public async Task<byte[]> GetAsync(string uri)
    {
        queue.Post(() => WorkingCount++);
        try
        {
            var bytes = await fetcher.GetAsync(uri, CancellationToken.None);
            queue.Post(() => Count(bytes.Length));
            return bytes;
        }
        finally
        {
            queue.Post(() => WorkingCount--);
        }
    }

    private void Count(int bytes)
    {
        var now = clock();
        if (double.IsNaN(_windowStart))
            _windowStart = now;
        if (now - _windowStart >= 1)
        {
            CurrentSpeed = (float)(_windowBytes / (now - _windowStart));
            _windowStart = now;
            _windowBytes = 0;
        }
        _windowBytes += bytes;
    }
}

/// <summary>What the framework's events carry; each kind of event has its own id.</summary>
public abstract class GameEventArgs : EventArgs
{
    public abstract int Id { get; }
}

/// <summary>
/// The framework's events by id. Handlers take the sender and the event's own arguments, of any kind derived
/// from <see cref="GameEventArgs"/> (the module's bus matches argument types exactly, so it cannot carry
/// them). <see cref="Fire"/> delivers at the next framework update, so a handler never runs inside the code
/// that raised it; <see cref="FireNow"/> at once. A handler added or removed while an event is delivered
/// counts from the next event.
/// </summary>
public sealed class EventComponent(MainQueue queue)
{
    private readonly Dictionary<int, List<Action<object?, GameEventArgs>>> _handlers = [];

    /// <summary>The queue that delivers <see cref="Fire"/>d events: the running framework's.</summary>
    public MainQueue Queue { get; set; } = queue;

    public int Count(int id) => _handlers.TryGetValue(id, out var list) ? list.Count : 0;

    public bool Check(int id, Action<object?, GameEventArgs> handler) =>
        _handlers.TryGetValue(id, out var list) && list.Contains(handler);

    /// <summary>Adds a handler; the same handler twice for one id is refused, so it never runs twice.</summary>
    public void Subscribe(int id, Action<object?, GameEventArgs> handler)
    {
        if (!_handlers.TryGetValue(id, out var list))
            _handlers[id] = list = [];
        if (list.Contains(handler))
            throw new InvalidOperationException($"the handler is subscribed to event {id} already");
        list.Add(handler);
    }

    public void Unsubscribe(int id, Action<object?, GameEventArgs> handler)
    {
        if (_handlers.TryGetValue(id, out var list))
            list.Remove(handler);
    }

    public void Fire(object? sender, GameEventArgs e) => Queue.Post(() => FireNow(sender, e));

    public void FireNow(object? sender, GameEventArgs e)
    {
        if (!_handlers.TryGetValue(e.Id, out var list) || list.Count == 0)
            return;
        foreach (var handler in list.ToArray())
            handler(sender, e);
    }
}

/// <summary>One pack file of the read-write folder, opened: its entries by name.</summary>
public sealed class PackFileSystem
{
    private readonly byte[] _bytes;
    private readonly Dictionary<string, (int Offset, int Length)> _entries = new(
        StringComparer.Ordinal
    );

    private PackFileSystem(string path, byte[] bytes, List<(string, int, int)> index)
    {
        FullPath = path;
        _bytes = bytes;
        foreach (var (name, offset, length) in index)
            _entries[name] = (offset, length);
    }

    public string FullPath { get; }
    public int FileCount => _entries.Count;
    public IEnumerable<string> FileNames => _entries.Keys;

    internal static PackFileSystem? Open(string path, byte[] bytes) =>
        PackFile.Index(bytes) is { } index ? new PackFileSystem(path, bytes, index) : null;

    public bool HasFile(string name) => _entries.ContainsKey(name);

    public byte[]? ReadFile(string name) =>
        _entries.TryGetValue(name, out var entry)
            ? _bytes.AsSpan(entry.Offset, entry.Length).ToArray()
            : null;
}

/// <summary>
/// The framework's file systems: pack files under one folder, opened by their path inside it. A path that
/// would leave the folder opens nothing.
/// </summary>
public sealed class FileSystemComponent(string root)
{
    private readonly Dictionary<string, PackFileSystem> _open = new(StringComparer.Ordinal);

    public int Count => _open.Count;

    public PackFileSystem? LoadFileSystem(string path)
    {
        if (FullPath(path) is not { } full)
            return null;
        if (_open.TryGetValue(full, out var open))
            return open;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(full);
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
        if (PackFileSystem.Open(full, bytes) is not { } system)
            return null;
        _open[full] = system;
        return system;
    }

    public bool HasFileSystem(string path) => FullPath(path) is { } full && _open.ContainsKey(full);

    public PackFileSystem? GetFileSystem(string path) =>
        FullPath(path) is { } full ? _open.GetValueOrDefault(full) : null;

    public bool DestroyFileSystem(string path) => FullPath(path) is { } full && _open.Remove(full);

    private string? FullPath(string path)
    {
        if (string.IsNullOrEmpty(path) || Path.IsPathRooted(path) || path.StartsWith('/'))
            return null;
        var folder = Path.GetFullPath(root) + Path.DirectorySeparatorChar;
        var full = Path.GetFullPath(Path.Combine(folder, path));
        return full.StartsWith(folder, StringComparison.Ordinal) ? full : null;
    }
}

/// <summary>A named pool: objects handed out and back, and the idle ones it may release.</summary>
public interface IObjectPool
{
    string Name { get; }
    int Count { get; }
    int CanReleaseCount { get; }
    void ReleaseAllUnused();
}

/// <summary>
/// Objects of one kind for reuse. A spawned object is in use; an unspawned one waits idle until it is spawned
/// again or released (given to the pool's release action and forgotten).
/// </summary>
public sealed class FrameworkObjectPool<T>(string name, Action<T> release) : IObjectPool
    where T : class
{
    private readonly List<T> _idle = [];
    private readonly HashSet<T> _used = new(ReferenceEqualityComparer.Instance);

    public string Name => name;
    public int Count => _idle.Count + _used.Count;
    public int CanReleaseCount => _idle.Count;

    /// <summary>A new object, counted as in use.</summary>
    public void Register(T obj) => _used.Add(obj);

    /// <summary>The most recently idled object that matches, now in use; none when no idle one does.</summary>
    public T? Spawn(Func<T, bool>? match = null)
    {
        for (var i = _idle.Count - 1; i >= 0; i--)
        {
            var obj = _idle[i];
            if (match is not null && !match(obj))
                continue;
            _idle.RemoveAt(i);
            _used.Add(obj);
            return obj;
        }
        return null;
    }

    /// <summary>Gives an object back; false for one the pool did not hand out.</summary>
    public bool Unspawn(T obj)
    {
        if (!_used.Remove(obj))
            return false;
        _idle.Add(obj);
        return true;
    }

    /// <summary>Forgets an object without releasing it (it went away by other means).</summary>
    public void Forget(T obj)
    {
        _used.Remove(obj);
        _idle.Remove(obj);
    }

    public void ReleaseAllUnused()
    {
        var idle = _idle.ToArray();
        _idle.Clear();
        foreach (var obj in idle)
            release(obj);
    }

    internal void Clear()
    {
        _idle.Clear();
        _used.Clear();
    }
}

/// <summary>The framework's object pools by name.</summary>
public sealed class ObjectPoolComponent
{
    private readonly Dictionary<string, IObjectPool> _pools = new(StringComparer.Ordinal);

    public int Count => _pools.Count;

    public IEnumerable<IObjectPool> Pools => _pools.Values;

    public FrameworkObjectPool<T> GetOrCreatePool<T>(string name, Action<T> release)
        where T : class
    {
        if (_pools.TryGetValue(name, out var pool))
            return pool as FrameworkObjectPool<T>
                ?? throw new InvalidOperationException($"pool {name} holds another kind");
        var created = new FrameworkObjectPool<T>(name, release);
        _pools[name] = created;
        return created;
    }

    public bool HasObjectPool(string name) => _pools.ContainsKey(name);

    public IObjectPool? GetObjectPool(string name) => _pools.GetValueOrDefault(name);

    /// <summary>Releases every idle object of every pool; objects in use stay.</summary>
    public void ReleaseAllUnused()
    {
        foreach (var pool in _pools.Values)
            pool.ReleaseAllUnused();
    }

    public void Clear() => _pools.Clear();
}

/// <summary>
/// The framework's scenes, named by asset ("Assets/LocalResources/Scenes/Name.scene") over the engine's
/// scene director. A plain load replaces the loaded scenes.
/// </summary>
/// <summary>The framework's network component, which the module leaves unmade.</summary>
public sealed class NetworkComponent;

/// <summary>The framework's sound component, which the module leaves unmade.</summary>
public sealed class SoundComponent;

public sealed class SceneComponent
{
    public const string Extension = ".scene";

    private static SceneDirector Director => EngineHost.Current.Scenes;

    public static string GetSceneAssetName(string sceneName) =>
        SceneDef.Folder + sceneName + Extension;

    /// <summary>The scene name of an asset name; null for an asset outside the scene folder.</summary>
    public static string? GetSceneName(string assetName) =>
        assetName.StartsWith(SceneDef.Folder, StringComparison.Ordinal)
        && assetName.EndsWith(Extension, StringComparison.Ordinal)
        && assetName.Length > SceneDef.Folder.Length + Extension.Length
            ? assetName[SceneDef.Folder.Length..^Extension.Length]
            : null;

    public bool SceneIsLoading(string assetName) =>
        GetSceneName(assetName) is { } name && Director.IsLoading(name);

    public bool SceneIsLoaded(string assetName) =>
        GetSceneName(assetName) is { } name && Director.IsLoaded(name);

    public string[] GetLoadedSceneAssetNames() =>
        [
            .. Director
                .LoadedScenes.Where(s => !string.IsNullOrEmpty(s.Name))
                .Select(s => GetSceneAssetName(s.Name)),
        ];

    /// <summary>
    /// Asks for a scene. The engine builds one requested scene at a time, so the priority changes nothing
    /// here; the user data is kept for whoever asked. False when the name is not a scene, or it is loading
    /// or loaded.
    /// </summary>
    public bool LoadScene(string assetName, int priority = 0, object? userData = null)
    {
        if (GetSceneName(assetName) is not { } name || !Director.Load(name))
            return false;
        LastUserData = userData;
        return true;
    }

    public bool UnloadScene(string assetName) =>
        GetSceneName(assetName) is { } name && Director.Unload(name);

    /// <summary>The user data of the last scene asked for.</summary>
    public object? LastUserData { get; private set; }
}
