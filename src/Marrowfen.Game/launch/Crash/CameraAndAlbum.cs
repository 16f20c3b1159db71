using Marrowfen.Engine;
using Marrowfen.Engine.Imaging;
using UnityCallNative;

namespace Marrowfen;

/// <summary>Camera permission through the host.</summary>
public sealed class CameraAuthorizationUtil : MonoSingleton<CameraAuthorizationUtil>
{
    private const string Tag = nameof(CameraAuthorizationUtil);

    private static int s_asking;
    private static int s_expected;
    private static readonly List<Action> s_afterAnswers = [];

    /// <summary>
    /// True while a camera request waits for the host, which may be showing its permission prompt, or while
    /// one is announced and about to be made.
    /// </summary>
    public static bool IsAsking => s_asking > 0 || s_expected > 0;

    /// <summary>Counts a request that is about to be made as asking until the handle is disposed.</summary>
    public static IDisposable Expect()
    {
        s_expected++;
        return new Expectation();
    }

    private sealed class Expectation : IDisposable
    {
        private bool _ended;

        public void Dispose()
        {
            if (_ended)
                return;
            _ended = true;
            s_expected = Math.Max(0, s_expected - 1);
            RunWaiting();
        }
    }

    /// <summary>Runs the action now, or once every camera request has its answer, so it never opens under the prompt.</summary>
    public static void WhenAnswered(Action action)
    {
        if (IsAsking)
            s_afterAnswers.Add(action);
        else
            action();
    }

    public static void Request(Action<bool>? callback)
    {
        s_asking++;
        UnityCallNativeImpl.RequestCamera(
            granted =>
            {
                if (granted)
                    Logger.LogInfo(Tag, "has android camera authorization");
                else
                    Logger.LogError(Tag, "has no android camera authorization");
                Answered(callback, granted);
            },
            (code, message) =>
            {
                Logger.LogError(Tag, "{0}{1}", (NativeBridgeResponse.Code)code, message);
                Answered(callback, false);
            }
        );
    }

    private static void Answered(Action<bool>? callback, bool granted)
    {
        s_asking = Math.Max(0, s_asking - 1);
        try
        {
            callback?.Invoke(granted);
        }
        finally
        {
            RunWaiting();
        }
    }

    private static void RunWaiting()
    {
        if (IsAsking || s_afterAnswers.Count == 0)
            return;
        var waiting = s_afterAnswers.ToArray();
        s_afterAnswers.Clear();
        foreach (var action in waiting)
            action();
    }

    /// <summary>Drops the count of unanswered requests with the bridge's callbacks, whose answers can no longer come.</summary>
    internal static void ForgetRequests()
    {
        s_asking = 0;
        s_expected = 0;
        s_afterAnswers.Clear();
    }

    public static void HasAuthorization(Action<bool>? callback) =>
        UnityCallNativeImpl.HasCameraAuth(
            has => callback?.Invoke(has),
            (_, message) =>
            {
                Logger.LogError(Tag, "{0}", message);
                callback?.Invoke(false);
            }
        );
}

/// <summary>The host's album, outside the envelope: it opens a picker and answers with the picture.</summary>
public interface IAlbumHost
{
    void OpenAlbum();
}

/// <summary>Receives the picked picture on the scene object the host addresses.</summary>
public sealed class AlbumReceiveMessage : Component
{
    public AlbumWrapper? albumWrapper;

    public void PickImageCallBackBase64(string base64) =>
        albumWrapper?.PickImageCallBackBase64(base64);
}

public sealed class AlbumWrapper
{
    public static IAlbumHost? Host { get; set; }

    /// <summary>The object the host sends its answer to; the latest caller's.</summary>
    public static AlbumReceiveMessage? Receiver { get; private set; }

    private Action<RgbaImage>? imageCalllback;

    public void PickImage(Node node, Action<RgbaImage> callback)
    {
        imageCalllback = callback;
        var receiver = node.Get<AlbumReceiveMessage>() ?? node.Add<AlbumReceiveMessage>();
        receiver.albumWrapper = this;
        Receiver = receiver;
        Host?.OpenAlbum();
    }

    public void PickImageCallBackBase64(string base64)
    {
        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(base64 ?? "");
        }
        catch (FormatException)
        {
            return;
        }
        if (bytes.Length == 0 || ImageCodec.Decode(bytes) is not { } image)
            return;
        Logger.LogInfo(
            nameof(AlbumWrapper),
            "PickImageCallBackBase64 width: {0} height: {1}",
            image.Width,
            image.Height
        );
        var callback = imageCalllback;
        imageCalllback = null;
        callback?.Invoke(image);
    }
}
