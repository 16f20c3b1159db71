using Marrowfen.Engine;

namespace GameFramework;

/// <summary>A form of the framework's own UI component: the component drives these steps.</summary>
public abstract class UIFormLogic : Component
{
    public int SerialId { get; internal set; }
    public UIComponent? Owner { get; internal set; }

    protected internal virtual void OnInit(object? userData) { }

    protected internal virtual void OnOpen(object? userData) { }

    protected internal virtual void OnClose(bool isShutdown, object? userData) { }

    protected internal virtual void OnPause() { }

    protected internal virtual void OnResume() { }

    protected internal virtual void OnCover() { }

    protected internal virtual void OnReveal() { }

    protected internal virtual void OnRefocus(object? userData) { }

    protected internal virtual void OnUpdate(float elapsed, float realElapsed) { }

    protected internal virtual void OnDepthChanged(int uiGroupDepth, int depthInUIGroup) { }
}

/// <summary>How a group of forms sits among the others.</summary>
public abstract class UIGroupHelperBase : Component
{
    public abstract void SetDepth(int depth);
}

/// <summary>
/// The framework's form service: named groups at a depth each, forms opened from templates into a group,
/// stacked in opening order. No page of the module opens a form; its pages have their own page stack.
/// </summary>
public sealed class UIComponent
{
    private readonly Dictionary<string, (Node Root, List<UIFormLogic> Forms, int Depth)> _groups =
    [];
    private int _serial;

    /// <summary>The group helper each new group gets; the module's canvas-based one by default.</summary>
    public Func<Node, UIGroupHelperBase> GroupHelper { get; set; } =
        node => node.Add<Brimlet.UGuiGroupHelper>();

    public bool HasUIGroup(string name) => _groups.ContainsKey(name);

    public void AddUIGroup(string name, int depth)
    {
        if (HasUIGroup(name))
            return;
        var root = new Node("UI Group - " + name);
        GroupHelper(root).SetDepth(depth);
        _groups[name] = (root, [], depth);
    }

    /// <summary>Opens the template at <paramref name="assetName"/> in a group; 0 when either is missing.</summary>
    public int OpenUIForm(string assetName, string groupName, object? userData = null)
    {
        if (!_groups.TryGetValue(groupName, out var group))
            return 0;
        if (EngineHost.Current.Templates.Instantiate(assetName, group.Root) is not { } node)
            return 0;
        if (node.Get<UIFormLogic>() is not { } form)
        {
            node.Destroy();
            return 0;
        }
        form.SerialId = ++_serial;
        form.Owner = this;
        form.OnInit(userData);
        if (group.Forms.LastOrDefault() is { } covered)
        {
            covered.OnPause();
            covered.OnCover();
        }
        group.Forms.Add(form);
        form.OnOpen(userData);
        form.OnDepthChanged(group.Depth, group.Forms.Count);
        return form.SerialId;
    }

    public UIFormLogic? GetUIForm(int serialId) =>
        _groups.Values.SelectMany(g => g.Forms).FirstOrDefault(f => f.SerialId == serialId);

    public void CloseUIForm(UIFormLogic form, object? userData = null)
    {
        foreach (var (_, (_, forms, _)) in _groups)
        {
            if (!forms.Remove(form))
                continue;
            form.OnClose(false, userData);
            form.Node.Destroy();
            if (forms.LastOrDefault() is { } revealed)
            {
                revealed.OnReveal();
                revealed.OnResume();
            }
            return;
        }
    }

    public void Update(float elapsed, float realElapsed)
    {
        foreach (var (_, (_, forms, _)) in _groups)
        foreach (var form in forms.ToArray())
            form.OnUpdate(elapsed, realElapsed);
    }
}
