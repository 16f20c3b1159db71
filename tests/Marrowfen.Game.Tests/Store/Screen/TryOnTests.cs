/*
 * Exercises the try-on model behind the store page directly, without clicking through the page.
 * SetFeature puts an item on, DeleteFeature takes it off, and FeatureInfo maps each slot to what
 * is worn, with a missing key meaning an empty slot. SaveOri sets the look that deletions fall
 * back to, and SaveSkin checks ownership before it sends anything. The fixture supplies the loaded
 * catalogue and catches the saves, and its Hold decides what the player owns.
 */
using Avatar;
using Brimlet;
using Store;

namespace Marrowfen.Game.Tests.Store.Screen;

/// <summary>What the try-on model wears when a player puts things on and takes them off, and what it saves.</summary>
public sealed class TryOnTests
{
    private const int Suit = 20005;
    private const int Shirt = 40202;
    private const int Trousers = 40302;
    private const int Trainers = 40402;

    [Fact]
    public void A_suit_covers_the_clothes_and_trousers_bring_the_last_shirt_and_shoes_back()
    {
        using var store = new StoreScreenFixture();
        var feature = store.Feature;
        feature.SetFeature(Shirt, true, false);
        feature.SetFeature(Trainers, true, false);

        // The suit empties the slots of the shirt and the shoes, yet the model remembers both,
        // because the trousers below must bring them back.
        feature.SetFeature(Suit, true, false);
        Assert.Equal(Suit, feature.FeatureInfo[ProductType.Suit].id);
        Assert.DoesNotContain(ProductType.Up, feature.FeatureInfo.Keys);
        Assert.DoesNotContain(ProductType.Shoes, feature.FeatureInfo.Keys);

        feature.SetFeature(Trousers, true, false);
        Assert.DoesNotContain(ProductType.Suit, feature.FeatureInfo.Keys);
        Assert.Equal(Shirt, feature.FeatureInfo[ProductType.Up].id);
        Assert.Equal(Trousers, feature.FeatureInfo[ProductType.Down].id);
        Assert.Equal(Trainers, feature.FeatureInfo[ProductType.Shoes].id);
    }

    /// <summary>
    /// Zero means nothing to show. With the shirt on, the suit slot gives 0, the top slot gives 0
    /// when a suit is said to be worn, and otherwise it gives the shirt.
    /// </summary>
    [Theory]
    [InlineData(ProductType.Suit, false, 0)]
    [InlineData(ProductType.Up, true, 0)]
    [InlineData(ProductType.Up, false, Shirt)]
    public void The_last_choice_of_a_slot_hides_what_the_look_does_not_wear(
        ProductType slot,
        bool suitWorn,
        int expected
    )
    {
        using var store = new StoreScreenFixture();
        store.Feature.SetFeature(Shirt, true, false);

        Assert.Equal(expected, store.Feature.GetLastFeatureId(slot, suitWorn));
    }

    /// <summary>
    /// An expected value of -1 stands for the boy's default in that slot. It is looked up inside
    /// the test, because the configuration is loaded by the fixture and not yet when these rows are
    /// built.
    /// </summary>
    public static TheoryData<string, int, int, ProductType, int> Deletions =>
        new()
        {
            // what, owned and saved, tried then deleted, its slot, worn afterwards (0: nothing)
            { "back to the saved shirt", Shirt, 40203, ProductType.Up, Shirt },
            { "an unowned saved shirt gives the default", 0, 40203, ProductType.Up, -1 },
            { "cancellable glasses come off", 0, Glasses, ProductType.Glasses, 0 },
            { "back to the saved earrings", 40801, 40802, ProductType.Earrings, 40801 },
        };

    private const int Glasses = 40701;

    [Theory]
    [MemberData(nameof(Deletions))]
    public void Deleting_a_tried_item_puts_its_slot_back_to_what_was_saved(
        string what,
        int saved,
        int tried,
        ProductType slot,
        int expected
    )
    {
        using var store = new StoreScreenFixture();
        var feature = store.Feature;
        if (saved != 0)
            store.Hold((saved, 1));
        // With nothing saved for the slot, the trainers serve as the saved look. They fill none of
        // the slots under test.
        feature.SaveOri([saved != 0 ? saved : Trainers], null);
        feature.SetFeature(tried, true, false);
        Assert.Equal(tried, feature.FeatureInfo[slot].id);

        feature.DeleteFeature(tried);
        // An id that nothing wears must be ignored, leaving the slot as the first deletion left
        // it.
        feature.DeleteFeature(99_999);

        var worn = feature.FeatureInfo.TryGetValue(slot, out var info) ? info.id : 0;
        if (expected == -1)
            expected = AvatarConfigStorage.Instance.getDefaultFeature(slot, Sex.Boy);
        Assert.True(worn == expected, $"{what}: wears {worn}, not {expected}");
    }

    [Fact]
    public void A_worn_hair_the_player_does_not_own_is_refused_before_anything_is_sent()
    {
        using var store = new StoreScreenFixture();
        var called = false;
        // The hair is worn but never held. SaveSkin reports the refusal by returning false, and
        // the success callback must stay silent.
        store.Feature.SetFeature(40905, true, false);

        Assert.False(store.Feature.SaveSkin(() => called = true, null));
        Assert.Empty(store.Saves);
        Assert.False(called);
    }

    [Fact]
    public void An_unowned_shirt_is_left_out_and_the_saved_one_goes_in_its_place()
    {
        using var store = new StoreScreenFixture();
        // Only the trainers are held, so they are kept in the save while the shirt is swapped for
        // 30053.
        store.Hold((Trainers, 1));
        store.Feature.SetFeature(Shirt, true, false);
        store.Feature.SetFeature(Trainers, true, false);

        Assert.True(store.Feature.SaveSkin(null, null));
        // Clothes is one string, so these checks look for ids as substrings of it.
        var saved = Assert.Single(store.Saves).Clothes;
        Assert.Contains("30053", saved);
        Assert.Contains(
            Trainers.ToString(System.Globalization.CultureInfo.InvariantCulture),
            saved
        );
        Assert.DoesNotContain(
            Shirt.ToString(System.Globalization.CultureInfo.InvariantCulture),
            saved
        );
    }
}
