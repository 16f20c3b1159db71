/*
 * Holds a page's state and its showing, hiding and teardown. Active switches the node on and may
 * start ShowAnim; Hide either starts HideAnim, which ends in DoHide, or calls DoHide at once. The
 * two directions share sequence and isActived: the running tween must be stopped before the
 * opposite direction starts, and isActived changes at the start of a hide, not at its end.
 * Subclasses fill in the empty virtual hooks, which the show code and the page stack call.
 */
using System.Numerics;
using Marrowfen;
using Marrowfen.Engine;
using Marrowfen.Engine.Tweens;

namespace Brimlet.UI;

/// <summary>
/// A screen: one node made from its template, shown and hidden with a slide and a fade, stacked by the static
/// page stack. Pages keep their node while hidden, so showing again costs no load.
/// </summary>
public abstract partial class UIPage
{
    public const string OpenSound = "Common/Audio/UI/UI_open_panel";
    public const string CloseSound = "Common/Audio/UI/UI_close_panel";
    private const float TweenSeconds = 0.3f;

    /// <summary>
    /// Set from the runtime type by the constructor with arguments, whereas pageName is the name
    /// the page was opened under; a script page has a different value in each.
    /// </summary>
    public string name = "";
    public string pageName = "";
    public int id = -1;
    public UIDate? uiDate;
    public UIType type;
    public UIMode mode;
    public UICollider collider;
    public string uiPath = "";
    public bool needCallOnOtherPageHide = true;
    /// <summary>
    /// Keyed by the index given to Show. There -1 means no panel, so a panel bound at -1 can't be
    /// selected.
    /// </summary>
    public Dictionary<int, UIPage> subPanels = [];
    public Dictionary<int, List<CellBase>> cellMap = [];
    public Node? gameObject;
    /// <summary>
    /// When false, HideOldNodes leaves the page visible under a HideOther page.
    /// </summary>
    public bool needHideOnGuide = true;
    public bool joyPanelIgnore;
    public bool needHideAnim;
    public bool needShowAnim;
    public Vector3 showOffset;
    /// <summary>
    /// Kept after a show tween finishes; StopSequence and DoHide reset it to null.
    /// </summary>
    public Tween? sequence;
    public bool closing;
    public bool isAsyncUI;
    /// <summary>
    /// The logical state. During a hide tween it is already false while the node is still switched
    /// on.
    /// </summary>
    public bool isActived;
    protected object? m_data;

    /// <summary>Plays a page or click sound (path, volume) once, through the sound service.</summary>
    public static Action<string, float> SoundPlayer { get; set; } = PlayThroughSoundService;

    public static void PlayThroughSoundService(string path, float volume) =>
        AudioController.Instance.SoundPlay(
            path,
            volume,
            isLoop: false,
            isRandomSpeed: false,
            playEndCallBack: null,
            speed: 1
        );

    /// <summary>
    /// Leaves both animation flags false and showOffset at zero, so a subclass that uses it appears
    /// and disappears without a tween unless it sets them.
    /// </summary>
    protected UIPage() { }

    protected UIPage(UIType type, UIMode mode, UICollider collider)
    {
        this.type = type;
        this.mode = mode;
        this.collider = collider;
        name = GetType().FullName ?? GetType().Name;
        // Sub-panels switch at once; the other types slide and fade.
        needHideAnim = needShowAnim = type != UIType.SubPanel;
        showOffset = new Vector3(0, 250, 0);
        UIBind.Bind();
    }

    public Node? transform => gameObject;

    public object? data => m_data;

    /// <summary>
    /// Tests the node too, because isActived can still be true after the node was destroyed
    /// elsewhere.
    /// </summary>
    public bool isActive() => EngineObject.Exists(gameObject) && isActived;

    public override string ToString() =>
        $">Name:{name},ID:{id},Type:{type},ShowMode:{mode},Collider:{collider}";

    public virtual void Awake(Node go) { }

    public virtual void InitEventListener() { }

    public virtual void Start() { }

    public virtual void Refresh() { }

    public virtual void OnBackKeyDown() { }

    public virtual void OnOtherPageShow() { }

    public virtual void OnOtherPageHide() { }

    public virtual void HidePartNode() { }

    public virtual void ShowPartNode() { }

    public virtual void Active()
    {
        uiDate?.Reflesh();
        var node = gameObject!;
        node.SetActive(true);
        // Also done for a page that is already shown, so reopening moves it to the end of its
        // parent's children.
        node.SetAsLastSibling();
        if (!isActived)
        {
            // A hide tween still running would switch the page off while it counts as shown.
            var wasHiding = sequence is not null;
            StopSequence();
            // A killed hide tween leaves the page partly faded and moved. ShowAnim sets its own
            // starting values; without it the surface must be put right by hand.
            if (needShowAnim)
                ShowAnim(true);
            else if (wasHiding)
                ResetSurface(node);
        }
        isActived = true;
    }

