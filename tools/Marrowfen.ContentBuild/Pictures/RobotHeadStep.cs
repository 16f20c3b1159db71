/*
 * Draws a 128 by 128 portrait for the places in RobotLooks.People, so that a robot can be shown as
 * a flat picture. Run loads the catalogue, the palettes and the wardrobe, turns the items of a
 * look into recipe names, and passes that set to Svg. Svg stacks fixed shapes from back to front,
 * and PictureStep.Render turns the text into the PNG stored under heads/. Recipe names are what
 * ties the parts together: the tables of tops and accessories and the hair tests look for them in
 * the worn set, so a renamed wardrobe recipe has to be renamed here too.
 */
using System.Globalization;
using System.Text;
using Marrowfen.ContentBuild.Models.Avatar;
using Marrowfen.Rules;

namespace Marrowfen.ContentBuild.Pictures;

/// <summary>
/// The robots' head pictures, drawn from the looks the robots wear: the skin, hair style and colour, the top or suit,
/// and the hat, glasses or headwear, so that the passenger list shows the same person as the room.
/// </summary>
public sealed class RobotHeadStep : IContentStep
{
    /// <summary>
    /// These three paths are relative to the content folder and become full paths through
    /// context.Source.
    /// </summary>
    private const string Catalogue = "data/catalogue.json";
    private const string Palettes = "avatar/config/pitchcolor.json";
    private const string WardrobeFile = "avatar/wardrobe.json";

    public string Name => "robot heads";

    /// <summary>
    /// Needs the three sources together, and redraws a head only when the context finds its PNG
    /// stale against them. A change to one source therefore counts for the whole row of heads, not
    /// just for the robots it touches.
    /// </summary>
    public void Run(ContentContext context)
    {
        // The order matters: the array is read by index below, 0 for the catalogue, 1 for the
        // palettes and 2 for the wardrobe.
        var sources = new[] { Catalogue, Palettes, WardrobeFile }.Select(context.Source).ToArray();
        // With one source missing the step ends without drawing and without an error.
        if (!sources.All(File.Exists))
            return;
        // The loader takes the folder that holds the catalogue, not the path of the file itself.
        var catalogue = DataFiles.LoadCatalogue(Path.GetDirectoryName(sources[0])!);
        var palettes = RobotLooks.ReadPalettes(File.ReadAllText(sources[1]));
        // Maps item id to recipe name. Two wardrobe entries with the same id would make
        // ToDictionary throw and stop the step.
        var recipes = Wardrobe.Load(sources[2]).ToDictionary(i => i.Id, i => i.Recipe);
        for (var place = 0; place < RobotLooks.People.Count; place++)
        {
            // The place is the robot's index in People, and it alone picks the file name, the look
            // and the background. Reordering People therefore moves pictures to other files.
            var output = context.Output($"heads/{RobotLooks.HeadName(place)}.png");
            if (!context.IsStale(output, sources))
                continue;
            var look = RobotLooks.For(place, catalogue, palettes);
            // An item id that the wardrobe lacks does not throw here but takes the fallback text.
            // Making a set folds items that share a recipe, so an accessory is drawn once.
            var worn = look.Items.Select(i => recipes.GetValueOrDefault(i, "")).ToHashSet();
            var svg = Svg(place, look, worn);
            // No size and a scale of 1 leave the PNG at the SVG's own 128 by 128. The output path
            // serves only to name the picture in error messages.
            var png = PictureStep.Render(svg, null, 1, output);
            // Written beside the target and then moved over it, so an interrupted write cannot
            // leave a cut-off PNG that later passes for a finished one.
            File.WriteAllBytes(output + ".part", png);
            File.Move(output + ".part", output, overwrite: true);
        }
    }

    /// <summary>
    /// Chosen by place modulo 8, so the count of colours and that divisor must change together.
    /// Place 9 takes index 1, the same colour as place 1.
    /// </summary>
    private static readonly string[] Backgrounds =
    [
        "#3a6ea5",
        "#2bb3a3",
        "#1d4373",
        "#cfe3f2",
        "#7a5ca8",
        "#e0c36a",
        "#2a4a7a",
        "#9ed9c0",
    ];

