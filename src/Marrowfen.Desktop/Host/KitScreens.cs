using Brimlet.UI;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.Text;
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
    private Action? _openLobby;
    private Action? _openCapture;
    private Action? _openBroadcast;
    private Language _language = LanguageTable.DefaultLanguage;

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
        // The course lays its page out for the window's shape: a turn of the window lays it out again.
        if (CoursePage is { } page && Portrait != _coursePortrait)
            ShowCoursePage(page);
    }

    /// <summary>Captions follow the game's language; the open home overlay is rebuilt in the new one.</summary>
    public void SetLanguage(Language language)
    {
        _language = language;
        if (
            _openLobby is { } openLobby
            && _openCapture is { } openCapture
            && _openBroadcast is { } openBroadcast
        )
            ShowHomeOverlay(true, openLobby, openCapture, openBroadcast);
    }

    private string T(string id, params object?[] args) => HostTexts.Get(_language, id, args);

    private Node Place(Node piece)
    {
        Kit.Into(Node, piece);
        var fontLanguage = HostTexts.FontLanguage(_language);
        foreach (var label in piece.GetAllInChildren<Label>(includeInactive: true))
            label.Language = fontLanguage;
        return piece;
    }

    private void Dialog(
        string title,
        string body,
        params (string Name, string Caption, Tone Tone, Action Click)[] actions
    ) => Dialog(title, Kit.Paragraph("Body", body), actions);

    private void Dialog(
        string title,
        Node body,
        params (string Name, string Caption, Tone Tone, Action Click)[] actions
    )
    {
        CloseDialog();
        var buttons = actions.Select(a => Kit.Button(a.Name, a.Tone, a.Caption)).ToList();
        _dialog = Place(Kit.Dialog(title: Kit.Label("Title", title), body: body, actions: buttons));
        for (var i = 0; i < actions.Length; i++)
            Closes(buttons[i], actions[i].Click);
    }

    /// <summary>A click on the button closes the dialog, then does what it says.</summary>
    private void Closes(Node button, Action click) =>
        button
            .Get<Button>()!
            .Clicked.AddListener(() =>
            {
                CloseDialog();
                click();
            });

    private void CloseDialog()
    {
        _dialog?.Destroy();
        _dialog = null;
    }

    public void ShowLoading(int percent, string message)
    {
        if (_loading is null)
        {
            // No wall: the module's launch movie plays behind the loading view, so the view keeps above the
            // ship's funnel, where a long download line stays readable.
            var loading = Kit.Screen("Loading");
            Kit.Into(loading, Kit.Label("Title", "Marrowfen", "title")).At(0, 200);
            Kit.Into(loading, Kit.ProgressBar("Progress", 0, 600)).At(0, 80);
            Kit.Into(loading, Kit.Label("Message", "", width: 800)).At(0, 0);
            _loading = Place(loading);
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
        Dialog(
            T(HostTexts.StartErrorCaption),
            message,
            ("btnRetry", T(HostTexts.RetryCaption), Tone.Main, retry)
        );
    }

    public void AskText(
        string placeholder,
        string lastText,
        string buttonText,
        Action<string?> done
    ) =>
        AskField(
            T(HostTexts.EnterTextCaption),
            placeholder,
            lastText,
            buttonText.Length > 0 ? buttonText : T(HostTexts.OkCaption),
            null,
            done
        );

    public void AskRoomCode(string? notFound, Action<string?> done) =>
        AskField(
            T(HostTexts.JoinRoomCaption),
            T(HostTexts.RoomCodeCaption),
            "",
            T(HostTexts.JoinCaption),
            notFound,
            done
        );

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
        var cancel = Kit.Button("btnCancel", Tone.Neutral, T(HostTexts.CancelCaption));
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

    public void ShowRoomCode(string code, Action joinAnother) =>
        Dialog(
            T(HostTexts.InviteCaption),
            T(HostTexts.InviteCodeCaption, code),
            ("btnJoinAnother", T(HostTexts.JoinAnotherCaption), Tone.Neutral, joinAnother),
            ("btnOk", T(HostTexts.OkCaption), Tone.Main, () => { })
        );

    public void ShowHowToPlay() => ShowCoursePage(0);

    /// <summary>Opens the course at a page, numbered from 0.</summary>
    public void ShowCourse(int page) =>
        ShowCoursePage(Math.Clamp(page, 0, HostCourse.Pages.Count - 1));

    /// <summary>The course's page shown, or null while the course is closed.</summary>
    public int? CoursePage => _dialog?.Name == CourseName ? _coursePage : null;

    private const string CourseName = "Course";
    private int _coursePage;
    private bool _coursePortrait;
    private readonly Dictionary<string, Texture2D?> _pictures = new(StringComparer.Ordinal);

    /// <summary>
    /// One page of the course in a dialog of its own, rebuilt at each turn of a page: a picture from the game
    /// above its caption on a tall window, beside it on a wide one, with the page numbers below.
    /// </summary>
    private void ShowCoursePage(int index)
    {
        var pages = HostCourse.Pages;
        var page = pages[index];
        _coursePage = index;
        _coursePortrait = Portrait;
        var back = Kit.Button("btnBack", Tone.Neutral, T(HostTexts.BackCaption));
        var last = index == pages.Count - 1;
        var next = Kit.Button(
            "btnNext",
            Tone.Main,
            T(last ? HostTexts.CloseCaption : HostTexts.NextCaption)
        );
        var (width, height) = _coursePortrait ? (940f, 1140f) : (1760f, 860f);
        CloseDialog();
        _dialog = Place(
            Kit.Dialog(
                title: Kit.Label("Title", T(HostTexts.HowToPlayCaption)),
                close: "btnClose",
                body: CourseBody(page, index, pages.Count),
                actions: [back, next],
                width: width,
                height: height,
                name: CourseName
            )
        );
        back.Get<Button>()!.Interactable = index > 0;
        back.Get<Button>()!.Clicked.AddListener(() => ShowCoursePage(index - 1));
        next.Get<Button>()!
            .Clicked.AddListener(() =>
            {
                if (last)
                    CloseDialog();
                else
                    ShowCoursePage(index + 1);
            });
        _dialog.FindDescendant("btnClose")?.Get<Button>()?.Clicked.AddListener(CloseDialog);
    }

    private bool Portrait => Host.UI.ScreenSize is var screen && screen.X < screen.Y;

    private Node CourseBody(HostCourse.Page page, int index, int count)
    {
        var body = Kit.Piece("Body", 0, 0);
        // The picture keeps the game's 16:9 inside a well, as a mini-game's board sits in its frame.
        var (pictureWidth, columnWidth) = _coursePortrait ? (828f, 828f) : (1000f, 618f);
        var well = Kit.Into(body, Kit.Well("Picture", pictureWidth, pictureWidth * 9 / 16 + 20));
        var shot = Kit.Into(well, Kit.Piece("Shot", 0, 0)).Stretch(10, 10, 10, 10);
        var picture = shot.Add<RawImage>();
        picture.Texture = Picture(HostCourse.PicturePath(_language, page.Picture));
        picture.RaycastTarget = false;
        var column = Kit.Into(body, Kit.Piece("Text", columnWidth, 0));
        if (_coursePortrait)
        {
            well.Anchor(0.5f, 1, 0.5f, 1).Pivot(0.5f, 1).At(0, 0);
            column.Anchor(0, 0, 1, 1).Stretch(0, 0, 0, well.R().SizeDelta.Y + 24);
        }
        else
        {
            well.Anchor(0, 0.5f, 0, 0.5f).Pivot(0, 0.5f).At(0, 0);
            column.Anchor(1, 0, 1, 1).Pivot(1, 0.5f);
            column.R().OffsetMin = new(-columnWidth, 0);
            column.R().OffsetMax = new(0, 0);
        }
        Kit.Into(
                column,
                Kit.Label("Heading", T(page.Title), "heading", "Brass", width: columnWidth)
            )
            .Anchor(0.5f, 1, 0.5f, 1)
            .Pivot(0.5f, 1)
            .At(0, 0);
        // Read from the top, under the heading, however many lines the language takes.
        var caption = Kit.Into(column, Kit.Paragraph("Caption", T(page.Caption), columnWidth, 0))
            .Stretch(0, 84, 0, 72);
        caption.Get<Label>()!.Alignment = TextAnchor.UpperCenter;
        Kit.Into(column, PageNumbers(index, count))
            .Anchor(0.5f, 0, 0.5f, 0)
            .Pivot(0.5f, 0)
            .At(0, 4);
        return body;
    }

    /// <summary>A badge for each page; the page shown is brass and larger, its number read as well as seen.</summary>
    private static Node PageNumbers(int index, int count)
    {
        var theme = Theme.Current;
        var badges = Enumerable
            .Range(0, count)
            .Select(i =>
            {
                var badge = Kit.SeatBadge(
                    $"Page{i + 1}",
                    i + 1,
                    theme.Colour(i == index ? "Brass" : "Hull")
                );
                if (i == index)
                    badge.LocalScale = new(1.3f, 1.3f, 1);
                return badge;
            })
            .ToList();
        return Kit.Across("Pages", badges, spacing: 18);
    }

    private Texture2D? Picture(string path)
    {
        if (_pictures.TryGetValue(path, out var cached))
            return cached;
        var bytes = EngineHost.Current.Assets?.ReadAllBytes(path);
        var texture = bytes is null ? null : Texture2D.Decode(bytes);
        if (texture is not null)
            texture.Name = path;
        else
            Log.Error($"the course has no picture {path}");
        return _pictures[path] = texture;
    }

    public void ShowProfile(Language current, string name, Action<Language> chosen, Action rename)
    {
        // The three languages sit in a row of their own: with Rename beside them they outgrow the dialog.
        (string Name, Language Language)[] choices =
        [
            ("btnEnglish", Language.en),
            ("btnChinese", Language.zh_CN),
            ("btnJapanese", Language.ja),
        ];
        var buttons = choices
            .Select(c => Kit.Button(c.Name, Tone.Neutral, HostTexts.LanguageName(c.Language), 220))
            .ToList();
        var text = name + "\n" + T(HostTexts.LanguageIsCaption, HostTexts.LanguageName(current));
        var body = Kit.Piece("Body", 0, 0);
        Kit.Into(body, Kit.Paragraph("Text", text, height: 140))
            .Anchor(0.5f, 1, 0.5f, 1)
            .Pivot(0.5f, 1)
            .At(0, 0);
        Kit.Into(body, Kit.Across("Languages", buttons))
            .Anchor(0.5f, 0, 0.5f, 0)
            .Pivot(0.5f, 0)
            .At(0, 10);
        Dialog(
            T(HostTexts.ProfileCaption),
            body,
            ("btnClose", T(HostTexts.CloseCaption), Tone.Neutral, () => { }),
            ("btnRename", T(HostTexts.RenameCaption), Tone.Main, rename)
        );
        for (var i = 0; i < choices.Length; i++)
        {
            var language = choices[i].Language;
            Closes(buttons[i], () => chosen(language));
        }
    }

    public void ShowUserCard(string name, Action report) =>
        Dialog(
            T(HostTexts.PlayerCaption),
            name,
            ("btnClose", T(HostTexts.CloseCaption), Tone.Neutral, () => { }),
            ("btnReport", T(HostTexts.ReportCaption), Tone.Danger, report)
        );

    public void AskCamera(Action<bool> done) =>
        Dialog(
            T(HostTexts.CameraCaption),
            T(HostTexts.CameraAskCaption),
            ("btnDeny", T(HostTexts.DenyCaption), Tone.Neutral, () => done(false)),
            ("btnAllow", T(HostTexts.AllowCaption), Tone.Main, () => done(true))
        );

    public void AskPayment(string what, Action<bool> done) =>
        Dialog(
            T(HostTexts.TopUpCaption),
            what + "\n" + T(HostTexts.PretendPaymentCaption),
            ("btnCancel", T(HostTexts.CancelCaption), Tone.Neutral, () => done(false)),
            ("btnPay", T(HostTexts.PayCaption), Tone.Main, () => done(true))
        );

    public void ShowHomeOverlay(
        bool shown,
        Action openLobby,
        Action openCapture,
        Action openBroadcast
    )
    {
        _home?.Destroy();
        _home = null;
        _openLobby = shown ? openLobby : null;
        _openCapture = shown ? openCapture : null;
        _openBroadcast = shown ? openBroadcast : null;
        if (!shown)
            return;
        var lobby = Kit.Button("btnLobby", Tone.Neutral, T(HostTexts.LobbyCaption));
        var photo = Kit.Button("btnFacePhoto", Tone.Neutral, T(HostTexts.FacePhotoCaption));
        var broadcast = Kit.Button(
            "btnFaceBroadcast",
            Tone.Neutral,
            T(HostTexts.FaceBroadcastCaption)
        );
        // The left edge of the home page is free; its top carries the module's balances.
        _home = Place(Kit.Stack("HomeButtons", [lobby, photo, broadcast]))
            .Anchor(0, 0.5f, 0, 0.5f)
            .Pivot(0, 0.5f)
            .At(24, 60);
        lobby.Get<Button>()!.Clicked.AddListener(openLobby);
        photo.Get<Button>()!.Clicked.AddListener(openCapture);
        broadcast.Get<Button>()!.Clicked.AddListener(openBroadcast);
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
        // The message is the body, not the title: it may be longer than the title plate.
        var body = Kit.Piece("Body", 0, 0);
        Kit.Into(body, Kit.Spinner()).Anchor(0.5f, 1, 0.5f, 1).Pivot(0.5f, 1).At(0, -10);
        Kit.Into(body, Kit.Paragraph("Message", message, height: 100))
            .Anchor(0.5f, 0, 0.5f, 0)
            .Pivot(0.5f, 0)
            .At(0, 0);
        _dialog = Place(Kit.Dialog(body: body, height: 420, name: "Waiting"));
    }

    public void ClearCover() => CloseDialog();
}
