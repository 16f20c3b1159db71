// The protocol has a record of the same name, so the package id keeps a namespace of its own.
namespace Marrowfen.Platform;

public static class GameInfo
{
    /// <summary>The host application's package id.</summary>
    public const string PackageName = "com.marrowfen.desktop";
}
