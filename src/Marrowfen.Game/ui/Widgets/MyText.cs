using System.Globalization;
using Marrowfen.Engine;
using Marrowfen.Engine.Text;
using Marrowfen.Engine.UI.Widgets;
using R3;

namespace Marrowfen;

/// <summary>
/// A label that shows a row of the language table by id, filled with its arguments, and shows it again by
/// itself whenever the display language changes. In Japanese it switches to the Japanese font for good.
/// </summary>
public class MyText : Component
{
    public const string JapaneseFont = "Common/Fonts/ja.ttf";

    private TextInfo? _textInfo;
    private Label? _label;

    /// <summary>The engine's text widget on the same node, which draws what this label says.</summary>
    public Label label => _label ??= Node.GetOrAdd<Label>();

    /// <summary>What the label shows now.</summary>
    public string text
    {
        get => label.Text;
        set => label.Text = value;
    }

    /// <summary>The font asset the label draws with; empty for the default font.</summary>
    public string font { get; private set; } = "";

    public float fontSize
    {
        get => label.FontSize;
        set => label.FontSize = value;
    }

    public TextAnchor alignment
    {
        get => label.Alignment;
        set => label.Alignment = value;
    }

    public HorizontalOverflow horizontalOverflow
    {
        get => label.HorizontalOverflow;
        set => label.HorizontalOverflow = value;
    }

    /// <summary>Width of the text on one line, in canvas units.</summary>
    public float preferredWidth => label.PreferredWidth;

    /// <summary>
    /// One centred line as wide as the text, up to <paramref name="maxWidth"/>; beyond that, wrapped lines of
    /// that width aligned left.
    /// </summary>
    public void FitOneLine(float maxWidth)
    {
        var rect = label.RectTransform;
        var width = preferredWidth;
        if (width <= maxWidth)
        {
            horizontalOverflow = HorizontalOverflow.Overflow;
            alignment = TextAnchor.MiddleCenter;
            RectTransformExtension.setSize(rect, width, 0);
            return;
        }
        RectTransformExtension.setSize(rect, maxWidth, 0);
        alignment = TextAnchor.MiddleLeft;
        horizontalOverflow = HorizontalOverflow.Wrap;
    }

    public TextInfo textInfo =>
        _textInfo ??=
            Node.Get<TextInfo>()
            ?? throw new InvalidOperationException($"label {Node.Name} has no {nameof(TextInfo)}");

    private DisposableBag _languageWatch;

    protected override void OnStart()
    {
        if (!textInfo.isLockFont)
        {
            SetFont(LanguageTable.Language);
            LanguageTable
                .CurrentLanguage.Subscribe(
                    this,
                    static (language, label) =>
                    {
                        if (label.IsAlive)
                            label.SetFont(language);
                    }
                )
                .AddTo(ref _languageWatch);
        }
        LanguageTable
            .CurrentLanguage.Subscribe(
                this,
                static (_, label) =>
                {
                    if (label.IsAlive)
                        label.ShowText();
                }
            )
            .AddTo(ref _languageWatch);
    }

    // A destroyed label stays deaf to the language; letting go of it also lets the collector have it.
    protected override void OnDestroyed() => _languageWatch.Dispose();

    public void SetText(string id)
    {
        Clear();
        textInfo.id = id;
        ShowText();
    }

    public void SetText(string id, string arg0)
    {
        Clear();
        textInfo.id = id;
        textInfo.arg0 = arg0;
        ShowText();
    }

    public void SetText(string id, string arg0, string arg1)
    {
        Clear();
        textInfo.id = id;
        textInfo.arg0 = arg0;
        textInfo.arg1 = arg1;
        ShowText();
    }

    public void SetText(string id, string arg0, string arg1, string arg2)
    {
        Clear();
        textInfo.id = id;
        textInfo.arg0 = arg0;
        textInfo.arg1 = arg1;
        textInfo.arg2 = arg2;
        ShowText();
    }

    /// <summary>Forgets id and arguments; what is shown stays until something sets it.</summary>
    public void Clear()
    {
        var info = textInfo;
        info.id = info.arg0 = info.arg1 = info.arg2 = "";
    }

    /// <exception cref="FormatException">The text needs more arguments than were set; the label keeps its text.</exception>
    public void ShowText()
    {
        var info = textInfo;
        if (string.IsNullOrEmpty(info.id))
            return;
        var format = LanguageTable.GetCurrentLanguageText(info.id);
        text = (info.arg0, info.arg1, info.arg2) switch
        {
            ("", _, _) => format,
            (var a, "", _) => string.Format(CultureInfo.InvariantCulture, format, a),
            (var a, var b, "") => string.Format(CultureInfo.InvariantCulture, format, a, b),
            (var a, var b, var c) => string.Format(CultureInfo.InvariantCulture, format, a, b, c),
        };
    }

    /// <summary>Only ever switches to the Japanese font: going back to another language keeps it.</summary>
    public void SetFont(Language language)
    {
        if (language != Language.ja)
            return;
        font = JapaneseFont;
        // The Japanese face is chosen by language among the fonts that share the CJK characters.
        label.Language = "ja";
    }
}