    public virtual void ShowAnim(bool playAudio = true)
    {
        if (playAudio)
            SoundPlayer(OpenSound, 1f);
        var node = gameObject!;
        // The start values are set before the tween is built: transparent and shifted by
        // showOffset, by default 250 on Y. Both tweens then run for 0.3 seconds, to alpha 1 and
        // position zero.
        PageSurface.SetAlpha(node, 0f);
        PageSurface.SetAnchored(node, new Vector2(showOffset.X, showOffset.Y));
        sequence = Tween
            .Sequence()
            .Join(
                Tween.To(
                    () => PageSurface.GetAlpha(node),
                    a => PageSurface.SetAlpha(node, a),
                    1f,
                    TweenSeconds
                )
            )
            .Join(
                Tween
                    .To(
                        () => PageSurface.GetAnchored(node),
                        p => PageSurface.SetAnchored(node, p),
                        Vector2.Zero,
                        TweenSeconds
                    )
                    .SetEase(Ease.OutBack)
            )
            .BindTo(node);
    }

    public virtual void Hide()
    {
        if (!EngineObject.Exists(gameObject))
            return;
        StopSequence();
        // Reads isActived before it is cleared below. A second Hide during the tween therefore
        // finds it false, and the page goes off at once through DoHide.
        if (isActived && needHideAnim)
            HideAnim(true);
        else
            DoHide();
        isActived = false;
        // Cleared while a hide tween may still be running, so code that runs from DoHide can't
        // count on the data.
        m_data = null;
        uiDate?.ClearDate();
        if (needCallOnOtherPageHide)
            OtherPageHide();
    }

    /// <summary>
    /// DoHide hangs on the tween's completion, which keeps the node on during the slide. An
    /// override that doesn't call this must reach DoHide itself, or the page stays switched on.
    /// </summary>
    public virtual void HideAnim(bool playAudio = true)
    {
        if (playAudio)
            SoundPlayer(CloseSound, 1f);
        var node = gameObject!;
        var offset = new Vector2(showOffset.X, showOffset.Y);
        sequence = Tween
            .Sequence()
            .Join(
                Tween.To(
                    () => PageSurface.GetAlpha(node),
                    a => PageSurface.SetAlpha(node, a),
                    0f,
                    TweenSeconds
                )
            )
            .Join(
                Tween
                    .To(
                        () => PageSurface.GetAnchored(node),
                        p => PageSurface.SetAnchored(node, p),
                        offset,
                        TweenSeconds
                    )
                    .SetEase(Ease.InBack)
            )
            .OnComplete(DoHide)
            .BindTo(node);
    }

    /// <summary>The immediate part of hiding: off, fully opaque and back in place for the next show.</summary>
    public void DoHide()
    {
        sequence = null;
        if (EngineObject.Exists(gameObject))
        {
            gameObject.SetActive(false);
            ResetSurface(gameObject);
        }
        // Sub-panels and cells go through their own Hide, so their own hiding steps run as well.
        foreach (var sub in subPanels.Values)
            sub.Hide();
        foreach (var cells in cellMap.Values)
        foreach (var cell in cells)
            if (EngineObject.Exists(cell))
                cell.Hide();
        ShowFixedPagePartNode();
    }

    /// <summary>
    /// Takes children down before the page's own node, and stops the tween before the node it
    /// writes to is destroyed. The cache entry stays; ClearAllPage removes that.
    /// </summary>
    public virtual void UIOnDestroy()
    {
        foreach (var sub in subPanels.Values)
            sub.UIOnDestroy();
        subPanels.Clear();
        foreach (var cells in cellMap.Values)
        foreach (var cell in cells)
            if (EngineObject.Exists(cell))
                cell.UIOnDestroy();
        cellMap.Clear();
        StopSequence();
        gameObject?.Destroy();
    }

    /// <summary>
    /// The first panel bound to an index stays; a second one is logged and ignored.
    /// </summary>
    public void BindSubPanel(int tabIdx, UIPage panel)
    {
        if (!subPanels.TryAdd(tabIdx, panel))
            Log.Error($"已包含该子界面，tabIdx为： {tabIdx}");
    }

    public bool CheckIfNeedBack() => CheckIfNeedBack(this);

    /// <summary>
    /// Position zero is the resting place, the same point ShowAnim slides to.
    /// </summary>
    private static void ResetSurface(Node node)
    {
        PageSurface.SetAlpha(node, 1f);
        PageSurface.SetAnchored(node, Vector2.Zero);
    }

    /// <summary>
    /// Stops the tween where it is; callers decide whether the surface needs resetting.
    /// </summary>
    private void StopSequence()
    {
        sequence?.Kill();
        sequence = null;
    }
}
