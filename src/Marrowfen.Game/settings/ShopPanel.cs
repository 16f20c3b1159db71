/*
 * Runs a small skin shop on coins and choices kept in player preferences. ShopPanel loads the skin
 * list once and makes a SkinItem for each entry, and every item sends its taps back with its
 * position in that list. A tap selects an owned skin or buys one through SkinWallet, which saves
 * the change and then raises an event. SkinItem and MyCoin redraw from those events, so a value
 * must be stored before its event is raised.
 */
using System.Text.Json;
using Brimlet.UI;
using Marrowfen.Engine;
using Marrowfen.Engine.UI.Widgets;

namespace Marrowfen;

/// <summary>
/// These numbers are saved in the stored skin list as plain integers, so changing one would give
/// lists already saved a new meaning.
/// </summary>
public enum SkinState
{
    NotBuy = 0,
    Have = 1,
    NotOpen = 2,
}

/// <summary>
/// The JSON record stored under ListKey. Property names are matched as written, case included, so
/// after a rename the old stored value would be ignored and read as 0.
/// </summary>
public sealed class SkinData
{
    public int id { get; set; }
    public int state { get; set; }
}

/// <summary>
/// The local coin balance and chosen skin, kept in plain preferences; the lobby's skin shop spends the coins.
/// </summary>
public static class SkinWallet
{
    public const string CoinKey = "CoinCount";
    public const string SelectKey = "SelectSkinId";
    /// <summary>
    /// The balance while none is stored. With Price at 3000, a new player can buy one skin and
    /// keeps 2000, too little for a second.
    /// </summary>
    public const int StartCoins = 5000;
    /// <summary>
    /// -1 means not loaded yet, which makes Spend and Add read the preference before they
    /// calculate.
    /// </summary>
    private static int _coins = -1;

    /// <summary>The balance; reading it loads it from the preference.</summary>
    public static int CoinCount
    {
        get
        {
            _coins = PlayerPrefs.Store.GetInt(CoinKey, StartCoins);
            return _coins;
        }
    }

    /// <summary>The chosen skin as the match reads it: always the first skin.</summary>
    public static int SelectSkinId => 0;

    /// <summary>The skin the player last chose in the shop, as stored.</summary>
    public static int ChosenSkinId => PlayerPrefs.Store.GetInt(SelectKey, 0);

    /// <summary>Takes coins from the balance last loaded; false when it is too small.</summary>
    public static bool Spend(int amount)
    {
        if (_coins < 0)
            _ = CoinCount;
        // An amount equal to the balance passes and leaves 0. A refusal changes nothing and raises
        // no event.
        if (_coins < amount)
            return false;
        _coins -= amount;
        PlayerPrefs.Store.SetInt(CoinKey, _coins);
        PlayerPrefs.Store.Save();
        // Raised after the save because MyCoin answers it by reading the preference again.
        EventManager.Invoke(GameEvent.OnCoinChange);
        return true;
    }

    public static void Add(int amount)
    {
        if (_coins < 0)
            _ = CoinCount;
        _coins += amount;
        PlayerPrefs.Store.SetInt(CoinKey, _coins);
        PlayerPrefs.Store.Save();
        EventManager.Invoke(GameEvent.OnCoinChange);
    }

    /// <summary>
    /// Callers must pass an owned skin: Tap checks the state first, and Buy marks the skin as Have
    /// before calling.
    /// </summary>
    public static void Select(int id)
    {
        PlayerPrefs.Store.SetInt(SelectKey, id);
        PlayerPrefs.Store.Save();
        EventManager.Invoke(GameEvent.OnSkinChange);
    }

    /// <summary>
    /// Forgets only the cached balance; the stored coins stay and are loaded again at the next use.
    /// </summary>
    public static void Reset() => _coins = -1;
}

/// <summary>A small shop of character skins paid with local coins.</summary>
public sealed partial class ShopPanel : UIPage
{
    public const string ListKey = "skinDatas";
    /// <summary>
    /// Charged by Buy and also handed to the caption in SkinItem, so the price shown and the price
    /// taken stay equal.
    /// </summary>
    public const int Price = 3000;

    public List<SkinData> skins = [];
    private Node? layout;
    private bool _filled;

    public ShopPanel()
        : base(UIType.Normal, UIMode.DoNothing, UICollider.WithBg) => uiPath = UIPath.ShopPanel;

    public static List<SkinData> BuiltIn() =>
        [
            new() { id = 0, state = (int)SkinState.Have },
            new() { id = 1, state = (int)SkinState.NotBuy },
            new() { id = 2, state = (int)SkinState.NotOpen },
            new() { id = 3, state = (int)SkinState.NotOpen },
        ];

    public override void Awake(Node go)
    {
        layout = Find("Layout");
        AddUIEventListener(Find<MyButton>("backBtn"), Hide);
    }

    public override void Start()
    {
        // Filling again would add a second set of buttons to the layout, so later calls stop here.
        if (_filled)
            return;
        _filled = true;
        skins = LoadSkins();
        for (var i = 0; i < skins.Count; i++)
        {
            var button = EngineHost.Current.Templates.Instantiate(
                UIPath.SkinItem,
                layout,
                markAsClone: false
            );
            // Only this button is skipped; the others keep the right position in skins because i
            // still advances.
            if (button == null)
                continue;
            button.LocalScale = System.Numerics.Vector3.One;
            button.Add<SkinItem>().Bind(this, i);
        }
    }

