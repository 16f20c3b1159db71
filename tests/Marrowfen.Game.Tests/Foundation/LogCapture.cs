namespace Marrowfen.Game.Tests.Foundation;

/// <summary>Records what reaches the engine's log while it is alive; other writers still go through.</summary>
internal sealed class LogCapture : IDisposable
{
    private static readonly Lock Gate = new();
    private static readonly List<LogCapture> Active = [];
    private static Action<LogChannel, string>? _previous;
    private readonly List<(LogChannel Channel, string Line)> _lines = [];

    public LogCapture()
    {
        lock (Gate)
        {
            if (Active.Count == 0)
            {
                _previous = EngineLog.Sink;
                EngineLog.Sink = Record;
            }
            Active.Add(this);
        }
    }

    public IReadOnlyList<(LogChannel Channel, string Line)> Lines
    {
        get
        {
            lock (Gate)
                return [.. _lines];
        }
    }

    public IEnumerable<string> Containing(string text) =>
        Lines.Where(l => l.Line.Contains(text, StringComparison.Ordinal)).Select(l => l.Line);

    public void Dispose()
    {
        lock (Gate)
        {
            Active.Remove(this);
            if (Active.Count == 0)
                EngineLog.Sink = _previous!;
        }
    }

    private static void Record(LogChannel channel, string line)
    {
        lock (Gate)
            foreach (var capture in Active)
                capture._lines.Add((channel, line));
    }
}
