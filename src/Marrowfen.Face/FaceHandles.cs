using System.Collections.Concurrent;

namespace STAvatar;

/// <summary>Opaque handles for the face layer's objects; 0 is "none".</summary>
internal static class FaceHandles
{
    private static readonly ConcurrentDictionary<nint, object> s_objects = new();
    private static long s_next;

    public static nint Add(object target)
    {
        var handle = (nint)Interlocked.Increment(ref s_next);
        s_objects[handle] = target;
        return handle;
    }

    public static T? Get<T>(nint handle)
        where T : class => handle != 0 && s_objects.TryGetValue(handle, out var o) ? o as T : null;

    public static object? Remove(nint handle) => s_objects.TryRemove(handle, out var o) ? o : null;
}

/// <summary>
/// Whether the native vision runtime can be loaded. It is tried once, on the first request for a tracker,
/// so that games that never track a face never load it.
/// </summary>
public static class FaceRuntime
{
    private static readonly Lazy<string?> s_failure = new(Probe);

    /// <summary>Why the runtime cannot be used, or null when it can.</summary>
    public static string? Failure => s_failure.Value;

    public static bool Available => Failure is null;

    private static string? Probe()
    {
        try
        {
            return ProbeNative();
        }
        catch (Exception e)
            when (e
                    is DllNotFoundException
                        or TypeInitializationException
                        or BadImageFormatException
                        or EntryPointNotFoundException
                        or FileNotFoundException
            )
        {
            return "the vision runtime could not be loaded: " + (e.InnerException ?? e).Message;
        }
    }

    // Kept apart so that the vision library's types are only resolved inside the guarded call.
    [System.Runtime.CompilerServices.MethodImpl(
        System.Runtime.CompilerServices.MethodImplOptions.NoInlining
    )]
    private static string? ProbeNative()
    {
        using var probe = new OpenCvSharp.Mat(1, 1, OpenCvSharp.MatType.CV_8UC1);
        return probe.Empty() ? "the vision runtime does not work" : null;
    }
}

internal sealed class HumanActionState(FaceTracker tracker, ulong flags)
{
    public FaceTracker Tracker { get; } = tracker;
    public ulong Flags { get; } = flags;

    // One detection at a time per handle: a handle is meant for one thread, this keeps a misuse harmless.
    public object Gate { get; } = new();
}

internal sealed class GenAvatarState
{
    public bool ConfigLoaded;
    public STFaceInfo? Face;
    public bool IsMale;
    public Dictionary<string, float>? Sliders;
    public STAvatarEyebrowType Eyebrow;
}

internal sealed class FaceFeatureState;

internal sealed class FaceAttributeState;
