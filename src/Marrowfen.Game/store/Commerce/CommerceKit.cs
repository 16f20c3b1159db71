using System.Globalization;
using Brimlet.UI;
using Marrowfen;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.Text;
using Marrowfen.Engine.UI;
using Marrowfen.Engine.UI.Widgets;

namespace Brimlet;

/// <summary>Pieces the store's dialogs share: item tiles, price lines, the stepper and the chest contents.</summary>
public static class CommerceKit
{
    /// <summary>The store's own pictures, as the asset paths of its sprites.</summary>
    public const string SpriteFolder = "Store/Sprites/";

    /// <summary>Dialog width that fits the portrait screen with its margins.</summary>
    public const float DialogWidth = 860;

    /// <summary>Captions of this area's own, beside the store's numbered texts.</summary>
    public static class Captions
    {
        public const string Cart = "16600";
        public const string Total = "16601";
        public const string Selected = "16602";
        public const string Quantity = "16603";
        public const string TopUp = "16604";
        public const string ChooseOffer = "16605";
        public const string Service = "16607";
        public const string ServiceTips = "16608";
        public const string Rules = "16609";
        public const string Road = "16610";
        public const string Exchange = "16612";
        public const string Close = "16613";
        public const string Rewards = "16615";
    }

    public static string Sprite(string path) => SpriteFolder + path + ".png";

    public static Sprite? LoadSprite(string path) => ResourceManager.LoadSprite(Sprite(path));

    public static string Number(long n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Shows a picture, or nothing at all where the picture is missing.</summary>
    public static void Show(Image? image, Sprite? sprite)
    {
        if (image is null)
            return;
        image.Sprite = sprite;
        image.Color = sprite is null ? new Color(1, 1, 1, 0) : Color.White;
    }

    public static void Active(Node? node, bool active) => node?.SetActive(active);

    public static void Active(Component? component, bool active) =>
        component?.Node.SetActive(active);

    /// <summary>A plain picture holder of a size; it catches no touches unless asked.</summary>
    public static Node Picture(string name, float width, float height, bool touchable = false)
    {
        var node = Kit.Piece(name, width, height);
        var image = node.Add<Image>();
        image.PreserveAspect = true;
        image.RaycastTarget = touchable;
        // Nothing shows until the page gives it a picture.
        image.Color = new Color(1, 1, 1, 0);
        return node;
    }

    /// <summary>A rounded well behind an item's icon, with the icon and a grade badge in its corner.</summary>
    public static Node Tile(
        string name,
        float size,
        string icon = "IconImg",
        string level = "LevelImg"
    )
    {
        var tile = Kit.Well(name, size, size);
        Kit.Into(tile, Picture(icon, size - 20, size - 20));
        Kit.Into(tile, Picture(level, size * 0.34f, size * 0.34f))
            .Anchor(0, 1, 0, 1)
            .Pivot(0, 1)
            .At(6, -6);
        return tile;
    }

    public static Node Text(
        string name,
        string font = "label",
        string colour = "TextOnDark",
        float width = 400,
        TextAnchor align = TextAnchor.MiddleCenter
    ) => Kit.Label(name, "", font, colour, align, width);

    /// <summary>A small currency icon and an amount beside it.</summary>
    public static Node PriceLine(string name, string icon, string text, float width = 220)
    {
        var line = Kit.Piece(name, width, 52);
        Kit.Into(line, Picture(icon, 44, 44)).Anchor(0, 0.5f, 0, 0.5f).Pivot(0, 0.5f).At(0, 0);
        Kit.Into(line, Text(text, "number", "Brass", width - 52, TextAnchor.MiddleLeft))
            .Anchor(0, 0.5f, 0, 0.5f)
            .Pivot(0, 0.5f)
            .At(52, 0);
        return line;
    }

    /// <summary>
    /// Minus, count and plus. Each button is a picture ("Trans_Minus", "Trans_Plus") with a wider touch area
    /// beside it whose name keeps the word, so a touch anywhere on the minus side counts as minus.
    /// </summary>
    public static Node Stepper(string name, bool touchAreas = true)
    {
        var group = Kit.Piece(name, 520, 110);
        Kit.Into(group, Text("QuantityTitleTv", "label", "TextMuted", 160, TextAnchor.MiddleLeft))
            .Anchor(0, 0.5f, 0, 0.5f)
            .Pivot(0, 0.5f)
            .At(0, 0);
        var well = Kit.Into(group, Kit.Well("CountWell", 150, 80)).At(90, 0);
        Kit.Into(well, Text("CountTv", "number", "Ivory", 140));
        foreach (var (side, x) in new[] { ("Minus", -35f), ("Plus", 215f) })
        {
            if (touchAreas)
            {
                var touch = Kit.Into(group, Kit.Piece($"Trans_{side}Touch", 110, 110)).At(x, 0);
                touch.Add<Image>().Color = new Color(0, 0, 0, 0);
            }
            Kit.Into(group, Picture($"Trans_{side}", 84, 84, touchable: true)).At(x, 0);
        }
        return group;
    }

    /// <summary>A chest's "always" and "possibly" lists, each with its heading, in a scrolling view.</summary>
    public static Node ChestView(string name, float width, float height)
    {
        var view = Kit.ScrollList(name, width, height, []);
        var content = view.FindDescendant("Content")!;
        var stack = content.Add<VerticalLayout>();
        stack.Spacing = 12;
        content.Add<ContentSizeFitter>().Vertical = FitMode.PreferredSize;
        foreach (var part in new[] { "Sure", "May" })
        {
            Kit.Into(
                content,
                Text($"{part}DescTv", "label", "Brass", width - 40, TextAnchor.MiddleLeft)
            );
            var list = Kit.Into(content, Kit.Piece($"{part}List", width - 40, 170));
            var grid = list.Add<GridLayout>();
            grid.CellSize = new(150, 170);
            grid.Spacing = new(16, 16);
            list.Add<ContentSizeFitter>().Vertical = FitMode.PreferredSize;
        }
        return view;
    }

    /// <summary>A chest content cell: the item in its well and the count under it.</summary>
    public static Node TreasureCell()
    {
        var cell = Kit.Piece("TreasurePropItem", 150, 170);
        var well = Kit.Into(cell, Kit.Well("Bg", 150, 150)).Anchor(0.5f, 1, 0.5f, 1).Pivot(0.5f, 1);
        Kit.Into(well, Picture("IconImg", 151, 151, touchable: true));
        Kit.Into(well, Picture("LevelImg", 48, 48)).Anchor(0, 1, 0, 1).Pivot(0, 1).At(4, -4);
        Kit.Into(cell, Text("CountTv", "small", "Ivory", 150))
            .Anchor(0.5f, 0, 0.5f, 0)
            .Pivot(0.5f, 0)
            .At(0, 0);
        return cell;
    }

    /// <summary>Lays a group out again after its children changed.</summary>
    public static void Relayout(Node? node)
    {
        if (node is not null)
            PageSurface.Relayout(node);
    }
}

/// <summary>Shows and hides the spinning pop-up while a request is out.</summary>
public static class StoreLoading
{
    public static void Show() => UIPage.ShowPage<PopLoadingPanel>();

