/*
 * Gives captions numeric ids and looks an id up as text in the current language; screens also pass
 * the bare id to a text widget or toast.
 */
namespace Marrowfen.FaceCap;

/// <summary>The face features' own captions (content/texts/face.json).</summary>
public static class FaceTexts
{
    public const int NoCamera = 17000;
    public const int NoModels = 17001;
    public const int Cancel = 17002;
    public const int OpenPermission = 17003;
    public const int NeedCamera = 17004;
    public const int Capture = 17005;
    public const int Album = 17006;
    public const int Switch = 17007;
    public const int Back = 17008;
    public const int CaptureHint = 17009;
    public const int Analysing = 17010;
    public const int DriveGuide = 17011;
    public const int DriveButton = 17012;

    /// <summary>
    /// The invariant culture keeps the key to plain digits, so 17000 becomes "17000" under any
    /// system locale.
    /// </summary>
    public static string Get(int id) =>
        ManifestStorage.GetCurrentLanguageText(
            id.ToString(System.Globalization.CultureInfo.InvariantCulture)
        );
}
