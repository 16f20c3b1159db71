using System.Globalization;
using System.Numerics;
using System.Text;
using Brimlet;
using Marrowfen;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.UI;
using Marrowfen.Engine.UI.Widgets;
using R3;

namespace Emoji;

/// <summary>One emoji placed in a converted string: the placeholder's 1-based position and its atlas rectangle.</summary>
public readonly record struct EmojiItem(int pos, RectF atlasRect);

/// <summary>
/// Writes strings that may hold emoji: each emoji of the table becomes a one-em placeholder the text font lays
/// out, and a picture cut from the emoji atlas is laid over it a moment later.
/// </summary>
public sealed class EmojiInputer : MonoSingleton<EmojiInputer>
{
    public const string TablePath = "Common/Textures/Emoji/EmojiInfo.txt";
    public const string AtlasPath = "Common/Textures/Emoji/Emoji.png";
    public const char emSpace = '\u2001';
    private static readonly int[] KeyLengths = [6, 4, 2, 1];

    public readonly Dictionary<string, RectF> emojiRects = new(StringComparer.Ordinal);
    public Texture2D? emojiAtlas;

    protected override void OnCreated()
    {
        Node.KeepAcrossScenes();
        InitEmoji();
    }

    public bool IsAvailable => emojiAtlas is not null && emojiRects.Count > 0;

    /// <summary>Loads the atlas and, with it, the table; tried again at every call while the atlas is missing.</summary>
    public void InitEmoji()
    {
        if (emojiAtlas is not null)
            return;
        var assets = EngineHost.CurrentOrNull?.Assets;
        if (
            assets?.ReadAllBytes(AtlasPath) is not { } png
            || Texture2D.Decode(png) is not { } atlas
        )
            return;
        emojiAtlas = atlas;
        if (assets.ReadAllBytes(TablePath) is { } table)
            ParseEmojiInfo(Encoding.UTF8.GetString(table), emojiRects);
    }

    /// <summary>
    /// Reads "key x y w h" lines until the text ends or a line shorter than two characters. A malformed line
    /// ends the reading with an error; the lines before it stay.
    /// </summary>
    public static void ParseEmojiInfo(string text, Dictionary<string, RectF> into)
    {
        using var reader = new StringReader(text);
        while (reader.ReadLine() is { } line && line.Length >= 2)
        {
            var fields = line.Split(' ');
            if (fields.Length < 5)
                throw new FormatException($"emoji table line without its five fields: {line}");
            string key;
            try
            {
                key = GetConvertedString(fields[0]);
            }
            catch (ArgumentOutOfRangeException)
            {
                throw new FormatException($"emoji table line with an invalid code point: {line}");
            }
            into[key] = new RectF(
                Number(fields[1]),
                Number(fields[2]),
                Number(fields[3]),
                Number(fields[4])
            );
        }
    }

    private static float Number(string field) =>
        float.Parse(field, NumberStyles.Float, CultureInfo.InvariantCulture);

    /// <summary>"1f468-200d-1f469" as its UTF-16 string.</summary>
    public static string GetConvertedString(string key)
    {
        var builder = new StringBuilder();
        foreach (var piece in key.Split('-'))
            builder.Append(
                char.ConvertFromUtf32(
                    int.Parse(piece, NumberStyles.HexNumber, CultureInfo.InvariantCulture)
                )
            );
        return builder.ToString();
    }

    public bool HasContainEmoji(string? text)
    {
        RunGuarded(InitEmoji);
        if (string.IsNullOrEmpty(text))
            return false;
        for (var i = 0; i < text.Length; i++)
            if (Match(text, i) is not null)
                return true;
        return false;
    }

    private string? Match(string s, int i)
    {
        foreach (var length in KeyLengths)
            if (i + length <= s.Length && emojiRects.ContainsKey(s.Substring(i, length)))
                return s.Substring(i, length);
        return null;
    }

    /// <summary>Placeholders for the table's emoji, and the items to overlay.</summary>
    public (string Output, List<EmojiItem> Items) Convert(string s)
    {
        var output = new StringBuilder(s.Length);
        var items = new List<EmojiItem>();
        for (var i = 0; i < s.Length; )
        {
            if (Match(s, i) is { } key)
            {
                output.Append(emSpace);
                items.Add(new EmojiItem(output.Length, emojiRects[key]));
                i += key.Length;
                continue;
            }
            output.Append(s[i]);
            i++;
        }
        return (output.ToString(), items);
    }

    /// <summary>
    /// Writes a string with emoji into a widget. A text that must show whole (<paramref name="whole"/>) is not
    /// cut to six font sizes; its widget fits it some other way.
    /// </summary>
    public void SetTextThatHasEmoji(MyText? text, string? value, float maxW, bool whole = false) =>
        SetTextThatHasEmoji(text?.label, value, maxW, whole);

