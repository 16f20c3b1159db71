/*
 * Exchanges JSON envelopes between the module and the host application. An outgoing call gets a
 * new request id, parks its callback under that id and leaves through NativeHost. Incoming text
 * enters at UnityNativeBridgeObject and reaches NativeBridge.NativeCallUnity, where a reply
 * completes the parked callback and a request goes to the handler registered for its uri. Handlers
 * answer through the UnityResponseNative methods, which queue the reply on the main thread.
 * Handlers have to be registered before the host calls, which OnCreated does; until then requests
 * are answered as not implemented. The id counter and both maps are shared static state without
 * locks, so they belong to the main thread.
 */
using System.Text.Json.Serialization;
using System.Text.RegularExpressions;
using Marrowfen.Engine;
using Marrowfen.Engine.Data;

namespace Marrowfen;

/// <summary>The host application's bridge entry: every module request and reply leaves through it.</summary>
public interface INativeHost
{
    void UnityCallNative(string data);
}

/// <summary>The one road from the module to the host's bridge.</summary>
public static class NativeHost
{
    /// <summary>
    /// While this is null, outgoing text is dropped without an error and is not kept for later.
    /// </summary>
    public static INativeHost? Current { get; set; }

    public static void UnityCallNative(string data) => Current?.UnityCallNative(data);
}

/// <summary>One call between module and host, in either direction.</summary>
public sealed class NativeBridgeParam
{
    public enum Type
    {
        Req = 1,
        Rsp = 2,
    }

    /// <summary>
    /// Chosen by the side that sends the request and copied into the reply, which is how the two
    /// are matched.
    /// </summary>
    public long reqId;
    /// <summary>
    /// Left unset it is 0, which is neither Req nor Rsp, and NativeCallUnity then ignores the
    /// envelope.
    /// </summary>
    public Type type;
    public string uri = "";
    public string reqData = "";
    /// <summary>
    /// Holds a NativeBridgeResponse already written as JSON, so it is JSON text nested inside the
    /// envelope's own JSON.
    /// </summary>
    public string rspData = "";
}

public sealed class NativeBridgeResponse
{
    public enum Code
    {
        Success = 200,
        NotImplemented = 500,
        Failed = 501,
        Canceled = 502,
    }

    public Code code;
    public string msg = "";

    /// <summary>
    /// Derived from code, so it is kept out of the JSON sent to the host.
    /// </summary>
    [JsonIgnore]
    public bool IsSuccess => code == Code.Success;
}

/// <summary>Base of every host-to-module handler; one object per uri for the life of the process.</summary>
public abstract class NativeCallUnityHandler
{
    /// <summary>
    /// Read at registration as the lookup key and again by handlers when they reply, so it must
    /// return the same non-empty text each time.
    /// </summary>
    public abstract string URI();

    public abstract void OnNativeCallUnity(long reqId, string data);
}

public static partial class NativeBridge
{
    private const string Tag = "NativeBridge";
    /// <summary>
    /// Incremented before use, so the first request carries id 1.
    /// </summary>
    private static long unityCallNativeReqID;
    private static readonly Dictionary<
        long,
        Action<NativeBridgeResponse>
    > unityCallNativeCallbacksMap = [];
    private static readonly Dictionary<string, NativeCallUnityHandler> nativeCallUnityHandlersMap =
    [];

    /// <summary>The callbacks still waiting for their host reply.</summary>
    public static int PendingCount => unityCallNativeCallbacksMap.Count;

    public static NativeCallUnityHandler? HandlerOf(string uri) =>
        nativeCallUnityHandlersMap.GetValueOrDefault(uri);

    public static void UnityCallNative(
        string uri,
        string? data,
        Action<NativeBridgeResponse>? callback
    )
    {
        // Nothing is sent for an empty uri, and the callback is not invoked.
        if (string.IsNullOrEmpty(uri))
            return;
        var reqId = ++unityCallNativeReqID;
        var param = new NativeBridgeParam
        {
            reqId = reqId,
            type = NativeBridgeParam.Type.Req,
            uri = uri,
            reqData = string.IsNullOrEmpty(data) ? "" : data,
        };
        // Stored before the text is sent, because a host that replies during the call would
        // otherwise find no callback. For example, the first request parks its callback under 1,
        // and a Rsp envelope with reqId 1 takes it out and runs it.
        if (callback is not null)
            unityCallNativeCallbacksMap[reqId] = callback;
        var text = JsonRecords.Write(param);
        if (!string.IsNullOrEmpty(text))
            NativeHost.UnityCallNative(text);
    }

