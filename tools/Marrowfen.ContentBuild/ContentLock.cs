/*
 * Keeps two builds from writing to one output folder at once by holding its .lock file open,
 * unshared, until the caller disposes the returned stream.
 */
namespace Marrowfen.ContentBuild;

/// <summary>An exclusive lock on the output folder, held for the whole build.</summary>
public static class ContentLock
{
    public static IDisposable Take(string outputRoot)
    {
        Directory.CreateDirectory(outputRoot);
        var path = Path.Combine(outputRoot, ".lock");
        var deadline = DateTime.UtcNow.AddMinutes(5);
        while (true)
        {
            try
            {
                return new FileStream(
                    path,
                    FileMode.OpenOrCreate,
                    FileAccess.ReadWrite,
                    FileShare.None
                );
            }
            catch (IOException) when (DateTime.UtcNow < deadline)
            {
                // After five minutes the filter stops matching and the IOException reaches the
                // caller.
                Thread.Sleep(100);
            }
        }
    }
}