    /// <summary>
    /// Keyed by wardrobe recipe. Body fills the shoulders and Trim strokes the collar line; a top
    /// that is missing here is drawn in the same two colours as the tee.
    /// </summary>
    private static readonly Dictionary<string, (string Body, string Trim)> Tops = new()
    {
        ["tee"] = ("#F7F4EE", "#2A4A7A"),
        ["hoodie"] = ("#E8735A", "#C8563D"),
        ["sailor"] = ("#F7F4EE", "#1D4373"),
        ["tank"] = ("#3FA7A0", "#2E8A84"),
        ["sweater"] = ("#D9A441", "#B8862E"),
        ["captain"] = ("#1D3A6B", "#D9A441"),
        ["pyjamas"] = ("#9DB8E8", "#F7F4EE"),
        ["diver"] = ("#F2C744", "#5A5A5A"),
        ["chef"] = ("#F7F4EE", "#E0555A"),
        ["magician"] = ("#1E1E24", "#C8463D"),
        ["sailor_suit"] = ("#F7F4EE", "#1D4373"),
    };

    /// <summary>The picture's SVG text; public so that the pictures can be told apart in tests.</summary>
    public static string Svg(int place, RobotLook look, IReadOnlySet<string> worn)
    {
        // The look's colours are bare hex digits, so the # is added here. A look without a skin or
        // hair colour gets the default.
        var skin = "#" + (look.SkinColour ?? RobotLooks.DefaultSkin);
        var hair = "#" + (look.HairColour ?? "82513B");
        // When no worn recipe is a known top, FirstOrDefault gives an empty pair whose two strings
        // are null, in spite of their declared type. The ?? fallbacks further down depend on that.
        var (body, trim) = Tops.FirstOrDefault(t => worn.Contains(t.Key)).Value;
        // Width, height and viewBox agree, so one unit in the shapes below is one pixel of the
        // PNG.
        var svg = new StringBuilder(
            """<svg xmlns="http://www.w3.org/2000/svg" width="128" height="128" viewBox="0 0 128 128">"""
        );
        // Limits the drawing to a circle that touches the four sides. The corners stay
        // transparent, because Render clears its canvas to transparent first.
        svg.Append("""<defs><clipPath id="c"><circle cx="64" cy="64" r="64"/></clipPath></defs>""");
        // This group carries the clip and stays open until the closing tags at the end, so new
        // shapes belong between the two.
        svg.Append("""<g clip-path="url(#c)">""");
        svg.Append(Fill("""<rect width="128" height="128" fill="{0}"/>""", Backgrounds[place % 8]));
        svg.Append(
            Fill(
                """<path d="M18 128 Q20 96 64 92 Q108 96 110 128Z" fill="{0}"/>""",
                body ?? "#F7F4EE"
            )
        );
        svg.Append(
            Fill(
                """<path d="M50 96 Q64 104 78 96" stroke="{0}" stroke-width="5" fill="none"/>""",
                trim ?? "#2A4A7A"
            )
        );
        // The neck spans y 86 to 98. It overlaps the shoulders below, and the head ellipse, which
        // ends at y 93, later hides its upper part.
        svg.Append(Fill("""<path d="M52 86 L76 86 L72 98 L56 98Z" fill="{0}"/>""", skin));
        // Comes after the clothes and neck but before the head, so long hair, reaching down to y
        // 112, falls over the shoulders while the face stays clear. Styles without a back part,
        // such as the quiff, add nothing.
        svg.Append(HairBack(worn, hair));
        // Spans x 36 to 92 and y 31 to 93; the hair, face and hat shapes are placed by eye against
        // these bounds, so moving the head means moving them.
        svg.Append(Fill("""<ellipse cx="64" cy="62" rx="28" ry="31" fill="{0}"/>""", skin));
        // The ears are centred on the head's left and right limits, x 36 and 92, so about half of
        // each shows outside it.
        svg.Append(
            Fill(
                """<ellipse cx="36" cy="64" rx="5" ry="7" fill="{0}"/><ellipse cx="92" cy="64" rx="5" ry="7" fill="{0}"/>""",
                skin
            )
        );
        // Drawn over head and ears but under the face, so a low fringe cannot hide the eyes or
        // brows. A set without a listed style still gets the plain fringe.
        svg.Append(HairFront(worn, hair));
        svg.Append(Face);
        // Last, so that hats cover the hair and glasses cover the eyes.
        svg.Append(Accessories(worn, hair));
        svg.Append("</g></svg>");
        return svg.ToString();
    }

