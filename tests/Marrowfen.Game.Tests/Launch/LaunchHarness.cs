/*
 * Runs the launch code without a window or a real host, by joining a scripted host to a headless
 * engine and offering an in-memory content fetcher. Messages from the module arrive at
 * UnityCallNative, which records them and may queue a scripted answer; Push queues requests going
 * the other way. Nothing queued reaches the module until Deliver, which Frame calls before it
 * steps the engine. The harness works on process-wide statics, so use one at a time and dispose it
 * before building the next.
 */
using System.Text.Json.Nodes;
using GameFramework;
using Marrowfen.Engine;
using Marrowfen.Engine.Data;
using Marrowfen.Engine.Platform;

namespace Marrowfen.Game.Tests.Launch;

/// <summary>
/// A host application for the module under test: it records every envelope the module sends and answers
/// requests from a script, delivering each answer on a later frame as the real host does.
/// </summary>
internal sealed class ScriptedHost : INativeHost
{
    private readonly Queue<string> _toModule = new();

    public List<NativeBridgeParam> Sent { get; } = [];
    public List<string> Raw { get; } = [];

    /// <summary>uri → (code, msg) answered to each module request with that uri.</summary>
    public Dictionary<string, (int Code, string Msg)> Answers { get; } = [];

    public void UnityCallNative(string data)
    {
        Raw.Add(data);
        // Text that does not begin with a brace is kept in Raw only. It is not parsed, so Sent,
        // Requests and ReplyTo do not see it.
        if (!data.StartsWith('{'))
            return;
        var envelope = JsonRecords.Read<NativeBridgeParam>(data)!;
        Sent.Add(envelope);
        // Only a request whose uri has an entry in Answers is answered here; anything else is just
        // recorded. A scripted request with reqId 5 queues a response that carries reqId 5 too,
        // which is how the two are matched.
        if (
            envelope.type == NativeBridgeParam.Type.Req
            && Answers.TryGetValue(envelope.uri, out var answer)
        )
            Reply(envelope.reqId, answer.Code, answer.Msg);
    }

    /// <summary>
    /// The response is serialised on its own first and then placed as a string inside the envelope,
    /// so a reader has to parse twice, as ReplyTo does for the module's responses.
    /// </summary>
    public void Reply(long reqId, int code, string msg) =>
        _toModule.Enqueue(
            JsonRecords.Write(
                new NativeBridgeParam
                {
                    reqId = reqId,
                    type = NativeBridgeParam.Type.Rsp,
                    rspData = JsonRecords.Write(
                        new NativeBridgeResponse
                        {
                            code = (NativeBridgeResponse.Code)code,
                            msg = msg,
                        }
                    ),
                }
            )
        );

    /// <summary>
    /// Counts up for the life of this host, so the first Push returns 1000, the next 1001, and no
    /// two pushed requests share an id.
    /// </summary>
    private long _nextHostReq = 1000;

    /// <summary>
    /// The returned id is the key for ReplyTo, which finds nothing until the request has been
    /// delivered and the module has responded.
    /// </summary>
    public long Push(string uri, string data)
    {
        var id = _nextHostReq++;
        _toModule.Enqueue(
            JsonRecords.Write(
                new NativeBridgeParam
                {
                    reqId = id,
                    type = NativeBridgeParam.Type.Req,
                    uri = uri,
                    reqData = data,
                }
            )
        );
        return id;
    }

    /// <summary>Hands queued messages to the module, outside any module call.</summary>
    public void Deliver()
    {
        // The queue is checked again after each message, so an answer queued while the module
        // handles one message is delivered in this same loop.
        while (_toModule.TryDequeue(out var message))
            NativeBridge.NativeCallUnity(message);
    }

    public IEnumerable<NativeBridgeParam> Requests(string uri) =>
        Sent.Where(e => e.type == NativeBridgeParam.Type.Req && e.uri == uri);

    /// <summary>
    /// The latest response with this id wins. Null means that none has been recorded, so a test
    /// that asks too early fails on its null-forgiving use.
    /// </summary>
    public NativeBridgeResponse? ReplyTo(long reqId) =>
        Sent.LastOrDefault(e => e.type == NativeBridgeParam.Type.Rsp && e.reqId == reqId)
            is { } reply
            ? JsonRecords.Read<NativeBridgeResponse>(reply.rspData)
            : null;

