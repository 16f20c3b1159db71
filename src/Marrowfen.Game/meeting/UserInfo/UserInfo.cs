/*
 * Shows a seated player's card and lets the local user mute or report that player. UserInfoPanel
 * turns the seat number in its page data into a roster record, keeps the user id from it, and
 * hands that id to ReportPanel when the report button is pressed. ReportPanel fills a list with
 * one ReasonItem per reason; rows and page never call each other about the choice but share it
 * through the ReportReasonSelect event, whose value is an index into reasonList. Committing sends
 * the user id and the chosen reason's text to the host.
 */
using System.Globalization;
using Brimlet.UI;
using Marrowfen.Engine;
using Marrowfen.Engine.Text;
using Marrowfen.Engine.UI;
using Marrowfen.Engine.UI.Widgets;

namespace Marrowfen
{
    /// <summary>A seated player's card: head, number and name, the mute switch and the way to report them.</summary>
    public sealed class UserInfoPanel : UIPage
    {
        private MyButton? btnBack;
        private MyButton? btnMute;
        private MyButton? btnReport;
        private MyText? nickName;
        private Image? head;
        private Image? playerNumImg;
        private Node? blockImg;
        private Node? muteImg;
        private int playerNum;
        private long uid;
        private PlayerInfoData? playerInfoData;

        public UserInfoPanel()
            : base(UIType.PopUp, UIMode.DoNothing, UICollider.Normal)
        {
            uiPath = UIPath.UserInfoPanel;
            needShowAnim = needHideAnim = false;
        }

        /// <summary>
        /// Reads the mark on the card rather than the blacklist, so it is only as fresh as the last
        /// RefreshMarks, and false if the mark was not found.
        /// </summary>
        public bool Muted => muteImg?.ActiveSelf == true;

        public override void Awake(Node go)
        {
            btnBack = Find<MyButton>("btnBack");
            btnMute = Find<MyButton>("btnMute");
            btnReport = Find<MyButton>("btnReport");
            btnReport?.Node.GetInChildren<MyText>(includeInactive: true)?.SetText("14012");
            btnMute?.Node.GetInChildren<MyText>(includeInactive: true)?.SetText("14013");
            nickName = Find<MyText>("nickName");
            head = Find<Image>("head");
            playerNumImg = Find<Image>("playerNum");
            blockImg = Find("block");
            muteImg = Find("isMute");
            AddUIEventListener(btnBack, Hide);
            AddUIEventListener(btnMute, OnMute);
            // The lambda reads uid at the moment of the click, so a card reopened for another
            // player reports the current one. It must stay a long: ReportPanel.Active accepts no
            // other type.
            AddUIEventListener(btnReport, () => UIPage.ShowPage<Game.UI.Game.ReportPanel>(uid));
        }

        /// <summary>
        /// The blacklist is keyed by this text. Lookup, adding and removing all go through it, so
        /// they agree on one culture-free form, such as "1234567".
        /// </summary>
        private string UidText => uid.ToString(CultureInfo.InvariantCulture);

        public override void Active()
        {
            base.Active();
            // Data that is not an int becomes 0 and takes the same roster check as any other
            // number.
            playerNum = data is int n ? n : 0;
            playerInfoData = RoomMgr.Instance.GetPlayerInfoDataByPlayerNum(playerNum);
            if (playerInfoData is null)
            {
                // A number outside the roster has no card to show.
                EventManager.Invoke(
                    GameEvent.ShowToast,
                    LanguageTable.GetCurrentLanguageText("144")
                );
                Hide();
                return;
            }
            // Set before RefreshMarks, which looks the player up in the blacklist by this id.
            uid = playerInfoData.userId;
            MeetingArt.SetSprite(head, MeetingArt.Head(playerNum, playerInfoData.sex == Sex.Boy));
            Emoji.EmojiInputer.Instance.SetTextThatHasEmoji(nickName, playerInfoData.nickName, -1);
            MeetingArt.SetSprite(playerNumImg, MeetingArt.Number(playerNum));
            RefreshMarks();
        }

        /// <summary>
        /// Both marks are read back from the blacklist instead of being flipped, so the card cannot
        /// drift from the list after a toggle.
        /// </summary>
        private void RefreshMarks()
        {
            var muted = MeetingHooks.InMyAudioBlackList(UidText);
            blockImg?.SetActive(muted);
            muteImg?.SetActive(muted);
        }

        /// <summary>
        /// Toggles on what the list says now. Removing also passes whether the player is dead, with
        /// a missing record counting as alive. MuteMic is raised last, so its listeners find the
        /// list already changed.
        /// </summary>
        private void OnMute()
        {
            if (MeetingHooks.InMyAudioBlackList(UidText))
                MeetingHooks.RemoveMyAudioBlackList(UidText, playerInfoData?.isDie ?? false);
            else
                MeetingHooks.AddMyAudioBlackList(UidText);
            RefreshMarks();
            EventManager.Invoke(GameEvent.MuteMic);
        }

