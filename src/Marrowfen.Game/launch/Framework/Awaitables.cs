using Marrowfen;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;

namespace GameFramework;

/// <summary>
/// Awaitable forms of the framework's scene, asset, web-request and download operations, and of a picture
/// fetched by address. Each task completes in a framework or engine update, never inside the call that
/// started it, except an asset load, which is ready at once.
/// </summary>
public static class AwaitableExtension
{
    /// <summary>True once the scene has loaded; false at once when the request is refused.</summary>
    public static Task<bool> LoadSceneAsync(this SceneComponent scenes, string sceneAssetName)
    {
        if (SceneComponent.GetSceneName(sceneAssetName) is not { } name)
            return Task.FromResult(false);
        var director = EngineHost.Current.Scenes;
        var done = new TaskCompletionSource<bool>();
        void OnLoaded(Scene scene)
        {
            if (scene.Name != name)
                return;
            director.Loaded -= OnLoaded;
            done.TrySetResult(true);
        }
        director.Loaded += OnLoaded;
        if (!scenes.LoadScene(sceneAssetName))
        {
            director.Loaded -= OnLoaded;
            done.TrySetResult(false);
        }
        return done.Task;
    }

    /// <summary>An asset's bytes; the load completes at once, so the task is finished when it returns.</summary>
    public static Task<byte[]?> LoadAssetAsync(this ResourceComponent resource, string assetName) =>
        Task.FromResult(ResourceComponent.LoadAsset(assetName));

    /// <summary>The answer of a web request, or the error text of its failure.</summary>
    public static Task<WebRequestResult> AddWebRequestAsync(
        this WebRequestComponent web,
        string url
    )
    {
        var done = new TaskCompletionSource<WebRequestResult>();
        var token = new object();
        Action<object?, GameEventArgs>? success = null,
            failure = null;
        void Finish(WebRequestResult result)
        {
            GameEntry.Event.Unsubscribe(WebRequestSuccessEventArgs.EventId, success!);
            GameEntry.Event.Unsubscribe(WebRequestFailureEventArgs.EventId, failure!);
            done.TrySetResult(result);
        }
        success = (_, e) =>
        {
            if (e is WebRequestSuccessEventArgs answer && answer.UserData == token)
                Finish(new WebRequestResult(answer.Bytes, null));
        };
        failure = (_, e) =>
        {
            if (e is WebRequestFailureEventArgs refusal && refusal.UserData == token)
                Finish(new WebRequestResult(null, refusal.ErrorMessage));
        };
        GameEntry.Event.Subscribe(WebRequestSuccessEventArgs.EventId, success);
        GameEntry.Event.Subscribe(WebRequestFailureEventArgs.EventId, failure);
        web.AddWebRequest(url, token);
        return done.Task;
    }

    /// <summary>The bytes at an address; the task fails with the download's error.</summary>
    public static Task<byte[]> AddDownloadAsync(this DownloadComponent download, string uri)
    {
        var done = new TaskCompletionSource<byte[]>();
        download.AddDownload(
            uri,
            bytes => done.TrySetResult(bytes),
            error => done.TrySetException(new IOException(error))
        );
        return done.Task;
    }

    /// <summary>A PNG or JPEG picture at an address; null when it cannot be fetched or read.</summary>
    public static Task<Texture2D?> DownloadTextureAsync(
        this DownloadComponent download,
        string uri
    ) =>
        download
            .AddDownloadAsync(uri)
            .ContinueWith(
                fetched =>
                    fetched.IsCompletedSuccessfully ? Texture2D.Decode(fetched.Result) : null,
                CancellationToken.None,
                TaskContinuationOptions.ExecuteSynchronously,
                TaskScheduler.Default
            );
}

/// <summary>What a web request brought: the bytes, or the error text.</summary>
public sealed record WebRequestResult(byte[]? Bytes, string? Error)
{
    public bool IsSuccess => Bytes is not null;
}

/// <summary>An asset still on its way, or one already there, given as <typeparamref name="T"/>.</summary>
public sealed class ResourceAsyncOperation<T>
    where T : class
{
    private readonly Task<object?>? _pending;
    private readonly object? _ready;

    /// <summary>An asset already loaded.</summary>
    public ResourceAsyncOperation(object? asset) => _ready = asset;

    /// <summary>A request that finishes later.</summary>
    public ResourceAsyncOperation(Task<object?> pending) => _pending = pending;

    public bool IsDone => _pending is null || _pending.IsCompleted;

    /// <summary>The asset as <typeparamref name="T"/>; null while pending, after a failure, or for another kind.</summary>
    public T? Asset =>
        _pending is null ? _ready as T
        : _pending.IsCompletedSuccessfully ? _pending.Result as T
        : null;
}
