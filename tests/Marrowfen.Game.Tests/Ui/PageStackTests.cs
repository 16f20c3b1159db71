/*
 * Exercises the page stack: opening and closing with tweens and sounds, layer order, reuse of
 * cached pages, closing above and below the top, overlap checks and list cells. Pages are shown
 * through static UIPage calls, then the fixture's host is stepped to let tweens advance, and node
 * position, alpha and active state are read back. PageFixture clears the static stack around each
 * test.
 */
using System.Numerics;
using Brimlet.UI;
using Marrowfen.Engine;

namespace Marrowfen.Game.Tests.Ui;

[Collection(nameof(LanguageCollection))]
public sealed class PageStackTests : IDisposable
{
    private readonly PageFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    private static Vector2 Anchored(UIPage page) => PageSurface.GetAnchored(page.gameObject!);

    private static float Alpha(UIPage page) => PageSurface.GetAlpha(page.gameObject!);

    [Fact]
    public void A_page_slides_in_from_250_above_with_overshoot_and_its_sound_and_leaves_the_same_way()
    {
        UIPage.ShowPage<PopPage>("hello");
        var page = UIPage.GetPage<PopPage>()!;
        Assert.Same(UIRoot.Instance.popupRoot, page.gameObject!.Parent);
        Assert.Equal([(UIPage.OpenSound, 1f)], _ui.Sounds);
        // Read before any step: the show call itself has already placed the page 250 up and fully
        // transparent.
        Assert.Equal(new Vector2(0, 250), Anchored(page));
        Assert.Equal(0f, Alpha(page));

        var lowest = float.MaxValue;
        // Eighteen steps of 0.02 s make 0.36 s, enough for the opening tween to finish. The lowest
        // Y is sampled on each step because the overshoot is gone by the end.
        for (var i = 0; i < 18; i++)
        {
            _ui.Host.Step();
            lowest = Math.Min(lowest, Anchored(page).Y);
        }
        Assert.True(lowest < 0, "back-out easing overshoots below the resting place");
        Assert.Equal(Vector2.Zero, Anchored(page));
        Assert.Equal(1f, Alpha(page));

        page.Hide();
        Assert.Equal(UIPage.CloseSound, _ui.Sounds[^1].Path);
        // The page stays active while it slides out: still on after 0.15 s, off after 0.35 s in
        // total.
        _ui.Run(0.15f);
        Assert.True(page.gameObject.ActiveSelf);
        _ui.Run(0.2f);
        Assert.False(page.gameObject.ActiveSelf);
        // Once hidden, position and alpha are back at their resting values rather than at the end
        // of the slide.
        Assert.Equal((Vector2.Zero, 1f), (Anchored(page), Alpha(page)));
    }

    [Fact]
    public void Pop_ups_draw_above_fixed_pages_which_draw_above_normal_ones()
    {
        var root = UIRoot.Instance;
        Assert.Equal(
            [root.normalRoot, root.fixedRoot, root.popupRoot, root.overlayRoot],
            root.root.Children.Where(c => c.Name.EndsWith("Root"))
        );
        UIPage.ShowPage<NormalPage>();
        Assert.Same(root.normalRoot, UIPage.GetPage<NormalPage>()!.gameObject!.Parent);
    }

    [Fact]
    public void Showing_again_reuses_the_page_moves_it_to_the_top_and_replaces_its_data()
    {
        UIPage.ShowPage<PopPage>("first");
        var page = UIPage.GetPage<PopPage>()!;
        var node = page.gameObject;
        UIPage.ShowPage<NormalPage>();
        // The second show of PopPage moves its entry from below NormalPage to the end of the list,
        // which is the top, and calls Refresh with the new data.
        UIPage.ShowPage<PopPage>("second");

        Assert.Same(page, UIPage.GetPage<PopPage>());
        Assert.Same(node, page.gameObject);
        Assert.Equal(["first", "second"], page.Seen);
        Assert.Equal(
            [typeof(NormalPage), typeof(PopPage)],
            UIPage.currentPageNodes!.Select(p => p.GetType())
        );

        // The name is already cached, so the instance passed in is ignored and the first page is
        // shown.
        UIPage.ShowPage(typeof(PopPage).FullName!, new PopPage(), "third");
        Assert.Same(page, UIPage.GetPage<PopPage>());
    }

    [Fact]
    public void Closing_the_top_shows_the_page_below_again_without_data_but_never_closes_the_last()
    {
        UIPage.ShowPage<NormalPage>("below");
        UIPage.ShowPage<PopPage>("above");
        var below = UIPage.GetPage<NormalPage>()!;

        // Without an argument the top page is closed, and the page below is refreshed with null
        // instead of its earlier "below".
        UIPage.ClosePage();
        Assert.Equal(["below", null], below.Seen);
        Assert.Same(below, UIPage.CurrentPage);

        // With one page left this call does nothing; naming the page, as the next close does, is
        // what empties the stack.
        UIPage.ClosePage();
        Assert.Same(below, UIPage.CurrentPage);

        UIPage.ClosePage(below);
        Assert.Empty(UIPage.currentPageNodes!);
        _ui.Run(0.5f);
        Assert.False(below.isActive());
    }

    [Fact]
    public void A_page_closed_below_the_top_keeps_its_entry_and_comes_back_when_the_pages_above_close()
    {
        UIPage.ShowPage<NormalPage>();
        UIPage.ShowPage<PopPage>();
        var below = UIPage.GetPage<NormalPage>()!;
        // Closing below the top hides the page but leaves both entries in the list, so closing the
        // pop-up later finds it and shows it again.
        UIPage.ClosePage(below);
        _ui.Run(0.5f);
        Assert.False(below.isActive());
        Assert.Equal(2, UIPage.currentPageNodes!.Count);

        UIPage.ClosePage<PopPage>();
        Assert.True(below.isActive());
    }

