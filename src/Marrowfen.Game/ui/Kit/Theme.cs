using System.Text.Json;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.Imaging;
using Marrowfen.Engine.UI.Widgets;

namespace Marrowfen;

/// <summary>
/// The look of every screen, read from ui/theme.json of the built content: colours, font sizes, sizes,
/// state tints, and the kit's pictures with their nine-slice borders. Pictures load at double size, two
/// pixels to a canvas unit, and are kept once loaded.
/// </summary>
public sealed class Theme
{
    public const string File = "ui/theme.json";

    private static Theme? s_current;

    private readonly Dictionary<string, Color> _colours = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _fonts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _weights = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _sizes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _tints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SpriteSpec> _sprites = new(StringComparer.Ordinal);
    private Dictionary<string, Sprite>? _packed;

    private Theme(string contentRoot, JsonElement root)
    {
        ContentRoot = contentRoot;
        var canvas = root.GetProperty("canvas");
        CanvasWidth = canvas.GetProperty("width").GetSingle();
        CanvasHeight = canvas.GetProperty("height").GetSingle();
        Margin = canvas.GetProperty("margin").GetSingle();
        Gap = canvas.GetProperty("gap").GetSingle();
        TouchTarget = canvas.GetProperty("touchTarget").GetSingle();
        MinFontSize = canvas.GetProperty("minFontSize").GetSingle();
        foreach (var c in root.GetProperty("colors").EnumerateObject())
            if (Color.TryParseHex(c.Value.GetString(), out var colour))
                _colours[c.Name] = colour;
        foreach (var f in root.GetProperty("fonts").EnumerateObject())
            _fonts[f.Name] = f.Value.GetSingle();
        if (root.TryGetProperty("fontWeights", out var weights))
            foreach (var w in weights.EnumerateObject())
                _weights[w.Name] = w.Value.GetInt32();
        foreach (var s in root.GetProperty("sizes").EnumerateObject())
            _sizes[s.Name] = s.Value.GetSingle();
        foreach (var t in root.GetProperty("tints").EnumerateObject())
            _tints[t.Name] = t.Value.ToString();
        foreach (var sprite in root.GetProperty("sprites").EnumerateObject())
            AddSprites(sprite.Name, sprite.Value);
    }

    /// <summary>The theme of the content beside the program, loaded on first use.</summary>
    public static Theme Current
    {
        get => s_current ??= Load(DefaultContentRoot);
        set => s_current = value;
    }

    public static string DefaultContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    public static Theme Load(string contentRoot)
    {
        var path = Path.Combine(contentRoot, File);
        using var doc = JsonDocument.Parse(System.IO.File.ReadAllText(path));
        return new Theme(contentRoot, doc.RootElement);
    }

    public string ContentRoot { get; }
    public float CanvasWidth { get; }
    public float CanvasHeight { get; }
    public float Margin { get; }
    public float Gap { get; }
    public float TouchTarget { get; }
    public float MinFontSize { get; }

    public IReadOnlyCollection<string> SpriteNames => _sprites.Keys;

    public Color Colour(string name) =>
        _colours.TryGetValue(name, out var c) ? c : throw Missing("colour", name);

    public float FontSize(string name) =>
        _fonts.TryGetValue(name, out var f) ? f : throw Missing("font size", name);

    /// <summary>Whether text in this font is drawn bold: a weight of 600 or more (400 when not given).</summary>
    public bool IsBold(string font) => _weights.GetValueOrDefault(font, 400) >= 600;

    public float Size(string name) =>
        _sizes.TryGetValue(name, out var s) ? s : throw Missing("size", name);

    public Color Tint(string state) =>
        _tints.TryGetValue(state, out var t) && Color.TryParseHex(t, out var c)
            ? c
            : throw Missing("tint", state);

    public float TintValue(string name) =>
        _tints.TryGetValue(name, out var t)
        && float.TryParse(t, System.Globalization.CultureInfo.InvariantCulture, out var v)
            ? v
            : throw Missing("tint value", name);

    public bool HasSprite(string name) => _sprites.ContainsKey(name);

    /// <summary>Padding of a picture around its visible shape (a shadow), in canvas units.</summary>
    public SpriteBorder Padding(string name) =>
        _sprites.TryGetValue(name, out var s) ? s.Pad : throw Missing("sprite", name);

    /// <summary>The kit's picture of that name, or null when its file is missing (an unbuilt content folder).</summary>
    public Sprite? Sprite(string name)
    {
        if (!_sprites.ContainsKey(name))
            throw Missing("sprite", name);
        lock (_sprites)
            _packed ??= PackAll();
        return _packed.GetValueOrDefault(name);
    }

    // Every kit picture goes into shared pages on first use, so a screen of kit pieces batches into few draws.
    // The first use is the loading screen at start-up, so the pictures are decoded side by side.
    private Dictionary<string, Sprite> PackAll()
    {
        var sprites = _sprites.ToArray();
        var decoded = new AtlasPicture?[sprites.Length];
        Parallel.For(
            0,
            sprites.Length,
            i => decoded[i] = Picture(sprites[i].Key, sprites[i].Value)
        );
        return SpriteAtlas.Pack([.. decoded.OfType<AtlasPicture>()]);
    }

    // The largest scale of the picture whose file is there and reads.
    private AtlasPicture? Picture(string name, SpriteSpec spec)
    {
        foreach (var scale in spec.Scales.OrderDescending())
        {
            var file = Path.Combine(
                ContentRoot,
                "ui",
                scale == 1 ? $"{name}.png" : $"{name}@{scale}x.png"
            );
            if (!System.IO.File.Exists(file))
                continue;
            if (ImageCodec.Decode(System.IO.File.ReadAllBytes(file)) is not { } image)
                continue;
            return new AtlasPicture(
                name,
                image.Width,
                image.Height,
                image.Pixels,
                spec.Slice.Scaled(scale),
                scale
            );
        }
        return null;
    }

    private void AddSprites(string name, JsonElement body)
    {
        var slice = body.TryGetProperty("slice", out var s) ? Border(s) : default;
        var pad = body.TryGetProperty("pad", out var p) ? Border(p) : default;
        int[] scales = body.TryGetProperty("scales", out var sc)
            ? [.. sc.EnumerateArray().Select(e => e.GetInt32())]
            : [1, 2];
        var spec = new SpriteSpec(slice, pad, scales);
        if (!body.TryGetProperty("states", out var states))
        {
            _sprites[name] = spec;
            return;
        }
        foreach (var state in states.EnumerateObject())
            _sprites[$"{name}_{state.Name}"] = spec;
    }

    // The theme lists borders as left, top, right, bottom, the way an artist reads a picture.
    private static SpriteBorder Border(JsonElement e) =>
        new(e[0].GetSingle(), e[3].GetSingle(), e[2].GetSingle(), e[1].GetSingle());

    private static KeyNotFoundException Missing(string what, string name) =>
        new($"The theme has no {what} '{name}'.");

    private sealed record SpriteSpec(SpriteBorder Slice, SpriteBorder Pad, int[] Scales);
}
