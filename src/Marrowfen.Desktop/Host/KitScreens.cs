using Brimlet.UI;
using Marrowfen.Engine;
using Marrowfen.Engine.UI;
using Marrowfen.Engine.UI.Widgets;

namespace Marrowfen.Desktop.Host;

/// <summary>
/// The host's screens drawn with the widget kit on a canvas of their own, above the module's pages and kept
/// across scenes. One dialog shows at a time; the loading view sits beneath dialogs.
/// </summary>
public sealed class KitScreens : Component, IHostScreens
{
    private Canvas _canvas = null!;

    public Canvas Canvas => _canvas;
    private Node? _loading;
    private Node? _dialog;
    private Node? _home;

    public static KitScreens Create()
    {
        var node = new Node("HostScreens");
        node.KeepAcrossScenes();
        node.Layer = UIRoot.UILayer;
        return node.Add<KitScreens>();
    }

    protected override void OnCreated()
    {
        _canvas = Node.Add<Canvas>();
        _canvas.SortOrder = 1000;
    }

    protected override void OnFrame()
    {
        var screen = Host.UI.ScreenSize;
        _canvas.ReferenceResolution =
            screen.X < screen.Y ? Canvas.PortraitReference : Canvas.LandscapeReference;
        _canvas.MatchWidthOrHeight = Canvas.MatchFor(screen, _canvas.ReferenceResolution);
        _canvas.Fit(screen);
    }

    private Node Place(Node piece)
    {
        Kit.Into(Node, piece);
        return piece;
    }

    private void Dialog(
        string title,
        string body,
        params (string Name, string Caption, Tone Tone, Action Click)[] actions
    )
    {
        CloseDialog();
        var buttons = actions.Select(a => Kit.Button(a.Name, a.Tone, a.Caption)).ToList();
        _dialog = Place(
            Kit.Dialog(
                title: Kit.Label("Title", title),
                body: Kit.Paragraph("Body", body),
                actions: buttons
            )
        );
        for (var i = 0; i < actions.Length; i++)
        {
            var click = actions[i].Click;
            buttons[i]
                .Get<Button>()!
                .Clicked.AddListener(() =>
                {
                    CloseDialog();
                    click();
                });
        }
    }

    private void CloseDialog()
    {
        _dialog?.Destroy();
        _dialog = null;
    }

    public void ShowLoading(int percent, string message)
    {
        if (_loading is null)
        {
            // No wall: the module's launch movie plays behind the loading view.
            _loading = Place(Kit.Screen("Loading"));
            Kit.Into(_loading, Kit.Label("Title", "Marrowfen", "title")).At(0, 120);
            Kit.Into(_loading, Kit.ProgressBar("Progress", 0, 600)).At(0, 0);
            Kit.Into(_loading, Kit.Label("Message", "", width: 800)).At(0, -80);
        }
        if (_loading.FindDescendant("Fill")?.Get<Image>() is { } fill)
            fill.FillAmount = Math.Clamp(percent / 100f, 0, 1);
        if (_loading.FindDescendant("Message")?.Get<Label>() is { } label)
            label.Text = message.Length > 0 ? $"{percent}%  {message}" : $"{percent}%";
    }

    public void HideLoading()
    {
        _loading?.Destroy();
        _loading = null;
    }

    public void ShowError(string message, Action retry)
    {
        HideLoading();
        Dialog("Start-up error", message, ("btnRetry", "Retry", Tone.Main, retry));
    }

    public void AskText(
        string placeholder,
        string lastText,
        string buttonText,
        Action<string?> done
    ) =>
        AskField(
            "Enter text",
            placeholder,
            lastText,
            buttonText.Length > 0 ? buttonText : "OK",
            null,
            done
        );

    public void AskRoomCode(string? notFound, Action<string?> done) =>
        AskField("Join a room", "Room code", "", "Join", notFound, done);

