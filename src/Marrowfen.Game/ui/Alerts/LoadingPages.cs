using Brimlet.UI;
using Marrowfen.Engine;
using Marrowfen.Engine.UI;
using R3;

namespace Marrowfen;

/// <summary>Covers the start of the match road and the waiting room's load. Appears at once, leaves with the slide.</summary>
public sealed partial class LoadingPanel : UIPage
{
    public LoadingPanel()
        : base(UIType.PopUp, UIMode.DoNothing, UICollider.WithBg) => uiPath = UIPath.LoadingPanel;

    public override void Awake(Node go) => UIRoot.Instance.SetMatchWidthOrHeight(0.5f);

    public override void ShowAnim(bool playAudio = true) { }
}

/// <summary>The small spinner of server waits: turns 45 degrees each 0.09 s of fixed steps.</summary>
public sealed partial class PopLoadingPanel : UIPage
{
    public const float TIME_INTERVAL = 0.09f;
    private const float StepDegrees = 45f;

    private Node? m_LoadingIcon;
    private IDisposable? fixedUpdateSubscriber;
    private float currentDeltaTime;

    public PopLoadingPanel()
        : base(UIType.PopUp, UIMode.DoNothing, UICollider.WithBg)
    {
        uiPath = CommonUIPath.PopLoadingPanel;
        needShowAnim = false;
        needHideAnim = false;
    }

    public Node? LoadingIcon => m_LoadingIcon;

    public override void Awake(Node go) => m_LoadingIcon = Find("Img_Loading");

    public override void Active()
    {
        base.Active();
        fixedUpdateSubscriber?.Dispose();
        fixedUpdateSubscriber = Reactive
            .EveryFixedUpdate()
            .Subscribe(this, static (_, page) => page.Step());
    }

    public override void Hide()
    {
        fixedUpdateSubscriber?.Dispose();
        fixedUpdateSubscriber = null;
        base.Hide();
    }

    public override void UIOnDestroy()
    {
        fixedUpdateSubscriber?.Dispose();
        fixedUpdateSubscriber = null;
        base.UIOnDestroy();
    }

    private void Step()
    {
        currentDeltaTime += EngineTime.FixedStep;
        if (currentDeltaTime < TIME_INTERVAL || !EngineObject.Exists(m_LoadingIcon))
            return;
        currentDeltaTime = 0;
        var angles = m_LoadingIcon.LocalEulerAngles;
        angles.Z = ((angles.Z - StepDegrees) % 360 + 360) % 360;
        m_LoadingIcon.LocalEulerAngles = angles;
    }
}

/// <summary>A plain pop-up page: slides in silently.</summary>
public sealed partial class MaskPanel : UIPage
{
    public MaskPanel()
        : base(UIType.PopUp, UIMode.DoNothing, UICollider.WithBg) => uiPath = UIPath.MaskPanel;

    public override void ShowAnim(bool playAudio = true) => base.ShowAnim(false);
}

/// <summary>
/// The overlay that hides the switch from the waiting room to the role reveal, across the scene change. It
/// goes when the reveal starts, and also when the module goes home or back to the waiting room instead.
/// </summary>
public sealed class GlobalCanvas : Component
{
    public const string NodeNameOf = "GlobleCanvas";

    /// <summary>Above every page, below the host's own screens.</summary>
    public const int SortOrder = 500;

    public Node? loadPanel;

    /// <summary>Builds the overlay with the loading template, switched off until the waiting room unloads.</summary>
    public static GlobalCanvas Create()
    {
        var node = new Node(NodeNameOf) { Layer = UIRoot.UILayer };
        // Its own canvas over the pages: the UI root and its pages go with the waiting room's scene.
        var canvas = node.Add<Canvas>();
        canvas.SortOrder = SortOrder;
        canvas.ReferenceResolution = Canvas.LandscapeReference;
        canvas.MatchWidthOrHeight = Canvas.MatchFor(
            EngineHost.Current.UI.ScreenSize,
            canvas.ReferenceResolution
        );
        var overlay = node.Add<GlobalCanvas>();
        var panel = EngineHost.Current.Templates.Instantiate(
            UIPath.GameLoadPanel,
            node,
            markAsClone: false
        );
        if (panel is not null)
        {
            panel.SetActive(false);
            panel.LocalPosition = System.Numerics.Vector3.Zero;
            // Built apart and moved under this canvas: without a layout here the wall keeps no size and the
            // room shows round the wheel.
            PageSurface.Relayout(panel);
        }
        overlay.loadPanel = panel;
        return overlay;
    }

    /// <summary>Whether an overlay is up over the screen just now.</summary>
    public static bool Covering() =>
        EngineHost.CurrentOrNull?.Scenes.FindComponent<GlobalCanvas>()
            is { loadPanel.ActiveSelf: true };

    protected override void OnCreated()
    {
        Node.KeepAcrossScenes();
        EventManager.AddListener(GameEvent.OnWaitSceneUnLoaded, Cover);
        EventManager.AddListener(GameEvent.OnShowRoleAnimStart, Remove);
        EventManager.AddListener(GameEvent.OnReturnHomeScene, Remove);
        EventManager.AddListener(GameEvent.OnWaitSceneLoaded, Remove);
    }

    protected override void OnDestroyed()
    {
        EventManager.RemoveListener(GameEvent.OnWaitSceneUnLoaded, Cover);
        EventManager.RemoveListener(GameEvent.OnShowRoleAnimStart, Remove);
        EventManager.RemoveListener(GameEvent.OnReturnHomeScene, Remove);
        EventManager.RemoveListener(GameEvent.OnWaitSceneLoaded, Remove);
    }

    private void Cover() => loadPanel?.SetActive(true);

    private void Remove()
    {
        if (!IsAlive)
            return;
        loadPanel?.SetActive(false);
        Node.Destroy();
    }
}
