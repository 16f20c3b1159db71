namespace Marrowfen;

/// <summary>Whole-file reads and chunked writes for the picture cache. Failures are reported, never thrown.</summary>
public static class FileUtils
{
    private const int ChunkSize = 1024;

    public static byte[]? ReadStreamBytes(string path)
    {
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e)
        {
            Console.WriteLine(e.Message);
            return null;
        }
    }

    /// <summary>Makes the folder named by the text before the last "/".</summary>
    public static void CheckFolder(string path)
    {
        try
        {
            var slash = path.LastIndexOf('/');
            if (slash <= 0)
                return;
            var folder = path[..slash];
            if (!Directory.Exists(folder))
                Directory.CreateDirectory(folder);
        }
        catch (Exception e)
        {
            Console.WriteLine(e.Message);
        }
    }

    public static bool SaveFile(string path, byte[] bytes, Action<float>? progress = null) =>
        SaveFile(path, new MemoryStream(bytes, writable: false), progress);

    /// <summary>
    /// Copies the stream into the file. The bytes go to a temporary file first and replace the target only once
    /// all of them are written, so a failed write never leaves a partial file that looks cached.
    /// </summary>
    public static bool SaveFile(string path, Stream source, Action<float>? progress = null)
    {
        // A name of its own per write, so two downloads of one picture never share a half-written file.
        var temporary = $"{path}.{Path.GetRandomFileName()}.part";
        try
        {
            CheckFolder(path);
            using (source)
            {
                using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write))
                    Copy(source, file, progress);
                File.Move(temporary, path, overwrite: true);
            }
            return true;
        }
        catch (Exception e)
        {
            Console.WriteLine(e.Message);
            TryDelete(temporary);
            return false;
        }
    }

    /// <summary>True when the file exists and holds at least one byte.</summary>
    public static bool IsExit(string path)
    {
        var info = new FileInfo(path);
        return info.Exists && info.Length > 0;
    }

    private static void Copy(Stream source, Stream target, Action<float>? progress)
    {
        var total = source.CanSeek ? source.Length : 0;
        Span<byte> buffer = stackalloc byte[ChunkSize];
        long written = 0;
        int read;
        while ((read = source.Read(buffer)) > 0)
        {
            target.Write(buffer[..read]);
            written += read;
            progress?.Invoke((float)written / total);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
