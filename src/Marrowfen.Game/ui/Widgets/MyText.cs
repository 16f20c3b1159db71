using System.Globalization;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.Text;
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

    /// <summary>What the label shows now.</summary>
    public string text { get; set; } = "";

    /// <summary>The font asset the label draws with; empty for the default font.</summary>
    public string font { get; set; } = "";

    public float fontSize { get; set; } = 30;

    public TextAnchor alignment { get; set; } = TextAnchor.MiddleCenter;

    public HorizontalOverflow horizontalOverflow { get; set; } = HorizontalOverflow.Wrap;

    /// <summary>Width of the text on one line, in canvas units.</summary>
    public float preferredWidth
    {
        get
        {
            s_measure.Layout(
                text,
                new TextSettings(
                    fontSize,
                    alignment,
                    HorizontalOverflow: HorizontalOverflow.Overflow
                ),
                new RectF(0, 0, 100000, fontSize * 2),
                Color.White
            );
            return s_measure.PreferredWidth;
        }
    }

    private static readonly TextMesh s_measure = new();

    /// <summary>
    /// One centred line as wide as the text, up to <paramref name="maxWidth"/>; beyond that, wrapped lines of
    /// that width aligned left.
    /// </summary>
    public void FitOneLine(float maxWidth)
    {
        var width = preferredWidth;
        var height = Brimlet.UI.PageSurface.GetSize(Node).Y;
        if (width <= maxWidth)
        {
            horizontalOverflow = HorizontalOverflow.Overflow;
            alignment = TextAnchor.MiddleCenter;
            Brimlet.UI.PageSurface.SetSize(Node, new System.Numerics.Vector2(width, height));
            return;
        }
        Brimlet.UI.PageSurface.SetSize(Node, new System.Numerics.Vector2(maxWidth, height));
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
        if (language == Language.ja)
            font = JapaneseFont;
    }
}
