/*
 * Shows one confirm dialog whose title, message, buttons and actions are replaced for each use.
 * The static Show methods open the page, then call Fill for the common parts and, for the
 * single-button forms, SetCenter for icon and label. Awake looks up the controls and
 * InitEventListener wires them, with the sure and centre buttons sharing one action. A control
 * that is not found is skipped, and if no page comes back after opening, the call does nothing.
 */
using System.Globalization;
using Avatar;
using Brimlet.UI;
using Marrowfen;
using Marrowfen.Engine;
using Marrowfen.Engine.Text;
using Marrowfen.Engine.UI;
using Marrowfen.Engine.UI.Widgets;
using Store;

namespace Brimlet;

/// <summary>
/// The store's confirm dialog in four forms: leave face shaping, save the face, buy a prop, leave with
/// unbought items. Every button closes it first, so an action may open it again in another form.
/// </summary>
public sealed partial class PitchTipsPanel : UIPage
{
    /// <summary>
    /// Widest the message box may get; FitMessage wraps anything wider.
    /// </summary>
    public const float MAX_TEXT_WIDTH = 643.0f;

    private MyButton? mCloseBtn,
        mSureBtn,
        mCancelBtn,
        mCenterBtn,
        mRootBtn;
    private MyText? mTitleTv,
        mContentTv,
        mCenterTv;
    private Image? mCenterIv;
    /// <summary>
    /// Actions of the form now shown. Fill replaces both, so none survives from an earlier form; a
    /// null cancel action makes the cancel button only close the dialog.
    /// </summary>
    private Action? sureAction,
        cancelAction;

    public PitchTipsPanel()
        : base(UIType.PopUp, UIMode.DoNothing, UICollider.WithBg) =>
        uiPath = StoreUIPathDef.PitchTipsPanel;

    public override void Awake(Node go)
    {
        mCloseBtn = Find<MyButton>("CloseBtn");
        mTitleTv = Find<MyText>("TitleTv");
        mContentTv = Find<MyText>("ContentMsg");
        mSureBtn = Find<MyButton>("SureBtn");
        mCancelBtn = Find<MyButton>("CancelBtn");
        mCenterBtn = Find<MyButton>("CenterBtn");
        mCenterIv = Find<Image>("CenterIv");
        mCenterTv = Find<MyText>("CenterTv");
        mRootBtn = go.Get<MyButton>();
        // The two buttons' own labels, as the back form shows them: leave without saving, or stay.
        mSureBtn?.Node.FindChild("Text")?.Get<MyText>()?.SetText(LeaveUnsavedText);
        mCancelBtn?.Node.FindChild("Text")?.Get<MyText>()?.SetText(CancelText);
    }

    public const string LeaveUnsavedText = "622";
    public const string CancelText = "11012";

    public override void InitEventListener()
    {
        AddUIEventListener(mCloseBtn, Close);
        AddUIEventListener(mRootBtn, Close);
        AddUIEventListener(mSureBtn, Sure);
        AddUIEventListener(mCenterBtn, Sure);
        AddUIEventListener(mCancelBtn, Cancel);
    }

    private void Close() => Hide();

    private void Sure() => CloseThen(sureAction);

    private void Cancel() => CloseThen(cancelAction);

    /// <summary>
    /// Hiding comes first because the action may open this same page again; hiding afterwards would
    /// close the newly opened form. The action arrives as an argument, so a Fill made while it runs
    /// can replace the fields without affecting it.
    /// </summary>
    private void CloseThen(Action? action)
    {
        Hide();
        action?.Invoke();
    }

    private static PitchTipsPanel? Open()
    {
        ShowPage<PitchTipsPanel>();
        return GetPage<PitchTipsPanel>();
    }

    /// <summary>
    /// Has no close button and passes no cancel action, so cancelling just hides the dialog.
    /// </summary>
    public static void ShowBack(Action sure) =>
        Open()?.Fill("614", Text("612"), sure, null, two: true, center: false, close: false);

    public static void ShowSave(int count, Action sure)
    {
        if (Open() is not { } page)
            return;
        // The title is passed as a text id, which SetText resolves, but the message must be
        // finished text, because FitMessage assigns it directly and measures it.
        page.Fill(
            "615",
            Text(count > 0 ? "618" : "613"),
            sure,
            null,
            two: false,
            center: true,
            close: true
        );
        // With a count of 3 the label is "x3 " followed by text 616, beside the face-lift icon.
        // With 0 there is neither count nor icon, and the message is 613 instead of 618.
        page.SetCenter(
            count > 0
                ? StoreResUtil.GetProductIcon(ProductType.FaceLift, ValueResType.FaceLife)
                : null,
            count > 0
                ? string.Format(CultureInfo.InvariantCulture, "x{0} ", count) + Text("616")
                : Text("616")
        );
    }

