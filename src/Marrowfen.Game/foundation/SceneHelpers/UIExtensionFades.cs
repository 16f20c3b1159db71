using System.Collections;
using Marrowfen.Engine;
using Marrowfen.Engine.UI;
using Marrowfen.Engine.UI.Widgets;

namespace Brimlet;

/// <summary>Frame-by-frame fades of UI values, and the sprite setter the store's dialogs use.</summary>
public static class UIExtension
{
    public static IEnumerator FadeToAlpha(UIGroup group, float targetAlpha, float duration) =>
        Fade(() => group.Alpha, a => group.Alpha = a, targetAlpha, duration);

    public static IEnumerator SmoothValue(Slider slider, float targetValue, float duration) =>
        Fade(() => slider.Value, v => slider.Value = v, targetValue, duration);

    public static void UnLoadSprite(Image image) { }

    /// <summary>Shows the sprite in place of the image's own; the old one is left to whoever loaded it.</summary>
    public static void SetAndUnLoadSprite(Image image, Sprite? sprite) =>
        image.OverrideSprite = sprite;

    private static IEnumerator Fade(
        Func<float> get,
        Action<float> set,
        float target,
        float duration
    )
    {
        var start = get();
        var elapsed = 0f;
        while (true)
        {
            if (elapsed >= duration)
            {
                set(target);
                yield break;
            }
            elapsed += EngineHost.Current.Time.FrameDelta;
            set(float.Lerp(start, target, Math.Min(elapsed / duration, 1f)));
            yield return Wait.FrameEnd;
        }
    }
}