    /// <summary>
    /// The same for all robots and appended without Fill, so it must not hold a colour placeholder.
    /// The eyes sit at (53, 64) and (75, 64), where the round glasses are centred as well.
    /// </summary>
    private const string Face =
        """<ellipse cx="53" cy="64" rx="4" ry="5" fill="#2a1c14"/><ellipse cx="75" cy="64" rx="4" ry="5" fill="#2a1c14"/>"""
        + """<circle cx="54.5" cy="62.5" r="1.4" fill="#fff"/><circle cx="76.5" cy="62.5" r="1.4" fill="#fff"/>"""
        + """<path d="M47 55 Q53 51 58 54 M70 54 Q75 51 81 55" stroke="#2a1c14" stroke-width="2.5" fill="none" stroke-linecap="round"/>"""
        + """<ellipse cx="47" cy="74" rx="5" ry="3" fill="#e0555a" opacity="0.25"/><ellipse cx="81" cy="74" rx="5" ry="3" fill="#e0555a" opacity="0.25"/>"""
        + """<path d="M56 78 Q64 85 72 78" stroke="#7a2e2a" stroke-width="2.5" fill="none" stroke-linecap="round"/>""";

    // What of the hair lies behind the head: long hair, the bob's sides, the ponytail and the buns.
    private static string HairBack(IReadOnlySet<string> worn, string hair) =>
        Fill(
            worn switch
            {
                _ when worn.Contains("hair_long") =>
                    """<path d="M28 112 Q22 34 64 26 Q106 34 100 112Z" fill="{0}"/>""",
                _ when worn.Contains("hair_bob") =>
                    """<path d="M30 90 Q26 32 64 28 Q102 32 98 90Z" fill="{0}"/>""",
                _ when worn.Contains("hair_ponytail") =>
                    """<path d="M88 30 Q118 30 112 76 Q104 56 90 46Z" fill="{0}"/>""",
                _ when worn.Contains("hair_buns") =>
                    """<circle cx="34" cy="30" r="13" fill="{0}"/><circle cx="94" cy="30" r="13" fill="{0}"/>""",
                _ when worn.Contains("hair_curly") =>
                    """<circle cx="36" cy="48" r="12" fill="{0}"/><circle cx="92" cy="48" r="12" fill="{0}"/><circle cx="34" cy="66" r="10" fill="{0}"/><circle cx="94" cy="66" r="10" fill="{0}"/>""",
                _ => "",
            },
            hair
        );

    // The hair over the brow, drawn on the face.
    private static string HairFront(IReadOnlySet<string> worn, string hair) =>
        Fill(
            worn switch
            {
                _ when worn.Contains("hair_spiky") =>
                    """<path d="M34 56 L30 30 L44 38 L48 18 L58 34 L66 14 L72 34 L84 20 L84 38 L98 32 L94 56 Q88 42 64 42 Q40 42 34 56Z" fill="{0}"/>""",
                _ when worn.Contains("hair_quiff") =>
                    """<path d="M34 58 Q34 32 56 28 Q60 12 82 16 Q98 22 94 58 Q88 42 64 44 Q40 42 34 58Z" fill="{0}"/>""",
                _ when worn.Contains("hair_curly") =>
                    """<circle cx="44" cy="38" r="11" fill="{0}"/><circle cx="58" cy="31" r="11" fill="{0}"/><circle cx="72" cy="31" r="11" fill="{0}"/><circle cx="86" cy="38" r="11" fill="{0}"/>""",
                _ when worn.Contains("hair_bob") =>
                    """<path d="M34 60 Q34 30 64 30 Q94 30 94 60 L88 50 Q64 56 40 50Z" fill="{0}"/>""",
                _ when worn.Contains("hair_long") || worn.Contains("hair_ponytail") =>
                    """<path d="M34 60 Q34 30 64 30 Q94 30 94 60 Q88 42 64 42 Q40 42 34 60Z" fill="{0}"/>""",
                _ when worn.Contains("hair_buns") =>
                    """<path d="M34 58 Q36 30 64 30 Q92 30 94 58 Q84 44 64 44 Q44 44 34 58Z" fill="{0}"/>""",
                _ =>
                    """<path d="M34 58 Q36 28 64 26 Q92 28 94 58 Q86 40 64 40 Q42 40 34 58Z" fill="{0}"/>""",
            },
            hair
        );

    /// <summary>
    /// Walks the worn set and draws the recipes that have an entry in Pieces; tops and hair styles
    /// have none and are passed over. Where two pieces overlap, the set's enumeration order decides
    /// which lies on top.
    /// </summary>
    private static string Accessories(IReadOnlySet<string> worn, string hair)
    {
        var parts = new StringBuilder();
        foreach (var recipe in worn)
            if (Pieces.TryGetValue(recipe, out var piece))
                parts.Append(Fill(piece, hair));
        return parts.ToString();
    }

