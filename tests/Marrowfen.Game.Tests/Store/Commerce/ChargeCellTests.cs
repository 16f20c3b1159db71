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

    /// <summary>
    /// A reward's picture and its name of two lines stand inside its row, clear of each other and of the row's
    /// foot, so the name does not run into the picture of the reward below it.
    /// </summary>
    [Fact]
    public void A_rewards_picture_and_two_line_name_fit_its_row()
    {
        using var stage = new CommerceStage();
        var cell = Marrowfen.Kit.Into(stage.Root, GetRewardPanel.Cell());
        var name = cell.FindDescendant("NameTv")!;
        name.Get<Engine.UI.Widgets.Label>()!.Text = "Midnight magician";
        stage.Run(0.1f);
        var row = Rect(cell);
        var well = Rect(cell.FindDescendant("PreviewBtn")!);
        var text = Rect(name);
        Assert.True(Inside(well, row) && Inside(text, row), "a piece leaves its row");
        Assert.False(Overlap(well, text), "the name runs under the picture");
        Assert.True(text.Min.Y - row.Min.Y >= 4, "the name touches the next row");
        var label = name.Get<Engine.UI.Widgets.Label>()!;
        Assert.True(
            label.PreferredHeight <= text.Max.Y - text.Min.Y + 0.5f,
            "two lines do not fit"
        );
    }
}
