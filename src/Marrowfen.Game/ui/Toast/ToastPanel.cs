using Brimlet.UI;
using Marrowfen.Engine;
using R3;

namespace Marrowfen;

/// <summary>A short text over everything, hidden by itself after its time. Long texts wrap at 650 units.</summary>
public partial class ToastPanel : UIPage
{
    public static float MAX_TEXT_WIDTH = 650;

    protected MyText? tipTxt;
    private ToastData? _shown;
    private IDisposable? disposable;

    public ToastPanel()
        : this(CommonUIPath.ToastPanel) { }

    protected ToastPanel(string path)
        : base(UIType.PopUp, UIMode.DoNothing, UICollider.WithBg)
    {
        uiPath = path;
        needShowAnim = false;
        needHideAnim = false;
        needCallOnOtherPageHide = false;
    }

    public override void Awake(Node go)
    {
        joyPanelIgnore = true;
        tipTxt = Find<MyText>("tipTxt");
    }

    public override void Start()
    {
        if (tipTxt is not null)
            tipTxt.text = "";
    }

    public override void Active()
    {
        base.Active();
        if (tipTxt is not null)
            tipTxt.text = "";
        if (base.data is not ToastData toast)
        {
            // Shown again by the stack after the page above it closed: nothing to say, so go at once.
            Hide();
            return;
        }
        _shown = toast;
        if (tipTxt is not null)
        {
            tipTxt.text = toast.tipStr;
            tipTxt.FitOneLine(MAX_TEXT_WIDTH);
            FitPill();
        }
        disposable?.Dispose();
        disposable = Observable
            .Timer(TimeSpan.FromSeconds(toast.showTime))
            .Subscribe(this, static (_, page) => page.Hide());
    }

    public override void Hide()
    {
        disposable?.Dispose();
        disposable = null;
        base.Hide();
    }

    /// <summary>What is shown now; empty while hidden.</summary>
    public string ShownText => tipTxt?.text ?? "";
}

/// <summary>The same toast in its other look, with a time the caller chooses.</summary>
public sealed class ToastNormalPanel : ToastPanel
{
    public ToastNormalPanel()
        : base(CommonUIPath.ToastNormalPanel) { }
}
