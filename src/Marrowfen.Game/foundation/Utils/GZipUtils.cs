using System.IO.Compression;
using System.Text;

namespace Marrowfen;

/// <summary>Text carried as Base64 of a gzip stream; the saved face data travels this way.</summary>
public static class GZipUtils
{
    /// <summary>
    /// The most a stream may unpack to. Its input is other players' face data, so a small stream that swells
    /// without end is refused like a broken one.
    /// </summary>
    public const int MaxDecompressedBytes = 1 << 20;

    private const int ChunkSize = 1024;

    public static string GZipCompressString(string? text) =>
        string.IsNullOrEmpty(text)
            ? ""
            : Convert.ToBase64String(Compress(Encoding.UTF8.GetBytes(text)));

    public static string GZipDecompressString(string? text) =>
        string.IsNullOrEmpty(text)
            ? ""
            : Encoding.UTF8.GetString(Decompress(Convert.FromBase64String(text)));

    public static string GetStringByDataset(string? text) => GZipCompressString(text);

    public static string GetDatasetByString(string? text) => GZipDecompressString(text);

    public static byte[] Compress(byte[] bytes)
    {
        using var output = new MemoryStream();
        using (
            var gzip = new GZipStream(output, new ZLibCompressionOptions { CompressionLevel = 6 })
        )
            gzip.Write(bytes);
        return output.ToArray();
    }

    /// <exception cref="InvalidDataException">The stream is broken or unpacks beyond <see cref="MaxDecompressedBytes"/>.</exception>
    public static byte[] Decompress(byte[] bytes)
    {
        using var gzip = new GZipStream(
            new MemoryStream(bytes, writable: false),
            CompressionMode.Decompress
        );
        using var output = new MemoryStream();
        Span<byte> buffer = stackalloc byte[ChunkSize];
        int read;
        while ((read = gzip.Read(buffer)) > 0)
        {
            if (output.Length + read > MaxDecompressedBytes)
                throw new InvalidDataException(
                    $"gzip stream unpacks beyond {MaxDecompressedBytes} bytes"
                );
            output.Write(buffer[..read]);
        }
        return output.ToArray();
    }
}
