/*
 * Gets camera permission and album pictures from the host and hands the results to callbacks.
 * Camera requests go through UnityCallNativeImpl, and refusal and failure both end as false. For
 * the album, PickImage stores the callback, attaches a receiver to the caller's node and opens the
 * picker; the host later calls that receiver with base64 text, which AlbumWrapper decodes and
 * delivers.
 */
using Marrowfen.Engine;
using Marrowfen.Engine.Imaging;
using UnityCallNative;

namespace Marrowfen;

/// <summary>Camera permission through the host.</summary>
public sealed class CameraAuthorizationUtil : MonoSingleton<CameraAuthorizationUtil>
{
    private const string Tag = nameof(CameraAuthorizationUtil);

    public static void Request(Action<bool>? callback) =>
        UnityCallNativeImpl.RequestCamera(
            granted =>
            {
                if (granted)
                    Logger.LogInfo(Tag, "has android camera authorization");
                else
                    Logger.LogError(Tag, "has no android camera authorization");
                callback?.Invoke(granted);
            },
            (code, message) =>
            {
                // The callback cannot tell a failed call from a refusal, so the reason is only in
                // the log; the cast makes code 502 appear as Canceled.
                Logger.LogError(Tag, "{0}{1}", (NativeBridgeResponse.Code)code, message);
                callback?.Invoke(false);
            }
        );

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
        // One callback is held per wrapper, so a new pick replaces one still waiting.
        imageCalllback = callback;
        var receiver = node.Get<AlbumReceiveMessage>() ?? node.Add<AlbumReceiveMessage>();
        receiver.albumWrapper = this;
        // The receiver is fully set up before the album opens, so an answer given during OpenAlbum
        // still finds its way back.
        Receiver = receiver;
        Host?.OpenAlbum();
    }

    public void PickImageCallBackBase64(string base64)
    {
        byte[] bytes;
        try
        {
            // Null is treated as empty text and yields zero bytes. Bad base64, no bytes and an
            // undecodable picture all return without using up the callback, so a later valid
            // picture still reaches it.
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
        // Cleared before the call, so that a callback which starts another pick does not have its
        // new callback wiped, and a repeated answer delivers nothing.
        imageCalllback = null;
        callback?.Invoke(image);
    }
}
