using System.Globalization;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.Platform;

namespace Marrowfen;

/// <summary>
/// The screenshots of the minimap: "Record"/game/round_n.png in the application's cache folder, and the
/// plain preferences that remember the last game, round and number.
/// </summary>
public static class RecordStore
{
    public const string Folder = "Record";
    public const string GameKey = "Record_Game_id";
    public const string RoundKey = "Record_round_id";
    public const string NumberKey = "Record_id";

    private static StoreageManager Prefs => StoreageManager.Instance;

    /// <summary>The application's own cache folder; the album's folder lives inside it.</summary>
    public static string CacheFolder { get; set; } =
        Path.Combine(Path.GetTempPath(), "marrowfen-cache");

    /// <summary>Reads a render texture as PNG bytes and hands them on (none when it cannot be read).</summary>
    public static Action<RenderTexture, Action<byte[]?>> ReadPixels { get; set; } =
        ReadAfterDrawing;

    public static string GameFolder(string game) => Path.Combine(CacheFolder, Folder, game);

    public static string FileName(int round, int number) =>
        string.Format(CultureInfo.InvariantCulture, "{0}_{1}.png", round, number);

    public static string ShotPath(string game, int round, int number) =>
        Path.Combine(GameFolder(game), FileName(round, number));

    /// <summary>
    /// The round and number of the next screenshot, remembered at once; the first of round 1 of a game
    /// clears every earlier game's pictures.
    /// </summary>
    public static (int Round, int Number) NextShot(string game, int currentRound)
    {
        var number = 1;
        int round;
        if (game == Prefs.GetString(GameKey))
        {
            number = Prefs.GetInt(NumberKey) + 1;
            round = Prefs.GetInt(RoundKey);
        }
        else
        {
            Prefs.SetString(GameKey, game);
            round = 0;
        }
        if (round != currentRound)
        {
            round = currentRound;
            number = 1;
        }
        Prefs.SetInt(RoundKey, round);
        Prefs.SetInt(NumberKey, number);
        var root = Path.Combine(CacheFolder, Folder);
        if (round == 1 && number == 1 && Directory.Exists(root))
        {
            try
            {
                Directory.Delete(root, recursive: true);
            }
            catch (IOException e)
            {
                Logger.LogError("Record", "old screenshots could not be removed: {0}", e.Message);
            }
        }
        return (round, number);
    }

    /// <summary>Writes a screenshot; false (and a log line) when the file cannot be written.</summary>
    public static bool Write(string game, int round, int number, byte[] png)
    {
        try
        {
            Directory.CreateDirectory(GameFolder(game));
            // Whole or not at all: the album lists every picture file it finds.
            Marrowfen.Engine.Data.WholeFile.Write(
                ShotPath(game, round, number),
                png,
                keepCopy: false
            );
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.LogError(
                "Record",
                "screenshot {0} not saved: {1}",
                FileName(round, number),
                e.Message
            );
            return false;
        }
    }

    /// <summary>A screenshot's picture, or none when the file is missing, unreadable or not a picture.</summary>
    public static Texture2D? Load(string game, int round, int number, out bool exists)
    {
        var path = ShotPath(game, round, number);
        exists = File.Exists(path);
        if (!exists)
            return null;
        try
        {
            var texture = Texture2D.Decode(File.ReadAllBytes(path));
            if (texture is null)
                Logger.LogError("Record", "screenshot {0} is not a picture; skipped", path);
            return texture;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.LogError("Record", "screenshot {0} unreadable; skipped: {1}", path, e.Message);
            return null;
        }
    }

    // The picture exists only once the renderer has drawn the frame; read it right after.
    private static void ReadAfterDrawing(RenderTexture texture, Action<byte[]?> done)
    {
        var renderer = SceneRenderer.For(EngineHost.Current);
        Action<IGraphicsDevice>? once = null;
        once = device =>
        {
            renderer.Drawn -= once;
            try
            {
                var rgba = new byte[texture.Width * texture.Height * 4];
                device.ReadPixels(texture, new RectI(0, 0, texture.Width, texture.Height), rgba);
                done(Texture2D.FromRgba(texture.Width, texture.Height, rgba).EncodePng());
            }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException)
            {
                Logger.LogError("Record", "the minimap picture could not be read: {0}", e.Message);
                done(null);
            }
        };
        renderer.Drawn += once;
    }
}