    /// <summary>
    /// Rebuilt from the recorded requests at each read, in the order they were sent, so a list read
    /// earlier does not grow.
    /// </summary>
    public List<int> Progress =>
        [
            .. Requests("updateResourceProgress")
                .Select(e => JsonRecords.Read<UnityCallNative.ProgressInfo>(e.reqData)!.value),
        ];
}

/// <summary>A content network held in memory; a fetch completes inside the call.</summary>
internal sealed class MemoryContent : IContentFetcher
{
    public Dictionary<string, byte[]> Files { get; } = [];
    public List<string> Fetched { get; } = [];

    public Task<byte[]> GetAsync(string url, CancellationToken cancel)
    {
        // Recorded before the lookup, so a url that fails counts as fetched too.
        Fetched.Add(url);
        // An unknown url gives a faulted task instead of throwing here, so the caller meets the
        // failure when it awaits.
        return Files.TryGetValue(url, out var bytes)
            ? Task.FromResult(bytes)
            : Task.FromException<byte[]>(new HttpRequestException($"404 {url}"));
    }
}

/// <summary>A headless engine with the module's process state reset, a bridge and the scenes registered.</summary>
internal sealed class LaunchHarness : IDisposable
{
    public LaunchHarness(string? folder = null)
    {
        // These statics outlive an engine, so they are reset before the new engine and host are
        // put in place; otherwise manifests, users or flags from an earlier test would leak into
        // this one.
        NativeBridge.ResetForTests();
        ManifestStorage.ResetForTests();
        UserStorage.ResetForTests();
        ConfigStorage.Instance.ResetForTests();
        StoreStorage.ResetForTests();
        GameContext.IsConfigUpdate = false;
        GameContext.IsLoginUserUpdate = false;
        GameContext.IsRestartLoading = false;
        GameContext.SetGameState(GameState.None);
        Folder = folder ?? Directory.CreateTempSubdirectory("marrowfen-launch-").FullName;
        // A folder passed in stays the caller's and survives Dispose, so two harnesses used in
        // turn can share one prefs.json.
        _ownsFolder = folder is null;
        PlayerPrefs.Store = new Preferences(Path.Combine(Folder, "prefs.json"));
        Engine = new EngineHost(Devices.Headless);
        NativeHost.Current = Host;
        // Each scene is given one placeholder node, so scene changes can be tested without real
        // scene content.
        foreach (var scene in SceneDef.All)
            Engine.Scenes.Register(scene, _ => new Node(scene + " content"));
        new Node(UnityNativeBridgeObject.ObjectName).Add<UnityNativeBridgeObject>();
        Engine.Step();
    }

    private readonly bool _ownsFolder;

    public string Folder { get; }
    public EngineHost Engine { get; }
    public ScriptedHost Host { get; } = new();

    /// <summary>One frame: the host delivers, then the engine runs.</summary>
    public void Frame()
    {
        // Delivering first lets the step act on the messages in the same frame. A scripted answer
        // to a request sent during the step waits for the next Frame.
        Host.Deliver();
        Engine.Step();
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
            Frame();
    }

    /// <summary>The host's usual answers to the start-up road.</summary>
    public void AnswerManifests(string? sys = null)
    {
        // Answers is read at the moment the module sends, so this must be called before the frames
        // in which it asks. A given sys replaces the whole system manifest, not single fields.
        Host.Answers["getSettingManifest"] = (
            200,
            """{"language":1,"bgMusicState":true,"effectState":true}"""
        );
        Host.Answers["getSysManifest"] = (
            200,
            sys
                ?? """{"deviceId":"d1","region":"GB","version":"1.6.12","market":"desktop","is_debug":false,"is_debug_url":true}"""
        );
    }

    public static string Login(long uid = 7, string sid = "s3cr3t-session") =>
        new JsonObject
        {
            ["user_info"] = new JsonObject
            {
                ["uid"] = uid,
                ["nickname"] = "Wren",
                ["gender"] = 2,
            },
            ["sid"] = sid,
            ["face_init"] = 1,
            ["clothes"] = "[]",
            ["face"] = "",
        }.ToJsonString();

    public void Dispose()
    {
        // Replies still queued for the main thread go nowhere rather than into the next test's host.
        NativeHost.Current = null;
        Engine.Step();
        Engine.Dispose();
        if (!_ownsFolder)
            return;
        // If the folder cannot be removed because a file is still in use, it is left behind and
        // the test result stands.
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException) { }
    }
}
