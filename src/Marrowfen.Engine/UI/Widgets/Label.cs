using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.Text;

namespace Marrowfen.Engine.UI.Widgets;

/// <summary>
/// Text on the canvas, laid out in the node's rectangle: size, alignment, wrapping, line spacing and colour
/// tags. Glyphs are drawn at the canvas's own scale so they stay sharp in any window. A NUL draws nothing.
/// </summary>
public sealed class Label : UIGraphic, ITextView, ILayoutSource
{
    private readonly TextMesh _layout = new();
    private string _text = "";
    private TextSettings _settings = new(FontSize: 28);
    private float _laidOutScale;

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (_text == value)
                return;
            _text = value;
            SetDirty();
        }
    }

    public float FontSize
    {
        get => _settings.FontSize;
        set => Set(_settings with { FontSize = value });
    }

    public TextAnchor Alignment
    {
        get => _settings.Alignment;
        set => Set(_settings with { Alignment = value });
    }

    public float LineSpacing
    {
        get => _settings.LineSpacing;
        set => Set(_settings with { LineSpacing = value });
    }

    public HorizontalOverflow HorizontalOverflow
    {
        get => _settings.HorizontalOverflow;
        set => Set(_settings with { HorizontalOverflow = value });
    }

    public VerticalOverflow VerticalOverflow
    {
        get => _settings.VerticalOverflow;
        set => Set(_settings with { VerticalOverflow = value });
    }

    public bool RichText
    {
        get => _settings.RichText;
        set => Set(_settings with { RichText = value });
    }

    /// <summary>Draws the whole text in the bold weight, as a "b" tag around it would.</summary>
    public bool Bold
    {
        get => _settings.Bold;
        set => Set(_settings with { Bold = value });
    }

    /// <summary>A language tag ("zh-CN", "ja") that picks the font for characters several scripts share.</summary>
    public string? Language
    {
        get => _settings.Language;
        set => Set(_settings with { Language = value });
    }

    /// <summary>Width of the longest line without wrapping.</summary>
    public float PreferredWidth
    {
        get
        {
            LayOut();
            return _layout.PreferredWidth;
        }
    }

    /// <summary>Height of all lines as wrapped in the current width.</summary>
    public float PreferredHeight
    {
        get
        {
            LayOut();
            return _layout.PreferredHeight;
        }
    }

    public int LineCount
    {
        get
        {
            LayOut();
            return _layout.LineCount;
        }
    }

    /// <summary>The laid-out characters, six vertices each, for effects that place pictures over them.</summary>
    public TextMesh Layout
    {
        get
        {
            LayOut();
            return _layout;
        }
    }

    public float CaretX(int index)
    {
        LayOut();
        var chars = _layout.Characters;
        if (chars.Length == 0)
            return RectTransform.Rect.X;
        if (index < chars.Length)
            return chars[Math.Max(0, index)].X;
        var last = chars[^1];
        return last.X + last.Advance;
    }

    protected internal override void OnLateFrame()
    {
        // A full glyph atlas starts over, which moves every glyph; lay out again against the new one.
        if (_layout.IsStale(GlyphAtlas.Shared) || Scale() != _laidOutScale)
            SetDirty();
    }

    protected override void FillMesh(UiMeshData mesh, RectF rect)
    {
        LayOut(rect);
        Texture = _layout.Texture;
        var vertices = _layout.Vertices;
        var start = mesh.Vertices.Count;
        for (var i = 0; i < vertices.Length; i++)
        {
            mesh.Vertices.Add(vertices[i]);
            mesh.Indices.Add(start + i);
        }
    }

    private void LayOut() => LayOut(RectTransform.Rect);

    private void LayOut(RectF rect)
    {
        _laidOutScale = Scale();
        _layout.Layout(_text, _settings, rect, Color, _laidOutScale);
    }

    private float Scale() => Node.GetInParent<Canvas>()?.ScaleFactor ?? 1;

    private void Set(TextSettings settings)
    {
        if (_settings == settings)
            return;
        _settings = settings;
        SetDirty();
    }
}
