using Marrowfen.Engine;
using Marrowfen.Engine.Assets;

namespace Marrowfen.Dev.Autoplay;

/// <summary>
/// Counts what makes a match fail although it ended: exceptions, error lines of the game or the servers, and
/// texts the table lacks.
/// </summary>
public sealed class MatchProblems
{
    /// <summary>How many of a match's error lines go to standard error; the count has the rest.</summary>
    public const int ErrorsShown = 5;

    private int _exceptions;
    private int _errors;
    private int _errorsAtStart;

    public int Exceptions => Volatile.Read(ref _exceptions);

    public int Errors => Volatile.Read(ref _errors);

    /// <summary>Starts a match's count of shown errors afresh and returns the errors logged so far.</summary>
    public int BeginMatch()
    {
        var now = Errors;
        Volatile.Write(ref _errorsAtStart, now);
        return now;
    }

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
        LanguageTable.MissingText += Missing;
        var receiver = Log.AddReceiver(entry =>
        {
            if (entry.Level == Engine.LogLevel.Exception || entry.Exception is not null)
            {
                Interlocked.Increment(ref _exceptions);
                Console.Error.WriteLine($"exception: {entry.Message} {entry.Exception}");
            }
            else if (entry.Level == Engine.LogLevel.Error)
            {
                var count = Interlocked.Increment(ref _errors);
                if (count - Volatile.Read(ref _errorsAtStart) <= ErrorsShown)
                    Console.Error.WriteLine($"error: {entry.Message}");
            }
        });
        return new Unlisten(this, receiver);
    }

    private void Missing(string id)
    {
        lock (_gate)
            _texts.Add(id);
    }

    private sealed class Unlisten(MatchProblems problems, IDisposable receiver) : IDisposable
    {
        public void Dispose()
        {
            LanguageTable.MissingText -= problems.Missing;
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
