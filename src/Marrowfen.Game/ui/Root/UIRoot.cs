using System.Numerics;
using Marrowfen;
using Marrowfen.Engine;

namespace Brimlet.UI;

/// <summary>
/// The one UI root: the canvas node "UIRoot" with its camera and the three layer roots that pages hang under,
/// normal below fixed below pop-up. Built on first use in the current scene, torn down with it.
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
    public Node uiCamera = null!;

    /// <summary>The canvas size the layouts are drawn for; landscape unless the scene is a portrait one.</summary>
    public Vector2 referenceResolution = Landscape;

    /// <summary>0 follows the screen's width, 1 its height.</summary>
    public float matchWidthOrHeight;

    public static readonly Vector2 Landscape = new(2048, 946);
    public static readonly Vector2 Portrait = new(946, 2048);

    /// <summary>The screen in pixels; a headless run draws for a 1920 × 1080 one.</summary>
    public Vector2 ScreenSize =>
        Host.Devices.Window is { } window
            ? new(window.PixelWidth, window.PixelHeight)
            : new(1920, 1080);

    /// <summary>Fits the canvas to the screen: follow the width unless the screen is wider than the layout.</summary>
    public void ChangeCanvasScaler(bool isPortrait)
    {
        referenceResolution = isPortrait ? Portrait : Landscape;
        var screen = ScreenSize;
        matchWidthOrHeight =
            screen.X / screen.Y <= referenceResolution.X / referenceResolution.Y ? 0f : 1f;
    }

    public void SetMatchWidthOrHeight(float match) => matchWidthOrHeight = match;

    /// <summary>Canvas units per screen pixel's inverse: how much the layout is scaled to fill the screen.</summary>
    public float ScaleFactor
    {
        get
        {
            var screen = ScreenSize;
            var log = float.Lerp(
                MathF.Log2(screen.X / referenceResolution.X),
                MathF.Log2(screen.Y / referenceResolution.Y),
                matchWidthOrHeight
            );
            return MathF.Pow(2, log);
        }
    }

    /// <summary>Which scenes are laid out upright.</summary>
    public static bool IsPortraitScene(string sceneName) => sceneName is "Store" or "HomePage";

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

        var camera = scenes.FindNode("UICamera") ?? new Node("UICamera");
        camera.Layer = UILayer;
        camera.SetParent(node, keepWorldPosition: false);
        camera.LocalPosition = new Vector3(0, 0, -500);
        m_Instance.uiCamera = camera;

        m_Instance.ChangeCanvasScaler(IsPortraitScene(CurrentSceneName));
        m_Instance.normalRoot = SubRoot(node, "NormalRoot");
        m_Instance.fixedRoot = SubRoot(node, "FixedRoot");
        m_Instance.popupRoot = SubRoot(node, "PopupRoot");
        return m_Instance;
    }

    private static Node SubRoot(Node root, string name)
    {
        var node = EngineHost.Current.Scenes.FindNode(name) ?? new Node(name);
        node.SetParent(root, keepWorldPosition: false);
        node.SetAsLastSibling();
        node.Layer = UILayer;
        node.LocalScale = Vector3.One;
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
