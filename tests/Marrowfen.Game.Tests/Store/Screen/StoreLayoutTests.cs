/*
 * Checks where the store page's grid cells and dye card banner land on the screen, using the real
 * page on a headless engine. Each test opens its own StoreScreenFixture, drives the page through
 * its click handlers, steps frames and then compares screen rectangles taken with Rect. The grid
 * test reads its cells twice through Cells, once for a full row and once for a short one. The
 * banner test compares the parts with each other and with the panel that holds them.
 */
using Brimlet;
using Brimlet.UI;
using Marrowfen.Engine;
using Store;
using static Marrowfen.Game.Tests.ScreenRects;

namespace Marrowfen.Game.Tests.Store.Screen;

/// <summary>Where the store's grids and banner put their parts on the screen.</summary>
public sealed class StoreLayoutTests
{
    private static List<Node> Cells(StoreScreenFixture store)
    {
        // The page is stepped before the lookup, so callers read the grid as it stands after their
        // last click. Inactive children are left out, which makes the count the number of cells
        // shown.
        store.Frames(2);
        var grid = store.Page.gameObject!.FindDescendant("m_SRect_Items")!;
        return [.. grid.FindDescendant("Content")!.Children.Where(c => c.ActiveSelf)];
    }

    [Fact]
    public void A_list_shorter_than_a_row_starts_at_the_left_like_a_full_one()
    {
        using var store = new StoreScreenFixture();
        store.Page.OnDress();
        store.Page.OnProductTypeItemClick(ProductType.Up);
        var full = Cells(store);
        Assert.True(full.Count >= StorePanel.ItemColumns);
        var fullLeft = Rect(full[0]).Min.X;

        // What the player owns of the tops is less than a row.
        store.Page.OnMine();
        store.Page.OnProductTypeItemClick(ProductType.Up);
        var owned = Cells(store);
        // The lower bound keeps owned[0] valid, and the upper bound proves that the row really is
        // short.
        Assert.InRange(owned.Count, 1, StorePanel.ItemColumns - 1);

        // The last argument compares to one decimal place.
        Assert.Equal(fullLeft, Rect(owned[0]).Min.X, 1);
    }

    [Fact]
    public void The_dye_card_banner_keeps_its_icon_its_line_and_its_button_apart()
    {
        using var store = new StoreScreenFixture();
        store.Page.OnDress();
        store.Page.OnPitchFace();
        store.Page.OnProductTypeItemClick(ProductType.Hair);
        store.Page.OnPitchItemClick(PitchType.ColorChooseType, 0, true);
        // The blue of the boy's crop must be unlocked with a dye card.
        store.Page.OnPitchItemClick(PitchType.ColorType, "6B8ED6", true);
        store.Frames(2);
        Assert.True(store.Page.IsToastShown);

        var banner = store.Page.gameObject!.FindDescendant("m_Rect_Toast_Panel")!;
        var icon = Rect(banner.FindDescendant("m_Img_Toast_Icon")!);
        var line = Rect(banner.FindDescendant("m_Txt_Toast")!);
        var button = Rect(banner.FindDescendant("m_Btn_Toast_Unlock")!);
        Assert.True(banner.FindDescendant("m_Img_Toast_Icon")!.ActiveSelf);
        Assert.False(Overlap(icon, line), $"icon {icon} over line {line}");
        Assert.False(Overlap(line, button), $"line {line} under button {button}");
        // Staying apart is not enough: a part could avoid its neighbours by leaving the panel.
        foreach (var part in new[] { icon, line, button })
            Assert.True(Inside(part, Rect(banner)), $"{part} outside the banner");
    }
}
