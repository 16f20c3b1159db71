using Avatar;
using Brimlet;
using Store;

namespace Marrowfen.Game.Tests.Store.Screen;

/// <summary>Arriving in the store: the avatar in the saved look, the page and its first tab.</summary>
public sealed class StoreEntryTests
{
    [Fact]
    public void A_visit_dresses_the_avatar_and_opens_the_featured_tab()
    {
        using var store = new StoreScreenFixture();

        Assert.NotNull(store.Host.Character);
        Assert.True(store.Host.Character!.Node.ActiveInHierarchy);
        Assert.True(store.Page.isActive());
        Assert.Equal(FirstType.Recommed, store.Page.NowFirstType);
        Assert.Equal(StoreType.Store, store.Page.nowStoreType);
        Assert.NotEqual(0, store.Feature.GetLastFeatureId(ProductType.Hair));
    }
}