    // Hats, glasses and headwear by recipe; {0} is the hair colour, for hair that shows under a hat.
    private static readonly Dictionary<string, string> Pieces = new()
    {
        ["hat_cap"] =
            """<path d="M32 46 Q34 18 64 18 Q94 18 96 46Z" fill="#e0555a"/><path d="M28 46 L100 46 L110 52 L30 52Z" fill="#c8463d"/>""",
        ["hat_beanie"] =
            """<path d="M32 48 Q32 16 64 16 Q96 16 96 48Z" fill="#3fa7a0"/><rect x="30" y="42" width="68" height="9" rx="4" fill="#2e8a84"/><circle cx="64" cy="14" r="7" fill="#f7f4ee"/>""",
        ["hat_captain"] =
            """<path d="M28 40 Q30 20 64 18 Q98 20 100 40Z" fill="#f7f4ee"/><rect x="32" y="38" width="64" height="10" fill="#1d4373"/><path d="M34 48 L94 48 L88 54 L40 54Z" fill="#1a1a1a"/><circle cx="64" cy="32" r="4" fill="#d9a441"/>""",
        ["hat_straw"] =
            """<ellipse cx="64" cy="44" rx="50" ry="9" fill="#e0c36a"/><path d="M38 44 Q40 16 64 16 Q88 16 90 44Z" fill="#e8cf7a"/><rect x="38" y="36" width="52" height="6" fill="#c8463d"/>""",
        ["glasses_round"] =
            """<circle cx="53" cy="64" r="9" fill="none" stroke="#7a4a2a" stroke-width="3"/><circle cx="75" cy="64" r="9" fill="none" stroke="#7a4a2a" stroke-width="3"/><path d="M62 63 L66 63" stroke="#7a4a2a" stroke-width="3"/>""",
        ["glasses_square"] =
            """<rect x="42" y="56" width="20" height="15" rx="2" fill="none" stroke="#1a1a1a" stroke-width="3"/><rect x="66" y="56" width="20" height="15" rx="2" fill="none" stroke="#1a1a1a" stroke-width="3"/><path d="M62 62 L66 62" stroke="#1a1a1a" stroke-width="3"/>""",
        ["glasses_sun"] =
            """<rect x="41" y="57" width="22" height="13" rx="5" fill="#1a1a1a"/><rect x="65" y="57" width="22" height="13" rx="5" fill="#1a1a1a"/><path d="M62 62 L66 62" stroke="#1a1a1a" stroke-width="3"/>""",
        ["glasses_star"] =
            """<path d="M53 52 L56 60 L64 61 L57 66 L59 74 L53 69 L47 74 L49 66 L42 61 L50 60Z" fill="#f4cf5a"/><path d="M75 52 L78 60 L86 61 L79 66 L81 74 L75 69 L69 74 L71 66 L64 61 L72 60Z" fill="#f2a2b6"/>""",
        ["head_bow"] =
            """<path d="M34 44 Q64 22 94 44" stroke="#e0555a" stroke-width="6" fill="none"/><path d="M76 30 L92 20 L92 40Z M76 30 L62 18 L64 38Z" fill="#e0555a"/>""",
        ["head_ears"] =
            """<path d="M34 42 L38 14 L56 32Z" fill="#2a2a2a"/><path d="M94 42 L90 14 L72 32Z" fill="#2a2a2a"/><path d="M40 34 L41 22 L50 32Z M88 34 L87 22 L78 32Z" fill="#f2a2b6"/>""",
        ["head_flower"] =
            """<circle cx="88" cy="40" r="6" fill="#e0555a"/><circle cx="96" cy="34" r="6" fill="#e0555a"/><circle cx="80" cy="34" r="6" fill="#e0555a"/><circle cx="88" cy="28" r="6" fill="#e0555a"/><circle cx="88" cy="34" r="4" fill="#f4cf5a"/>""",
        ["head_phones"] =
            """<path d="M32 60 Q30 18 64 18 Q98 18 96 60" stroke="#2a2a2a" stroke-width="6" fill="none"/><rect x="26" y="54" width="12" height="20" rx="5" fill="#3fa7a0"/><rect x="90" y="54" width="12" height="20" rx="5" fill="#3fa7a0"/>""",
    };

    /// <summary>
    /// Replaces {0} wherever it occurs, so a pair of ears takes its colour from one argument, and a
    /// template without it passes through unchanged. Any other brace in a template must be doubled,
    /// or string.Format throws.
    /// </summary>
    private static string Fill(string template, string colour) =>
        string.Format(CultureInfo.InvariantCulture, template, colour);
}
