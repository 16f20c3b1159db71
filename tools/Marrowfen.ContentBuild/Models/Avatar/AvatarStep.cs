using System.Numerics;
using SkiaSharp;

namespace Marrowfen.ContentBuild.Models.Avatar;

/// <summary>
/// Builds the avatars: both base models with their clips, every wardrobe item (models, face layers with
/// their offset files, pupils, face-shape files), icons rendered from the items, and preview sheets.
/// </summary>
public sealed class AvatarStep : IContentStep
{
    public string Name => "avatar";

    public void Run(ContentContext context)
    {
        var sources = Directory.GetFiles(
            context.Source("avatar"),
            "*",
            SearchOption.AllDirectories
        );
        var wardrobe = Wardrobe.Load(context.Source("avatar/wardrobe.json"));
        var build = new AvatarBuild(context, wardrobe, sources);
        build.Run();
    }
}

/// <summary>The avatar step's work for one run, with the models built once and shared by the pictures.</summary>
internal sealed class AvatarBuild(
    ContentContext context,
    IReadOnlyList<WardrobeItem> wardrobe,
    string[] sources
)
{
    private readonly Dictionary<(AvatarSex, int), ModelAsset?> _models = [];
    private readonly Dictionary<AvatarSex, ModelAsset> _bases = [];

    public static readonly AvatarSex[] Sexes = [AvatarSex.Boy, AvatarSex.Girl];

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
        foreach (var item in wardrobe)
        {
            foreach (var sex in Sexes)
            {
                if (!item.Fits(sex) || (!item.PerSex && item.Gender == 0 && sex == AvatarSex.Girl))
                    continue;
                if (Slots.IsModel(item.Slot))
                {
                    var name = item.BaseName(sex);
                    var output = context.Output($"Avatar/Model/{item.Slot}/{name}/{name}.glb");
                    if (context.IsStale(output, sources))
                        GltfWriter.Save(Model(item, sex)!, output);
                }
            }
        }
        Previews();
    }

    public ModelAsset Base(AvatarSex sex)
    {
        if (!_bases.TryGetValue(sex, out var asset))
            _bases[sex] = asset = AvatarModels.Base(sex);
        return asset;
    }

    public ModelAsset? Model(WardrobeItem item, AvatarSex sex)
    {
        if (_models.TryGetValue((sex, item.Id), out var cached))
            return cached;
        ModelAsset? result = null;
        var recipe =
            Garments.Recipes.GetValueOrDefault(item.Recipe)
            ?? Accessories.Recipes.GetValueOrDefault(item.Recipe);
        if (recipe is not null)
        {
            var b = new ItemBuild(new AvatarRig(sex), item.Slot);
            recipe(b);
            result = b.ToAsset(item.BaseName(sex));
        }
        _models[(sex, item.Id)] = result;
        return result;
    }

    public WardrobeItem Item(int id) => wardrobe.First(i => i.Id == id);

    public Figure Dressed(AvatarSex sex, params int[] ids)
    {
        var figure = new Figure(Base(sex));
        foreach (var id in ids)
        {
            var item = Item(id);
            if (Model(item, sex) is { } model)
                figure.Wear(item.Slot, model);
        }
        return figure;
    }

    public static int[] DefaultLook(AvatarSex sex) =>
        sex == AvatarSex.Girl ? [30053, 30054, 30055, 30066] : [30053, 30054, 30055, 30062];

    private void Previews()
    {
        var output = context.Output("previews/avatar_defaults.png");
        if (!context.IsStale(output, sources))
            return;
        var renderer = new PreviewRenderer(512, 768);
        using var sheet = new SKBitmap(1024, 768);
        using var canvas = new SKCanvas(sheet);
        canvas.Clear(new SKColor(38, 52, 78));
        for (var i = 0; i < 2; i++)
        {
            var figure = Dressed(Sexes[i], DefaultLook(Sexes[i]));
            using var picture = renderer.Render(figure.Meshes(), FullBody);
            using var image = SKImage.FromBitmap(picture);
            canvas.DrawImage(image, i * 512, 0, SKSamplingOptions.Default, null);
        }
        Save(sheet, output);
    }

    public static readonly PreviewCamera FullBody = new(
        new Vector3(0.9f, 1.25f, 3.6f),
        new Vector3(0, 0.9f, 0),
        30
    );
    public static readonly PreviewCamera Face = new(
        new Vector3(0.25f, 1.45f, 1.35f),
        new Vector3(0, 1.4f, 0),
        30
    );

    public static void Save(SKBitmap bitmap, string path)
    {
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        using var stream = File.Create(path);
        data.SaveTo(stream);
    }
}
