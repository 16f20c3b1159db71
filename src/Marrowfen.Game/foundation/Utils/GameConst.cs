/*
 * Fixes numbers, ids and strings as compile-time constants, plus one list of text ids built when
 * the type is initialised. The compiler copies a const into the code that uses it, so an assembly
 * built separately keeps the old value until it is rebuilt. Nothing here ties related values
 * together, so they have to be changed as a group by hand.
 */
namespace Marrowfen;

/// <summary>Gameplay constants that several features read directly.</summary>
public static class GameConst
{
    public const string defaultNickName = "Player_1";
    public const int defaultPlayerCount = 10;
    public const int defaultWolfCount = 2;
    public const float defaultMiniMapSize = 7.0f;
    /// <summary>
    /// The Sqr ranges are meant for squared distances, which spares a square root: 3 here reaches
    /// about 1.73 units, and 16 for reports reaches 4.
    /// </summary>
    public const float killingRangeSqr = 3.0f;
    public const float taskOperateRangeSqr = 4.5f;
    public const float ventOperateRangeSqr = 1.0f;
    public const float reportRangeSqr = 16.0f;
    public const float positionScaleConst = 100000.0f;
    public const float rotationScaleConst = 1000.0f;
    public const int NearGuideTaskGuideId = 4;
    public const int GuideTaskCompleteGuideId = 5;
    public const int FindDeadBodyGuideId = 6;
    public const int ReportDeadBodyGuideId = 7;
    public const int targetTemperatureNum = 26;
    public const float IDAuthOffsetThreshold = 50.0f;
    public const int PianoKeyCount = 7;
    public const int PianoLightPointCount = 5;
    public const float PullRudderAngleOffsetThreshold = 5.0f;
    public const int LinkWireCount = 3;
    public const float OutFireThreshold = 180.0f;
    public const float OutFireCostTime = 0.5f;
    public const float CalibrateDistributorFlashAngleThreshold = 20.0f;
    public const float EngineTelegraphOffsetThreshold = 20.0f;
    public const int EngineGearsCount = 15;
    public const int CookingFoodsTotalCount = 6;
    /// <summary>
    /// Has to stay at or below CookingFoodsTotalCount, since it counts a choice of 4 out of those
    /// 6.
    /// </summary>
    public const int CookingFoodsSelectedCount = 4;
    public const float NormalVisionRange = 5.0f;
    public const float SmallVisionRange = 1.2f;
    public const string GameTag = "v0.12.12.1";
    public const float ShowVentAnimThreshold = 2.0f;
    public const int DefaultSkinId = 0;
    public const int MaxNameLength = 7;
    public const int NeedGuidePlayCount = 10;
    public const byte SmallVisionFowR = 240;
    public const byte NormalVisionFowR = 200;
    public const float VisionChangeSpeed = 0.65f;
    public const short defaultFowTblKey = 0;
    public const int CheckNearCanSeeTileNum = 5;
    public const int DefaultQueue = 3000;
    /// <summary>
    /// Written as its own literal, 100 above DefaultQueue; moving that one does not move this, and
    /// the gap is what keeps the two apart.
    /// </summary>
    public const int SelfPlayerSkinMatQueue = 3100;
    public const int MaxNameCharCount = 6;
    /// <summary>
    /// Equal to defaultFowTblKey, which differs only in the case of its first letter; callers may
    /// use either name, so both need the same value.
    /// </summary>
    public const short DefaultFowTblKey = 0;

    /// <summary>Text ids of the upload mini-game's tips, "81" to "103".</summary>
    public static readonly IReadOnlyList<string> UploadMiniGameTipLst = Enumerable
        .Range(81, 23)
        .Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture))
        .ToArray();
}