    /// <summary>Passes a ready text to the host unchanged.</summary>
    public static void UnityCallNative(string param)
    {
        if (!string.IsNullOrEmpty(param))
            NativeHost.UnityCallNative(param);
    }

    /// <summary>
    /// The envelope is built and sent later by the dispatcher, so a handler that has called this
    /// cannot assume the host already has the reply.
    /// </summary>
    public static void UnityResponseNative(string uri, long rspReqId, int code, string msg) =>
        MainDispatcher.QueueOnMainThread(_ => _UnityResponseNative(uri, rspReqId, code, msg), null);

    public static void UnityResponseNative(
        string uri,
        long rspReqId,
        NativeBridgeResponse.Code code,
        string msg
    ) => UnityResponseNative(uri, rspReqId, (int)code, msg);

    public static void UnityResponseNativeSuccess(string uri, long rspReqId) =>
        UnityResponseNative(uri, rspReqId, NativeBridgeResponse.Code.Success, "success");

    public static void UnityResponseNativeNotImplemented(string uri, long rspReqId) =>
        UnityResponseNative(
            uri,
            rspReqId,
            NativeBridgeResponse.Code.NotImplemented,
            "not implemented"
        );

    private static void _UnityResponseNative(string uri, long rspReqId, int code, string msg)
    {
        // A reply with an empty msg is not sent at all, so even a plain success has to carry some
        // text.
        if (string.IsNullOrEmpty(msg) || string.IsNullOrEmpty(uri))
            return;
        var response = new NativeBridgeResponse
        {
            code = (NativeBridgeResponse.Code)code,
            msg = msg,
        };
        // The response is serialised first and then embedded as a string, which escapes its
        // quotes. The JSON that GetGameState puts in msg is therefore escaped once more than the
        // response around it.
        var param = new NativeBridgeParam
        {
            reqId = rspReqId,
            uri = uri,
            type = NativeBridgeParam.Type.Rsp,
            rspData = JsonRecords.Write(response),
        };
        var text = JsonRecords.Write(param);
        if (!string.IsNullOrEmpty(text))
            NativeHost.UnityCallNative(text);
    }

    /// <summary>The receiving entry: one envelope text from the host, on the main thread.</summary>
    public static void NativeCallUnity(string param)
    {
        // Logged before parsing, so that text which cannot be read still shows up in the log.
        // Masking keeps the key and the quotes: "sid":"abc" is logged as "sid":"***".
        Logger.LogInfo(Tag, "NativeCallUnity: {0}", MaskSecrets(param));
        var envelope =
            JsonRecords.Read<NativeBridgeParam>(param)
            ?? throw new FormatException("not a bridge envelope");
        switch (envelope.type)
        {
            case NativeBridgeParam.Type.Rsp:
                // Removed before it runs, so a second reply with the same id, or one with an
                // unknown id, is ignored.
                if (!unityCallNativeCallbacksMap.Remove(envelope.reqId, out var callback))
                    return;
                // Response text that reads as null becomes a Failed response, so the caller still
                // hears back.
                var response =
                    JsonRecords.Read<NativeBridgeResponse>(envelope.rspData)
                    ?? new NativeBridgeResponse { code = NativeBridgeResponse.Code.Failed };
                callback(response);
                break;
            case NativeBridgeParam.Type.Req:
                // Handlers get an empty string in place of null data. A null uri is looked up as
                // "", which registration refuses, so it counts as not implemented; that reply is
                // then dropped because its uri is empty.
                if (nativeCallUnityHandlersMap.TryGetValue(envelope.uri ?? "", out var handler))
                    handler.OnNativeCallUnity(envelope.reqId, envelope.reqData ?? "");
                else
                    UnityResponseNativeNotImplemented(envelope.uri ?? "", envelope.reqId);
                break;
        }
    }

