/*
 * Loads the avatar broadcast scene into a headless engine host and checks what it shows and that
 * it can be torn down quietly. The constructor sets up the wardrobe, the avatar module and the
 * scene registration before a test loads the scene; Dispose clears the pages and the static avatar
 * and user state, which would otherwise carry over into later tests.
 */
using Avatar;
using Brimlet.UI;
using Marrowfen.Engine;
using Marrowfen.Engine.Platform;
using Marrowfen.FaceCap;
using Marrowfen.Game.Tests.Foundation;

namespace Marrowfen.Game.Tests.FaceCap.Broadcast;

public sealed class BroadcastSceneTests : IDisposable
{
    private readonly EngineHost _host = new(Devices.Headless);

    public BroadcastSceneTests()
    {
        AvatarGallery.UseWardrobe(_host, Sex.Boy);
        AvatarModule.Install();
        BroadcastScene.Register(_host);
    }

    public void Dispose()
    {
        UIPage.ClearAllPage();
        EntityExtension.ResetForTests();
        AvatarCatalogue.ResetForTests();
        AvatarConfigStorage.Instance.ResetForTests();
        UserStorage.ResetForTests();
        _host.Dispose();
    }

    [Fact]
    public void The_scene_shows_both_avatars_and_its_controls()
    {
        _host.Scenes.Load(SceneDef.AvatarBroadcast);
        _host.RunFor(0.2f);
        var scene = _host.Scenes.FindComponent<BroadcastSceneController>()!;
        Assert.NotNull(scene.Sender);
        Assert.NotNull(scene.Receiver);
        var page = UIPage.GetPage<AvatarBroadcastPanel>();
        Assert.NotNull(page);
        Assert.True(page!.isActive());
    }

    [Fact]
    public void Leaving_the_scene_after_the_pages_went_with_the_scene_load_logs_no_error()
    {
        // Capturing starts before the load, so messages logged while loading count as well as
        // those from leaving.
        using var log = new LogCapture();
        _host.Scenes.Load(SceneDef.AvatarBroadcast);
        _host.RunFor(0.2f);
        var scene = _host.Scenes.FindComponent<BroadcastSceneController>()!;

        // A scene load tears every cached page down before the old scene's objects go.
        UIPage.ClearAllPage();
        scene.Node.Destroy();
        // Runs on after the destroy so that work left for later frames can still log its error.
        _host.RunFor(0.1f);

        Assert.Empty(log.Containing(nameof(AvatarBroadcastPanel)));
    }
}