    public static List<SkinData> LoadSkins()
    {
        var stored = PlayerPrefs.Store.GetString(ListKey, "");
        if (string.IsNullOrEmpty(stored))
        {
            var builtIn = BuiltIn();
            Store(builtIn);
            return builtIn;
        }
        try
        {
            var parsed = JsonSerializer.Deserialize<List<SkinData>>(stored);
            // A stored null or empty list gives the built-in skins without saving them, as
            // unreadable JSON does below. The stored text is then replaced at the next
            // UpdateSkinData.
            return parsed is { Count: > 0 } ? parsed : BuiltIn();
        }
        catch (JsonException e)
        {
            Logger.LogError(nameof(ShopPanel), "JsonMapper.ToObject ex:" + e.Message);
            return BuiltIn();
        }
    }

    private static void Store(List<SkinData> list)
    {
        PlayerPrefs.Store.SetString(ListKey, JsonSerializer.Serialize(list));
        PlayerPrefs.Store.Save();
    }

    public void UpdateSkinData(int id, SkinState state)
    {
        // The record is changed in place, so an item holding the same object sees the new state.
        // An unknown id changes no record, but the list is still saved.
        if (skins.Find(s => s.id == id) is { } skin)
            skin.state = (int)state;
        Store(skins);
    }

    public void Tap(int index)
    {
        // The index is a position in skins, not a skin id; the two need not agree in a stored
        // list.
        var skin = skins[index];
        switch ((SkinState)skin.state)
        {
            // A tap on the skin already chosen matches no case, and neither does NotOpen, so both
            // do nothing.
            case SkinState.Have when SkinWallet.ChosenSkinId != skin.id:
                SkinWallet.Select(skin.id);
                break;
            case SkinState.NotBuy:
                Buy(skin);
                break;
        }
    }

    private void Buy(SkinData skin)
    {
        // The coins are taken first; a refusal ends here with a toast and leaves the list and the
        // choice as they were.
        if (!SkinWallet.Spend(Price))
        {
            Logger.LogInfo(nameof(ShopPanel), "金币不足");
            EventManager.Invoke(GameEvent.ShowToast, LanguageTable.GetCurrentText("127"));
            return;
        }
        Logger.LogInfo(nameof(ShopPanel), "购买成功");
        EventManager.Invoke(GameEvent.ShowToast, LanguageTable.GetCurrentText("128"));
        // Comes before Select, whose event redraws the items: CaptionOf then finds both Have and
        // the chosen id and answers WornText.
        UpdateSkinData(skin.id, SkinState.Have);
        SkinWallet.Select(skin.id);
        EventManager.Invoke(GameEvent.OnSkinUnlock);
    }
}

/// <summary>One skin's button; an unopened skin shows no button.</summary>
public sealed class SkinItem : Component
{
    private ShopPanel? _panel;
    private int _index;
    private SkinData? _record;
    private MyButton? _button;

    public void Bind(ShopPanel panel, int index)
    {
        _panel = panel;
        _index = index;
        _button = UIPage.Find<MyButton>(Node, "Button");
        _button?.AddClick(OnTap);
        EventManager.AddListener(GameEvent.OnSkinChange, Draw);
        EventManager.AddListener(GameEvent.OnSkinUnlock, Reload);
        Reload();
    }

    /// <summary>
    /// Takes off the two handlers that Bind added, so the events no longer reach an item that is
    /// gone.
    /// </summary>
    protected override void OnDestroyed()
    {
        EventManager.RemoveListener(GameEvent.OnSkinChange, Draw);
        EventManager.RemoveListener(GameEvent.OnSkinUnlock, Reload);
    }

    private void Reload()
    {
        // Fetched by position each time, so the item also follows an entry or a whole list that
        // was replaced.
        _record = _panel?.skins[_index];
        Draw();
    }

    private void Draw()
    {
        if (_record == null)
            return;
        if ((SkinState)_record.state == SkinState.NotOpen)
            RoomUi.Show(_button, false);
        var image = UIPage.Find<Image>(Node, "Image");
        RoomUi.SetSprite(
            image,
            SpriteUtil.GetRoomSpriteByName("skin_" + RoomUi.Number(_record.id))
        );
        if (UIPage.Find<MyText>(Node, "Text") is { } caption)
            caption.SetText(CaptionOf(_record), RoomUi.Number(ShopPanel.Price));
    }

    /// <summary>The button's caption: the price of a skin still to buy, and of the owned ones which is worn.</summary>
    public static string CaptionOf(SkinData skin) =>
        (SkinState)skin.state != SkinState.Have ? "11062"
        : skin.id == SkinWallet.ChosenSkinId ? WornText
        : "11061";

    public const string WornText = "11064";

    private void OnTap() => _panel?.Tap(_index);
}

/// <summary>A coin label that any page may carry.</summary>
public sealed class MyCoin : Component
{
    private MyText? _text;

    protected override void OnCreated()
    {
        _text = Node.GetInChildren<MyText>(includeInactive: true);
        EventManager.AddListener(GameEvent.OnCoinChange, Show);
    }

    /// <summary>
    /// Draws the first value, since the event comes only with a later change.
    /// </summary>
    protected override void OnStart() => Show();

    protected override void OnDestroyed() =>
        EventManager.RemoveListener(GameEvent.OnCoinChange, Show);

    private void Show()
    {
        if (_text == null)
            return;
        _text.Clear();
        _text.text = RoomUi.Number(SkinWallet.CoinCount);
    }
}
