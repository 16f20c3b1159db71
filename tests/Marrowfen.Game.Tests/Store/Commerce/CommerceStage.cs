/*
 * Builds a headless engine with one scene and points the static UI, storage and store hooks at it,
 * so that dialogs can be opened, tapped and read without a device or a server. A purchase goes
 * from a dialog through StoreApi.Buy to Answer, which decides between the success and the failure
 * callback, while Sent, Toasts and Raised record what happened. Much of this state is static, so a
 * stage must be disposed before another is made.
 */
using Brimlet;
using Brimlet.UI;
using Marrowfen.Engine;
using Marrowfen.Engine.Assets;
using Marrowfen.Engine.Data;
using Marrowfen.Engine.Platform;
using Marrowfen.Engine.UI;

namespace Marrowfen.Game.Tests.Store.Commerce;

/// <summary>
/// A headless portrait screen with the store's dialogs, the shipped catalogue, and a wallet of 120 diamonds
/// and 2450 gold; purchases are answered by the test, toasts and bus events are recorded.
/// </summary>
internal sealed class CommerceStage : IDisposable
{
    public EngineHost Host { get; } = new(Devices.Headless);
    public Node Root { get; }
    public List<string> Toasts { get; } = [];
    public List<string> Raised { get; } = [];
    public List<List<BuyEntity>> Sent { get; } = [];

    /// <summary>How the server answers a purchase; by default it grants what was bought.</summary>
    public Func<
        List<BuyEntity>,
        (BuyResultData? Ok, (int Code, string Message)? Failed)
    > Answer { get; set; } = Grant;

    /// <summary>
    /// The reward repeats the id and number of each line bought; costs are left out, so taking the
    /// money is up to the code under test.
    /// </summary>
    public static (BuyResultData? Ok, (int Code, string Message)? Failed) Grant(
        List<BuyEntity> lines
    ) =>
        (
            new BuyResultData
            {
                reward = [.. lines.Select(l => new RewardEntity { id = l.id, num = l.num })],
            },
            null
        );

    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the player that was set
    /// before the stage silenced it.
    /// </summary>
    private readonly Action<string, float> _sound = UIPage.SoundPlayer;
    /// <summary>
    /// Kept in fields because RemoveListener in Dispose must be given the same delegates that were
    /// added.
    /// </summary>
    private readonly Action<string, float> _toast;
    private readonly Action _refresh;
    private readonly Action _bought;

    public CommerceStage()
    {
        PlayerPrefs.Store = new Preferences(
            Path.Combine(
                Directory.CreateTempSubdirectory("marrowfen-commerce-").FullName,
                "prefs.json"
            )
        );
        Host.Assets = new FolderAssetSource(Path.Combine(AppContext.BaseDirectory, "content"));
        Host.UI.ScreenSize = new(946, 2048);
        Node? root = null;
        Host.Scenes.Register(
            "Store",
            _ =>
            {
                var canvas = new Node("Canvas").Add<Canvas>();
                canvas.Fit(new(946, 2048));
                root = new Node("Root", canvas.Node);
                root.Add<UIRect>().Stretch();
            }
        );
        // The scene's builder assigns root, so the scene has to be loaded and stepped before Root
        // is read and pages are attached to it.
        Host.Scenes.Load("Store");
        Host.Step();
        Root = root!;
        UIPage.ClearAllPage();
        UiLayouts.Register(Host.Templates);
        CommerceModule.Register(Host.Templates);
        UIPage.AttachOverride = Root;
        UIPage.SoundPlayer = (_, _) => { };
        // Stocks the shared catalogue and wallet; a test that wants other holdings changes them
        // after the stage exists.
        CommerceGallery.Stock();
        _toast = (text, _) => Toasts.Add(text);
        _refresh = () => Raised.Add(CommonEvent.RefreshStore);
        _bought = () => Raised.Add(CommonEvent.PurchaseSuccess);
        EventManager.AddListener(CommonEvent.ShowToast, _toast);
        EventManager.AddListener(CommonEvent.RefreshStore, _refresh);
        EventManager.AddListener(CommonEvent.PurchaseSuccess, _bought);
        // Lines are recorded before the answer is chosen, so refused purchases count in Sent too.
        // The callback runs inside the call, so a test can check the result as soon as Purchase
        // returns.
        StoreApi.Buy = (lines, ok, fail) =>
        {
            Sent.Add(lines);
            var (answer, failed) = Answer(lines);
            if (failed is { } f)
                fail(f.Code, f.Message);
            else
                ok(answer);
        };
    }

    public static string Text(int id) => LanguageTable.GetCurrentLanguageText(id.ToString());

    public T Page<T>()
        where T : UIPage => UIPage.GetPage<T>()!;

    /// <summary>
    /// A page can exist and be hidden, so both its presence and its active state are checked.
    /// </summary>
    public bool Showing<T>()
        where T : UIPage => UIPage.GetPage<T>() is { } page && page.isActive();

    public void Run(float seconds) => Host.RunFor(seconds);

    /// <summary>Presses and releases the pointer over the middle of a node, a frame apart, as a finger does.</summary>
    public void Tap(Node node)
    {
        // Lets pending layout settle before the corners are read. Corners 0 and 2 lie diagonally
        // opposite, so half their sum is the middle. Move, press and release each get a frame of
        // their own, so the input is seen as separate steps.
        Host.Step();
        Span<System.Numerics.Vector3> corners = stackalloc System.Numerics.Vector3[4];
        node.Get<UIRect>()!.GetWorldCorners(corners);
        var at = Root.GetInParent<Canvas>()!.WorldToScreen((corners[0] + corners[2]) / 2);
        Host.Input.PointerMoved(at.X, at.Y);
        Host.Step();
        Host.Input.PointerButton(Engine.Platform.PointerButton.Left, true, at.X, at.Y);
        Host.Step();
        Host.Input.PointerButton(Engine.Platform.PointerButton.Left, false, at.X, at.Y);
        Host.Step();
    }

    /// <summary>
    /// Unhooks the listeners, gives the purchase call and sound player back, and clears pages and
    /// pack before the host goes, so the next stage does not inherit them.
    /// </summary>
    public void Dispose()
    {
        EventManager.RemoveListener(CommonEvent.ShowToast, _toast);
        EventManager.RemoveListener(CommonEvent.RefreshStore, _refresh);
        EventManager.RemoveListener(CommonEvent.PurchaseSuccess, _bought);
        StoreApi.Buy = StoreApi.BuyProduct;
        UIPage.SoundPlayer = _sound;
        UIPage.AttachOverride = null;
        UIPage.ClearAllPage();
        PackStorage.ResetForTests();
        Host.Dispose();
    }
}
