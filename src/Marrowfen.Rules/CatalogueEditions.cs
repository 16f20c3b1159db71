using System.Text.Json;
using System.Text.Json.Nodes;

namespace Marrowfen.Rules;

/// <summary>
/// The catalogue in each display language, indexed as the "lang" field of a web post counts them (0 Chinese,
/// 1 English, 2 Japanese). The catalogue file is written in English; a language's edition lays its table of
/// item names, descriptions and chest captions (the texts file beside it) over that.
/// </summary>
public static class CatalogueEditions
{
    public const string TextsFile = "catalogue_texts.json";

    private static readonly string[] Tags = ["zh", "en", "ja"];
    private static readonly string[] ItemTexts =
    [
        "name",
        "female_name",
        "desc",
        "female_desc",
        "get_desc",
        "get_method",
    ];
    private static readonly string[] ChestTexts = ["sure_desc", "may_desc"];

    /// <summary>The JSON of each edition, by language; a missing or broken texts file throws.</summary>
    public static byte[][] Read(string catalogueFile)
    {
        var english = File.ReadAllBytes(catalogueFile);
        var textsPath = Path.Combine(Path.GetDirectoryName(catalogueFile) ?? ".", TextsFile);
        var texts =
            JsonNode.Parse(
                File.ReadAllText(textsPath),
                documentOptions: new JsonDocumentOptions
                {
                    CommentHandling = JsonCommentHandling.Skip,
                    AllowTrailingCommas = true,
                }
            ) as JsonObject
            ?? throw new InvalidDataException($"{textsPath} holds no texts");
        return
        [
            .. Tags.Select(tag =>
                texts[tag] is JsonObject own ? Translated(english, own) : english
            ),
        ];
    }

    /// <summary>The edition of one language as text; languages outside 0 to 2 read Chinese.</summary>
    public static string Read(string catalogueFile, int lang) =>
        System.Text.Encoding.UTF8.GetString(Read(catalogueFile)[lang is >= 0 and <= 2 ? lang : 0]);

    private static byte[] Translated(byte[] english, JsonObject texts)
    {
        var catalogue = JsonNode.Parse(english)!.AsObject();
        Overlay(catalogue["item_list"], texts["items"], ItemTexts);
        Overlay(catalogue["chest"], texts["chests"], ChestTexts);
        return JsonSerializer.SerializeToUtf8Bytes(catalogue);
    }

    // A text the table leaves out stays in English, so a new item is never shown without a name.
    private static void Overlay(JsonNode? entries, JsonNode? table, string[] fields)
    {
        if (entries is not JsonArray list || table is not JsonObject byId)
            return;
        foreach (var entry in list.OfType<JsonObject>())
        {
            if (byId[entry["id"]?.ToString() ?? ""] is not JsonObject own)
                continue;
            foreach (var field in fields)
                if (own[field]?.GetValue<string>() is { Length: > 0 } text)
                    entry[field] = text;
        }
    }
}
