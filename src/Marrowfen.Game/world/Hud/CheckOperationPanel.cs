/*
 * Shows a pop-up dialog whose two buttons both do the same thing, closing it through Hide. Layout
 * builds the nodes, Awake finds the buttons in them by name, and InitEventListener wires them. The
 * static IsShow follows the page through Active, Hide and UIOnDestroy, so other code can ask
 * whether it is up without holding the page.
 */
using Brimlet.UI;
using Marrowfen.Engine;

namespace Marrowfen
{
    /// <summary>Asks a player who has not touched anything for a while whether they are still there.</summary>
    public sealed partial class CheckOperationPanel : UIPage
    {
        public static bool IsShow { get; private set; }

        private MyButton? _yesButton;
        private MyButton? _closeButton;

        public CheckOperationPanel()
            : base(UIType.PopUp, UIMode.DoNothing, UICollider.Normal) =>
            uiPath = UIPath.CheckOperationPanel;

        public override void Awake(Node go)
        {
            _yesButton = Find<MyButton>("yesButton");
            _closeButton = Find<MyButton>("closeButton");
        }

        public override void InitEventListener()
        {
            AddUIEventListener(_yesButton, Hide);
            AddUIEventListener(_closeButton, Hide);
        }

        public override void Active()
        {
            base.Active();
            IsShow = true;
        }

        public override void Hide()
        {
            IsShow = false;
            base.Hide();
        }

        public override void UIOnDestroy()
        {
            // A page destroyed while still showing does not pass through Hide here, so the static
            // flag is cleared again or it would stay true.
            IsShow = false;
            RemoveUIEventListener(_yesButton, Hide);
            RemoveUIEventListener(_closeButton, Hide);
            base.UIOnDestroy();
        }

        /// <summary>
        /// The two button names must match those Awake looks up.
        /// </summary>
        internal static Node Layout() =>
            GameLayout.Adopt(
                Kit.Dialog(
                    title: Kit.Label("Title"),
                    close: "closeButton",
                    body: Kit.Paragraph("Content"),
                    actions: [Kit.Button("yesButton", Tone.Main)],
                    name: nameof(CheckOperationPanel)
                ),
                new Dictionary<string, string>
                {
                    ["Title"] = "12007",
                    ["Content"] = "12008",
                    ["Text"] = "12009",
                }
            );
    }
}
