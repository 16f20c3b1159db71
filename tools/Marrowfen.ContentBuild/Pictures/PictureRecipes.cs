/*
 * Turns the JSON theme file into a flat list of drawing jobs plus a colour table. Read walks the
 * sprites in file order and resolves each one's source, size and scales once, so its states differ
 * only in placeholder values and output name. Strings flattens JSON objects into those placeholder
 * values. Nothing is drawn or written here, and the output paths carry no extension.
 */
using System.Text.Json;

namespace Marrowfen.ContentBuild.Pictures;

/// <summary>One picture to draw: an SVG source, the values for its placeholders, and where it goes.</summary>
public sealed record PictureRecipe(
    string Output,
    string Source,
    IReadOnlyDictionary<string, string> Values,
    (int Width, int Height)? Size,
    IReadOnlyList<int> Scales
);

/// <summary>
/// Reads the picture list of the theme file. A sprite with states yields one picture per state, named
/// sprite_state; state values override the sprite's shared ones.
/// </summary>
public static class PictureRecipes
{
    public static readonly IReadOnlyList<int> DefaultScales = [1, 2];

    public static (
        IReadOnlyList<PictureRecipe> Recipes,
        IReadOnlyDictionary<string, string> Colours
    ) Read(string themePath, string outputFolder)
    {
        // Comments are tolerated but trailing commas still throw. The document is disposed on
        // return, so results must hold strings and numbers, never a JsonElement.
        using var doc = JsonDocument.Parse(
            File.ReadAllText(themePath),
            new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip }
        );
        var root = doc.RootElement;
        // A null colour becomes an empty string; a number or object makes GetString throw.
        var colours = root.TryGetProperty("colors", out var c)
            ? c.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString() ?? "")
            : [];
        var recipes = new List<PictureRecipe>();
        if (!root.TryGetProperty("sprites", out var sprites))
            return (recipes, colours);
        var themeFolder = Path.GetDirectoryName(Path.GetFullPath(themePath))!;
        foreach (var sprite in sprites.EnumerateObject())
        {
            var body = sprite.Value;
            // Relative sources resolve against the theme file's folder, not the working directory.
            var source = Path.Combine(themeFolder, body.GetProperty("source").GetString()!);
            var shared = Strings(body, "vars");
            var size = body.TryGetProperty("size", out var s)
                ? (s[0].GetInt32(), s[1].GetInt32())
                : ((int, int)?)null;
            var scales = body.TryGetProperty("scales", out var sc)
                ? sc.EnumerateArray().Select(e => e.GetInt32()).ToArray()
                : DefaultScales;
            // An empty "states" object still counts as present, so that sprite yields no recipe.
            if (!body.TryGetProperty("states", out var states))
            {
                recipes.Add(
                    new(Path.Combine(outputFolder, sprite.Name), source, shared, size, scales)
                );
                continue;
            }
            foreach (var state in states.EnumerateObject())
            {
                // Copied per state, so one state's overrides can't leak into the next: shared w=10
                // with w=12 in "down" leaves "up" at 10.
                var values = new Dictionary<string, string>(shared);
                foreach (var (k, v) in Strings(state.Value))
                    values[k] = v;
                recipes.Add(
                    new(
                        Path.Combine(outputFolder, $"{sprite.Name}_{state.Name}"),
                        source,
                        values,
                        size,
                        scales
                    )
                );
            }
        }
        return (recipes, colours);
    }

    /// <summary>
    /// Without a name the parent itself is read; a missing named property gives an empty map.
    /// ToString also accepts numbers, so 4 becomes "4".
    /// </summary>
    private static Dictionary<string, string> Strings(JsonElement parent, string? name = null)
    {
        var element = parent;
        if (name is not null && !parent.TryGetProperty(name, out element))
            return [];
        return element.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.ToString());
    }
}
