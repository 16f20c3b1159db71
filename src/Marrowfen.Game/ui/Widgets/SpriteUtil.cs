/*
 * Turns sprite names and numeric ids into asset paths and loads them as sprites or textures. The
 * public getters join a folder prefix from the singleton to a name; those that go through
 * Localised first try the display language's picture, the others go straight to LoadSprite. Both
 * routes end in LoadTexture, which decodes a file once and keeps the texture in a shared static
 * dictionary. A picture that can't be loaded because its file or the asset store is missing comes
 * back as null, so callers must handle that.
 */
using System.Globalization;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.UI.Widgets;

namespace Marrowfen;

/// <summary>Sprite names of the joystick.</summary>
public static class SpriteDef
{
    /// <summary>
    /// These are bare names without folder or extension, the form GetJoyStickSpBySpriteName takes.
    /// </summary>
    public const string crewJoyStickTouch = "joy_Touch_Crew";
    public const string impJoyStickTouch = "joy_Touch_Imp";
    public const string impOperate = "joy_stick_use";
    public const string crewOperate = "joy_stick_use_blue";
    public const string monitoring = "joy_stick_cameras";
    public const string vent = "joy_stick_vents";
    public const string joyBg = "joy_stick_joy_Bg";
}

public static class CommonSprite
{
    /// <summary>A fully transparent picture.</summary>
    public const string Transparent = "Common/Sprite/transparent.png";
}

/// <summary>
/// The game's sprites by feature folder and name. In English and Japanese some folders have pictures of their
/// own under "Foreign/", found by the bare name.
/// </summary>
public sealed class SpriteUtil : MonoSingleton<SpriteUtil>
{
    /// <summary>
    /// Names are appended to these prefixes with no separator added, so each must keep its trailing
    /// slash. They are read on every call, so a changed prefix applies from the next lookup on.
    /// </summary>
    public string _miniMapTexPath = "Marrowfen/Sprite/MiniMapPoint/MinimapPoint/";
    public string _roomNameSpPath = "Marrowfen/Sprite/AirConRoomName/";
    public string _vendingGoodsSpPath = "Marrowfen/Sprite/VendingMachineGoods/";
    public string _cookingFoodSpPath = "Marrowfen/Sprite/Cooking/";
    public string _taskSpPath = "Marrowfen/Sprite/Task/Atlas/";
    public string _wireSpPath = "Marrowfen/Sprite/LinkWire/";
    public string _navShipDestPath = "Marrowfen/Sprite/NavShip/";
    public string _cleanRubbishPath = "Marrowfen/Sprite/CleanRubbish/";
    public string _elecSwitchPath = "Marrowfen/Sprite/ElecSwitch/";
    public string _FindStarPath = "Marrowfen/Sprite/FindStar/";
    public string _meetingBtnPath = "Marrowfen/Sprite/MeetingBtn/";
    public string _meetingProfileSpPath = "Marrowfen/Sprite/headIcon/";
    public string _mobileStatePath = "Marrowfen/Sprite/MobileState/MobileState/";
    public string _roomPath = "Marrowfen/Sprite/WaitingRoom/";
    public string _playPianoPath = "Marrowfen/Sprite/PlayPiano/Atlas/";
    public string _joyStickPath = "Marrowfen/Sprite/JoyStick/";

    /// <summary>
    /// Keyed by the full file path including ".png", case-sensitively. Sprites made from the same
    /// file share the one texture, so altering or destroying it affects them all.
    /// </summary>
    private static readonly Dictionary<string, Texture2D?> Textures = new(StringComparer.Ordinal);

    protected override void OnCreated() => Node.KeepAcrossScenes();

    private static SpriteUtil Paths => Instance;

    /// <summary>
    /// Culture-independent formatting, so the file name built from an id doesn't vary with the
    /// system's settings.
    /// </summary>
    private static string N(int value) => value.ToString(CultureInfo.InvariantCulture);

    public static Sprite? GetMiniMapSpriteByTexName(string name) =>
        LoadSprite(Paths._miniMapTexPath + name);

    public static Sprite? GetHeadIconSprite(string name) =>
        LoadSprite(Paths._miniMapTexPath + name);

    public static Sprite? GetVendingGoodsSpByGoodsId(int id) =>
        LoadSprite(Paths._vendingGoodsSpPath + "goods_" + N(id));

    /// <summary>
    /// The suffix follows the number: id 12 gives "goods_12_empty", beside "goods_12" for the
    /// ordinary picture.
    /// </summary>
    public static Sprite? GetVendingGoodsEmptySpByGoodsId(int id) =>
        LoadSprite(Paths._vendingGoodsSpPath + "goods_" + N(id) + "_empty");

    public static Sprite? GetCookingFoodSpByFoodId(int id) =>
        LoadSprite(Paths._cookingFoodSpPath + "food_" + N(id));

    /// <summary>
    /// In English, id 3 tries "Foreign/en/Compression/roomName_3.png", then
    /// "Foreign/en/roomName_3.png", and last "roomName_3.png" in the room name folder.
    /// </summary>
    public static Sprite? GetRoomNameSpriteByRoomId(int id) =>
        Localised(Paths._roomNameSpPath, "roomName_" + N(id));

    public static Sprite? GetNavShipImages(string name) =>
        LoadSprite(Paths._navShipDestPath + name);

    public static Sprite? GetWireSpriteByIdx(int index) =>
        LoadSprite(Paths._wireSpPath + "linkWire_" + N(index));

