using System.Numerics;
using Marrowfen;
using Marrowfen.Engine;
using Marrowfen.Engine.UI;

namespace Brimlet.UI;

/// <summary>
/// The one UI root: the canvas node "UIRoot" with its camera and the layer roots that pages hang under, normal
/// below fixed below pop-up, and over them all the guide's overlay. Built on first use in the current scene,
/// torn down with it.
/// </summary>
public sealed class UIRoot : Component
{
    public const string UILayerName = "UI";
    public const int UILayer = 5;

    private static UIRoot? m_Instance;

    public Node root = null!;
    public Node normalRoot = null!;
    public Node fixedRoot = null!;
    public Node popupRoot = null!;

    /// <summary>The guide's layer: its tips explain the pop-ups they stand over, so they must draw above them.</summary>
    public Node overlayRoot = null!;
    public Node uiCamera = null!;

    /// <summary>The canvas's hit testing.</summary>
    public static GraphicRaycaster? graphicRaycaster;

    /// <summary>The module's one pointer dispatcher, on "EventSystem" under the root.</summary>
    private EventDispatcher? _eventSystem;

    /// <summary>The canvas every page draws on; its size is the UI's logical size.</summary>
    public Canvas canvas = null!;

    public UIRect rootRect => canvas.Rect;

    /// <summary>The canvas scales itself with the screen; it is the root's scaler as well.</summary>
    public Canvas canvasScaler => canvas;

    public Vector2 referenceResolution => canvas.ReferenceResolution;

    /// <summary>0 follows the screen's width, 1 its height.</summary>
    public float matchWidthOrHeight => canvas.MatchWidthOrHeight;

    public Vector2 ScreenSize => Host.UI.ScreenSize;

    // The screen the match value was chosen for, and whether a page fixed the value until the next scene.
    private Vector2 _fittedFor;
    private bool _matchPinned;

    /// <summary>Fits the canvas to the screen: follow the width unless the screen is wider than the layout.</summary>
    public void ChangeCanvasScaler(bool isPortrait)
    {
        canvas.ReferenceResolution = isPortrait
            ? Canvas.PortraitReference
            : Canvas.LandscapeReference;
        _matchPinned = false;
        FitScreenShape();
    }

    public void SetMatchWidthOrHeight(float match)
    {
        _matchPinned = true;
        canvas.MatchWidthOrHeight = match;
        canvas.Fit(ScreenSize);
    }

    private void FitScreenShape()
    {
        _fittedFor = ScreenSize;
        if (!_matchPinned)
            canvas.MatchWidthOrHeight = Canvas.MatchFor(_fittedFor, canvas.ReferenceResolution);
        canvas.Fit(_fittedFor);
    }

    // A window changes shape after the scene chose its scaling (it turns for the scene, or the player drags
    // it to 4:3 or 21:9): the choice between width and height follows the shape the screen has now.
    protected override void OnFrame()
    {
        if (ScreenSize != _fittedFor)
            FitScreenShape();
    }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor => canvas.ScaleFactor;

    /// <summary>Which scenes are laid out upright.</summary>
    public static bool IsPortraitScene(string sceneName) =>
        OrientationHelper.IsPortraitScene(sceneName);

    /// <summary>The scene name the root builds its scaling for; the scene loader keeps it current.</summary>
    public static string CurrentSceneName { get; set; } = "";

    public static UIRoot Instance
    {
        get
        {
            if (
                EngineObject.Exists(m_Instance)
                && ReferenceEquals(m_Instance.Host, EngineHost.CurrentOrNull)
            )
                return m_Instance;
            return Build();
        }
    }

    /// <summary>The root if one stands, without building it.</summary>
    public static UIRoot? Existing =>
        EngineObject.Exists(m_Instance)
        && ReferenceEquals(m_Instance.Host, EngineHost.CurrentOrNull)
            ? m_Instance
            : null;

    private static UIRoot Build()
    {
        var scenes = EngineHost.Current.Scenes;
        var node = scenes.FindNode("UIRoot") ?? new Node("UIRoot");
        node.Add<BackKeyTrigger>();
        node.Layer = UILayer;
        m_Instance = node.GetOrAdd<UIRoot>();
        m_Instance.root = node;
        m_Instance.canvas = node.GetOrAdd<Canvas>();
        graphicRaycaster = node.GetOrAdd<GraphicRaycaster>();

        var camera = scenes.FindNode("UICamera") ?? new Node("UICamera");
        camera.Layer = UILayer;
        camera.SetParent(node, keepWorldPosition: false);
        camera.LocalPosition = new Vector3(0, 0, -500);
        // The fade-ins of the role reveal and the game-over screen grade the whole UI from black.
        camera.GetOrAdd<BrightnessSaturationAndContrast>();
        m_Instance.uiCamera = camera;

        m_Instance.ChangeCanvasScaler(IsPortraitScene(CurrentSceneName));
        m_Instance.normalRoot = CreateSubCanvasForRoot(node, "NormalRoot");
        m_Instance.fixedRoot = CreateSubCanvasForRoot(node, "FixedRoot");
        m_Instance.popupRoot = CreateSubCanvasForRoot(node, "PopupRoot");
        m_Instance.overlayRoot = CreateSubCanvasForRoot(node, "OverlayRoot");
        m_Instance._eventSystem = NewEventSystem(node);
        return m_Instance;
    }

    // Whatever "EventSystem" a scene brought is replaced, so the root's is the only one.
    private static EventDispatcher NewEventSystem(Node root)
    {
        var scenes = EngineHost.Current.Scenes;
        while (scenes.FindNode("EventSystem", includeInactive: true) is { } old)
            old.DestroyNow();
        var node = new Node("EventSystem", root) { Layer = UILayer };
        node.Add<PointerInputModule>();
        return node.Add<EventDispatcher>();
    }

    /// <summary>Switches the event system's object off and on again.</summary>
    public static void ResetEventSystem()
    {
        if (Existing?._eventSystem is not { IsAlive: true } dispatcher)
            return;
        dispatcher.Node.SetActive(false);
        dispatcher.Node.SetActive(true);
    }

    // No canvas of its own: sibling order alone stacks the layers.
    private static Node CreateSubCanvasForRoot(Node root, string name)
    {
        var node = EngineHost.Current.Scenes.FindNode(name) ?? new Node(name);
        node.SetParent(root, keepWorldPosition: false);
        node.SetAsLastSibling();
        node.Layer = UILayer;
        node.LocalScale = Vector3.One;
        node.GetOrAdd<UIRect>().Stretch();
        return node;
    }

    protected override void OnDestroyed()
    {
        if (m_Instance != this)
            return;
        m_Instance = null;
        if (UIPage.allPages is { } pages)
            foreach (var page in pages.Values.ToList())
                page.UIOnDestroy();
        UIPage.ClearAllPage();
    }
}

/// <summary>Hands the back key to the top visible page.</summary>
public sealed class BackKeyTrigger : Component
{
    protected override void OnFrame()
    {
        if (Host.Input.BackPressed && UIPage.CurrentTopVisiblePage is { } page)
            page.OnBackKeyDown();
    }
}
