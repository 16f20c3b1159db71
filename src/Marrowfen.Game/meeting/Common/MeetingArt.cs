/*
 * Finds the meeting's sprites and builds the small nodes its layouts are made of. Each lookup in
 * MeetingArt asks SpriteUtil for the game's sprite first and falls back to a path under "meeting/"
 * only when that gives null. The result may still be null, which SetSprite accepts. MeetingKit
 * wraps Kit pieces with a graphic and the raycast setting that suits it.
 */
using System.Globalization;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.Text;
using Marrowfen.Engine.UI;
using Marrowfen.Engine.UI.Widgets;

namespace Marrowfen;

/// <summary>
/// The meeting's pictures: the number badges and heads by their sprite names, the meeting-button pictures and
/// the role, win and reason banners. The sprite folders of the game come first, the meeting's own art after.
/// </summary>
public static class MeetingArt
{
    private const string Folder = "meeting/";

    public static Sprite? Number(string name) =>
        SpriteUtil.OptionalMiniMapSprite(name) ?? SpriteUtil.LoadSprite(Folder + "badges/" + name);

    /// <summary>
    /// Invariant formatting keeps the sprite name the same whatever the system's culture.
    /// </summary>
    public static Sprite? Number(int playerNum) =>
        Number(playerNum.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// For player 3 the fallback path is "meeting/heads/boy_3" or "meeting/heads/girl_3".
    /// </summary>
    public static Sprite? Head(int playerNum, bool isMale) =>
        SpriteUtil.GetMeetingProfileSpriteByPlayerNum(playerNum, isMale)
        ?? SpriteUtil.LoadSprite(
            Folder
                + "heads/"
                + (isMale ? "boy_" : "girl_")
                + playerNum.ToString(CultureInfo.InvariantCulture)
        );

    public static Sprite? MeetingBtn(string name) =>
        SpriteUtil.OptionalMeetingBtnSprite(name)
        ?? SpriteUtil.LoadSprite(Folder + "button/" + name);

    public static Sprite? Picture(string name) =>
        SpriteUtil.ForeignSprite(name) ?? SpriteUtil.LoadSprite(Folder + "pictures/" + name);

    public static void SetSprite(Image? image, Sprite? sprite)
    {
        // A missing sprite leaves the current picture in place instead of blanking the image.
        if (image is null || sprite is null)
            return;
        image.Sprite = sprite;
    }
}

/// <summary>Small builders for the meeting layouts, on top of the kit.</summary>
internal static class MeetingKit
{
    public static Node Img(
        string name,
        float width,
        float height,
        Sprite? sprite = null,
        Color? colour = null
    )
    {
        var node = Kit.Piece(name, width, height);
        var image = node.Add<Image>();
        image.Sprite = sprite;
        image.PreserveAspect = true;
        // Keeps the picture from catching pointer input meant for what lies behind it.
        image.RaycastTarget = false;
        // Without a colour the Image keeps its own default tint.
        if (colour is { } c)
            image.Color = c;
        return node;
    }

    public static Node Raw(string name, float width, float height)
    {
        var node = Kit.Piece(name, width, height);
        node.Add<RawImage>().RaycastTarget = false;
        return node;
    }

    public static Node Group(string name, float width = 0, float height = 0) =>
        Kit.Piece(name, width, height);

    public static Node Box(string name, float width, float height, Color colour)
    {
        var node = Kit.Piece(name, width, height);
        var box = node.Add<UIBox>();
        box.Color = colour;
        box.RaycastTarget = false;
        return node;
    }

    /// <summary>
    /// The label starts with empty text for the caller to fill; align and width go to Kit.Label in
    /// the opposite order.
    /// </summary>
    public static Node Text(
        string name,
        string font = "label",
        string colour = "TextOnDark",
        float width = 400,
        TextAnchor align = TextAnchor.MiddleCenter
    ) => Kit.Label(name, "", font, colour, align, width);

    /// <summary>An invisible hit area that is a button.</summary>
    public static Node Hit(string name, float width, float height)
    {
        var node = Kit.Piece(name, width, height);
        // Alpha 0 hides the box, but RaycastTarget is not turned off as it is in Box, because the
        // button needs a graphic that can be hit.
        node.Add<UIBox>().Color = new Color(0, 0, 0, 0);
        node.Add<Button>();
        return node;
    }
}