    public static void ShowBuy(StoreModel item, Action sure)
    {
        if (Open() is not { } page)
            return;
        page.Fill(
            "624",
            LanguageTable.GetCurrentText("625", item.Name),
            sure,
            null,
            two: false,
            center: true,
            close: true
        );
        // Anything but a diamond price, a missing price entity included, gets the coin icon.
        var currency =
            item.PriceEntity?.id == ValueResType.Diamond ? ValueResType.Diamond : ValueResType.Coin;
        page.SetCenter(
            StoreResUtil.GetProductIcon(ProductType.Currency, currency),
            string.Format(CultureInfo.InvariantCulture, " {0} ", item.Price)
        );
    }

    public static void ShowSaveAvatar(Action sure, Action cancel)
    {
        if (Open() is not { } page)
            return;
        page.Fill("614", Text("621"), sure, cancel, two: true, center: false, close: true);
        page.mSureBtn?.Node.FindChild("Text")?.Get<MyText>()?.SetText("622");
        page.mCancelBtn?.Node.FindChild("Text")?.Get<MyText>()?.SetText("623");
    }

    private static string Text(string id) => LanguageTable.GetCurrentLanguageText(id);

    /// <summary>
    /// Sets the visibility of all four switchable buttons on each call, so a form does not inherit
    /// buttons from the one before. For the centre form, SetCenter must follow, since icon and
    /// label are not touched here.
    /// </summary>
    private void Fill(
        string title,
        string message,
        Action sure,
        Action? cancel,
        bool two,
        bool center,
        bool close
    )
    {
        sureAction = sure;
        cancelAction = cancel;
        mTitleTv?.SetText(title);
        mSureBtn?.Node.SetActive(two);
        mCancelBtn?.Node.SetActive(two);
        mCenterBtn?.Node.SetActive(center);
        mCloseBtn?.Node.SetActive(close);
        FitMessage(message);
    }

    /// <summary>
    /// A null icon hides the icon's node, so no empty picture is drawn before the label.
    /// </summary>
    private void SetCenter(Sprite? icon, string label)
    {
        if (mCenterIv is not null)
        {
            mCenterIv.Sprite = icon;
            mCenterIv.Node.SetActive(icon is not null);
        }
        if (mCenterTv is not null)
            mCenterTv.text = label;
    }

    /// <summary>One centred line while it fits; wider messages wrap, left-aligned, at the widest a line may be.</summary>
    public void FitMessage(string message)
    {
        if (mContentTv is null)
            return;
        mContentTv.text = message;
        var label = mContentTv.label;
        // Overflow is restored before measuring, so PreferredWidth is that of a single line even
        // if the last message left the label wrapping.
        label.HorizontalOverflow = HorizontalOverflow.Overflow;
        label.Alignment = TextAnchor.MiddleCenter;
        var width = label.PreferredWidth;
        var rect = mContentTv.Node.Get<UIRect>();
        // A width of 500 stays centred on one line in a box 500 wide; 900 switches to wrapping,
        // left alignment and a box of 643. Exactly 643 still counts as fitting.
        if (width > MAX_TEXT_WIDTH)
        {
            label.HorizontalOverflow = HorizontalOverflow.Wrap;
            label.Alignment = TextAnchor.MiddleLeft;
            width = MAX_TEXT_WIDTH;
        }
        if (rect is not null)
        {
            // Width is set before PreferredHeight is read below, since the height of wrapped text
            // depends on the width it wraps at.
            rect.SizeDelta = rect.SizeDelta with { X = width };
            // A wrapped message grows downwards as far as it needs, so its later lines are not cut off.
            if (MessageWraps)
                rect.SizeDelta = rect.SizeDelta with
                {
                    Y = Math.Max(rect.SizeDelta.Y, label.PreferredHeight),
                };
            // The parent is laid out again because the message box has just changed size.
            if (mContentTv.Node.Parent?.TryGet<UIRect>(out var parent) == true)
                Marrowfen.Engine.UI.Layout.Rebuild(parent);
        }
    }

    /// <summary>
    /// Read from the label's overflow mode, which FitMessage sets, so there is no separate flag to
    /// keep in step. False while there is no message label.
    /// </summary>
    public bool MessageWraps => mContentTv?.label.HorizontalOverflow == HorizontalOverflow.Wrap;
}
