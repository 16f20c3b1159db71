using System.Globalization;
using Marrowfen;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;

namespace Avatar;

/// <summary>One avatar item, shared by every avatar that wears it: a colour written here shows on all of them.</summary>
public sealed class AvatarCharacterModel
{
    private const string Tag = "AvatarCharacterModel";

    public int id;
    public ProductType kind;

    /// <summary>Part of some suit.</summary>
    public bool isSuit;

    /// <summary>The part ids of a suit.</summary>
    public List<int> suit = [];

    /// <summary>Face-layer texture offsets in pixels: index 0 Boy, 1 Girl.</summary>
    public Vector2Int[]? offset;
    public Dictionary<Sex, List<string>> colorConfig = [];
    public ComposeType compose;
    public Color color = Color.White;

    /// <summary>Colour ids (1-based positions in the colour list) that must be unlocked first.</summary>
    public List<int>? lockColors;

    public int SourceID => id;

    /// <summary>A record as the catalogue entry describes it, with its face-layer offsets read.</summary>
    public static AvatarCharacterModel FromCatalogue(AvatarCatalogueEntry entry)
    {
        var model = new AvatarCharacterModel
        {
            id = entry.Id,
            kind = (ProductType)entry.Type,
            suit = [.. entry.PartIds],
        };
        model.ParseOffset();
        return model;
    }

    /// <summary>Reads the face-layer offsets of a face feature, one per sex; other items have none.</summary>
    public void ParseOffset()
    {
        if (!AvatarModelDef.isFeature(kind))
            return;
        offset =
        [
            AvatarResUtil.LoadFeatureOffset(Format("{0}/{1}_Male.json", kind, id)),
            AvatarResUtil.LoadFeatureOffset(Format("{0}/{1}_Female.json", kind, id)),
        ];
    }

    public Vector2Int Offset(Sex sex) =>
        offset is null ? Vector2Int.zero : offset[sex == Sex.Girl ? 1 : 0];

    public void SetColorConfig(AvatarColorEntity row)
    {
        foreach (var sex in AvatarConfigStorage.SexesOf(row.sex))
            colorConfig[sex] = [.. row.color];
        lockColors = row.lock_color;
        compose = row.compose;
    }

    public bool IsColorLock(int colorId) =>
        lockColors is not null
        && lockColors.Contains(colorId)
        && !AvatarCatalogue.HasPitchColor(id, colorId);

    public bool IsColorLock(Sex sex, string colorText) => IsColorLock(sex, colorText, out _);

    /// <summary>Also gives the colour id, or 0 when the item does not list the colour.</summary>
    public bool IsColorLock(Sex sex, string colorText, out int colorId)
    {
        colorId = 0;
        if (!colorConfig.TryGetValue(sex, out var list))
            return false;
        var index = list.IndexOf(colorText);
        if (index < 0)
            return false;
        colorId = index + 1;
        return IsColorLock(colorId);
    }

    /// <summary>The item's model for the sex, then the shared one, then the sex's default item of the slot.</summary>
    public Node? GetAvatarClothPrefab(Sex sex) =>
        AvatarResUtil.LoadTemplate(ClothPrefabPath(sex, id, kind))
        ?? AvatarResUtil.LoadTemplate(
            AvatarPath.AvatarModelPath
                + Format("{0}/{1}/{1}.prefab", kind, Format("Common_{0}_{1}", id, kind))
        )
        ?? AvatarResUtil.LoadTemplate(
            ClothPrefabPath(sex, AvatarConfigStorage.Instance.getDefaultFeature(kind, sex), kind)
        );

    public Texture2D? GetAvatarTexture(Sex sex) =>
        AvatarResUtil.LoadTexture(
            AvatarPath.FeatureTexPath + Format("{0}/{1}_{2}_{3}.png", kind, sex, id, kind)
        )
        ?? AvatarResUtil.LoadTexture(
            AvatarPath.FeatureTexPath + Format("{0}/Common_{1}_{2}.png", kind, id, kind)
        );

    public Texture2D? GetPupilTexture(Sex sex) => GetAvatarTexture(sex);

    public static Texture2D? GetMouthTexture(Sex sex) =>
        AvatarResUtil.LoadTexture(
            AvatarPath.FeatureTexPath
                + Format("{0}/{1}_2_{2}.png", ProductType.Mouth, sex, ProductType.Mouth)
        );

    /// <summary>The face-shape slider file of the item for the sex, or none.</summary>
    public string? GetPitchConfig(Sex sex)
    {
        var name = Format("{0}/{1}_{2}.json", kind, id, sex == Sex.Boy ? "Male" : "Female");
        Logger.LogDebug(Tag, "pitch config {0}", name);
        return AvatarResUtil.LoadAvatarConfig(name);
    }

    private static string ClothPrefabPath(Sex sex, int itemId, ProductType slot)
    {
        var name = Format("{0}_{1}_{2}", sex, itemId, slot);
        return AvatarPath.AvatarModelPath + Format("{0}/{1}/{2}.prefab", slot, name, name);
    }

    internal static string Format(string format, params object[] args) =>
        string.Format(CultureInfo.InvariantCulture, format, args);
}
