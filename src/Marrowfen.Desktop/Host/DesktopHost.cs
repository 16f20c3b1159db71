using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Marrowfen.Engine;
using Marrowfen.Engine.Data;
using NativeBind.Crash;

namespace Marrowfen.Desktop.Host;

/// <summary>How the host reaches the servers and what the player asked for.</summary>
public sealed record HostConfig(
    string DataDirectory,
    string WebBaseUrl,
    string SigningKey,
    string CentreHost,
    int CentrePort,
    bool Debug,
    bool DebugUrl,
    Language? LanguageOverride,
    Language SystemLanguage,
    string? StartScene,
    int Seed
)
{
    /// <summary>
    /// How long the module's top-up call waits for the payment sheet. Past it the call is answered "not
    /// confirmed", and a payment made later is delivered with "supplementOrder".
    /// </summary>
    public TimeSpan PaymentAnswerWindow { get; init; } = TimeSpan.FromSeconds(30);
}

/// <summary>
/// The host application in place of the phone's: it signs in as a guest, pushes the manifests, the
/// configuration and the login user, answers the module's calls, does the match-making and shows its own
/// screens. Messages to the module are delivered at the next frame, never inside a module call.
/// </summary>
public sealed partial class DesktopHost : INativeHost, ICrashHost, IAlbumHost
{
    private const string Tag = "DesktopHost";

    // A name is the word and two digits. Names are cut once they run six letter-heights wide on the plates
    // and tags (the emoji service's limit), so the words stay short enough to be shown whole.
    public static IReadOnlyList<string> BoyNames { get; } =
    ["Skipper", "Purser", "Boatman", "Heron", "Bosun"];
    public static IReadOnlyList<string> GirlNames { get; } =
    ["Moth", "Wren", "Lantern", "Marlin", "Starling"];

    private readonly HostConfig _config;
    private readonly IHostScreens _screens;
    private readonly ConcurrentQueue<string> _toModule = new();
    private readonly ConcurrentQueue<Action> _main = new();
    private readonly Dictionary<long, Action<NativeBridgeResponse>> _awaiting = [];
    private readonly string _settingsFile;
    private readonly HostWeb _web;
    private readonly Random _random;
    private readonly ICredentialStore _credentials;
    private CentreClient? _centre;
    private long _nextReqId = 1;
    private string _loginRecord = "";
    private string _nickname = "";
    private int _gender = 1;
    private RoomPlace? _pending;
    private long? _parkedEnterGame;
    private bool _lobbyOpen;
    private bool _sceneOpened;
    private bool _busy;
    private Language? _languageOverride;

    public DesktopHost(HostConfig config, IHostScreens screens, ICredentialStore credentials)
    {
        _config = config;
        _screens = screens;
        _credentials = credentials;
        _languageOverride = config.LanguageOverride;
        _settingsFile = HostSettings.FileIn(config.DataDirectory);
        Settings = HostSettings.Load(_settingsFile);
        if (Settings.deviceId.Length == 0)
        {
            Settings.deviceId = Guid.NewGuid().ToString("N");
            Settings.Save(_settingsFile);
        }
        // Players started with one seed sit at one table; the device mixed in offers each of them other names.
        _random = new Random(NameSeed(config.Seed, Settings.deviceId));
        _web = new HostWeb(config.WebBaseUrl, config.SigningKey, Settings.deviceId);
        _screens.SetLanguage(DisplayLanguage);
    }

    public HostSettings Settings { get; }

    /// <summary>The seed mixed with the device id by a hash that is the same in every run.</summary>
    public static int NameSeed(int seed, string deviceId)
    {
        var hash = 2166136261u ^ (uint)seed;
        foreach (var c in deviceId)
            hash = (hash ^ c) * 16777619u;
        return (int)hash;
    }

    /// <summary>Credits goods the host took payment for; none where the servers run elsewhere.</summary>
    public Func<long, int, bool>? CreditDiamonds { get; set; }

    /// <summary>What the host recorded of the module's notices (logs, statistics, grades).</summary>
    public Action<string> Record { get; set; } = _ => { };

    /// <summary>The command line's language until the player chooses one, then the choice.</summary>
    public Language DisplayLanguage =>
        _languageOverride ?? Settings.language ?? _config.SystemLanguage;

    /// <summary>Delivers queued messages and finished work; once per frame, on the main thread.</summary>
    public void Pump()
    {
        while (_main.TryDequeue(out var action))
            action();
        while (_toModule.TryDequeue(out var message))
            NativeBridge.NativeCallUnity(message);
    }

    /// <summary>Signs in and pushes everything the module waits for; a failure shows the error screen.</summary>
    public void Begin() => Run(SignInAndPushAsync, HostTexts.WebDownCaption, Begin);

    /// <summary>A caption of the host's in the game's display language.</summary>
    private string Text(string id, params object?[] args) =>
        HostTexts.Get(DisplayLanguage, id, args);

    private async Task SignInAndPushAsync()
    {
        var login = await _web.PostAsync("login_api/visitor_login");
        // Later calls carry the new session at once.
        _web.Sid = login.Text("sid") ?? "";
        _web.Uid = login?["user_info"].Int64("uid") ?? 0;
        var config = await _web.PostAsync("config_api/get_config");
        _main.Enqueue(() => PushStartUp(login, config));
    }

    private void PushStartUp(JsonNode? login, JsonNode? config)
    {
        TakeLogin(login);
        Push("UpdateSysManifest", JsonRecords.Write(SysManifest()));
        Push("UpdateABTestConfig", """{"start_guide_1_6_1":2}""");
        Push("UpdateConfig", config?.ToJsonString() ?? "{}");
        Push("UpdateLoginUser", _loginRecord);
    }

