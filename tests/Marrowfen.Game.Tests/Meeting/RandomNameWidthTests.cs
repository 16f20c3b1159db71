/*
 * Builds one seat row of the meeting page in a headless scene, then writes each boy and girl dice
 * name into its nickName label and measures the width the label asks for. The limit is relative to
 * the label's own font size, so it holds if the plate's type is resized.
 */
using Marrowfen.Engine;
using Marrowfen.Engine.Platform;
using Marrowfen.Engine.UI;

namespace Marrowfen.Game.Tests.Meetings;

/// <summary>The names the profile's dice make are short enough for the emoji service never to cut them.</summary>
public sealed class RandomNameWidthTests
{
    [Fact]
    public void Every_dice_name_with_the_widest_digits_fits_six_letter_heights_on_a_meeting_plate()
    {
        using var host = new EngineHost(Devices.Headless);
        // The asset source is set before the scene loads, so the row is built and measured with
        // the content folder already in place.
        host.Assets = new Marrowfen.Engine.Assets.FolderAssetSource(
            Path.Combine(AppContext.BaseDirectory, "content")
        );
        Node? plate = null;
        host.Scenes.Register(
            "Names",
            _ =>
            {
                var canvas = new Node("Canvas").Add<Canvas>();
                canvas.Fit(new(2048, 946));
                plate = Marrowfen.Kit.Into(
                    canvas.Node,
                    DiscussPlayerItem.Layout("row", left: true)
                );
            }
        );
        host.Scenes.Load("Names");
        host.Step();
        var label = plate!.FindDescendant("nickName")!.Get<Marrowfen.Engine.UI.Widgets.Label>()!;
        foreach (
            var word in Marrowfen.Desktop.Host.DesktopHost.BoyNames.Concat(
                Marrowfen.Desktop.Host.DesktopHost.GirlNames
            )
        )
        {
            // Two eights stand in for the widest number a name can end in. At a font size of 30,
            // the whole text may ask for at most 180.
            label.Text = word + "88";
            Assert.True(
                label.PreferredWidth <= 6 * label.FontSize,
                $"{label.Text} is {label.PreferredWidth / label.FontSize:0.00} letter-heights wide"
            );
        }
    }
}