    public static Sprite? GetTaskSprites(string name) => LoadSprite(Paths._taskSpPath + name);

    public static Sprite? GetCleanRubbishSprites(string name) =>
        Localised(Paths._cleanRubbishPath, name);

    public static Sprite? GetElecSwitchSprites(string name) =>
        LoadSprite(Paths._elecSwitchPath + name);

    public static Sprite? GetFindStarSprites(string name) => LoadSprite(Paths._FindStarPath + name);

    public static Sprite? GetMeetingBtnSpByName(string name) =>
        LoadSprite(Paths._meetingBtnPath + name);

    /// <summary>
    /// Player number 3 gives "boy_3" or "girl_3".
    /// </summary>
    public static Sprite? GetMeetingProfileSpriteByPlayerNum(int playerNum, bool isMale) =>
        LoadSprite(Paths._meetingProfileSpPath + (isMale ? "boy_" : "girl_") + N(playerNum));

    public static Sprite? GetMobileStateBySpriteName(string name) =>
        LoadSprite(Paths._mobileStatePath + name);

    public static Sprite? GetRoomSpriteByName(string name) => Localised(Paths._roomPath, name);

    public static Sprite? GetJoyStickSpBySpriteName(string name) =>
        Localised(Paths._joyStickPath, name);

    public static Sprite? GetPlayPianoSpBySpriteName(string name) =>
        Localised(Paths._playPianoPath, name);

    public static Sprite? GetSpriteByPath(string path) => LoadSprite(path);

    public static Texture2D? GetMiniMapTexByTexName(string name) =>
        LoadTexture(Paths._miniMapTexPath + name);

    /// <summary>
    /// Unlike GetMiniMapTexByTexName, prefers the display language's texture and falls back to the
    /// minimap folder when there is none or it doesn't load.
    /// </summary>
    public static Texture2D? GetMiniMapTexByTexName_F(string name) =>
        (ForeignPath(name) is { } foreign ? LoadTexture(foreign) : null)
        ?? LoadTexture(Paths._miniMapTexPath + name);

    /// <summary>The sprite at the path with ".png" appended, named by its file; none when it is missing.</summary>
    /// <summary>A picture that a folder may or may not hold: looked for before it is read.</summary>
    public static Sprite? OptionalSprite(string path) =>
        EngineHost.Current.Assets?.Exists(PngOf(path)) == true ? LoadSprite(path) : null;

    /// <summary>The minimap's picture of that name if the game has one.</summary>
    public static Sprite? OptionalMiniMapSprite(string name) =>
        OptionalSprite(Paths._miniMapTexPath + name);

    /// <summary>The meeting button's picture of that name if the game has one.</summary>
    public static Sprite? OptionalMeetingBtnSprite(string name) =>
        OptionalSprite(Paths._meetingBtnPath + name);

    /// <summary>
    /// Lets callers pass a path with or without the extension; both forms reach the same file and
    /// the same cache entry.
    /// </summary>
    private static string PngOf(string path) =>
        path.EndsWith(".png", StringComparison.Ordinal) ? path : path + ".png";

    /// <summary>
    /// Each call makes a new Sprite over the cached texture, so two results for one path are
    /// different objects. The name is whatever follows the last slash of the path as passed, and
    /// ImageReplace later looks up foreign pictures by it; a path given with ".png" keeps that in
    /// the name.
    /// </summary>
    public static Sprite? LoadSprite(string path) =>
        LoadTexture(path) is { } texture
            ? new Sprite(texture, name: path[(path.LastIndexOf('/') + 1)..])
            : null;

    /// <summary>
    /// The display language's own picture of a sprite name: "Foreign/" + language + "/Compression/" + name, then
    /// without "Compression/"; none in Simplified Chinese or when neither exists.
    /// </summary>
    public static Sprite? ForeignSprite(string name) =>
        ForeignPath(name) is { } path ? LoadSprite(path) : null;

    /// <summary>
    /// The folder plays no part in the foreign lookup, so a name used in two folders gets the same
    /// foreign picture for both.
    /// </summary>
    private static Sprite? Localised(string folder, string name) =>
        ForeignSprite(name) ?? LoadSprite(folder + name);

    /// <summary>
    /// Expects a name without ".png", since the extension is added for the existence checks; the
    /// returned path has none either.
    /// </summary>
    private static string? ForeignPath(string name)
    {
        if (
            LanguageTable.Language is not (Language.en or Language.ja)
            || EngineHost.Current.Assets is not { } assets
        )
            return null;
        // The enum member's own name is the folder name, so renaming en or ja would change where
        // pictures are sought.
        var language = LanguageTable.Language.ToString();
        var compressed = $"Foreign/{language}/Compression/{name}";
        if (assets.Exists(compressed + ".png"))
            return compressed;
        var plain = $"Foreign/{language}/{name}";
        return assets.Exists(plain + ".png") ? plain : null;
    }

    private static Texture2D? LoadTexture(string path)
    {
        var file = PngOf(path);
        if (Textures.TryGetValue(file, out var cached))
            return cached;
        // Without an asset store the bytes are null, just as for a file that yields none.
        var bytes = EngineHost.Current.Assets?.ReadAllBytes(file);
        var texture = bytes is null ? null : Texture2D.Decode(bytes);
        // Only successes are stored, so a path that failed is tried again on the next call, for
        // instance once the asset store is present.
        if (texture is not null)
        {
            texture.Name = file;
            Textures[file] = texture;
        }
        return texture;
    }
}
