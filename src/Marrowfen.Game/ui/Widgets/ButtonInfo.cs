using Marrowfen.Engine;
using Marrowfen.Engine.UI.Widgets;

namespace Marrowfen;

/// <summary>A button's click sound and state pictures, kept beside it on the same node.</summary>
public sealed class ButtonInfo : Component
{
    public const string DefaultClick = "Common/Audio/UI/UI_click_btn";
    public const string Silent = "None";

    public string buttonAudioName = DefaultClick;
    public float volume = 0.7f;
    public Sprite? selectImg;
    public Sprite? unSelectImg;
    public Sprite? disableImg;
    public Sprite? normalImg;

    /// <summary>
    /// Shows the selected or unselected picture on <paramref name="image"/>, and writes the caption in the
    /// colour that reads on it: dark on the bright selected picture, light on the dark one.
    /// </summary>
    public void ShowSelected(Image image, bool selected)
    {
        if ((selected ? selectImg : unSelectImg) is not { } sprite)
            return;
        image.Sprite = sprite;
        if (Node.GetInChildren<Label>() is { } caption)
            caption.Color = Theme.Current.Colour(selected ? "TextOnBright" : "TextOnDark");
    }

    protected override void OnDestroyed()
    {
        selectImg = unSelectImg = disableImg = normalImg = null;
    }
}
