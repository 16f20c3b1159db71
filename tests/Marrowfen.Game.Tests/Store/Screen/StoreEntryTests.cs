/*
 * Builds the store screen through its fixture and checks the state a player arrives in: avatar
 * visible, page open and the right first tab. What decides that state is read while the fixture is
 * being built, so a test sets it beforehand or passes it to the constructor. When the entrance is
 * due, the page stays hidden until the animation's end event has been handled.
 */
using Avatar;
using Brimlet;
using Store;

namespace Marrowfen.Game.Tests.Store.Screen;

/// <summary>Arriving in the store: the avatar in the saved look, the entrance show and the first tab.</summary>
public sealed class StoreEntryTests
{
    [Fact]
    public void A_visit_dresses_the_avatar_and_opens_the_featured_tab()
    {
        // This fixture installs no face capture: the store must come up whole without it.
        using var log = new Foundation.LogCapture();
        using var store = new StoreScreenFixture();

        Assert.DoesNotContain(log.Entries, e => e.Level == Engine.LogLevel.Exception);

        Assert.NotNull(store.Host.Character);
        Assert.True(store.Host.Character!.Node.ActiveInHierarchy);
        Assert.True(store.Page.isActive());
        Assert.True(store.Page.gameObject!.ActiveSelf);
        Assert.Equal(FirstType.Recommed, store.Page.NowFirstType);
        Assert.Equal(StoreType.Store, store.Page.nowStoreType);
        Assert.NotEqual(0, store.Feature.GetLastFeatureId(ProductType.Hair));
    }

    [Fact]
    public void Tapping_the_home_avatar_opens_the_store_on_the_outfits_tab()
    {
        StoreAvatarController.JumpToPitch = true;
        using var store = new StoreScreenFixture();

        Assert.True(store.Host.IsPitch);
        // The static request is used up by the visit, so a later visit is not sent to the outfits
        // tab again.
        Assert.False(StoreAvatarController.JumpToPitch);
        Assert.Equal(FirstType.Dress, store.Page.NowFirstType);
    }

    [Fact]
    public void The_first_visit_of_the_week_plays_the_entrance_and_shows_the_page_after_it()
    {
        using var store = new StoreScreenFixture(birthDue: true);
        Assert.True(store.Host.isBirth);
        Assert.False(store.Page.gameObject!.ActiveSelf);

        // Stands in for the end of the animation. The page is checked after the engine has run for
        // 0.6 seconds, not directly after the event.
        EventManager.Invoke(nameof(AvatarAnimEnd.AvatarBirth));
        store.Engine.RunFor(0.6f);

        Assert.False(store.Host.isBirth);
        Assert.True(store.Page.gameObject!.ActiveSelf);
        // The time of the show has been stored, and it is closer than BirthInterval, so the
        // entrance is not due again yet.
        Assert.True(
            TimeUtil.GetTimeStamp() - SysPrefs.GetLong(StoreAvatarController.BirthTimeKey, 0)
                < StoreAvatarController.BirthInterval
        );
    }
}
