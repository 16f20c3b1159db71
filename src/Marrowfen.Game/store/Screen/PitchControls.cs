/*
 * Drives the controls of the face-shaping screen. PitchController captions one slider group from
 * its info object. CustomTouchPanel turns a drag into slider changes on the active StorePanel: the
 * start records pointer, handle and slider values, each move computes new values from those
 * records, and the end puts the handle back. The page is looked up anew at every event, and
 * without an active one the event is ignored.
 */
using System.Numerics;
using Brimlet;
using Brimlet.UI;
using Marrowfen;
using Marrowfen.Engine;
using Marrowfen.Engine.UI;

namespace Avatar;

/// <summary>One selectable slider group of the face-shaping screen; its caption names the group.</summary>
public sealed class PitchController : Component
{
    /// <summary>Captions of the configured group titles; a title without one is shown as it stands.</summary>
    public static readonly IReadOnlyDictionary<string, string> TitleTexts = new Dictionary<
        string,
        string
    >
    {
        ["Face shape"] = "16500",
        ["Chin and cheeks"] = "16501",
        ["Brows"] = "16502",
        ["Eyes"] = "16503",
        ["Lids and corners"] = "16504",
        ["Nose"] = "16505",
        ["Mouth"] = "16506",
    };

    [NotCloned]
    public AvatarUIInfo? uiInfo;

    public void SetInfo(AvatarUIInfo info)
    {
        uiInfo = info;
        if (Node.FindDescendant("Text")?.Get<MyText>() is not { } caption)
            return;
        if (TitleTexts.TryGetValue(info.title, out var id))
            caption.SetText(id);
        else
            caption.text = info.title;
    }
}

/// <summary>
/// The face-shaping drag handle: dragging it moves the shown sliders by the pointer's travel, <see cref="radio"/>
/// slider units per pixel, and with <see cref="follow"/> the handle rides under the finger.
/// </summary>
public sealed class CustomTouchPanel
    : Component,
        IDragStartReceiver,
        IDragReceiver,
        IDragEndReceiver
{
    /// <summary>
    /// At the default 0.1, ten pixels of travel cross the sliders' whole 0 to 1 range.
    /// </summary>
    public float radio = 0.1f;
    public bool follow;

    [NotCloned]
    private Vector2 m_StartPos;

    /// <summary>
    /// Slider values at drag start, one per axis. A negative value means the axis has no slider to
    /// move, so OnDrag only unselects it.
    /// </summary>
    [NotCloned]
    private float verticalValue = -1,
        horizontalValue = -1;

    [NotCloned]
    private Vector3 m_OriPos;

    private static StorePanel? Page =>
        UIPage.GetPage<StorePanel>() is { } page && page.isActive() ? page : null;

    public void OnDragStart(PointerEvent e)
    {
        if (Page is not { } page)
            return;
        m_OriPos = Node.LocalPosition;
        // Clicked before the slider values are read, so whatever its handlers change is already
        // included in them.
        Node.Get<MyButton>()?.Click();
        m_StartPos = e.Position;
        verticalValue = page.GetVerticalSliderValue();
        horizontalValue = page.GetHorizontalSliderValue();
        page.SetSliderSelect(false);
    }

    public void OnDrag(PointerEvent e)
    {
        if (Page is not { } page)
            return;
        // Starts from the current position, so an axis that is out of range or has no slider keeps
        // the place it last had.
        var target = Node.LocalPosition;
        var moved = e.Position - m_StartPos;
        if (verticalValue >= 0)
        {
            // Computed from the drag start, not the previous event, so rounding and clamping don't
            // add up. With radio 0.1 and a start of 0.3, 5 pixels give 0.8; 8 pixels give 1.1,
            // which sets the slider to 1 and leaves the handle's Y alone.
            var v = verticalValue + moved.Y * radio;
            page.VerticalSliderValue(Math.Clamp(v, 0, 1));
            page.SetSliderSelect(true);
            if (follow && v is >= 0 and <= 1)
                target.Y = m_OriPos.Y + moved.Y;
        }
        else
            page.SetSliderUnSelect(true);
        if (horizontalValue >= 0)
        {
            var h = horizontalValue + moved.X * radio;
            page.HorizontalSliderValue(Math.Clamp(h, 0, 1));
            page.SetSliderSelect(false);
            if (follow && h is >= 0 and <= 1)
                target.X = m_OriPos.X + moved.X;
        }
        else
            page.SetSliderUnSelect(false);
        if (follow)
            Node.LocalPosition = target;
    }

    public void OnDragEnd(PointerEvent e)
    {
        if (Page is not { } page)
            return;
        Node.LocalPosition = m_OriPos;
        page.SetSliderUnSelect(true);
        page.SetSliderUnSelect(false);
    }
}
