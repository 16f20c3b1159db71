/*
 * Follows one saved look through the whole chain: signed web requests, the server's data folder, a
 * restart, another player's profile request, and the avatars built from the reply. PostAsync
 * carries the web half, and OnEngine runs the engine half in short synchronous blocks between the
 * awaits. Both server runs share one temporary folder, which is how the look outlives the first
 * run. _servers is replaced in the middle of the test, so requests after the restart use the new
 * address and signing key.
 */
using System.Net;
using System.Text.Json;
using System.Text.Json.Nodes;
using Avatar;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.Platform;
using Marrowfen.Server;
using Marrowfen.Server.Web;
using Microsoft.Extensions.Time.Testing;

namespace Marrowfen.Game.Tests.Avatar;

/// <summary>
/// One player shapes, colours and saves a look; the servers restart; a second player on loopback fetches
/// that look and sees it walking, as a ghost and as a body.
/// </summary>
public sealed class SavedLookAcrossRestartTests : IAsyncLifetime
{
    /// <summary>
    /// Item ids that AssertWears expects to find in the Suit and Hat slots.
    /// </summary>
    private const int Diver = 20007;
    private const int Hat = 41802;

    private readonly string _dir = Directory.CreateTempSubdirectory("mf-look-").FullName;
    /// <summary>
    /// The clock stands still unless a test advances it, and nothing here does, so both server runs
    /// see the same moment.
    /// </summary>
    private readonly FakeTimeProvider _clock = new(
        new DateTimeOffset(2026, 12, 1, 20, 0, 0, TimeSpan.Zero)
    );
    private readonly HttpClient _http = new();
    /// <summary>
    /// Filled by InitializeAsync, which xunit awaits before the test body starts.
    /// </summary>
    private LocalServers _servers = null!;

    private sealed record Player(long Uid, string Sid);

    public async Task InitializeAsync() => _servers = await StartAsync();

