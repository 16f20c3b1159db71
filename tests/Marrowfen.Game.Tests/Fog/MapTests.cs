using System.Numerics;
using Brimlet.UI;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.Platform;
using Marrowfen.Engine.UI.Widgets;

namespace Marrowfen.Game.Tests.Fog;

public sealed class MapTests : IDisposable
{
    private readonly EngineHost _host = new(Devices.Headless);

    public void Dispose()
    {
        PlayWorld.ForgetControllers();
        UIPage.ClearAllPage();
        UIPage.AttachOverride = null;
        MapHooks.LocalCharacterAny = () => null;
        _host.Dispose();
    }

    [Fact]
    public void Probe()
    {
        PlayWorld.Register(_host.Templates);
        var root = new Node("root");
        UIPage.AttachOverride = root;
        var ctrl = PlayWorld.Controllers().MiniMap;
        var me = new Node("me") { Position = new(3, 0, 4) };
        MapHooks.LocalCharacterAny = () => me;
        ctrl.ShowMiniMap();
        _host.Step();
        Assert.NotNull(ctrl.miniMapCamera);
        Assert.Same(ctrl.miniMapTexture, ctrl.miniMapCamera!.Target);
        var page = UIPage.GetPage<MiniMapPanel>();
        Assert.NotNull(page);
        var raw = page!.gameObject!.FindDescendant("miniMapRawImg")!.Get<RawImage>()!;
        Assert.Same(ctrl.miniMapTexture, raw.Texture);
        Assert.Equal(3, ctrl.miniMapCamera.Node.Position.X, 3);
    }
}
