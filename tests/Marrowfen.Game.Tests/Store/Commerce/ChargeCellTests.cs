using Brimlet;
using static Marrowfen.Game.Tests.ScreenRects;

namespace Marrowfen.Game.Tests.Store.Commerce;

public sealed class ChargeCellTests
{
    /// <summary>
    /// An offer's pieces stand apart from top to bottom: the bonus badge in the corner, the pack's picture,
    /// the diamonds and the price button, so the badge never covers the bag or the chest.
    /// </summary>
    [Fact]
    public void No_piece_of_an_offer_covers_another()
    {
        using var stage = new CommerceStage();
        var cell = Marrowfen.Kit.Into(stage.Root, ChargePanel.Cell());
        stage.Run(0.1f);
        string[] pieces = ["GiftGroup", "OfferImg", "Amount", "BuyBtn"];
        foreach (var a in pieces)
        foreach (var b in pieces.Where(b => string.CompareOrdinal(a, b) < 0))
            Assert.False(
                Overlap(Rect(cell.FindDescendant(a)!), Rect(cell.FindDescendant(b)!)),
                $"{a} and {b} overlap"
            );
    }
}
