/*
 * Brings a page on screen, building its node from the template when it has none. Both Show
 * overloads end in Active, Refresh and PopNode, in that order; the one with a callback leaves the
 * building to a routine on the UI root. Setup runs once per built node: Attach stores and parents
 * it, then Awake, InitEventListener and Start follow. A node that still exists is reused, so those
 * three hooks don't run again on a later show.
 */
using System.Collections;
using System.Numerics;
using Marrowfen;
using Marrowfen.Engine;

namespace Brimlet.UI;

public abstract partial class UIPage
{
    /// <summary>Where new pages go instead of the UI root's layers; the gallery shows pages on its own stage.</summary>
    public static Node? AttachOverride { get; set; }

    public void Show(int subPanelIdx = -1)
    {
        if (!EngineObject.Exists(gameObject) && !string.IsNullOrEmpty(uiPath))
        {
            var loaded = LoadTemplate();
            if (loaded is null)
            {
                Log.Error("[UI] Cant sync load your ui prefab.");
                return;
            }
            Setup(loaded);
            isAsyncUI = false;
        }
        // No node at this point means uiPath was null or empty and nothing was loaded; the page
        // then stays off the stack.
        if (!EngineObject.Exists(gameObject))
            return;
        Active();
        Refresh();
        PopNode(this);
        HideFixedPagePartNode();
        if (subPanelIdx == -1 || !subPanels.TryGetValue(subPanelIdx, out var selected))
            return;
        // The chosen panel gets the page's data before its own Show, so that its Refresh can read
        // it. With panels 0, 1 and 2 and subPanelIdx 1, panel 1 shows while 0 and 2 hide.
        selected.m_data = m_data;
        foreach (var (index, panel) in subPanels)
        {
            if (index == subPanelIdx)
                panel.Show(-1);
            else
                panel.Hide();
        }
    }

    public void Show(Action? callback, int subPanelIdx = -1)
    {
        if (EngineObject.Exists(gameObject) || string.IsNullOrEmpty(uiPath))
        {
            if (EngineObject.Exists(gameObject))
            {
                Active();
                Refresh();
            }
            PopNode(this);
            callback?.Invoke();
            return;
        }
        UIRoot.Instance.Node.StartRoutine(LoadAsync(callback));
    }

    /// <summary>
    /// There is no yield return in here, so once the routine is stepped, loading, setup and the
    /// callback run in one go.
    /// </summary>
    private IEnumerator LoadAsync(Action? callback)
    {
        if (LoadTemplate() is not { } received)
        {
            Log.Error("[UI] Cant sync load your ui prefab.");
            yield break;
        }
        Setup(received);
        isAsyncUI = true;
        Active();
        Refresh();
        PopNode(this);
        callback?.Invoke();
    }

    /// <summary>
    /// The extension is added here, so uiPath must come without it.
    /// </summary>
    private Node? LoadTemplate() =>
        EngineHost.Current.Templates.Instantiate(uiPath + ".prefab", null, markAsClone: false);

    private void Setup(Node node)
    {
        node.GetOrAdd<ImageReplace>();
        Attach(node);
        Awake(node);
        InitEventListener();
        Start();
    }

    /// <summary>The layer a new page hangs under: its type's, unless the page draws elsewhere.</summary>
    protected virtual Node? LayerRoot(Node node) =>
        type switch
        {
            UIType.Normal => UIRoot.Instance.normalRoot,
            UIType.Fixed => UIRoot.Instance.fixedRoot,
            UIType.PopUp => UIRoot.Instance.popupRoot,
            UIType.SubPanel => EngineHost.Current.Scenes.FindNode(node.Name),
            _ => null,
        };

    /// <summary>Puts a new page node under its layer, keeping the layout values the template gave it.</summary>
    private void Attach(Node node)
    {
        gameObject = node;
        PageSurface.Prepare(node);
        // The suffix has to go before LayerRoot runs, because a sub-panel's parent is looked up by
        // this name.
        node.Name = node.Name.Replace("(Clone)", "", StringComparison.Ordinal);
        // Read before SetParent, which keeps the world position and so may alter these local
        // values; they are written back afterwards.
        var anchored = PageSurface.GetAnchored(node);
        var size = PageSurface.GetSize(node);
        var local = node.LocalPosition;
        var scale = node.LocalScale;
        var parent = AttachOverride ?? LayerRoot(node);
        // A page of type None has no layer, so it is parented only when AttachOverride is set.
        if ((type != UIType.None || AttachOverride is not null) && parent is not null)
            node.SetParent(parent, keepWorldPosition: true);
        if (PageSurface.HasRect(node))
        {
            PageSurface.SetAnchored(node, anchored);
            PageSurface.SetSize(node, size);
        }
        else
            node.LocalPosition = local;
        node.LocalScale = scale;
        PageSurface.Relayout(node);
    }
}