    [Fact]
    public void A_page_is_covered_by_visible_pages_above_it_unless_they_ignore_the_joystick()
    {
        UIPage.ShowPage<NormalPage>();
        var normal = UIPage.GetPage<NormalPage>()!;
        Assert.False(UIPage.IsOverlapped(normal));
        // A page that was never shown counts as overlapped.
        Assert.True(UIPage.IsOverlapped(new PopPage()));

        UIPage.ShowPage<PopPage>();
        Assert.True(UIPage.IsOverlapped(normal));
        // The flag is set on the covering page, not on the one being asked about.
        UIPage.GetPage<PopPage>()!.joyPanelIgnore = true;
        Assert.False(UIPage.IsOverlapped(normal));
    }

    [Fact]
    public void Showing_within_the_hide_tween_keeps_the_page_shown_in_place()
    {
        UIPage.ShowPage<HideTweenOnly>();
        var page = UIPage.GetPage<HideTweenOnly>()!;
        page.Hide();
        // Only 0.1 s of the hide tween has run when the page is shown again. The later half second
        // would expose a leftover tween switching the node off or moving it.
        _ui.Run(0.1f);
        UIPage.ShowPage<HideTweenOnly>();
        _ui.Run(0.5f);

        Assert.True(page.isActive());
        Assert.True(page.gameObject!.ActiveSelf);
        Assert.Equal((Vector2.Zero, 1f), (Anchored(page), Alpha(page)));
    }

    [Fact]
    public void A_page_shown_and_hidden_at_once_ends_off_in_place()
    {
        UIPage.ShowPage<PopPage>();
        var page = UIPage.GetPage<PopPage>()!;
        // The hide starts while the opening tween is still running, so the two could fight over
        // position and alpha; the page must end inactive and at rest.
        _ui.Run(0.1f);
        page.Hide();
        _ui.Run(0.5f);
        Assert.False(page.gameObject!.ActiveSelf);
        Assert.Equal((Vector2.Zero, 1f), (Anchored(page), Alpha(page)));
    }

    [Fact]
    public void Hiding_a_page_never_loaded_changes_nothing_and_a_missing_template_is_reported()
    {
        var page = new PopPage();
        // No node has been loaded for this page yet, so Hide has to cope with a missing
        // gameObject.
        page.Hide();
        Assert.False(page.isActived);

        using var log = new Foundation.LogCapture();
        UIPage.ShowPage("Missing", new MissingTemplate());
        Assert.NotEmpty(log.Containing("[UI] Cant sync load your ui prefab."));
        // The failed page must not stay on the stack; the fallback allows for a list that was
        // never created.
        Assert.Empty(UIPage.currentPageNodes ?? []);
    }

    [Fact]
    public void The_description_names_kind_mode_and_collider()
    {
        Assert.Equal(
            $">Name:{typeof(PopPage).FullName},ID:-1,Type:PopUp,ShowMode:DoNothing,Collider:WithBg",
            new PopPage().ToString()
        );
    }

    [Fact]
    public void Cells_are_cloned_per_position_and_reused_at_the_end_of_their_parent()
    {
        UIPage.ShowPage<PopPage>();
        var page = UIPage.GetPage<PopPage>()!;
        var list = new Node("List", page.gameObject);
        var sample = new Node("Row", page.gameObject);
        // Each position gets its own clone of the sample, named after the sample plus its index.
        var cells = Enumerable
            .Range(0, 3)
            .Select(i => page.GetCellItem<RowCell>(sample, i, list)!)
            .ToList();
        Assert.Equal(["Row0", "Row1", "Row2"], list.Children.Select(c => c.Name));

        // Asking again for position 1 returns the same cell but moves its node behind the others,
        // so sibling order follows the order of requests.
        Assert.Same(cells[1], page.GetCellItem<RowCell>(sample, 1, list));
        Assert.Equal(["Row0", "Row2", "Row1"], list.Children.Select(c => c.Name));
        Assert.Equal(3, page.GetCellItemCount(sample));

        // Hidden cells stay cached; only the active count drops to zero.
        page.HideAllCellItem(sample);
        Assert.Equal(0, page.GetActiveCellItemCount(sample));
    }

    [Fact]
    public void A_scene_load_empties_cache_and_stack_and_the_next_show_loads_anew()
    {
        UIPage.ShowPage<PopPage>();
        var first = UIPage.GetPage<PopPage>()!;
        UIPage.ClearAllPage();
        _ui.Host.Scenes.Load("hold");
        _ui.Host.Step();

        Assert.Empty(UIPage.allPages!);
        UIPage.ShowPage<PopPage>();
        // The cache was emptied, so this is a new page object, and its node must be alive in the
        // new scene.
        Assert.NotSame(first, UIPage.GetPage<PopPage>());
        Assert.True(EngineObject.Exists(UIPage.GetPage<PopPage>()!.gameObject));
    }

    private sealed class RowCell : CellBase;

    private sealed class MissingTemplate : UIPage
    {
        /// <summary>
        /// No template is registered under this path, which forces the load failure.
        /// </summary>
        public MissingTemplate()
            : base(UIType.PopUp, UIMode.DoNothing, UICollider.None) => uiPath = "Test/UI/Nowhere";
    }
}
