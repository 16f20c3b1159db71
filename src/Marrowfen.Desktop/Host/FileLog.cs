using Marrowfen.Engine;

namespace Marrowfen.Desktop.Host;

/// <summary>Every engine log line, appended to a file of the day in the data folder.</summary>
public sealed class FileLog : IDisposable
{
    private readonly Lock _gate = new();
    private readonly StreamWriter _writer;
    private readonly IDisposable _receiver;

    public FileLog(string folder)
    {
        Directory.CreateDirectory(folder);
        File = Path.Combine(folder, $"marrowfen-{DateTime.Now:yyyyMMdd}.log");
        _writer = new StreamWriter(
            new FileStream(File, FileMode.Append, FileAccess.Write, FileShare.Read)
        )
        {
            AutoFlush = true,
        };
        _receiver = Log.AddReceiver(Write);
    }

    public string File { get; }

    private void Write(LogEntry entry)
    {
        lock (_gate)
        {
            _writer.WriteLine($"{DateTime.Now:HH:mm:ss.fff} {entry.Level} {entry.Message}");
            if (entry.Exception is { } e)
                _writer.WriteLine(e);
        }
    }

    public void Dispose()
    {
        _receiver.Dispose();
        lock (_gate)
            _writer.Dispose();
    }
}
