/*
 * Prints the state of the boy's tops in the store to the test output, for reading by eye when
 * cells, pictures or the camera look wrong. It opens the page on that category, then lists the
 * catalogue models, the grid cells, and the positions of the avatar and the store camera. It
 * asserts nothing, so it fails only when a lookup or a call throws.
 */
using Avatar;
using Brimlet;
using Marrowfen.Engine.UI.Widgets;
using Store;
using Xunit.Abstractions;

namespace Marrowfen.Game.Tests.Store.Screen;

public sealed class ZzDebugTests(ITestOutputHelper output)
{
    [Fact]
    public void Debug()
    {
        using var store = new StoreScreenFixture();
        store.Page.OnDress();
        store.Page.OnProductTypeItemClick(ProductType.Up);
        foreach (var m in StoreStorage.Instance.GetAvatarStoreModel(Sex.Boy, ProductType.Up, false, true))
            output.WriteLine($"{m.ID} has={m.Has} price={m.Price} icon={(m.GetProductIcon(Sex.Boy) is null ? "none" : "ok")}");
        // Inactive cells are listed too, so a cell that exists but is hidden can be told from one
        // that was never made.
        foreach (var cell in store.Page.gameObject!.GetAllInChildren<StoreItem>(includeInactive: true))
        {
            var img = cell.Node.FindDescendant("m_Img_Avatar")!;
            output.WriteLine($"{cell.Node.Name} active={cell.Node.ActiveInHierarchy} id={cell.storeItemInfo?.ID} img={img.ActiveInHierarchy} en={img.Get<Image>()!.Enabled} sprite={img.Get<Image>()!.Sprite?.Name} parent={cell.Node.Parent?.Name}");
        }
        var ch = store.Host.Character!;
        output.WriteLine($"avatar at {ch.Node.Position} active={ch.Node.ActiveInHierarchy}");
        var cam = store.Engine.Scenes.FindNode("StoreCameraRig/StoreCamera")!;
        output.WriteLine($"camera at {cam.Position} rot={cam.EulerAngles}");
    }
}
