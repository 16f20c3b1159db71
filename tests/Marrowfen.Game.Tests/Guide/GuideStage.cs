using System.Numerics;
using Brimlet.UI;
using Marrowfen.Engine;
using Marrowfen.Engine.Assets;
using Marrowfen.Engine.Data;
using Marrowfen.Engine.Platform;
using Marrowfen.Engine.UI;

namespace Marrowfen.Game.Tests.Guides;

/// <summary>
/// A headless match for the tutorial: a canvas for the guide page, the guide rows the test names (the shipped
/// ones by default), a preference file that survives a restart, and a match whose scene, meeting and own role the
/// test sets. The message sound is heard, not played.
/// </summary>
internal sealed class GuideStage : IDisposable
{
    public EngineHost Host { get; } = new(Devices.Headless);
    public Node Root { get; }
    public bool InGameScene = true;
    public bool Meeting;
    public bool MatchOn = true;
    public bool Sabotaged;
    public int RepairGuide;
    public Role OwnRole = Role.Crewmate;
    public List<string> Sounds { get; } = [];
    public List<int> Completed { get; } = [];
    public GuideCtrl Ctrl { get; private set; }

    private readonly string _folder = Directory.CreateTempSubdirectory("marrowfen-guide-").FullName;
    private readonly Action<int> _completed;
    private readonly int _playCount = GameStateManager.Instance.playCount;
    private readonly Preferences _prefs = PlayerPrefs.Store;

    public GuideStage(GuideTableFile? rows = null)
    {
        Host.Assets = new FolderAssetSource(Path.Combine(AppContext.BaseDirectory, "content"));
        Host.UI.ScreenSize = new(2048, 946);
        Node? root = null;
        Host.Scenes.Register(
            "Deck",
            _ =>
            {
                var canvas = new Node("Canvas").Add<Canvas>();
                canvas.Fit(new(2048, 946));
                root = new Node("Root", canvas.Node);
                root.Add<UIRect>().Stretch();
            }
        );
        Host.Scenes.Load("Deck");
        Host.Step();
        Root = root!;
        UIPage.ClearAllPage();
        GuideModule.Register(Host.Templates);
        UIPage.AttachOverride = Root;
        UIPage.SoundPlayer = (_, _) => { };
        PlayerPrefs.Store = new Preferences(Path.Combine(_folder, "prefs.json"));
        // A player past nine matches finishes every guide for good at its first end.
        GameStateManager.Instance.playCount = 0;
        GuideTables.Loader = rows is null
            ? () => GuideTables.Load(Rules.DataFiles.DefaultFolder)
            : () => rows;
        BaseGuideCondition.World = new GuideWorld(() => InGameScene, () => Meeting, () => OwnRole)
        {
            MatchOn = () => MatchOn,
            Sabotaged = () => Sabotaged,
            RepairGuide = () => RepairGuide,
        };
        GuideSound.Player = (path, _, loop) =>
            Sounds.Add($"play {path} {(loop ? "loop" : "once")}");
        GuideSound.Stopper = path => Sounds.Add($"stop {path}");
        _completed = id => Completed.Add(id);
        EventManager.AddListener(GameEvent.OnCurGuideIsComplete, _completed);
        GuideMgr.Instance.Reload();
        Ctrl = new GuideCtrl(GuideMgr.Instance);
    }

    public static GuideMgr Model => GuideMgr.Instance;

    /// <summary>The player quits and starts the game again: memory is gone, the preference file stays.</summary>
    public void Restart()
    {
        Ctrl.OnCloseGame();
        PlayerPrefs.Store = new Preferences(Path.Combine(_folder, "prefs.json"));
        GuideMgr.Instance.Reload();
        Ctrl = new GuideCtrl(GuideMgr.Instance);
    }

    /// <summary>A new match scene starts.</summary>
    public void StartMatch() => Model.InitGuideSortQueues();

    public GuidePanel? Panel =>
        UIPage.GetPage<GuidePanel>() is { } page && page.isActive() ? page : null;

    /// <summary>A dark pane or the tap catcher is on screen.</summary>
    public bool MaskShowing =>
        Panel?.gameObject is { } node
        && (
            node.FindDescendant("mask")!.ActiveInHierarchy
            || node.FindDescendant("holeMaskContent")!.ActiveInHierarchy
        );

    public string TipText => Panel?.gameObject?.FindDescendant("tipTxt")?.Get<MyText>()?.text ?? "";

    public void Run(float seconds) => Host.RunFor(seconds);

    /// <summary>The server reports a facility sabotaged (or repaired), as every game push during it does.</summary>
    public void Sabotage(bool ongoing, int repairGuide = 0)
    {
        Sabotaged = ongoing;
        RepairGuide = ongoing ? repairGuide : 0;
        EventManager.Invoke(GameEvent.OnUrgentStateChanged, ongoing);
    }

    public void TapAt(Vector2 window)
    {
        Host.Input.PointerMoved(window.X, window.Y);
        Host.Step();
        Host.Input.PointerButton(PointerButton.Left, true, window.X, window.Y);
        Host.Step();
        Host.Input.PointerButton(PointerButton.Left, false, window.X, window.Y);
        Host.Step();
    }

    public void TapAnywhere() => TapAt(new Vector2(1024, 200));

    /// <summary>The window position of a widget's centre.</summary>
    public Vector2 Centre(Node node)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        node.Get<UIRect>()!.GetWorldCorners(corners);
        return Root.Parent!.Get<Canvas>()!.WorldToScreen((corners[0] + corners[2]) / 2);
    }

    public void Dispose()
    {
        EventManager.RemoveListener(GameEvent.OnCurGuideIsComplete, _completed);
        Ctrl.OnCloseGame();
        UIPage.AttachOverride = null;
        UIPage.ClearAllPage();
        GuideTables.Loader = GuideTables.FromConfiguration;
        BaseGuideCondition.World = GuideWorld.Live;
        GuideSound.Player = (path, volume, loop) =>
            AudioController.Instance.SoundPlay(path, volume, loop);
        GuideSound.Stopper = path => AudioController.Existing?.SoundStop(path);
        UIPage.SoundPlayer = UIPage.PlayThroughSoundService;
        Host.Dispose();
        GameStateManager.Instance.playCount = _playCount;
        PlayerPrefs.Store = _prefs;
        GuideMgr.Instance.Reload();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException) { }
    }

    /// <summary>A guide row; one-time unless a redo count is given.</summary>
    public static GuideConfig Guide(
        int id,
        int sortNum = 1,
        int condition = -1,
        int v1 = -1,
        int v2 = -1,
        int redo = 0
    ) =>
        new()
        {
            id = id,
            guideName = $"guide {id}",
            conditionId = condition,
            conditionValue_1 = v1,
            conditionValue_2 = v2,
            sortNum = sortNum,
            isRedo = redo > 0,
            redoCount = redo > 0 ? redo : 1,
        };

    /// <summary>A step row that ends by a tap anywhere unless it says otherwise.</summary>
    public static GuideStepConfig Step(
        int guide,
        int step,
        StepActionType kind = StepActionType.ClickAnyway,
        string tip = "",
        float delay = 0
    ) =>
        new()
        {
            id = guide * 100 + step,
            stepId = step,
            actionType = kind,
            tipId = tip,
            delay = delay,
            tipWidth = 400,
        };

    public static GuideTableFile Rows(GuideConfig[] guides, params GuideStepConfig[] steps) =>
        new() { guideConfigs = guides, guideStepConfigs = steps };
}
