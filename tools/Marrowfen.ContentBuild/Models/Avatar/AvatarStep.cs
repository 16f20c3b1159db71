/*
 * Writes the avatar assets: models, textures, configuration, icons, effects and swatches.
 * AvatarStep gathers the source files and the wardrobe and starts AvatarBuild, whose Run goes
 * through the output groups in turn and ends with the preview sheets. Most outputs are skipped
 * unless the context calls them stale. Base, Model and Layer build on first request and keep the
 * result, so exports, icons and sheets share the same assets. Those caches are plain dictionaries
 * without locks, so they must be filled from one thread at a time.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Marrowfen.Rules;
using SkiaSharp;

namespace Marrowfen.ContentBuild.Models.Avatar;

/// <summary>
/// Builds the avatars: both base models with their clips, every wardrobe item (models, face layers with
/// their offset files, pupils, face-shape files), the controllers, the configuration files, icons rendered
/// from the items, colour swatches and preview sheets.
/// </summary>
public sealed class AvatarStep : IContentStep
{
    public string Name => "avatar";

    public void Run(ContentContext context)
    {
        // The whole avatar folder is the dependency list for nearly all outputs, so no output has
        // to name the particular files it reads.
        var sources = Directory.GetFiles(
            context.Source("avatar"),
            "*",
            SearchOption.AllDirectories
        );
        var wardrobe = Wardrobe.Load(context.Source("avatar/wardrobe.json"));
        new AvatarBuild(context, wardrobe, sources).Run();
    }
}

/// <summary>The avatar step's work for one run, with the models built once and shared by the pictures.</summary>
internal sealed class AvatarBuild(
    ContentContext context,
    IReadOnlyList<WardrobeItem> wardrobe,
    string[] sources
)
{
    /// <summary>
    /// Null is a valid entry: it records that the item has no model for this sex, so the recipe
    /// lookup isn't repeated.
    /// </summary>
    private readonly Dictionary<(AvatarSex, int), ModelAsset?> _models = [];
    private readonly Dictionary<AvatarSex, ModelAsset> _bases = [];
    /// <summary>
    /// The cache owns these bitmaps. Item saves them and Dressed composes from them, so a caller
    /// that disposed one would break later users.
    /// </summary>
    private readonly Dictionary<(AvatarSex, int), (SKBitmap Image, SKPointI Offset)> _layers = [];

    public static readonly AvatarSex[] Sexes = [AvatarSex.Boy, AvatarSex.Girl];

    private static readonly string[] ConfigFiles =
    [
        "pitchcolor.json",
        "avatarAni.json",
        "suit.json",
        "avatarEffectPF.json",
        "auto_pinch_config.json",
        "AvatarDriveConstants.json",
    ];
    private static readonly string[] CharacterConfigs =
    [
        "CustomConfig.xml",
        "Controllers_Boy.xml",
        "Controllers_Girl.xml",
    ];

    public void Run()
    {
        foreach (var sex in Sexes)
        {
            var output = context.Output(
                $"CharactorModel/Prefabs/Avatar/{AvatarModels.RootName(sex)}.glb"
            );
            if (context.IsStale(output, sources))
                GltfWriter.Save(Base(sex), output);
        }
        Configs();
        // A shared item passes Builds only in the Boy turn, so Item itself has to write the files
        // that are named by sex for the girl as well.
        foreach (var item in wardrobe)
        foreach (var sex in Sexes)
            if (Builds(item, sex))
                Item(item, sex);
        Common();
        Effects();
        Icons();
        Swatches();
        new AvatarSheets(this, context, sources).Run();
    }

    /// <summary>Shared items are built once as "Common"; per-sex ones once for each sex that may wear them.</summary>
    private static bool Builds(WardrobeItem item, AvatarSex sex) =>
        item.Fits(sex) && (item.PerSex || item.Gender != 0 || sex == AvatarSex.Boy);

    /// <summary>
    /// Returns the same asset on each call for a sex; the export, the templates and the dressed
    /// figures all start from it, so a change made to it would show in all of them.
    /// </summary>
    public ModelAsset Base(AvatarSex sex)
    {
        if (!_bases.TryGetValue(sex, out var asset))
            _bases[sex] = asset = AvatarModels.Base(sex);
        return asset;
    }

    /// <summary>
    /// Gives null when the slot takes no model or no recipe has the item's recipe name. Callers use
    /// that to skip the export or to try the item as another kind.
    /// </summary>
    public ModelAsset? Model(WardrobeItem item, AvatarSex sex)
    {
        if (_models.TryGetValue((sex, item.Id), out var cached))
            return cached;
        ModelAsset? result = null;
        // Garments are searched first, so if both tables held the same recipe name the garment
        // would win.
        var recipe =
            Garments.Recipes.GetValueOrDefault(item.Recipe)
            ?? Accessories.Recipes.GetValueOrDefault(item.Recipe);
        if (recipe is not null && Slots.IsModel(item.Slot))
        {
            // The rig is made for the sex, so one recipe can give a differently fitted model for
            // each. The recipe fills the ItemBuild, and ToAsset then turns it into the named
            // asset.
            var b = new ItemBuild(new AvatarRig(sex), item.Slot);
            recipe(b);
            result = b.ToAsset(item.BaseName(sex));
        }
        _models[(sex, item.Id)] = result;
        return result;
    }

    /// <summary>A face layer's picture cropped to what it covers, and where the crop sits on the face.</summary>
    public (SKBitmap Image, SKPointI Offset)? Layer(WardrobeItem item, AvatarSex sex)
    {
        if (
            !Slots.IsLayer(item.Slot) || !FaceLayers.Recipes.TryGetValue(item.Recipe, out var paint)
        )
            return null;
        if (_layers.TryGetValue((sex, item.Id), out var layer))
            return layer;
        // Painted over the whole face, kept only as far as it covers.
        using var painted = paint(sex);
        // The full painting is disposed on return while the crop stays cached, so Crop must return
        // a bitmap that doesn't depend on its input staying alive.
        return _layers[(sex, item.Id)] = FaceLayers.Crop(painted);
    }

    /// <summary>
    /// Throws when no wardrobe item has the id, so a mistyped id in a look stops the build instead
    /// of leaving a garment out.
    /// </summary>
    public WardrobeItem Item(int id) => wardrobe.First(i => i.Id == id);

    public IReadOnlyList<WardrobeItem> Items => wardrobe;

    public FaceShaping Shaping(AvatarSex sex) =>
        new(
            context.Source("avatar/config/CustomConfig.xml"),
            context.Source($"avatar/config/Controllers_{sex}.xml")
        );

    /// <summary>
    /// Exports one item by the kind of its slot: model, pupil, face layer or face shape. The first
    /// kind that matches ends the method, and an item that is none of them writes nothing.
    /// </summary>
    private void Item(WardrobeItem item, AvatarSex sex)
    {
        var name = item.BaseName(sex);
        if (Slots.IsModel(item.Slot))
        {
            var output = context.Output($"Avatar/Model/{item.Slot}/{name}/{name}.glb");
            // The staleness test stands first so that an up-to-date item never builds its model.
            // An item without a recipe yields null and gets no file.
            if (context.IsStale(output, sources) && Model(item, sex) is { } model)
                GltfWriter.Save(model, output);
            return;
        }
        if (item.Slot == ProductType.Pupil)
        {
            var output = context.Output($"Avatar/FeatureTex/Pupil/{name}.png");
            if (
                context.IsStale(output, sources)
                && FaceLayers.Pupils.TryGetValue(item.Recipe, out var eye)
            )
                Save(FaceArt.Eye(eye.Iris, eye.Rim, eye.Pupil), output);
            return;
        }
        if (Slots.IsLayer(item.Slot))
        {
            var output = context.Output($"Avatar/FeatureTex/{item.Slot}/{name}.png");
            // The picture's staleness decides for the offset files too, which keeps the offset in
            // step with the crop it belongs to.
            if (!context.IsStale(output, sources) || Layer(item, sex) is not { } layer)
                return;
            Save(layer.Image, output);
            // The offset file is named by id only: one per sex, Male for the boy and Female for the girl.
            var offset = new JsonObject
            {
                ["texName"] = name,
                ["offset"] = new JsonObject { ["x"] = layer.Offset.X, ["y"] = layer.Offset.Y },
                ["color"] = new JsonObject
                {
                    ["r"] = 1.0,
                    ["g"] = 1.0,
                    ["b"] = 1.0,
                    ["a"] = 1.0,
                },
                ["bType"] = 0,
            };
            // An item for one sex, or painted per sex, writes only that sex's file. A shared item
            // comes here once, as Boy, so it writes both the Male and the Female file with the
            // same offset and texture name.
            var sexes = item.PerSex || item.Gender != 0 ? [sex] : Sexes;
            foreach (var s in sexes)
                File.WriteAllText(
                    context.Output(
                        $"Avatar/Config/{item.Slot}/{item.Id}_{(s == AvatarSex.Boy ? "Male" : "Female")}.json"
                    ),
                    offset.ToJsonString()
                );
            return;
        }
        if (Slots.IsShape(item.Slot) && FaceShapes.Recipes.TryGetValue(item.Recipe, out var shape))
        {
            // The shape's values go through each sex's own controllers, so an item for both needs
            // two files whose content may differ, unlike the shared offset files above.
            var sexes = item.Gender == 0 ? Sexes : [sex];
            foreach (var s in sexes)
            {
                var output = context.Output(
                    $"Avatar/Config/{item.Slot}/{item.Id}_{(s == AvatarSex.Boy ? "Male" : "Female")}.json"
                );
                if (context.IsStale(output, sources))
                    File.WriteAllText(output, FaceShapes.Json(shape, Shaping(s)));
            }
        }
    }

    private void Configs()
    {
        foreach (var file in ConfigFiles)
            Copy(context.Source($"avatar/config/{file}"), context.Output($"Avatar/Config/{file}"));
        // The wardrobe ships beside the configuration so that pictures can dress avatars from it.
        Copy(context.Source("avatar/wardrobe.json"), context.Output("Avatar/Config/wardrobe.json"));
        // Generated rather than copied, and written on each run without a staleness test.
        File.WriteAllText(context.Output(NeckMatrices.File), NeckMatrices.Json());
        foreach (var file in CharacterConfigs)
            Copy(
                context.Source($"avatar/config/{file}"),
                context.Output($"CharactorModel/Configs/{file}")
            );
        // The animation names from the configuration are passed to the controllers of both sexes,
        // so an entry added to avatarAni.json reaches them without a code change.
        var names = JsonNode
            .Parse(File.ReadAllText(context.Source("avatar/config/avatarAni.json")))!
            .AsArray()
            .Select(e => (string)e!["name"]!)
            .ToList();
        foreach (var sex in Sexes)
        {
            foreach (var (path, json) in AvatarControllers.For(sex, names))
            {
                var output = context.Output(path);
                if (context.IsStale(output, sources))
                    File.WriteAllText(output, json);
            }
        }
    }

    private void Copy(string from, string to)
    {
        // Compares with the one file copied, not the whole source folder, so a change elsewhere
        // doesn't copy it again. Overwrite is needed because File.Copy throws when the target
        // exists.
        if (context.IsStale(to, from))
            File.Copy(from, to, overwrite: true);
    }

    /// <summary>The transparent layer filler and each sex's mouth colour layer.</summary>
    private void Common()
    {
        var transparent = context.Output("Common/Sprite/transparent.png");
        if (context.IsStale(transparent, sources))
            Save(new SKBitmap(4, 4, SKColorType.Rgba8888, SKAlphaType.Unpremul), transparent);
        foreach (var sex in Sexes)
        {
            var output = context.Output($"Avatar/FeatureTex/Mouth/{sex}_2_Mouth.png");
            if (context.IsStale(output, sources))
                Save(FaceLayers.MouthLayer(sex), output);
        }
    }

    private void Icons()
    {
        // Created at the first stale icon and then reused, so a run with no icon to draw never
        // sets up a renderer.
        PreviewRenderer? renderer = null;
        foreach (var item in wardrobe)
        {
            var output = context.Output($"Avatar/Icon/{item.Slot}/{item.Id}.png");
            if (!context.IsStale(output, sources))
                continue;
            renderer ??= new PreviewRenderer(256, 256);
            using var icon = ItemIcons.Render(this, renderer, item);
            Save(icon, output);
        }
    }

    /// <summary>Full, bone and home effects, and the templates that hold an avatar in the match and on the pose screens.</summary>
    private void Effects()
    {
        // Takes a function instead of a model so that the mesh is built only when its file is
        // stale.
        void Write(string path, Func<ModelAsset> make)
        {
            var output = context.Output(path);
            if (context.IsStale(output, sources))
                GltfWriter.Save(make(), output);
        }
        const string dir = "Avatar/Effect/Prefab/";
        foreach (var sex in Sexes)
        {
            foreach (var (move, (colour, radius, height)) in EffectModels.Full)
                Write(
                    $"{dir}Effect_{sex}_{move}.glb",
                    () =>
                        EffectModels.Ring($"Effect_{sex}_{move}", colour, radius, height, "Effect")
                );
            foreach (var kind in (string[])["Pose", "Character", "Corpse"])
                Write(
                    $"CharactorModel/Prefabs/Avatar/{kind}{sex}.glb",
                    () => EffectModels.Template(Base(sex), sex, kind)
                );
        }
        Write(EffectModels.KillEffect, EffectModels.Kill);
        // Bone effects carry the effect tag too: they belong to the show that placed them, and the next
        // clearing of effects (the store's reveal, the home page's avatar) takes them off the bones. They
        // are stars alone: a band round a bone inside the body shows as a stripe across it.
        foreach (var (pf, (colour, radius)) in EffectModels.Bone)
            Write(
                $"{dir}{pf}.glb",
                () => EffectModels.Ring(pf, colour, radius, 0, "Effect", 1.2f, 6, band: false)
            );
        // One list feeds both the camera model and its controller, so the two cover the same
        // moves. Birth is left out here but still gets its effect in the loop above.
        var moves = EffectModels.Full.Keys.Where(m => m != "Birth").ToList();
        Write(ShowroomCamera.Model, () => ShowroomCamera.Build(moves));
        var camera = context.Output(ShowroomCamera.Controller);
        if (context.IsStale(camera, sources))
            File.WriteAllText(camera, ShowroomCamera.ControllerJson(moves));
        // These rings pass null where the others pass "Effect", so they don't carry the tag by
        // which effects are cleared.
        foreach (var (id, (colour, radius)) in EffectModels.HomeIdle)
            Write(
                $"{dir}EF_HomeIdle_{id}_Suit.glb",
                () =>
                    EffectModels.Ring(
                        $"EF_HomeIdle_{id}_Suit",
                        colour,
                        radius,
                        EffectModels.FloorHeight,
                        null,
                        3f,
                        10
                    )
            );
    }

    /// <summary>A round swatch for every palette colour.</summary>
    private void Swatches()
    {
        var rows = JsonNode
            .Parse(File.ReadAllText(context.Source("avatar/config/pitchcolor.json")))!
            .AsArray();
        // Empty entries are dropped because the text serves as both file name and colour, and
        // Distinct draws a colour shared by several palettes once.
        foreach (
            var hex in rows.SelectMany(r => r!["color"]!.AsArray().Select(c => (string)c!))
                .Where(c => c != "")
                .Distinct()
        )
        {
            var output = context.Output($"Avatar/Icon/Color/{hex}.png");
            if (!context.IsStale(output, sources))
                continue;
            using var swatch = new SKBitmap(64, 64, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            using var canvas = new SKCanvas(swatch);
            // The area outside the circle has to be transparent, so the bitmap is cleared before
            // drawing.
            canvas.Clear(SKColors.Transparent);
            using var fill = new SKPaint { IsAntialias = true, Color = SKColor.Parse(hex) };
            using var ring = new SKPaint
            {
                IsAntialias = true,
                Color = new SKColor(255, 255, 255, 220),
                Style = SKPaintStyle.Stroke,
                StrokeWidth = 4,
            };
            using var shine = new SKPaint
            {
                IsAntialias = true,
                Color = new SKColor(255, 255, 255, 90),
            };
            // The ring is 4 wide and centred on radius 27, so it reaches 29 from the centre and
            // leaves 3 pixels free at each edge of the 64-pixel picture. Fill, ring and shine are
            // painted in that order, each over the last.
            canvas.DrawCircle(32, 32, 27, fill);
            canvas.DrawCircle(32, 32, 27, ring);
            canvas.DrawOval(new SKPoint(25, 22), new SKSize(10, 6), shine);
            canvas.Flush();
            Save(swatch, output);
        }
    }

    /// <summary>
    /// Makes a new figure on the shared base and applies the ids in the order given, so a later
    /// pupil replaces an earlier one. The caller owns the figure and disposes it.
    /// </summary>
    public Figure Dressed(AvatarSex sex, params int[] ids)
    {
        var figure = new Figure(Base(sex));
        var layers = new List<(SKBitmap, SKPointI, Vector4)>();
        foreach (var id in ids)
        {
            var item = Item(id);
            // Model and Layer return null for items of another kind, so the chain falls through
            // until one fits. An item that fits none is passed over without an error.
            if (Model(item, sex) is { } model)
                figure.Wear(item.Slot, model);
            else if (Layer(item, sex) is { } layer)
                layers.Add((layer.Image, layer.Offset, FirstColour(item)));
            else if (
                item.Slot == ProductType.Pupil
                && FaceLayers.Pupils.TryGetValue(item.Recipe, out var eye)
            )
                figure.EyeTexture = FaceArt.Eye(eye.Iris, eye.Rim, eye.Pupil);
            else if (
                Slots.IsShape(item.Slot)
                && FaceShapes.Recipes.TryGetValue(item.Recipe, out var shape)
            )
                foreach (var (slider, value) in shape)
                    Shaping(sex).Apply(figure.Pose, slider, value);
        }
        // Composed once after the loop, because all layers go on one copy of the face. This relies
        // on the base's first part being the one with the face bitmap. Without layers the face
        // texture is left unset.
        if (layers.Count > 0)
            figure.FaceTexture = Figure.Compose(
                (SKBitmap)Base(sex).Parts[0].Surface.Texture!,
                layers
            );
        return figure;
    }

    private readonly Dictionary<int, Vector4> _firstColours = [];

    /// <summary>An item's starting colour: the first of its palette, as the dressing code gives it.</summary>
    public Vector4 FirstColour(WardrobeItem item)
    {
        // An empty dictionary means not loaded yet, so the palette file is read at the first
        // request and then kept.
        if (_firstColours.Count == 0)
        {
            foreach (
                var row in JsonNode
                    .Parse(File.ReadAllText(context.Source("avatar/config/pitchcolor.json")))!
                    .AsArray()
            )
            {
                var colours = row!["color"]!.AsArray();
                // Palettes are keyed by item id in closeId; if an id appeared twice, the later row
                // would win. Rows without colours are skipped, so their items get the fallback of
                // Vector4.One below.
                if (colours.Count > 0)
                    _firstColours[(int)row["closeId"]!] = Surface.Hex("#" + (string)colours[0]!);
            }
        }
        return _firstColours.GetValueOrDefault(item.Id, Vector4.One);
    }

    /// <summary>
    /// Returns a new array on each call, so a caller can extend it without touching another's. The
    /// sexes differ in two ids, and the girl has one more, 30102.
    /// </summary>
    public static int[] DefaultLook(AvatarSex sex) =>
        sex == AvatarSex.Girl
            ? [30053, 30054, 30055, 30066, 30016, 30042, 30083, 30102]
            : [30053, 30054, 30055, 30062, 30027, 30042, 30083];

    /// <summary>
    /// Replaces an existing file and leaves the bitmap undisposed, since some callers pass bitmaps
    /// that the layer cache still holds. File.Create needs the folder to exist.
    /// </summary>
    public static void Save(SKBitmap bitmap, string path)
    {
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        using var stream = File.Create(path);
        data.SaveTo(stream);
    }
}
