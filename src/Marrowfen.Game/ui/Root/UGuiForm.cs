using GameFramework;
using Marrowfen;
using Marrowfen.Engine;
using Marrowfen.Engine.Tweens;
using Marrowfen.Engine.UI;
using Marrowfen.Engine.UI.Widgets;

namespace Brimlet;

/// <summary>
/// A form of the framework's UI component drawn on a canvas of its own: it fades in on opening and out on
/// closing, and keeps its canvases in order when the framework changes its depth.
/// </summary>
public abstract class UGuiForm : UIFormLogic
{
    public const int DepthFactor = 100;
    private const float FadeTime = 0.3f;

    private Canvas? m_CachedCanvas;
    private UIGroup? m_CanvasGroup;
    private readonly List<Canvas> m_CachedCanvasContainer = [];
    private Tween? _fade;

    public int OriginalDepth { get; private set; }

    public int Depth => m_CachedCanvas?.SortOrder ?? 0;

    public void Close() => Close(false);

    public void Close(bool ignoreFade)
    {
        _fade?.Kill();
        if (ignoreFade)
        {
            Owner?.CloseUIForm(this);
            return;
        }
        _fade = Fade(0).OnComplete(() => Owner?.CloseUIForm(this));
    }

    /// <summary>Sounds by id are played by the module's own sound service; forms have none.</summary>
    public void PlayUISound(int uiSoundId) { }

    protected internal override void OnInit(object? userData)
    {
        m_CachedCanvas = Node.GetOrAdd<Canvas>();
        OriginalDepth = m_CachedCanvas.SortOrder;
        m_CanvasGroup = Node.GetOrAdd<UIGroup>();
        Node.R().Stretch();
        // The engine draws every label in its one typeface, so only the texts are put into the language.
        foreach (var label in Node.GetAllInChildren<Label>(includeInactive: true))
            if (
                !string.IsNullOrEmpty(label.Text)
                && LanguageTable.GetCurrentLanguageText(label.Text) is { Length: > 0 } text
            )
                label.Text = text;
    }

    protected internal override void OnOpen(object? userData) => FadeIn();

    protected internal override void OnResume() => FadeIn();

    protected internal override void OnClose(bool isShutdown, object? userData) => _fade?.Kill();

    protected internal override void OnDepthChanged(int uiGroupDepth, int depthInUIGroup)
    {
        var shift =
            UGuiGroupHelper.DepthFactor * uiGroupDepth
            + DepthFactor * depthInUIGroup
            + OriginalDepth
            - Depth;
        m_CachedCanvasContainer.Clear();
        m_CachedCanvasContainer.AddRange(Node.GetAllInChildren<Canvas>(includeInactive: true));
        foreach (var canvas in m_CachedCanvasContainer)
            canvas.SortOrder += shift;
    }

    private void FadeIn()
    {
        _fade?.Kill();
        if (m_CanvasGroup is not null)
            m_CanvasGroup.Alpha = 0;
        _fade = Fade(1);
    }

    private Tween Fade(float to) =>
        Tween.To(() => m_CanvasGroup?.Alpha ?? to, a => m_CanvasGroup!.Alpha = a, to, FadeTime);
}

/// <summary>A group of forms on a canvas whose order is the group's depth times 10000.</summary>
public sealed class UGuiGroupHelper : UIGroupHelperBase
{
    public const int DepthFactor = 10000;

    private int m_Depth;
    private Canvas? m_CachedCanvas;

    protected override void OnCreated()
    {
        m_CachedCanvas = Node.GetOrAdd<Canvas>();
        m_CachedCanvas.SortOrder = DepthFactor * m_Depth;
        Node.R().Stretch();
    }

    public override void SetDepth(int depth)
    {
        m_Depth = depth;
        if (m_CachedCanvas is not null)
            m_CachedCanvas.SortOrder = DepthFactor * depth;
    }
}
