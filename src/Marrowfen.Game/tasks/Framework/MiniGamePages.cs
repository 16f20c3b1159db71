/*
 * Connects mini-game types to the pages that play them and supplies the templates those pages are
 * built from. The static constructor fills both collections through AddAll, so the table is ready
 * at first use. An opener calls For with a type, runs the entry's Show with the prepared data
 * record, and can then fetch the open instance through Page. Register hands the layouts to the
 * template store and has to run before a page that needs its template is shown.
 */
using Brimlet.UI;
using Marrowfen.Engine;

namespace Marrowfen;

/// <summary>
/// Which page each mini-game type opens, and the templates of the task pages. A game joins with one line in
/// <see cref="AddAll"/>: its page class, its layout and the types it plays.
/// </summary>
public static class MiniGamePages
{
    /// <summary>One page: its template path and layout, how to open it with page data, and its live instance.</summary>
    public sealed record Entry(
        string Path,
        Func<Node> Layout,
        Action<object?> Show,
        Func<UIPage?> Page
    );

    /// <summary>
    /// Several types may point to the same entry, because one page can play variants of a game.
    /// </summary>
    private static readonly Dictionary<TaskMiniGameType, Entry> ByType = [];
    /// <summary>
    /// Holds one entry per Add call, not per type, so Register handles a page with three types
    /// once.
    /// </summary>
    private static readonly List<Entry> Entries = [];

    /// <summary>
    /// The field initialisers above run before this body, so both collections exist when AddAll
    /// fills them.
    /// </summary>
    static MiniGamePages() => AddAll();

    private static void AddAll()
    {
        // One page serves all three types; the shared InputNumData record already holds the hints
        // and the result for the variant.
        Add<InputNumPanel>(
            InputNumPanel.Layout,
            TaskMiniGameType.Addition,
            TaskMiniGameType.SequenceInput,
            TaskMiniGameType.RandomInput
        );
        Add<WaitingTimePanel>(WaitingTimePanel.Layout, TaskMiniGameType.Waiting);
        Add<IDAuthenticatePanel>(IDAuthenticatePanel.Layout, TaskMiniGameType.IDAuthenticate);
        Add<LinkWirePanel>(LinkWirePanel.Layout, TaskMiniGameType.LinkWire);
        Add<BodyCheckPanel>(BodyCheckPanel.Layout, TaskMiniGameType.BodyCheck);
        Add<PullRudderPanel>(PullRudderPanel.Layout, TaskMiniGameType.PullRudder);
        Add<FixAntennaPanel>(FixAntennaPanel.Layout, TaskMiniGameType.FixAntenna);
        Add<ElecSwitchPanel>(ElecSwitchPanel.Layout, TaskMiniGameType.ElecSwitch);
        Add<OutFirePanel>(
            OutFirePanel.Layout,
            TaskMiniGameType.BookrackOutFire,
            TaskMiniGameType.TrashBoxOutFire
        );
        Add<RotateSteamPanel>(RotateSteamPanel.Layout, TaskMiniGameType.RotateSteam);
        Add<OpenAirConPanel>(OpenAirConPanel.Layout, TaskMiniGameType.OpenAirCon);
        Add<AdjustTemperaturePanel>(
            AdjustTemperaturePanel.Layout,
            TaskMiniGameType.AdjustTemperature
        );
        Add<VendingMachinePanel>(VendingMachinePanel.Layout, TaskMiniGameType.VendingMachine);
        Add<InjectWaterPanel>(
            InjectWaterPanel.Layout,
            TaskMiniGameType.PoolTurnOnValve,
            TaskMiniGameType.PoolTurnOffValve
        );
        Add<PlayPianoPanel>(PlayPianoPanel.Layout, TaskMiniGameType.PlayPiano);
        Add<UploadDownloadPanel>(
            UploadDownloadPanel.Layout,
            TaskMiniGameType.Upload,
            TaskMiniGameType.Download
        );
        Add<AdjustDirectionPanel>(AdjustDirectionPanel.Layout, TaskMiniGameType.AdjustDirection);
        Add<ShootingPanel>(ShootingPanel.Layout, TaskMiniGameType.Shooting);
        Add<CalibrateDistributorPanel>(
            CalibrateDistributorPanel.Layout,
            TaskMiniGameType.CalibrateDistributor
        );
        Add<EngineTelegraphPanel>(EngineTelegraphPanel.Layout, TaskMiniGameType.EngineTelegraph);
        Add<FillOilPanel>(
            FillOilPanel.Layout,
            TaskMiniGameType.FillOilLoading,
            TaskMiniGameType.FillOilUnloading
        );
        Add<O2FillerPanel>(O2FillerPanel.Layout, TaskMiniGameType.O2Filler);
        Add<CleanRubbishPanel>(CleanRubbishPanel.Layout, TaskMiniGameType.CleanRubbish);
        Add<EmptyTrashPanel>(EmptyTrashPanel.Layout, TaskMiniGameType.EmptyTrash);
        Add<FindStarPanel>(FindStarPanel.Layout, TaskMiniGameType.FindStar);
        Add<CookingPanel>(CookingPanel.Layout, TaskMiniGameType.Cooking);
    }

    /// <summary>
    /// Ties a page class to its layout and types. The lambdas capture T, so callers can open the
    /// page and find its instance without knowing the class. A type added a second time goes to the
    /// later page.
    /// </summary>
    public static void Add<T>(Func<Node> layout, params TaskMiniGameType[] types)
        where T : MiniGameBasePanel, new()
    {
        var entry = new Entry(
            new T().uiPath,
            layout,
            data => UIPage.ShowPage<T>(data),
            () => UIPage.GetPage<T>()
        );
        Entries.Add(entry);
        foreach (var type in types)
            ByType[type] = entry;
    }

    /// <summary>
    /// Null for a type no page was added for, so callers must check or be sure of the type.
    /// </summary>
    public static Entry? For(TaskMiniGameType type) => ByType.GetValueOrDefault(type);

    public static IEnumerable<TaskMiniGameType> Types => ByType.Keys;

    /// <summary>Registers the template of every task page: the list, the urgent toast and each game.</summary>
    public static void Register(Templates templates)
    {
        // These two pages are no mini-games and have no entry, so they are registered by hand.
        templates.Register(UIPath.TasksPanel, TasksPanel.Layout);
        templates.Register(UIPath.UrgentTaskToastPanel, UrgentTaskToastPanel.Layout);
        // Covers the entries present at this moment; a page added later gets its template only
        // when Register runs again.
        foreach (var entry in Entries)
            templates.Register(entry.Path, entry.Layout);
        DevicePages.Register(templates);
    }
}
