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

    protected override void OnDestroyed()
    {
        selectImg = unSelectImg = disableImg = normalImg = null;
    }
}
