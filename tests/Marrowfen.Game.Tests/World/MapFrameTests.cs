using Marrowfen.Engine;
using Marrowfen.Engine.Platform;
using Marrowfen.Engine.UI;

namespace Marrowfen.Game.Tests.World;

public sealed class MapFrameTests : IDisposable
{
    private readonly EngineHost _host = new(Devices.Headless);

    public void Dispose() => _host.Dispose();

    public static TheoryData<string> Maps => ["deck", "thermal"];

    /// <summary>
    /// The close button of the deck map and of the heat map is drawn after the map picture, so the picture
    /// never covers its lower half.
    /// </summary>
    [Theory]
    [MemberData(nameof(Maps))]
    public void The_close_button_lies_over_the_map_picture(string map)
    {
        var page = map == "deck" ? MainMapPanel.Layout() : ThemalImagingPanel.Layout();
        var order = page.GetAllInChildren<UIRect>(includeInactive: true)
            .Select(r => r.Node.Name)
            .ToList();
        Assert.True(
            order.IndexOf("goBackBtn") > order.IndexOf("mainMapRawImg"),
            "the picture is drawn over the close button"
        );
    }
}