    public void SetTextThatHasEmoji(Label? widget, string? value, float maxW, bool whole = false)
    {
        if (
            !RunGuarded(InitEmoji)
            || value is null
            || widget is null
            || !EngineObject.Exists(widget)
        )
            return;
        if (!IsAvailable)
        {
            widget.Text = value;
            return;
        }
        var s = value.Trim().Replace(" ", "", StringComparison.Ordinal);
        EmojiEffect effect;
        List<EmojiItem> items;
        try
        {
            effect = widget.Node.GetOrAdd<EmojiEffect>();
            (var output, items) = Convert(s);
            // The widget is always rewritten: a name that merely starts with the shown one ("Tom" → "Tommy")
            // would otherwise keep the old text.
            widget.Text = output;
        }
        catch (Exception e)
        {
            Log.Exception(e);
            widget.Text = s;
            return;
        }
        Observable
            .TimerFrame(1)
            .Subscribe(_ => effect.SetEmojiByEmojiRawImage(emojiAtlas, items, s, cut: !whole))
            .BindTo(Node);
    }

    private static bool RunGuarded(Action load)
    {
        try
        {
            load();
            return true;
        }
        catch (FormatException e)
        {
            Log.Error("emoji table: " + e.Message);
            return false;
        }
    }
}

/// <summary>The emoji pictures of one text widget, laid over its placeholders.</summary>
public sealed class EmojiEffect : Component
{
    public const string EmojiName = "emoji";
    private const float PlacementDelay = 0.1f;

    public readonly List<UiVertex> vertexList = [];
    public Label? thisText;
    private IDisposable? _placing;

    protected override void OnCreated() => thisText = Node.Get<Label>();

    /// <summary>Copies the laid-out vertex stream of the widget's text.</summary>
    public void CaptureVertices()
    {
        vertexList.Clear();
        if (thisText?.Layout is { } layout)
            foreach (var vertex in layout.Vertices)
                vertexList.Add(vertex);
    }

    public void HideEmojis()
    {
        foreach (var child in Node.Children)
            if (child.Name == EmojiName)
                child.SetActive(false);
    }

    public void SetEmojiByEmojiRawImage(
        Texture2D? atlas,
        IReadOnlyList<EmojiItem> items,
        string fallback,
        bool cut = true
    )
    {
        if (!EngineObject.Exists(Node))
            return;
        var reusable = new List<Node>();
        foreach (var child in Node.Children)
            if (child.Name == EmojiName)
            {
                child.SetActive(false);
                reusable.Add(child);
            }
        if (atlas is null || thisText is null)
            return;
        CaptureVertices();
        if (vertexList.Count < 7)
        {
            thisText.Text = fallback;
            return;
        }
        if (cut)
            CutToWidth(thisText);
        _placing?.Dispose();
        _placing = Observable
            .Timer(TimeSpan.FromSeconds(PlacementDelay))
            .Subscribe(_ => Place(atlas, items, reusable))
            .BindTo(Node);
    }

    /// <summary>A label keeps only the characters whose third vertex lies within six font sizes of the first's.</summary>
    private void CutToWidth(Label label)
    {
        var text = label.Text;
        var limit = 6 * label.FontSize;
        for (var k = 0; k < text.Length; k++)
        {
            var j = 2 + 6 * k;
            if (j >= vertexList.Count)
                break;
            if (MathF.Abs(vertexList[j].Position.X - vertexList[2].Position.X) > limit)
            {
                label.Text = text[..k];
                CaptureVertices();
                break;
            }
        }
    }

    private void Place(Texture2D atlas, IReadOnlyList<EmojiItem> items, List<Node> reusable)
    {
        for (var i = 0; i < items.Count; i++)
        {
            var j = Math.Max(6 * items[i].pos - 4, 2);
            if (j >= vertexList.Count)
                return;
            var image = i < reusable.Count ? reusable[i] : NewEmojiRwaImage(atlas);
            image.SetActive(true);
            var at = vertexList[j].Position;
            image.LocalPosition = new Vector3(at.X, at.Y, 0);
            image.Get<RawImage>()!.UvRect = items[i].atlasRect;
        }
    }

    private Node NewEmojiRwaImage(Texture2D atlas)
    {
        var size = thisText?.FontSize ?? 24;
        var node = new Node(EmojiName, Node) { Layer = Layers.UI };
        var rect = node.Add<UIRect>();
        rect.SizeDelta = new Vector2(size, size);
        rect.Pivot = new Vector2(0, 0.05f);
        var raw = node.Add<RawImage>();
        raw.Texture = atlas;
        raw.Material = thisText?.Material;
        raw.RaycastTarget = false;
        node.LocalScale = Vector3.One;
        return node;
    }
}
