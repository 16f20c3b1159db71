using Marrowfen.Engine;
using Marrowfen.Engine.Assets;

namespace Marrowfen.Dev.Autoplay;

/// <summary>Counts what makes a match fail although it ended: exceptions and texts the table lacks.</summary>
public sealed class MatchProblems
{
    private int _exceptions;

    public int Exceptions => Volatile.Read(ref _exceptions);

    private readonly HashSet<string> _texts = [];
    private readonly Lock _gate = new();

    /// <summary>Text ids the table lacks, as "text:ID".</summary>
    public IReadOnlyList<string> MissingTexts
    {
        get
        {
            lock (_gate)
                return [.. _texts.Order(StringComparer.Ordinal).Select(id => "text:" + id)];
        }
    }

    public IDisposable Listen()
    {
        LanguageTable.MissingText = id =>
        {
            lock (_gate)
                _texts.Add(id);
        };
        var receiver = Log.AddReceiver(entry =>
        {
            if (entry.Level == Engine.LogLevel.Exception || entry.Exception is not null)
            {
                Interlocked.Increment(ref _exceptions);
                Console.Error.WriteLine($"exception: {entry.Message} {entry.Exception}");
            }
        });
        return new Unlisten(receiver);
    }

    private sealed class Unlisten(IDisposable receiver) : IDisposable
    {
        public void Dispose()
        {
            LanguageTable.MissingText = null;
            receiver.Dispose();
        }
    }
}

/// <summary>An asset source that remembers every path asked for and not found.</summary>
public sealed class CountingAssetSource(IAssetSource inner) : IAssetSource
{
    private readonly HashSet<string> _missing = [];
    private readonly Lock _gate = new();

    public IReadOnlyList<string> Missing
    {
        get
        {
            lock (_gate)
                return [.. _missing.Order(StringComparer.Ordinal)];
        }
    }

    // Probing is how optional assets (language variants) are looked for, so only failed reads count.
    public bool Exists(string path) => inner.Exists(path);

    public byte[]? ReadAllBytes(string path) => Note(path, inner.ReadAllBytes(path));

    public Stream? Open(string path) => Note(path, inner.Open(path));

    private T? Note<T>(string path, T? found)
        where T : class
    {
        if (found is null)
            lock (_gate)
                _missing.Add(path);
        return found;
    }
}
