using System.Numerics;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.UI.Widgets;

namespace Marrowfen;

/// <summary>
/// The drawn devices of the task pages: pictures under "tasks/" of the content, one folder per game, loaded by
/// name. Layouts place them with <see cref="Picture"/>.
/// </summary>
public static class TaskArt
{
    public const string Folder = "tasks/";

    private static readonly Dictionary<string, Sprite?> FromFolder = new(StringComparer.Ordinal);

    /// <summary>
    /// A game's picture by its folder and name ("linkwire/socket"); none when it is missing. The game's assets come
    /// first; without them (the gallery, tests) the built content beside the program serves.
    /// </summary>
    public static Sprite? Sprite(string path) => SpriteAt(Folder + path);

    /// <summary>A picture by its whole asset path without the extension, found the same way.</summary>
    public static Sprite? SpriteAt(string path)
    {
        if (
            EngineHost.CurrentOrNull?.Assets is not null
            && SpriteUtil.LoadSprite(path) is { } sprite
        )
            return sprite;
        if (FromFolder.TryGetValue(path, out var cached))
            return cached;
        var file = Path.Combine(Theme.Current.ContentRoot, path + ".png");
        var texture = File.Exists(file) ? Texture2D.Decode(File.ReadAllBytes(file)) : null;
        if (texture is not null)
            texture.Name = path;
        return FromFolder[path] = texture is null
            ? null
            : new Sprite(texture, name: Path.GetFileName(path));
    }

    /// <summary>A picture piece of the given size, named as the page binds it.</summary>
    public static Node Picture(string name, string path, float width, float height)
    {
        var node = Kit.Piece(name, width, height);
        var image = node.Add<Image>();
        image.Sprite = Sprite(path);
        image.RaycastTarget = false;
        return node;
    }

    /// <summary>A picture piece placed in a parent at a point of the parent's centred frame.</summary>
    public static Node Put(
        Node parent,
        string name,
        string path,
        float width,
        float height,
        float x,
        float y
    ) => Kit.Into(parent, Picture(name, path, width, height)).At(x, y);

    /// <summary>An empty, invisible piece: a marker, an area or a container.</summary>
    public static Node Spot(
        Node parent,
        string name,
        float width,
        float height,
        float x,
        float y
    ) => Kit.Into(parent, Kit.Piece(name, width, height)).At(x, y);

    public static void SetSprite(Node? node, string path)
    {
        if (node?.Get<Image>() is { } image)
            image.Sprite = Sprite(path);
    }

    public static void Tint(Node? node, Color colour)
    {
        if (node?.Get<Image>() is { } image)
            image.Color = colour;
    }

    /// <summary>
    /// A mini-game page: the kit's dialog over a dim that blocks input below, with the game's title on the plate,
    /// the close button on the frame's corner and an empty board as the body. The board's frame is centred, so a
    /// device is laid out about its middle. Finish the layout with <see cref="Adopt"/>.
    /// </summary>
    public static Node Dialog(
        string pageName,
        float width,
        float height,
        out Node board,
        string close = "btnClose"
    )
    {
        board = Kit.Piece("board", 0, 0);
        return Kit.Dialog(
            title: Kit.Label("titleTxt"),
            close: close,
            body: board,
            width: width,
            height: height,
            name: pageName
        );
    }

    /// <summary>Makes the layout the game's own; the title plate shows <paramref name="titleId"/>.</summary>
    public static Node Adopt(
        Node root,
        string titleId,
        IReadOnlyDictionary<string, string>? captions = null
    )
    {
        var ids = new Dictionary<string, string>(captions ?? new Dictionary<string, string>())
        {
            ["titleTxt"] = titleId,
        };
        return GameLayout.Adopt(root, ids);
    }

    /// <summary>The title text id of a mini-game type.</summary>
    public static string TitleOf(TaskMiniGameType type) =>
        (13500 + (int)type).ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static Vector2 V(float x, float y) => new(x, y);
}
