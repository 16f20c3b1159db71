using System.Globalization;
using System.Numerics;
using Marrowfen;
using Marrowfen.Engine.Graphics;

namespace Avatar;

/// <summary>One face layer drawn in a head-material layer slot.</summary>
public sealed record AvatarTextureComposeInfo(
    Texture2D? texture,
    Vector2Int offset,
    Color color,
    ComposeType compose,
    ProductType avatarType
);

/// <summary>What face painting works on: the head's own material, the eyes' materials and the face size.</summary>
public sealed class FeatureRig
{
    public Sex sex { get; init; }
    public required Material head { get; init; }
    public Material? leftEye { get; init; }
    public Material? rightEye { get; init; }

    /// <summary>The size of the face texture the layers are scaled to.</summary>
    public int faceWidth { get; init; } = 1;
    public int faceHeight { get; init; } = 1;
    public Color mouthColor { get; set; } = Color.Black;
}

/// <summary>Paints the pupils and the six additive face layers of the head.</summary>
public sealed class CharacterFeature(FeatureRig rig)
{
    public const string TransparentTexture = "Common/Sprite/transparent.png";

    public FeatureRig? Character { get; private set; } = rig;
    public AvatarCharacterModel? nowPupil { get; private set; }

    public void UpdatePupil(AvatarCharacterModel item)
    {
        if (Character is null || item == nowPupil)
            return;
        nowPupil = item;
        var texture = item.GetPupilTexture(Character.sex);
        Character.leftEye?.SetTexture(Material.MainTex, texture);
        Character.rightEye?.SetTexture(Material.MainTex, texture);
    }

    /// <summary>Repaints every layer slot: the face layers of the map in its order, then the mouth colour.</summary>
    public void UpdateFeature(IEnumerable<KeyValuePair<ProductType, AvatarCharacterModel>> items)
    {
        if (Character is not { } c)
            return;
        var layers = new List<AvatarTextureComposeInfo>();
        foreach (var (slot, item) in items)
            if (AvatarModelDef.isFeature(slot))
                layers.Add(
                    new(
                        item.GetAvatarTexture(c.sex),
                        item.Offset(c.sex),
                        item.color,
                        item.compose,
                        item.kind
                    )
                );
        if (c.mouthColor != Color.Black)
            layers.Add(
                new(
                    AvatarCharacterModel.GetMouthTexture(c.sex),
                    Vector2Int.zero,
                    c.mouthColor,
                    AvatarConfigStorage.Instance.mMouthCompose,
                    ProductType.Mouth
                )
            );
        for (var n = 1; n <= AvatarModelDef.FeatureNum; n++)
            Paint(c, n, n <= layers.Count ? layers[n - 1] : null);
        Compose(c, layers);
    }

    // The head's shader takes its layers from the slots above; the texture the renderer draws is composed
    // here from the same layers onto the face's own picture, which is kept to compose from again.
    private void Compose(FeatureRig c, List<AvatarTextureComposeInfo> layers)
    {
        _face ??= c.head.MainTexture as Texture2D;
        if (_face is null)
            return;
        var shown = layers
            .Where(l => l.texture is not null)
            .Take(AvatarModelDef.FeatureNum)
            .ToList();
        var previous = c.head.MainTexture;
        c.head.MainTexture =
            shown.Count == 0 ? _face : AvatarTextureCompose.ComposeOnto(_face, shown);
        if (
            previous is Texture2D { Name: AvatarTextureCompose.ResultName } old
            && old != c.head.MainTexture
        )
            old.Dispose();
    }

    private Texture2D? _face;

    /// <summary>Forgets the worn pupil, so that the next one is painted even when it is the same item.</summary>
    public void ForgetPupil() => nowPupil = null;

    private static void Paint(FeatureRig c, int n, AvatarTextureComposeInfo? layer)
    {
        var slot = n.ToString(CultureInfo.InvariantCulture);
        c.head.SetFloat("_AdditiveTexOn" + slot, 1);
        if (layer?.texture is not { } texture)
        {
            c.head.SetTexture("_AdditiveTex" + slot, AvatarResUtil.LoadTexture(TransparentTexture));
            c.head.SetVector("_AdditiveScale" + slot, Vector4.One);
            c.head.SetVector("_AdditiveOffset" + slot, Vector4.One);
            c.head.SetColor("_AdditiveColor" + slot, Color.White);
            c.head.SetFloat("_ComposeType" + slot, (int)ComposeType.Origin);
            return;
        }
        texture.Wrap = WrapMode.Clamp;
        c.head.SetTexture("_AdditiveTex" + slot, texture);
        c.head.SetVector(
            "_AdditiveScale" + slot,
            new Vector4(
                (float)c.faceWidth / texture.Width,
                (float)c.faceHeight / texture.Height,
                1,
                1
            )
        );
        c.head.SetVector(
            "_AdditiveOffset" + slot,
            new Vector4(
                -(float)layer.offset.x / c.faceWidth,
                -(float)layer.offset.y / c.faceHeight,
                1,
                1
            )
        );
        c.head.SetColor("_AdditiveColor" + slot, layer.color);
        // Make-up and eyelids are always drawn as they are.
        var compose = layer.avatarType is ProductType.MakeUp or ProductType.Eyelid
            ? ComposeType.Origin
            : layer.compose;
        c.head.SetFloat("_ComposeType" + slot, (int)compose);
    }

    public void Clear()
    {
        Character = null;
        nowPupil = null;
    }
}
