/*
 * Checks that layout components size a node from the text of its labels: one fitter reads a label
 * on its own node, another reads a horizontal group of two child labels. The sizes are compared
 * after one host step, once all components and texts are set.
 */
using Marrowfen.Engine.UI;
using Marrowfen.Engine.UI.Widgets;

namespace Marrowfen.Engine.Tests.UI.Widgets;

public sealed class LabelLayoutTests : IDisposable
{
    private readonly WidgetStage _stage = new();

    public void Dispose() => _stage.Dispose();

    [Fact]
    public void A_size_fitter_and_a_layout_group_measure_the_labels_text()
    {
        var row = _stage.Place("row", 0, 0, 10, 10);
        row.Add<HorizontalLayout>();
        var fitRow = row.Add<ContentSizeFitter>();
        fitRow.Horizontal = FitMode.PreferredSize;
        var shortLabel = new Node("short", row).Add<Label>();
        shortLabel.Text = "Deck";
        var longLabel = new Node("long", row).Add<Label>();
        longLabel.Text = "Engine room, lower deck";
        var fitted = _stage.Place("fitted", 0, 200, 10, 10);
        var fitter = fitted.Add<ContentSizeFitter>();
        fitter.Horizontal = FitMode.PreferredSize;
        fitter.Vertical = FitMode.PreferredSize;
        var title = fitted.Add<Label>();
        title.Text = "Night cruise";
        _stage.Host.Step();

        // The node starts 10 wide, so a wider text proves that the fitter had to grow it.
        Assert.True(title.PreferredWidth > 10);
        Assert.Equal(title.PreferredWidth, fitted.Get<UIRect>()!.Size.X, 0.01f);
        Assert.Equal(title.PreferredHeight, fitted.Get<UIRect>()!.Size.Y, 0.01f);
        Assert.True(longLabel.PreferredWidth > shortLabel.PreferredWidth);
        // The row's width is the plain sum of both labels, as the group has no spacing or padding
        // here.
        Assert.Equal(
            shortLabel.PreferredWidth + longLabel.PreferredWidth,
            row.Get<UIRect>()!.Size.X,
            0.01f
        );
    }
}
