using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Marrowfen.Rules;
using Marrowfen.Server.Robots;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Marrowfen.Server.Web;

/// <summary>
/// The web API (signed form posts under the root, as the module's test endpoint has it) and the content network (plain reads under "cdn/"): the
/// catalogue, the version file, packs and head pictures. Every post is checked against the signing key,
/// and every post but the guest login against its session id.
/// </summary>
public sealed partial class WebApi : IAsyncDisposable
{
    public const string ContentRoot = "cdn/";
    private const long MaxBody = 256 * 1024;

    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web)
    {
        PropertyNamingPolicy = JsonNamingPolicy.SnakeCaseLower,
    };

    private readonly Accounts _accounts;
    private readonly Catalogue _catalogue;
    private readonly (string Src, byte[] Bytes)[] _catalogues;
    private readonly string _signingKey;
    private readonly string? _contentFolder;
    private readonly TimeProvider _time;
    private readonly Dictionary<string, Func<Call, object?>> _routes;
    private WebApplication? _app;

    public WebApi(
        Accounts accounts,
        Catalogue catalogue,
        string catalogueFile,
        string signingKey,
        string? contentFolder,
        TimeProvider time
    )
    {
        _accounts = accounts;
        _catalogue = catalogue;
        // The client never fetches a cached address again, so each address follows its content.
        _catalogues =
        [
            .. CatalogueEditions
                .Read(catalogueFile)
                .Select(
                    (bytes, lang) => ($"store/catalogue_{lang}_{ShortHash(bytes)}.json", bytes)
                ),
        ];
        _signingKey = signingKey;
        _contentFolder = contentFolder is null ? null : Path.GetFullPath(contentFolder);
        _time = time;
        _versionJson = VersionJson();
        Palettes = ReadPalettes(_contentFolder);
        VersionSrc = $"unity/version_{ShortHash(Encoding.UTF8.GetBytes(_versionJson))}.json";
        _routes = Routes();
    }

    /// <summary>The avatar colours of the served content, which the robots' looks are coloured from.</summary>
    private IReadOnlyDictionary<int, IReadOnlyList<string>> Palettes { get; }

    private static Dictionary<int, IReadOnlyList<string>> ReadPalettes(string? contentFolder)
    {
        var file = contentFolder is null
            ? null
            : Path.Combine(contentFolder, "Avatar", "Config", "pitchcolor.json");
        return file is not null && File.Exists(file)
            ? RobotLooks.ReadPalettes(File.ReadAllText(file))
            : [];
    }

    private static string ShortHash(byte[] content) =>
        Convert.ToHexString(SHA256.HashData(content))[..12].ToLowerInvariant();

    /// <summary>Where the catalogue in a display language is read on the content network.</summary>
    public string StoreSrc(int lang) => _catalogues[lang is >= 0 and <= 2 ? lang : 0].Src;

    /// <summary>Where the version file is read on the content network; it changes when the packs do.</summary>
    public string VersionSrc { get; }

    private readonly string _versionJson;
    public int Port { get; private set; }
    public string Host { get; private set; } = "127.0.0.1";

    public void Advertise(System.Net.IPAddress address) => Host = address.ToString();

    public string BaseUrl => $"http://{Host}:{Port}/";
    public string ContentPrefix => $"http://{Host}:{Port}/{ContentRoot}";

    /// <summary>The relay that carries avatar drive frames, once there is one.</summary>
    public (string Host, int Port) BroadcastHost { get; set; } = ("", 0);

    public async Task StartAsync(IPAddress address, int port)
    {
        // The host's defaults read settings files from the working folder and watch it, with every folder
        // under it, for changes: from a player's home folder that cost seconds of the start, and a settings
        // file found there could move the listening address. The program's own folder has none, and nothing
        // is watched.
        var builder = WebApplication.CreateSlimBuilder(
            new WebApplicationOptions
            {
                ContentRootPath = AppContext.BaseDirectory,
                Args = ["--hostBuilder:reloadConfigOnChange=false"],
            }
        );
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(k =>
        {
            k.Limits.MaxRequestBodySize = MaxBody;
            k.Listen(address, port);
        });
        var app = builder.Build();
        app.MapPost("/{**path}", HandlePostAsync);
        app.MapGet("/" + ContentRoot + "{**path}", HandleContent);
        await app.StartAsync();
        _app = app;
        Host = address.Equals(IPAddress.Any) ? "127.0.0.1" : address.ToString();
        Port = new Uri(app.Urls.First()).Port;
    }

    private sealed record Call(
        long Uid,
        IReadOnlyDictionary<string, string> Fields,
        int Lang,
        Receipt? Receipt
    )
    {
        public string Field(string name) => Fields.TryGetValue(name, out var v) ? v : "";

        public int Int(string name) => int.TryParse(Field(name), out var v) ? v : 0;

        public long Long(string name) => long.TryParse(Field(name), out var v) ? v : 0;
    }

    /// <summary>A refusal that travels in the reply envelope with a code and a text for the player.</summary>
    private sealed record Failure(int Code, string Message);

    private async Task<IResult> HandlePostAsync(HttpContext http, string path)
    {
        IFormCollection form;
        try
        {
            form = await http.Request.ReadFormAsync(http.RequestAborted);
        }
        catch (Exception e)
            when (e is InvalidDataException or IOException or BadHttpRequestException)
        {
            return Results.BadRequest();
        }
        var fields = form.ToDictionary(f => f.Key, f => f.Value.ToString());
        var lang = int.TryParse(fields.GetValueOrDefault("lang"), out var l) ? l : 0;
        if (!_routes.TryGetValue(path, out var route))
            return Envelope(new Failure(404, WebTexts.For(WebText.UnknownPath, lang)));
        if (
            !fields.TryGetValue("sign", out var sign)
            || !Signing.Verify(_signingKey, path, fields, sign)
        )
            return Envelope(new Failure(403, WebTexts.For(WebText.BadSignature, lang)));
        long uid = 0;
        if (path != VisitorLogin)
        {
            var owner = _accounts.UserOf(fields.GetValueOrDefault("sid") ?? "");
            var named = fields.GetValueOrDefault("uid");
            if (owner is null || (named is not null && named != owner.Value.ToString()))
                return Envelope(new Failure(401, WebTexts.For(WebText.SignIn, lang)));
            uid = owner.Value;
        }
        var (receipt, valid) = Receipt.Of(path, fields.GetValueOrDefault(Receipt.Field));
        if (!valid)
            return Envelope(new Failure(500, WebTexts.For(WebText.BadRequest, lang)));
        return Envelope(route(new Call(uid, fields, lang, receipt)));
    }

    private IResult Envelope(object? result)
    {
        var time = _time.GetUtcNow().ToUnixTimeMilliseconds();
        var body = result is Failure f
            ? new JsonObject
            {
                ["code"] = f.Code,
                ["message"] = f.Message,
                ["time"] = time,
            }
            : new JsonObject
            {
                ["code"] = 200,
                ["message"] = "success",
                ["data"] = result is null
                    ? null
                    : JsonSerializer.SerializeToNode(result, result.GetType(), Json),
                ["time"] = time,
            };
        return Results.Text(body.ToJsonString(), "application/json", Encoding.UTF8);
    }

    private IResult HandleContent(string path)
    {
        if (Array.Find(_catalogues, c => c.Src == path) is { Bytes: { } catalogue })
            return Results.Bytes(catalogue, "application/json");
        if (path == VersionSrc)
            return Results.Text(_versionJson, "application/json", Encoding.UTF8);
        if (_contentFolder is null)
            return Results.NotFound();
        // Content paths may not leave their folder.
        var full = Path.GetFullPath(Path.Combine(_contentFolder, path));
        if (
            !full.StartsWith(_contentFolder + Path.DirectorySeparatorChar, StringComparison.Ordinal)
            || !File.Exists(full)
        )
            return Results.NotFound();
        return Results.File(
            full,
            path.EndsWith(".png", StringComparison.Ordinal)
                ? "image/png"
                : "application/octet-stream"
        );
    }

    // The version file as the content build leaves it, or one that asks for no update.
    private string VersionJson()
    {
        var stored = _contentFolder is null
            ? null
            : Path.Combine(_contentFolder, "unity", "version.json");
        if (stored is not null && File.Exists(stored))
            return File.ReadAllText(stored);
        return new JsonObject
        {
            ["ForceGameUpdate"] = false,
            ["LatestGameVersion"] = "1.0.0",
            ["InternalGameVersion"] = 1,
            ["InternalResourceVersion"] = 1,
            ["UpdatePrefixUri"] = "",
            ["VersionListLength"] = 0,
            ["VersionListHashCode"] = 0,
            ["VersionListZipLength"] = 0,
            ["VersionListZipHashCode"] = 0,
        }.ToJsonString();
    }

    /// <summary>Where a player's head picture lies on the content network: a girl's face for a girl (sex 2).</summary>
    public string HeadPicture(long uid, int gender) =>
        $"{ContentPrefix}heads/{HeadName(uid, gender == 2)}.png";

    private static string HeadName(long uid, bool girl)
    {
        // A robot's picture is drawn from its own look, which its place in the roster decides.
        if (RobotRoster.IsRobot(uid))
            return RobotLooks.HeadName(RobotRoster.Place(uid));
        return girl ? "player_girl" : "player";
    }

    public async ValueTask DisposeAsync()
    {
        if (_app is not null)
            await _app.DisposeAsync();
    }
}