    public static void Hide() => UIPage.ClosePage<PopLoadingPanel>();
}

/// <summary>Cell templates of the store's lists, loaded beside a page as hidden samples.</summary>
public static class StoreCells
{
    public const string Extension = ".prefab";

    /// <summary>A hidden sample of the cell under <paramref name="parent"/>; pooled cells are cloned from it.</summary>
    public static Node? Load(string path, Node? parent)
    {
        if (parent is null)
            return null;
        var sample = EngineHost.Current.Templates.Instantiate(
            path + Extension,
            parent,
            markAsClone: false
        );
        sample?.SetActive(false);
        return sample;
    }

    public static void Release(ref Node? sample)
    {
        if (sample is not null && EngineObject.Exists(sample))
            sample.Destroy();
        sample = null;
    }
}

/// <summary>Who the store dresses; the store scene tells it, elsewhere it is the signed-in user.</summary>
public static class StoreAvatar
{
    public static Func<Sex> Sex { get; set; } =
        () => UserStorage.UserInfo?.gender ?? Marrowfen.Sex.Boy;
}

/// <summary>
/// One click action of a list cell's button, replaced on every refresh. Cells are cloned from a sample, so
/// the action is added to the button's own click event rather than set as its listener.
/// </summary>
public sealed class CellClick
{
    private MyButton? _button;
    private Action? _action;

    public void Set(MyButton? button, Action action)
    {
        if (_button is not null && _action is not null)
            _button.RemoveClick(_action);
        _button = button;
        _action = action;
        button?.AddClick(action);
    }
}
