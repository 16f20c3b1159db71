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