    /// <summary>
    /// A later handler with the same uri replaces the earlier one; a handler with an empty uri is
    /// skipped.
    /// </summary>
    public static void RegisterNativeCallUnityHandler(NativeCallUnityHandler handler)
    {
        var uri = handler.URI();
        if (!string.IsNullOrEmpty(uri))
            nativeCallUnityHandlersMap[uri] = handler;
    }

    /// <summary>Reads a host payload; a failed read is reported to the host as a start-up error.</summary>
    public static T? OnSerilizeNativeData<T>(string data)
        where T : class
    {
        // A null result has two meanings: the text itself read as null, or the read threw. Only
        // the second is logged and reported.
        try
        {
            return JsonRecords.Read<T>(data);
        }
        catch (Exception e)
        {
            var text = "解析数据失败:" + e.Message;
            Logger.LogError(Tag, "{0}", text);
            global::UnityCallNative.LaunchBinder.UpdateResourceProgress(100, true, text);
            return null;
        }
    }

    /// <summary>The session id is a credential: it never reaches a log line, however deep it is quoted.</summary>
    public static string MaskSecrets(string text) =>
        string.IsNullOrEmpty(text) ? text : SidPattern().Replace(text, "$1***");

    // A quote may arrive bare, backslash-escaped at any depth, or as a \u0022 escape.
    [GeneratedRegex(
        """((?:\\*"|\\+u0022)sid(?:\\*"|\\+u0022)\s*:\s*(?:\\*"|\\+u0022))(?:(?!\\*"|\\+u0022).)*"""
    )]
    private static partial Regex SidPattern();

    /// <summary>Forgets every waiting callback and handler; a new process starts this way.</summary>
    public static void ResetForTests()
    {
        // The next request gets id 1 again. Since the handlers are cleared too, they must be
        // registered anew before host requests can be served.
        unityCallNativeReqID = 0;
        unityCallNativeCallbacksMap.Clear();
        nativeCallUnityHandlersMap.Clear();
    }
}

/// <summary>The scene object the host addresses its messages to.</summary>
public sealed class UnityNativeBridgeObject : Component
{
    public const string ObjectName = "NativeBridge";
    public bool isInit;

    protected override void OnCreated()
    {
        // Comes first so that the host can still address this object after a scene change.
        Node.KeepAcrossScenes();
        if (isInit)
            return;
        // The flag belongs to this component; a second component would register a fresh set, which
        // replaces the first uri by uri.
        isInit = true;
        NativeBridge.RegisterNativeCallUnityHandlers();
        Logger.LogInfo("NativeBridge", "init Native Bridge");
    }

    public void NativeCallUnity(string param) => NativeBridge.NativeCallUnity(param);
}

public static partial class NativeBridge
{
    /// <summary>
    /// A handler can be reached only if it is registered, so a new handler class needs a line here.
    /// </summary>
    public static void RegisterNativeCallUnityHandlers()
    {
        RegisterNativeCallUnityHandler(new NativeCallUnity.SetUnityScene());
        RegisterNativeCallUnityHandler(new NativeCallUnity.RestartGame());
        RegisterNativeCallUnityHandler(new NativeCallUnity.GetGameState());
        RegisterNativeCallUnityHandler(new NativeCallUnity.JoinNewRoom());
        RegisterNativeCallUnityHandler(new NativeCallUnity.ShowReportImpl());
        RegisterNativeCallUnityHandler(new NativeCallUnity.UpdateUserInfo());
        RegisterNativeCallUnityHandler(new NativeCallUnity.UpdateLoginUser());
        RegisterNativeCallUnityHandler(new NativeCallUnity.UpdateSettingManifest());
        RegisterNativeCallUnityHandler(new NativeCallUnity.UpdateSysManifest());
        RegisterNativeCallUnityHandler(new NativeCallUnity.UpdateConfig());
        RegisterNativeCallUnityHandler(new NativeCallUnity.RestartLoading());
        RegisterNativeCallUnityHandler(new NativeCallUnity.SupplementOrder());
        RegisterNativeCallUnityHandler(new NativeCallUnity.UpdateABTestConfig());
        RegisterNativeCallUnityHandler(new NativeCallUnity.UpdateKeyboardText());
    }
}
