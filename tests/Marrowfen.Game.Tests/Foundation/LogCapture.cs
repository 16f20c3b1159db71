using Marrowfen.Engine;

namespace Marrowfen.Game.Tests.Foundation;

/// <summary>Records what reaches the engine's log while it is alive; tests run side by side, so filter by text.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly Lock _gate = new();
    private readonly List<LogEntry> _entries = [];
    private readonly IDisposable _receiver;

    public LogCapture() =>
        _receiver = Log.AddReceiver(entry =>
        {
            lock (_gate)
                _entries.Add(entry);
        });

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_gate)
                return [.. _entries];
        }
    }

    public IEnumerable<string> Containing(string text) =>
        Entries
            .Where(e => e.Message.Contains(text, StringComparison.Ordinal))
            .Select(e => e.Message);

    public void Dispose() => _receiver.Dispose();
}