    private void AskField(
        string title,
        string placeholder,
        string text,
        string button,
        string? note,
        Action<string?> done
    )
    {
        CloseDialog();
        var field = Kit.TextField("Field", placeholder, 520, 16);
        var ok = Kit.Button("btnOk", Tone.Main, button);
        var cancel = Kit.Button("btnCancel", Tone.Neutral, "Cancel");
        var body = Kit.Piece("Body", 600, 200);
        Kit.Into(body, field).At(0, 30);
        if (note is not null)
            Kit.Into(body, Kit.Label("Note", note, width: 600)).At(0, -60);
        _dialog = Place(
            Kit.Dialog(title: Kit.Label("Title", title), body: body, actions: [cancel, ok])
        );
        var input = field.Get<InputField>()!;
        input.Text = text;
        input.Focus();
        ok.Get<Button>()!
            .Clicked.AddListener(() =>
            {
                var typed = input.Text;
                CloseDialog();
                done(typed);
            });
        cancel
            .Get<Button>()!
            .Clicked.AddListener(() =>
            {
                CloseDialog();
                done(null);
            });
    }

    public void ShowRoomCode(string code) =>
        Dialog(
            "Invite",
            $"Room code: {code}\nFriends join with Search and this code.",
            ("btnOk", "OK", Tone.Main, () => { })
        );

    public void ShowHowToPlay() =>
        Dialog(
            "How to play",
            "Crew: finish your tasks and vote the imposters out. Imposters: strike unseen and sabotage.\n"
                + "Move with WASD or the arrow keys, act with the on-screen buttons, and click to use things.\n"
                + "Escape goes back.",
            ("btnOk", "OK", Tone.Main, () => { })
        );

    public void ShowProfile(
        Language current,
        string name,
        Action<Language> chosen,
        Action rename
    ) =>
        Dialog(
            "Profile",
            $"{name}\nLanguage: {LanguageName(current)}",
            ("btnRename", "Rename", Tone.Main, rename),
            ("btnEnglish", "English", Tone.Neutral, () => chosen(Language.en)),
            ("btnChinese", "中文", Tone.Neutral, () => chosen(Language.zh_CN)),
            ("btnJapanese", "日本語", Tone.Neutral, () => chosen(Language.ja))
        );

    private static string LanguageName(Language language) =>
        language switch
        {
            Language.zh_CN => "中文",
            Language.ja => "日本語",
            _ => "English",
        };

    public void ShowUserCard(string name, Action report) =>
        Dialog(
            "Player",
            name,
            ("btnClose", "Close", Tone.Neutral, () => { }),
            ("btnReport", "Report", Tone.Danger, report)
        );

    public void AskCamera(Action<bool> done) =>
        Dialog(
            "Camera",
            "Allow Marrowfen to use the camera to drive your avatar's face?",
            ("btnDeny", "Deny", Tone.Neutral, () => done(false)),
            ("btnAllow", "Allow", Tone.Main, () => done(true))
        );

    public void AskPayment(string what, Action<bool> done) =>
        Dialog(
            "Top up",
            $"{what}\nThis is a pretend payment: no money moves.",
            ("btnCancel", "Cancel", Tone.Neutral, () => done(false)),
            ("btnPay", "Pay", Tone.Main, () => done(true))
        );

    public void ShowHomeOverlay(bool shown, Action openLobby)
    {
        _home?.Destroy();
        _home = null;
        if (!shown)
            return;
        var lobby = Kit.Button("btnLobby", Tone.Neutral, "Lobby");
        // The left edge of the home page is free; its top carries the module's balances.
        _home = Place(lobby).Anchor(0, 0.5f, 0, 0.5f).Pivot(0, 0.5f).At(24, 120);
        lobby.Get<Button>()!.Clicked.AddListener(openLobby);
    }

    public void ShowWaiting(string? message)
    {
        if (message is null)
        {
            if (_dialog?.Name == "Waiting")
                CloseDialog();
            return;
        }
        CloseDialog();
        _dialog = Place(
            Kit.Dialog(title: Kit.Label("Title", message), body: Kit.Spinner(), name: "Waiting")
        );
    }

    public void ClearCover() => CloseDialog();
}
