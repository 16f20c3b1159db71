using System.Numerics;
using Avatar;
using Marrowfen.Engine.Data;

namespace Marrowfen.FaceCap;

/// <summary>The tuning of face driving and of the replay of received faces.</summary>
public sealed record DriveConfig
{
    /// <summary>Eyeball yaw at a full outward look, degrees.</summary>
    public float eye_max_outer { get; init; } = 32;

    /// <summary>Eyeball yaw at a full inward look, degrees.</summary>
    public float eye_max_inner { get; init; } = 16;

    /// <summary>Eyeball pitch at a full upward look, degrees.</summary>
    public float eye_max_up { get; init; } = -25;

    public float screenToImageScale { get; init; } = 1;

    /// <summary>Detections per second of the local drive; also the replay rate.</summary>
    public int FPS { get; init; } = 30;

    public int PoolInitCachedCount { get; init; } = 10;
    public int PoolMaxCachedCount { get; init; } = 20;
    public int PoolMimCachedCount { get; init; } = 1;

    /// <summary>Frames in a row without a face before the face fades to neutral.</summary>
    public int RestoreCheckMaxCount { get; init; } = 30;

    /// <summary>Length of the stop restore, in detection periods.</summary>
    public int RestoreFrameCount { get; init; } = 4;

    /// <summary>Queue steps of the ease-in and of the fade-out.</summary>
    public int StartFrameCount { get; init; } = 7;

    public float MouseExpressionAddition { get; init; } = 0.7f;
    public float MouseExpressionGap { get; init; } = 0.3f;

    /// <summary>The rate as a divisor: a file that leaves it out or sets it to 0 or less gets the default.</summary>
    public int SafeFps => FPS > 0 ? FPS : 30;

    /// <summary>Ease-in and fade steps, at least one.</summary>
    public int SafeStartFrames => Math.Max(1, StartFrameCount);
}

/// <summary>"Circle002" and its parent relative to the avatar root, per sex; sixteen numbers per matrix, row by row.</summary>
public sealed class Circle002RelativeMatrix
{
    public float[] boy_circle002Matrix { get; set; } = [];
    public float[] boy_circle002ParentMatrix { get; set; } = [];
    public float[] girl_circle002Matrix { get; set; } = [];
    public float[] girl_circle002ParentMatrix { get; set; } = [];

    public static float[] Write(Matrix4x4 m) => Marrowfen.Rules.MatrixRows.ToArray(m);

    public static Matrix4x4? Read(float[]? v) => Marrowfen.Rules.MatrixRows.FromArray(v);
}

public static class DriveConstants
{
    private const string Tag = nameof(DriveConstants);
    public const string ConfigFile = "AvatarDriveConstants.json";
    public const string NeckMatrixFile = "AvatarNeckMatrix.json";

    private static readonly object s_gate = new();
    private static DriveConfig? s_config;
    private static (Matrix4x4, Matrix4x4)? s_boy,
        s_girl;
    private static bool s_matricesRead;

    /// <summary>The configuration as read; records are immutable, so every reader may share it.</summary>
    public static DriveConfig Current
    {
        get
        {
            lock (s_gate)
                return s_config ?? DriveConfig();
        }
    }

    /// <summary>The configuration, read once per process; a missing file leaves the defaults.</summary>
    public static DriveConfig DriveConfig()
    {
        lock (s_gate)
        {
            if (s_config is null)
            {
                s_config = new DriveConfig();
                if (AvatarResUtil.LoadAvatarConfig(ConfigFile) is { } text)
                {
                    // The file replaces the defaults as a whole: a field it leaves out reads as zero.
                    var read = JsonRecords.TryRead<DriveConfig>(Zeroed(text));
                    if (read is not null)
                    {
                        s_config = read;
                        Logger.LogInfo(Tag, "read DriveConfig {0}", text);
                    }
                    else
                        Logger.LogError(Tag, "{0} is not readable; the defaults stay", ConfigFile);
                }
            }
            return s_config with { };
        }
    }

    // Starts from an all-zero record, then the file's own fields.
    private static string Zeroed(string text)
    {
        System.Text.Json.Nodes.JsonObject? node;
        try
        {
            node = System.Text.Json.Nodes.JsonNode.Parse(text) as System.Text.Json.Nodes.JsonObject;
        }
        catch (System.Text.Json.JsonException)
        {
            return "null";
        }
        if (node is null)
            return "null";
        var zero = new System.Text.Json.Nodes.JsonObject();
        foreach (var p in typeof(DriveConfig).GetProperties())
            if (p.CanWrite)
                zero[p.Name] = 0;
        foreach (var (k, v) in node)
            zero[k] = v?.DeepClone();
        return zero.ToJsonString();
    }

    /// <summary>
    /// The neck bone's and its parent's rest matrices relative to the avatar root; null when the file is
    /// missing or unreadable, so that no head is driven with made-up matrices.
    /// </summary>
    public static (Matrix4x4 Neck, Matrix4x4 Parent)? GetNeckMatrix(bool isMale)
    {
        lock (s_gate)
        {
            if (!s_matricesRead)
            {
                s_matricesRead = true;
                var text = AvatarResUtil.LoadAvatarConfig(NeckMatrixFile);
                var file = text is null ? null : JsonRecords.TryRead<Circle002RelativeMatrix>(text);
                if (file is null)
                    Logger.LogError(Tag, "{0} is missing or unreadable", NeckMatrixFile);
                else
                {
                    s_boy = Pair(file.boy_circle002Matrix, file.boy_circle002ParentMatrix);
                    s_girl = Pair(file.girl_circle002Matrix, file.girl_circle002ParentMatrix);
                }
            }
            return isMale ? s_boy : s_girl;
        }
    }

    private static (Matrix4x4, Matrix4x4)? Pair(float[] neck, float[] parent) =>
        Circle002RelativeMatrix.Read(neck) is { } n && Circle002RelativeMatrix.Read(parent) is { } p
            ? (n, p)
            : null;

    /// <summary>Forgets what was read, for tests that change the files.</summary>
    internal static void Reset()
    {
        lock (s_gate)
        {
            s_config = null;
            s_matricesRead = false;
            s_boy = s_girl = null;
        }
    }

    /// <summary>An avatar counts as male unless it is a girl.</summary>
    public static bool IsMale(Sex sex) => sex != Sex.Girl;
}