        /// <summary>
        /// The node names given here and in Body are the keys Awake passes to Find; renaming one on
        /// one side leaves that field null.
        /// </summary>
        internal static Node Layout()
        {
            var root = Kit.Dialog(
                close: "btnBack",
                body: Body(),
                actions:
                [
                    Kit.Button("btnMute", Tone.Neutral, width: 340),
                    Kit.Button("btnReport", Tone.Danger, width: 340),
                ],
                width: 900,
                height: 560,
                name: nameof(UserInfoPanel)
            );
            return GameLayout.Adopt(root);
        }

        private static Node Body()
        {
            var body = MeetingKit.Group("body", 780, 300);
            var headNode = Kit.Into(body, MeetingKit.Img("head", 200, 200))
                .Anchor(0, 0.5f, 0, 0.5f)
                .At(40, 0);
            // A black veil of the head's own size at 45% opacity, which RefreshMarks shows only
            // for a muted player.
            Kit.Into(
                headNode,
                MeetingKit.Img(
                    "block",
                    200,
                    200,
                    colour: new Marrowfen.Engine.Graphics.Color(0, 0, 0, 0.45f)
                )
            );
            Kit.Into(headNode, Kit.Icon("speaker_off", "Coral", 80, "isMute"))
                .Anchor(1, 0, 1, 0)
                .At(-20, 20);
            Kit.Into(body, MeetingKit.Img("playerNum", 64, 64))
                .Anchor(0, 0.5f, 0, 0.5f)
                .At(270, 40);
            // The left pivot fixes the start of the name at 350, so short and long names begin at
            // the same place beside the number.
            Kit.Into(
                    body,
                    MeetingKit.Text("nickName", "title", "Ivory", 440, TextAnchor.MiddleLeft)
                )
                .Anchor(0, 0.5f, 0, 0.5f)
                .Pivot(0, 0.5f)
                .At(350, 40);
            return body;
        }
    }
}

namespace Game.UI.Game
{
    using Marrowfen;

    /// <summary>One report reason, selectable.</summary>
    public sealed class ReasonItem : CellBase
    {
        /// <summary>
        /// The row's place in reasonList; taps send it out and OnSelect compares against it.
        /// </summary>
        public int index;
        private Node? img;

        /// <summary>
        /// Both OnCreated and Refresh call Listen, in either order; this flag keeps the row from
        /// being registered twice and tells OnDestroyed whether there is anything to remove.
        /// </summary>
        private bool listening;

        protected override void OnCreated() => Listen();

        protected override void OnDestroyed()
        {
            if (!listening)
                return;
            listening = false;
            EventManager.RemoveListener<int>(GameEvent.ReportReasonSelect, OnSelect);
        }

        // A row made this frame is created only after the page has raised its first choice, so the first
        // refresh listens already and the first reason shows its mark.
        private void Listen()
        {
            if (listening)
                return;
            listening = true;
            EventManager.AddListener<int>(GameEvent.ReportReasonSelect, OnSelect);
        }

        public bool Selected => img?.ActiveSelf == true;

        /// <summary>
        /// Leaves the row unmarked. ReportPanel raises the first choice only after all rows are
        /// refreshed, so by then each row is listening and has its index.
        /// </summary>
        public void Refresh(int k, string textId)
        {
            Listen();
            index = k;
            Find<MyText>("reasontext")?.SetText(textId);
            img ??= Find("select");
            img?.SetActive(false);
            var button = Find<MyButton>("btnSelect");
            button?.SetOnClickListener(OnTap);
        }

        /// <summary>
        /// The tapped row lights its own mark, then the event reaches this row, the other rows and
        /// the page. Without a mark node the tap is dropped and the choice stays as it was.
        /// </summary>
        private void OnTap()
        {
            img ??= Find("select");
            if (img is null)
                return;
            img.SetActive(true);
            EventManager.Invoke(GameEvent.ReportReasonSelect, index);
        }

        /// <summary>
        /// Every listening row answers the same event, which keeps one mark lit: for 2, row 2 turns
        /// on and rows 0, 1, 3, 4 and 5 turn off.
        /// </summary>
        private void OnSelect(int n) => img?.SetActive(n == index);
    }

    /// <summary>Reports another user for one of six reasons, through the host.</summary>
    public sealed class ReportPanel : UIPage
    {
        /// <summary>
        /// Language table ids, in display order. The position is what the rows send and OnCommit
        /// looks up, so reordering changes the rows and the sent reason together.
        /// </summary>
        public static readonly string[] reasonList = ["193", "194", "195", "196", "197", "198"];

        private MyButton? btnClose;
        private MyButton? btnCommit;
        private Node? reasonItem;
        private Node? listContent;
        private string uid = "";
        private int selectIndex;

        public ReportPanel()
            : base(UIType.PopUp, UIMode.DoNothing, UICollider.Normal)
        {
            uiPath = UIPath.ReportPanel;
            needShowAnim = needHideAnim = false;
        }

        public int SelectIndex => selectIndex;

