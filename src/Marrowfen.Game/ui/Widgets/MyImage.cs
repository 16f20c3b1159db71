using LibOwner.Net;
using Marrowfen.Engine;
using Marrowfen.Engine.UI.Widgets;

namespace Marrowfen;

/// <summary>An image that shows a picture from a URL; only the latest request's answer is shown.</summary>
public sealed class MyImage : Component
{
    public Image? bindImage;
    public Sprite? defaultSprite;
    public string tag = "";

    /// <summary>Fetches a URL's picture; the image loader installs itself here.</summary>
    public static Action<string, Action<Sprite>> Loader { get; set; } = ImageLoader.GetSprite;

    public void Bind(Image image) => bindImage = image;

    public void Bind(Image image, Sprite? sprite)
    {
        bindImage = image;
        defaultSprite = sprite;
        SetSprite(sprite);
    }

    public void SetSprite(Sprite? sprite)
    {
        if (!IsVisible || sprite is null)
            return;
        bindImage!.Sprite = sprite;
    }

    public void LoadImage(string url, Action<Sprite?>? callback = null)
    {
        if (string.IsNullOrEmpty(url) || !IsVisible)
            return;
        SetSprite(defaultSprite);
        tag = url;
        Loader(
            url,
            sprite =>
            {
                // A newer request was made meanwhile: its answer is the one to show.
                if (tag != url)
                    return;
                SetSprite(sprite);
                callback?.Invoke(sprite);
            }
        );
    }

    protected override void OnDestroyed()
    {
        bindImage = null;
        defaultSprite = null;
    }

    private bool IsVisible => IsAlive && EngineObject.Exists(bindImage);
}

/// <summary>The user's picture from a URL.</summary>
public sealed class UserHeadIcon : Component
{
    public MyImage? head;

    /// <summary>Loads the picture; the empty circle's tint gives way to the picture's own colours.</summary>
    public void LoadHead(string url) =>
        head?.LoadImage(
            url,
            sprite =>
            {
                if (sprite is not null && head.bindImage is { } image)
                    image.Color = Marrowfen.Engine.Graphics.Color.White;
            }
        );
}

/// <summary>A fill bar.</summary>
public sealed class ProgressBar : Component
{
    public Image? mProgressMask;

    public void UpdateProgress(float progress)
    {
        if (mProgressMask is not null)
            mProgressMask.FillAmount = progress;
    }
}

/// <summary>
/// Moves a back button below a cut-out at the bottom of the screen. A desktop window has none, so it acts only
/// when a bottom inset is given.
/// </summary>
public sealed class BackButtonSafeArea : Component
{
    /// <summary>The safe area's lower edge in pixels; the platform layer sets it where screens have cut-outs.</summary>
    public static float BottomInset { get; set; }

    protected override void OnStart()
    {
        Log.Info($"safe area: bottom {BottomInset}");
        if (BottomInset <= 0.001f || Node.GetInParent<Engine.UI.Canvas>() is not { } canvas)
            return;
        var rect = Node.GetOrAdd<Engine.UI.UIRect>();
        var screenHeight = Host.UI.ScreenSize.Y;
        var y = -(canvas.Size.Y / screenHeight * 88 * 0.5f + BottomInset);
        rect.AnchoredPosition = rect.AnchoredPosition with { Y = y };
    }
}