    public async Task DisposeAsync()
    {
        // The servers stop before their data folder is deleted, so that they no longer hold files
        // in it.
        await _servers.DisposeAsync();
        _http.Dispose();
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// Called once for setup and once for the restart, with the same folder and clock, so the
    /// second run can only know what the first one stored.
    /// </summary>
    private Task<LocalServers> StartAsync() =>
        LocalServers.StartAsync(
            new LocalServerOptions { DataDir = Path.Combine(_dir, "data"), Time = _clock }
        );

    /// <summary>
    /// Sends a form the way a client does and returns the data part of the reply. Both the HTTP
    /// status and the code inside the JSON must be 200, because a refusal could arrive inside a
    /// reply whose status is OK.
    /// </summary>
    private async Task<JsonNode> PostAsync(
        Player? player,
        string path,
        params (string Key, string Value)[] fields
    )
    {
        var form = new Dictionary<string, string>
        {
            ["version"] = "1.0.0",
            ["device_id"] = "device",
            ["nonce"] = "1700000000",
            ["lang"] = "1",
        };
        // Signing in happens before there is a session, so sid and uid are left out when player is
        // null.
        if (player is not null)
        {
            form["sid"] = player.Sid;
            form["uid"] = player.Uid.ToString();
        }
        // The caller's fields come after the defaults and overwrite them: signing in with "wren"
        // replaces device_id "device".
        foreach (var (k, v) in fields)
            form[k] = v;
        // Computed last, over the finished form and the path. A field added or changed after this
        // line would not be covered by the signature.
        form["sign"] = Signing.Sign(_servers.SigningKey, path, form);
        var reply = await _http.PostAsync(
            _servers.Web.BaseUrl + path,
            new FormUrlEncodedContent(form)
        );
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        var json = JsonNode.Parse(await reply.Content.ReadAsStringAsync())!;
        Assert.Equal(200, (int)json["code"]!);
        return json["data"]!;
    }

    private async Task<Player> SignInAsync(string device)
    {
        // The device id is the only field that differs between the two sign-ins, so it is what
        // makes wren and bram separate players.
        var login = await PostAsync(null, WebApi.VisitorLogin, ("device_id", device));
        return new((long)login["user_info"]!["uid"]!, (string)login["sid"]!);
    }

    // The engine belongs to one thread, and the network awaits may end on another.
    private static void OnEngine(Action<EngineHost> play)
    {
        // The callbacks passed in contain no await, so the host is created, used and disposed on
        // one thread.
        using var host = new EngineHost(Devices.Headless);
        EntityExtension.ResetForTests();
        AvatarGallery.UseWardrobe(host, Sex.Boy);
        try
        {
            play(host);
        }
        finally
        {
            // Runs when an assertion fails as well, and before the using declaration disposes the
            // host, so the avatars are released while their engine still exists.
            AvatarManager.Instance.RestoreLeftAvatars();
            EntityExtension.ResetForTests();
            AvatarCatalogue.ResetForTests();
            AvatarConfigStorage.Instance.ResetForTests();
            AvatarPitchStorage.Instance.ResetForTests();
            UserStorage.ResetForTests();
        }
    }

    /// <summary>
    /// Starts from the girl's default look and changes three things that the test reads back after
    /// the restart: hair colour, skin colour and one face slider. Assigning pitchConfig replaces
    /// the default sliders altogether, so Face is the only group left.
    /// </summary>
    private static AvatarPitchData ShapedGirl()
    {
        var look = AvatarConfigStorage.GetAvatarDataByPlayerSkinData(null, Sex.Girl);
        look.colors[ProductType.Hair] = "D9A441";
        look.skinColor = new Color(0.78f, 0.58f, 0.43f);
        look.pitchConfig = new()
        {
            [ProductType.Face] = new()
            {
                configs =
                [
                    new()
                    {
                        name = "head_size",
                        value = 0.85f,
                        ctype = AvatarPitchConfig.BlendShapeType,
                    },
                ],
            },
        };
        return look;
    }

    [Fact]
    public async Task A_saved_look_survives_a_restart_and_another_player_sees_it_walk_haunt_and_fall()
    {
        var wren = await SignInAsync("wren");
        await PostAsync(wren, "user_api/update_user_info", ("gender", "2"));
        var face = "";
        // Only a plain string leaves the engine block, so the request below can be awaited without
        // an engine alive.
        OnEngine(_ => face = AvatarConfigStorage.TransResultToString(ShapedGirl()));
        // Clothes travel as a JSON array, here "[20007,41802,30066]", while the face text is
        // packed by GZipUtils first. The order of the ids matters, as the decoded list is compared
        // in sequence.
        await PostAsync(
            wren,
            "prop_api/save_user_suit",
            ("prop_ids", ""),
            ("clothes", JsonSerializer.Serialize(new[] { Diver, Hat, 30066 })),
            ("face", GZipUtils.GetStringByDataset(face)),
            ("face_init", "0")
        );

        // The first run is shut down completely before the second starts on the same folder. The
        // field then holds the new servers, which are the ones DisposeAsync stops.
        await _servers.DisposeAsync();
        _servers = await StartAsync();

        // The viewer signs in only after the restart. From here on wren's session is not used,
        // only her uid.
        var bram = await SignInAsync("bram");
        var profile = await PostAsync(
            bram,
            "social_api/get_target_user_info",
            ("target_uid", wren.Uid.ToString())
        );
        // The texts go in exactly as the server returned them; decoding them is left to the avatar
        // code.
        var skin = new AvatarSkin
        {
            clothes = (string)profile["clothes"]!,
            face = (string)profile["face"]!,
        };
        Assert.Equal(2, (int)profile["user_info"]!["gender"]!);
        OnEngine(host =>
        {
            // The decoded data is checked before anything is dressed, so a fault in storage or
            // encoding shows here and not as a wrong figure.
            var look = AvatarConfigStorage.GetAvatarDataByPlayerSkinData(skin, Sex.Girl);
            Assert.Equal([Diver, Hat, 30066], look.ids);
            Assert.Equal("D9A441", look.colors[ProductType.Hair]);
            Assert.Equal(new Color(0.78f, 0.58f, 0.43f), look.skinColor);
            Assert.Equal(0.85f, look.pitchConfig![ProductType.Face].configs[0].value);

            // Gives a new PlayerInfoData with wren's uid and look at each call. The three figures
            // take numbers 2, 3 and 4, so none is mistaken for another player's object.
            PlayerInfoData Seat(int number) =>
                new()
                {
                    playerNum = number,
                    userId = wren.Uid,
                    sex = Sex.Girl,
                    Position = new(number, 0, 2),
                    playerSkinData = skin,
                };

            var walker = AvatarManager.Instance.CreateCharacter(Seat(2))!;
            walker.InitSkin(Seat(2));
            walker.SetMove(true);
            host.RunFor(0.4f);
            Assert.EndsWith("_Run", walker.Animator!.CurrentStateName);
            AssertWears(walker.skinGo!);

            var ghost = AvatarManager.Instance.CreateCharacter(Seat(3))!;
            ghost.InitSkin(Seat(3), isGhost: true);
            ghost.SetMove(true);
            // The ghost is made to move and given time before the check, so its clothes and
            // see-through head must hold while it travels.
            host.RunFor(0.4f);
            AssertWears(ghost.skinGo!);
            Assert.All(
                ghost.skinGo!.GetHeadRoot()!.GetAllInChildren<SkinnedMeshRenderer>(),
                mesh => Assert.Equal(BlendMode.Alpha, mesh.SharedMaterial!.Blend)
            );

            var body = AvatarManager.Instance.CreateCorpseController(Seat(4))!;
            body.InitSkin(Seat(4));
            body.SetDeadProgress(1);
            host.Step();
            Assert.EndsWith("_Fall", body.Animator!.CurrentStateName);
            AssertWears(body.skinGo!);
        });
    }

    /// <summary>
    /// nowCloth tells which item holds each slot and guaObj which parts were built. The suit takes
    /// the place of the upper garment, so no Up part may exist beside it, while the hat must have
    /// been built.
    /// </summary>
    private static void AssertWears(AvatarCharacter avatar)
    {
        var worn = avatar.CharacterCloth.nowCloth;
        Assert.Equal(Diver, worn[ProductType.Suit].id);
        Assert.Equal(Hat, worn[ProductType.Hat].id);
        Assert.Contains(ProductType.Hat, avatar.guaObj.Keys);
        Assert.DoesNotContain(ProductType.Up, avatar.guaObj.Keys);
    }
}
