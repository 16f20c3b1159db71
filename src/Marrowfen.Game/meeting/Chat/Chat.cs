/*
 * Runs the room's local chat, from typed text to stored line to visible row. ChatPanel.OnSend
 * raises OnSendChatMessage; ChatCtrl.OnSend stores the line in ChatMgr and, if the page is active,
 * passes it to AddChatItem, which fills a row and scrolls down. ChatCtrl listens from its
 * constructor until OnCloseGame, so that call has to end its life. The page is given ChatMgr's own
 * ChatData object, not a copy. Awake finds nodes by the names Layout gives them, so the two must
 * change together.
 */
using Brimlet.UI;
using Marrowfen.Engine;
using Marrowfen.Engine.Text;
using Marrowfen.Engine.UI;
using Marrowfen.Engine.UI.Widgets;
using R3;

namespace Marrowfen;

public sealed class ChatItemData
{
    public string nickName = "";
    public string chatMsg = "";
    public bool isSelf;
    public int playerNum;
}

public sealed class ChatData
{
    public List<ChatItemData> chatItemDatas = [];
}

/// <summary>The local chat history: lines typed on this device, in arrival order.</summary>
public sealed class ChatMgr : Singleton<ChatMgr>
{
    private ChatData? _data = new();

    private ChatMgr() { }

    /// <summary>
    /// Empties the list in place, so a page holding the ChatData object sees the same, now empty,
    /// history.
    /// </summary>
    public void ResetChatData()
    {
        _data ??= new ChatData();
        _data.chatItemDatas ??= [];
        _data.chatItemDatas.Clear();
    }

    /// <summary>
    /// Stores nothing and returns null when no player has this number. The name and self flag are
    /// taken from the record now, so a line keeps the name it was sent under.
    /// </summary>
    public ChatItemData? AddChatItemData(int playerNum, string text)
    {
        if (RoomMgr.Instance.GetPlayerInfoDataByPlayerNum(playerNum) is not { } record)
            return null;
        var item = new ChatItemData
        {
            isSelf = record.isSelf,
            nickName = record.nickName,
            playerNum = playerNum,
            chatMsg = text,
        };
        (_data ??= new()).chatItemDatas.Add(item);
        return item;
    }

    public ChatData? GetData() => _data;

    public void OnCloseGame() => _data?.chatItemDatas.Clear();
}

public sealed class ChatCtrl
{
    private readonly ChatMgr _mgr;

    public ChatCtrl(ChatMgr mgr)
    {
        _mgr = mgr;
        EventManager.AddListener(GameEvent.ShowChatPanel, OnShow);
        EventManager.AddListener(GameEvent.HideChatPanel, OnHide);
        EventManager.AddListener<int, string>(GameEvent.OnSendChatMessage, OnSend);
    }

    private void OnShow()
    {
        // Each ShowChatPanel event starts an empty history; the reset comes first so that the page
        // is not opened with old lines.
        _mgr.ResetChatData();
        UIPage.ShowPage<ChatPanel>(_mgr.GetData());
    }

    private static void OnHide()
    {
        if (UIPage.GetPage<ChatPanel>() is { } page && page.isActive())
            page.Hide();
    }

    private void OnSend(int playerNum, string text)
    {
        // The line is stored even while the page is hidden; only an active page gets a row for it
        // at once.
        var line = _mgr.AddChatItemData(playerNum, text);
        if (line is not null && UIPage.GetPage<ChatPanel>() is { } page && page.isActive())
            page.AddChatItem(line);
    }

    public void Reset()
    {
        _mgr.ResetChatData();
        if (UIPage.GetPage<ChatPanel>() is { } page)
            page.totalCount = 0;
    }

    public void OnCloseGame()
    {
        Reset();
        // Removal must name the same methods and argument types as the constructor. A controller
        // left subscribed would store each line a second time beside a newly made one.
        EventManager.RemoveListener(GameEvent.ShowChatPanel, OnShow);
        EventManager.RemoveListener(GameEvent.HideChatPanel, OnHide);
        EventManager.RemoveListener<int, string>(GameEvent.OnSendChatMessage, OnSend);
    }
}

public sealed class ChatItem : CellBase
{
    public ChatItemData? Line { get; private set; }

    public void Refresh(ChatItemData? line)
    {
        if (line is null)
            return;
        Line = line;
        MeetingArt.SetSprite(Find<Image>("chatPlayerNumImg"), MeetingArt.Number(line.playerNum));
        Find("chatPlayerNumImg")?.SetActive(true);
        var text = Find<MyText>("chatTxt");
        if (text is null)
            return;
        // The player's own line goes through text id 115 with the message as its argument; another
        // player's is joined here, as in "Fox：hello".
        if (line.isSelf)
            text.SetText("115", line.chatMsg);
        else
            text.text = line.nickName + "：" + line.chatMsg;
    }
}

/// <summary>The chat list of the room, kept on this device only.</summary>
public sealed partial class ChatPanel : UIPage
{
    private Node? chatItem;
    private Node? chatContent;
    private UIRect? chatScrollViewRect;
    private MyButton? chatSendBtn;
    private InputField? inputField;
    public int totalCount;
    private IDisposable? disposable;

    public ChatPanel()
        : base(UIType.Normal, UIMode.DoNothing, UICollider.WithBg)
    {
        uiPath = UIPath.ChatPanel;
        needHideOnGuide = false;
    }