    private void TakeLogin(JsonNode? login)
    {
        var sid = login.Text("sid") ?? "";
        var user = login?["user_info"];
        _web.Sid = sid;
        _web.Uid = user.Int64("uid");
        _nickname = user.Text("nickname") ?? "";
        _gender = (int)user.Int64("gender", 1);
        _credentials.Write("host_sid", sid);
        _loginRecord = login?.ToJsonString() ?? "{}";
        _centre = new CentreClient(_config.CentreHost, _config.CentrePort, sid, _web.Uid);
    }

    private SysManifest SysManifest() =>
        new()
        {
            deviceId = Settings.deviceId,
            region = RegionInfo.CurrentRegion.TwoLetterISORegionName,
            version = ApplicationUtils.Version,
            market = "desktop",
            is_debug = _config.Debug,
            is_debug_url = _config.DebugUrl,
        };

    private SettingManifest SettingManifest() =>
        new()
        {
            language = DisplayLanguage,
            bgMusicState = Settings.bgMusicState,
            effectState = Settings.effectState,
        };

    // ---- host to module ----

    public void Push(string uri, string data) => Send(uri, data);

    /// <summary>A request to the module whose answer the host waits for; answers come on the main thread.</summary>
    public void Ask(string uri, string data, Action<NativeBridgeResponse> answered) =>
        _awaiting[Send(uri, data)] = answered;

    private long Send(string uri, string data)
    {
        var reqId = _nextReqId++;
        _toModule.Enqueue(
            JsonRecords.Write(
                new NativeBridgeParam
                {
                    reqId = reqId,
                    type = NativeBridgeParam.Type.Req,
                    uri = uri,
                    reqData = data,
                }
            )
        );
        return reqId;
    }

    // The module answers on the main thread, where the host's calls and pump run too.
    private void Answered(NativeBridgeParam reply)
    {
        if (!_awaiting.Remove(reply.reqId, out var answered))
            return;
        answered(
            JsonRecords.TryRead<NativeBridgeResponse>(reply.rspData ?? "")
                ?? new NativeBridgeResponse { code = NativeBridgeResponse.Code.Failed, msg = "" }
        );
    }

    private void Reply(string uri, long reqId, int code, string msg) =>
        _toModule.Enqueue(
            JsonRecords.Write(
                new NativeBridgeParam
                {
                    reqId = reqId,
                    type = NativeBridgeParam.Type.Rsp,
                    uri = uri,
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
    /// Runs web or centre work off the main thread; a failure shows the error screen with the caption, or
    /// runs the fallback.
    /// </summary>
    private void Run(
        Func<Task> work,
        string? failureCaption,
        Action? retry,
        Action? onFailure = null
    ) =>
        _ = Task.Run(async () =>
        {
            try
            {
                await work();
            }
            catch (Exception e)
            {
                Marrowfen.Engine.Log.Warning($"{Tag}: {e.Message}");
                _main.Enqueue(() =>
                {
                    onFailure?.Invoke();
                    _screens.ShowWaiting(null);
                    if (failureCaption is not null)
                        _screens.ShowError(Text(failureCaption), retry ?? (() => { }));
                });
            }
        });

    /// <summary>Where the module's forwarded error lines go: a file of the day beside the game's own logs.</summary>
    public string HostLogFile =>
        Path.Combine(_config.DataDirectory, "logs", $"host-{DateTime.Now:yyyyMMdd}.log");

    private void WriteHostLog(string line)
    {
        var file = HostLogFile;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.AppendAllText(file, $"{DateTime.Now:HH:mm:ss.fff} {line}{Environment.NewLine}");
        }
        catch (IOException e)
        {
            // Logged as a warning: an error here would be forwarded straight back to this file.
            Marrowfen.Engine.Log.Warning($"{Tag}: the host log cannot be written: {e.Message}");
        }
    }

    // ---- crash bridge and album ----

    public void Log(string message) => Record("crash log: " + message);

    public void SetCustomKey(string key, string value) => Record($"crash key {key}={value}");

    public void SetUserId(string identifier) => Record("crash user " + identifier);

    public void LogException(string name, string message, string stackTrace)
    {
        var folder = Path.Combine(_config.DataDirectory, "crashes");
        Directory.CreateDirectory(folder);
        var report = new JsonObject
        {
            ["name"] = name,
            ["message"] = message,
            ["stack"] = JsonDynamic.Parse(stackTrace),
            ["time"] = DateTimeOffset.UtcNow.ToString("O", CultureInfo.InvariantCulture),
        };
        var file = Path.Combine(
            folder,
            $"crash-{DateTime.UtcNow:yyyyMMdd-HHmmss-fff}-{Guid.NewGuid().ToString("N")[..6]}.json"
        );
        WholeFile.Write(file, Encoding.UTF8.GetBytes(report.ToJsonString()), keepCopy: false);
    }

    public void OpenAlbum() =>
        _screens.AskText(
            Text(HostTexts.PicturePathCaption),
            "",
            Text(HostTexts.OpenCaption),
            path =>
            {
                if (string.IsNullOrWhiteSpace(path) || !File.Exists(path))
                    return;
                var base64 = Convert.ToBase64String(File.ReadAllBytes(path));
                _main.Enqueue(() => AlbumWrapper.Receiver?.PickImageCallBackBase64(base64));
            }
        );
}

/// <summary>Runs the host's pump once per frame on a node that outlives every scene.</summary>
public sealed class HostPump : Component
{
    public DesktopHost? Desktop;

    protected override void OnFrame() => Desktop?.Pump();
}