        public override void Awake(Node go)
        {
            btnClose = Find<MyButton>("btnBack");
            btnCommit = Find<MyButton>("btnCommit");
            btnCommit?.Node.GetInChildren<MyText>(includeInactive: true)?.SetText("14014");
            reasonItem = Find("Item");
            // Only a template for the rows, so it stays hidden itself.
            reasonItem?.SetActive(false);
            listContent = Find("ListContent");
            Find<MyText>("Title")?.SetText("14015");
            AddUIEventListener(btnClose, Hide);
            AddUIEventListener(btnCommit, OnCommit);
            // Registered once here and removed in UIOnDestroy, so it outlasts a Hide and is in
            // place before Active raises the first choice.
            EventManager.AddListener<int>(GameEvent.ReportReasonSelect, OnSelect);
        }

        private void OnSelect(int n) => selectIndex = n;

        public override void Active()
        {
            base.Active();
            if (data is long id)
                uid = id.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // Rows from an earlier showing are hidden first, then fetched again by index and
            // refreshed.
            HideAllCellItem(reasonItem);
            for (var k = 0; k < reasonList.Length; k++)
                GetCellItem<ReasonItem>(reasonItem, k, listContent)?.Refresh(k, reasonList[k]);
            if (listContent?.Get<UIRect>() is { } rect)
                Marrowfen.Engine.UI.Layout.Rebuild(rect);
            // Raising the event instead of setting selectIndex resets page and rows in one step:
            // the index becomes 0, row 0 is marked, and a choice from an earlier showing is
            // forgotten.
            EventManager.Invoke(GameEvent.ReportReasonSelect, 0);
        }

        private void OnCommit()
        {
            if (selectIndex == -1)
                return;
            var (rid, _) = global::Game.NetWork.Logic.Api.HttpApi.CurrentGame();
            // Without a match there is no game to name in the report.
            if (rid <= 0 || string.IsNullOrEmpty(uid))
            {
                EventManager.Invoke(
                    GameEvent.ShowToast,
                    LanguageTable.GetCurrentLanguageText("144")
                );
                return;
            }
            // The report carries the reason's text in the current language, not its id: index 2
            // picks "195", and the text found under it is sent.
            var reason = LanguageTable.GetCurrentLanguageText(reasonList[selectIndex]);
            // The outcome comes back through one of two callbacks. Success shows a toast and
            // closes the page; failure only shows a toast, leaving the page and its choice in
            // place for another try.
            MeetingHooks.Report(
                uid,
                reason,
                () =>
                {
                    EventManager.Invoke(
                        GameEvent.ShowToast,
                        LanguageTable.GetCurrentLanguageText("199")
                    );
                    Hide();
                },
                () =>
                    EventManager.Invoke(
                        GameEvent.ShowToast,
                        LanguageTable.GetCurrentLanguageText("144")
                    )
            );
        }

        public override void UIOnDestroy()
        {
            EventManager.RemoveListener<int>(GameEvent.ReportReasonSelect, OnSelect);
            base.UIOnDestroy();
        }

        internal static Node Layout()
        {
            var list = MeetingKit.Group("ListContent", 960, 360);
            var grid = list.Add<GridLayout>();
            // The rows start below the close button that sits on the dialog's corner.
            grid.Padding = new(0, 0, 30, 0);
            // Wide enough for the longest reason on one line in every language.
            grid.CellSize = new(470, 100);
            // The sizes fit the 960 by 360 list closely: two cells and a gap make 2 × 470 + 20 =
            // 960, and three rows with the top padding make 30 + 3 × 100 + 2 × 14 = 358. A seventh
            // reason would need a fourth row, and so a taller list.
            grid.Spacing = new(20, 14);
            grid.Columns = 2;
            var root = Kit.Dialog(
                title: Kit.Label("Title"),
                close: "btnBack",
                body: list,
                actions: [Kit.Button("btnCommit", Tone.Danger)],
                width: 1100,
                height: 640,
                name: nameof(ReportPanel)
            );
            // The template hangs on the root rather than in ListContent, so the grid does not give
            // it a cell.
            var item = Kit.Into(root, MeetingKit.Group("Item", 470, 100));
            // Background, mark and text are all children of this button, which has the full size
            // of the row, so the tap area covers the whole row.
            var select = Kit.Into(item, MeetingKit.Hit("btnSelect", 470, 100));
            Kit.Sliced(Kit.Into(select, Kit.Piece("bg", 0, 0)).Stretch(), "row_normal");
            Kit.Into(select, Kit.Icon("check", "Brass", 48, "select"))
                .Anchor(0, 0.5f, 0, 0.5f)
                .At(20, 0);
            // Starts at 80, clear of the mark on its left, and ends at 80 + 370 = 450, inside the
            // 470 wide row.
            Kit.Into(
                    select,
                    MeetingKit.Text("reasontext", "label", "Ivory", 370, TextAnchor.MiddleLeft)
                )
                .Anchor(0, 0.5f, 0, 0.5f)
                .Pivot(0, 0.5f)
                .At(80, 0);
            return GameLayout.Adopt(root);
        }
    }
}