    public override void Awake(Node go)
    {
        chatItem = Find("chatItem");
        // This row only serves as the template handed to GetCellItem, so it is itself kept out of
        // sight.
        chatItem?.SetActive(false);
        chatContent = Find("chatContent");
        chatScrollViewRect = Find<UIRect>("chatScrollView");
        chatSendBtn = Find<MyButton>("chatSendBtn");
        inputField = Find<InputField>("inputField");
        totalCount = 0;
    }

    public override void InitEventListener() => AddUIEventListener(chatSendBtn, OnSend);

    /// <summary>
    /// The caller's choice is dropped: the base gets false whatever playAudio says.
    /// </summary>
    public override void ShowAnim(bool playAudio = true) => base.ShowAnim(false);

    private void OnSend()
    {
        if (inputField is null || string.IsNullOrEmpty(inputField.Text))
            return;
        // Without a player record AddChatItemData would drop the line, so stopping here keeps the
        // typed text in the field.
        if (
            RoomMgr.Instance.GetPlayerInfoDataByPlayerNum(GameStateManager.Instance.GetPlayerNum())
            is null
        )
            return;
        AudioController.Existing?.SoundPlay("Common/Audio/UI/UI_send_message", 1);
        EventManager.Invoke(
            GameEvent.OnSendChatMessage,
            GameStateManager.Instance.GetPlayerNum(),
            inputField.Text
        );
        // Cleared only after the event, because the event's argument is read from the field.
        inputField.Text = "";
    }

    public override void Active()
    {
        base.Active();
        if (data is not ChatData history || history.chatItemDatas.Count == 0)
            return;
        HideAllCellItem(chatItem);
        for (var i = 0; i < history.chatItemDatas.Count; i++)
        {
            GetCellItem<ChatItem>(chatItem, i, chatContent)?.Refresh(history.chatItemDatas[i]);
            totalCount++;
        }
        Rebuild();
    }

    public void AddChatItem(ChatItemData line)
    {
        totalCount++;
        GetCellItem<ChatItem>(chatItem, totalCount, chatContent)?.Refresh(line);
        Rebuild();
    }

    private void Rebuild()
    {
        if (chatContent?.Get<UIRect>() is { } rect)
            Marrowfen.Engine.UI.Layout.Rebuild(rect);
        // A new line cancels the scroll still waiting, so a burst of lines ends in one scroll, 0.1
        // seconds after the last.
        disposable?.Dispose();
        disposable = Observable.Timer(TimeSpan.FromSeconds(0.1)).Subscribe(_ => ScrollToBottom());
    }

    private void ScrollToBottom()
    {
        if (chatContent?.Get<UIRect>() is not { } content || chatScrollViewRect is null)
            return;
        // How far the content, hung from its top edge, must rise to show its end, with 8 units to
        // spare. In a view 560 high, content of 700 gives 700 - 552 = 148; content of 500 gives
        // -52, which becomes 0 so that a short list stays at the top.
        var y = content.SizeDelta.Y - (chatScrollViewRect.Rect.Height - 8);
        content.AnchoredPosition = content.AnchoredPosition with { Y = y > 0 ? y : 0 };
    }

    public override void Hide()
    {
        // Stops a scroll still waiting from running after the page is hidden.
        disposable?.Dispose();
        base.Hide();
    }

    private const string SendText = "14023";
    private const string PlaceholderText = "14024";

    internal static Node Layout()
    {
        var root = Kit.Screen(nameof(ChatPanel), dim: true);
        var panel = Kit.Into(root, Kit.Panel("panel", 900, 760));
        var view = Kit.Into(panel, MeetingKit.Group("chatScrollView", 840, 560)).At(0, 60);
        view.Add<UIMask>();
        // As wide as the view: the rows are laid out from its left edge.
        var content = Kit.Into(view, MeetingKit.Group("chatContent", 840, 0))
            .Anchor(0, 1, 1, 1)
            .Pivot(0.5f, 1)
            .Size(0, 0);
        var layout = content.Add<VerticalLayout>();
        layout.Spacing = 10;
        // The content starts at height 0 and grows with its rows; ScrollToBottom relies on that
        // height.
        content.Add<ContentSizeFitter>().Vertical = FitMode.PreferredSize;
        // The template sits in the panel beside the view, not in the content, so the list's layout
        // leaves no gap for it.
        var row = Kit.Into(panel, MeetingKit.Group("chatItem", 820, 64));
        Kit.Into(row, MeetingKit.Img("chatPlayerNumImg", 48, 48))
            .Anchor(0, 0.5f, 0, 0.5f)
            .At(30, 0);
        Kit.Into(row, MeetingKit.Text("chatTxt", "body", "Ivory", 740, TextAnchor.MiddleLeft))
            .Anchor(0, 0.5f, 0, 0.5f)
            .Pivot(0, 0.5f)
            .At(90, 0);
        var field = Kit.Into(panel, Kit.TextField("inputField"))
            .Anchor(0, 0, 0, 0)
            .Pivot(0, 0)
            .At(30, 30);
        var send = Kit.Into(panel, Kit.Button("chatSendBtn", Tone.Main, width: 200))
            .Anchor(1, 0, 1, 0)
            .Pivot(1, 0)
            .At(-30, 24);
        // The field's text and the button's caption share the name "Text", so each gets its id here.
        field.FindDescendant("Placeholder")!.Add<TextInfo>().id = PlaceholderText;
        send.FindDescendant("Text")!.Add<TextInfo>().id = SendText;
        return GameLayout.Adopt(root);
    }
}
