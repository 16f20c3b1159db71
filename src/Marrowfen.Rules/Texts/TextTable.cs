using System.Text.Json;
using System.Text.Json.Serialization;

namespace Marrowfen.Rules.Texts;

/// <summary>One text id in the four languages. A backslash followed by n in a text stands for a line break.</summary>
public sealed record TextRow(
    [property: JsonPropertyName("id")] string Id,
    [property: JsonPropertyName("zh")] string Chinese,
    [property: JsonPropertyName("zht")] string TradChinese,
    [property: JsonPropertyName("en")] string English,
    [property: JsonPropertyName("ja")] string Japanese
)
{
    public IEnumerable<string> Texts => [Chinese, TradChinese, English, Japanese];
}

/// <summary>
/// One area's texts. Ids below <see cref="TextTable.OwnCaptionsStart"/> are the ones features name; the area's
/// own captions take ids inside its <see cref="Captions"/> range.
/// </summary>
public sealed record TextFile(
    [property: JsonPropertyName("area")] string Area,
    [property: JsonPropertyName("captions")] int[] Captions,
    [property: JsonPropertyName("texts")] TextRow[] Texts
);

/// <summary>The language table: every area's rows, looked up by id, first row of an id winning.</summary>
public sealed class TextTable
{
    public const int OwnCaptionsStart = 10000;

    private static readonly JsonSerializerOptions Options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        RespectRequiredConstructorParameters = true,
    };

    private readonly Dictionary<string, TextRow> _byId = new(StringComparer.Ordinal);

    public TextTable(IEnumerable<TextFile> files)
    {
        Files = files.ToList();
        foreach (var row in Files.SelectMany(f => f.Texts))
            _byId.TryAdd(row.Id, row);
    }

    public static TextTable Empty { get; } = new([]);

    public IReadOnlyList<TextFile> Files { get; }

    public IEnumerable<TextRow> Rows => Files.SelectMany(f => f.Texts);

    public TextRow? Find(string id) => _byId.GetValueOrDefault(id);

    public static TextFile ParseFile(string json) =>
        JsonSerializer.Deserialize<TextFile>(json, Options)
        ?? throw new JsonException("empty text file");

    /// <summary>Every "*.json" of the folder, in name order so that a run is repeatable.</summary>
    public static TextTable LoadFolder(string folder) =>
        new(
            Directory
                .EnumerateFiles(folder, "*.json")
                .Order(StringComparer.Ordinal)
                .Select(path => ParseFile(File.ReadAllText(path)))
        );
}
