namespace Marrowfen;

/// <summary>The guide page's sounds, through the sound service; tests listen in instead.</summary>
public static class GuideSound
{
    public const string Message = AudioName.UI_guide_message;
    public const float MessageVolume = 2f;

    public static Action<string, float, bool> Player { get; set; } =
        (path, volume, loop) => AudioController.Instance.SoundPlay(path, volume, loop);

    public static Action<string> Stopper { get; set; } =
        path => AudioController.Existing?.SoundStop(path);
}
