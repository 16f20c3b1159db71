using System.Globalization;
using Brimlet.UI;
using Marrowfen.Engine;
using Marrowfen.Engine.UI.Widgets;

namespace Marrowfen;

/// <summary>Small things the room pages share.</summary>
internal static class RoomUi
{
    /// <summary>The room code as players type it: the id's characters without the unused bytes.</summary>
    public static string RoomCode(long gid) => CommonUtils.convertInt64ToString(gid).TrimEnd('\0');

    public static string Number(long value) => value.ToString(CultureInfo.InvariantCulture);

    public static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>Gives a kit button's caption a text id.</summary>
    public static void Caption(MyButton? button, string id) =>
        button?.Node.GetInChildren<MyText>(includeInactive: true)?.SetText(id);

    public static void Show(Component? widget, bool shown) => widget?.Node.SetActive(shown);

    public static void SetSprite(Image? image, Sprite? sprite)
    {
        if (image != null)
            image.Sprite = sprite;
    }

    /// <summary>A number from text, refusing the forms that are not plain numbers ("NaN", "Infinity").</summary>
    public static bool TryReadFloat(string? text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value)
        && float.IsFinite(value);

    public static bool TryReadInt(string? text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
}
