/*
 * Fills the album page from the pictures RecordStore finds on disk. Refresh works out the current
 * round and calls Build only when it differs from the round last built. Build walks rounds and
 * picture numbers upwards, starts a row with NewEntry at a round's first readable picture and adds
 * the others with AddPicture. It then lays the list out again and has ScrollDown place it, since
 * the scroll position depends on measured heights.
 */
using System.Globalization;
using Brimlet.UI;
using Marrowfen.Engine;
using Marrowfen.Engine.UI;
using Marrowfen.Engine.UI.Widgets;

namespace Marrowfen;

/// <summary>The screenshot album: one entry per round of this game, its pictures numbered in order.</summary>
public sealed partial class RecordPanel : UIPage
{
    /// <summary>
    /// The round the list was last built for, and the last round Build looks at. It starts at 0,
    /// while Refresh counts from 1 before the first meeting, so the first Refresh builds the list.
    /// </summary>
    public int nowRound;
    private ScrollView? scrollView;
    private MyButton? btnClose;
    private Node? no_Text;

    public RecordPanel()
        : base(UIType.Fixed, UIMode.DoNothing, UICollider.WithBg) => uiPath = UIPath.RecordPanel;

    public override void Awake(Node go)
    {
        scrollView = Find<ScrollView>("Scroll View");
        btnClose = Find<MyButton>("btnClose");
        no_Text = Find("No_Text");
    }

    public override void InitEventListener() => btnClose?.AddClick(Hide);

    public override void Refresh()
    {
        var info = NetWorkDataManager.Instance.GetGameInfo();
        var current = (info?.Meeting?.Round ?? 0) + 1;
        if (nowRound == current)
            return;
        nowRound = current;
        // The start time in plain digits names the game's folder in RecordStore, so it must be the
        // same string the pictures were saved under.
        Build((info?.StartTimestamp ?? 0).ToString(CultureInfo.InvariantCulture));
    }

    public void CenterToSelected(Node selected) { }

    private void Build(string game)
    {
        if (scrollView?.Content is not { } content)
            return;
        // Walks a copy of the children, because destroying one changes the collection. The old
        // rows must be gone before the new heights are measured.
        foreach (var child in content.Children.ToList())
            child.DestroyNow();
        Node? entry = null;
        var found = false;
        // Grows by the height of each finished row, leaving out the last: three rows of 300 give
        // 20 + 300 + 300 = 620.
        var offset = 20f;
        for (var round = 1; ; round++)
        {
            var shown = 0;
            // The first missing number ends the round, so files 1, 2 and 4 show only 1 and 2. An
            // unreadable file still exists and does not end it.
            for (var n = 1; ; n++)
            {
                var picture = RecordStore.Load(game, round, n, out var exists);
                if (!exists)
                    break;
                // An unreadable picture is left out; the rest of the round still shows.
                if (picture is null)
                    continue;
                // Counts readable pictures rather than numbers, so a round with none gets no row.
                if (shown == 0)
                {
                    if (entry is not null)
                    {
                        // The previous row is complete only now that the next one begins, so it is
                        // laid out here before its height is read.
                        Engine.UI.Layout.Rebuild(content.Get<UIRect>()!);
                        Engine.UI.Layout.Rebuild(entry.Get<UIRect>()!);
                        offset += entry.Get<UIRect>()!.Rect.Height;
                    }
                    entry = NewEntry(content, round, n, picture);
                    found = true;
                }
                else if (entry is not null)
                {
                    AddPicture(entry, n, picture);
                }
                shown++;
            }
            if (round >= nowRound)
                break;
        }
        Engine.UI.Layout.Rebuild(content.Get<UIRect>()!);
        if (entry is not null)
            Engine.UI.Layout.Rebuild(entry.Get<UIRect>()!);
        ScrollDown(content, offset);
        no_Text?.SetActive(!found);
    }

    // The list opens with the latest round at the top of the view: the offset is how far the content's top lies
    // above the view's. The view keeps the content within its range, so a short list stays at its top.
    private void ScrollDown(Node content, float offset)
    {
        if (
            scrollView is null
            || (scrollView.Viewport ?? scrollView.Node).Get<UIRect>() is not { } view
        )
            return;
        // Position 1 is the top and 0 the bottom. With content of 940 in a view of 560 the range
        // is 380, and an offset of 620 gives about -0.63, clamped to 0. Content no taller than the
        // view gives 1, which also avoids dividing by zero.
        var range = content.Get<UIRect>()!.Rect.Height - view.Rect.Height;
        scrollView.VerticalNormalizedPosition =
            range > 0 ? Math.Clamp(1 - offset / range, 0, 1) : 1;
    }

    private static Node NewEntry(
        Node content,
        int round,
        int number,
        Engine.Graphics.Texture2D picture
    )
    {
        var entry = EngineHost.Current.Templates.Instantiate(
            UIPath.RecordItem,
            content,
            markAsClone: false
        )!;
        entry.SetActive(true);
        entry.LocalScale = System.Numerics.Vector3.One;
        Find<MyText>(entry, "Metting_text")
            ?.SetText("211", round.ToString(CultureInfo.InvariantCulture));
        if (
            entry.FindChild("Images/ImageBase") is { } cell
            && cell.GetInChildren<RawImage>() is { } image
        )
        {
            image.Texture = picture;
            // The first readable picture of a round may not be its first when one could not be read.
            if (number > 1 && cell.GetInChildren<MyText>() is { } text)
                text.text = number.ToString(CultureInfo.InvariantCulture);
        }
        return entry;
    }

    private static void AddPicture(Node entry, int number, Engine.Graphics.Texture2D picture)
    {
        if (entry.FindChild("Images/ImageBase") is not { } first)
            return;
        // The first cell already carries its own picture and number, so the copy needs both
        // replaced.
        var copy = Node.Clone(first, first.Parent, markAsClone: false);
        copy.LocalScale = System.Numerics.Vector3.One;
        if (copy.GetInChildren<RawImage>() is { } image)
            image.Texture = picture;
        if (copy.GetInChildren<MyText>() is { } text)
            text.text = number.ToString(CultureInfo.InvariantCulture);
    }
}
