using System.Diagnostics;
using Avatar;
using Marrowfen;
using Marrowfen.Engine.Graphics;

namespace Store;

/// <summary>
/// The try-on model of the store: the items worn per slot, the saved look, the last item chosen per slot and
/// the colours that go with them. Every change to the store avatar goes through here, so the exclusions
/// between a suit and the clothes it covers hold whatever the screen asks for.
/// </summary>
public sealed class StoreFeatureController(StoreAvatarController controller)
{
    private const string Tag = "StoreFeatureController";

    /// <summary>Refused saves show this text.</summary>
    public const string RefusedSaveText = "530";

    public const int SaveClothes = 1;
    public const int SavePitch = 3;

    /// <summary>The last checkpoint; it outlives the host so a later visit measures against it.</summary>
    private static readonly Dictionary<ProductType, AvatarCharacterModel> shopFeature = [];

    public StoreAvatarController Controller { get; } = controller;

    private readonly Dictionary<ProductType, AvatarCharacterModel> mFeatureInfo = [];
    private readonly Dictionary<ProductType, int> mOriProp = [];
    private readonly Dictionary<ProductType, Color> mOriColor = [];
    private readonly Dictionary<ProductType, Color> mFeatureColor = [];
    private readonly Dictionary<ProductType, Color> mShopColors = [];
    private readonly Dictionary<ProductType, AvatarCharacterModel> mLastFeature = [];
    private readonly Dictionary<ProductType, AvatarCharacterModel> mPitchFeature = [];

    public Color skinColor = Color.White;
    public Color mouthColor = Color.Black;

    public IReadOnlyDictionary<ProductType, AvatarCharacterModel> FeatureInfo => mFeatureInfo;

    private AvatarCharacter? Character => Controller.Character;

    private Sex Sex => Controller.Sex;

    private static AvatarConfigStorage Config => AvatarConfigStorage.Instance;

    public static void ResetForTests() => shopFeature.Clear();

    // ---- first dressing ----

    public void InitFeature(List<int>? ids, Dictionary<ProductType, string>? colors, Color skin)
    {
        var watch = Stopwatch.StartNew();
        colors ??= [];
        if (
            !colors.ContainsKey(ProductType.Mouth)
            && Config.getMouthColorConfig(Sex) is [var firstMouth, ..]
        )
            colors[ProductType.Mouth] = "#" + firstMouth;
        var list = ids is { Count: > 0 }
            ? new List<int>(ids)
            : [GetDefaultFeature(ProductType.EyeBrow), GetDefaultFeature(ProductType.Hair)];
        if (!colors.ContainsKey(ProductType.Face))
            colors[ProductType.Face] = "#" + skin.ToHexRgb();
        SetFeatures(list, false);
        if (!mFeatureInfo.ContainsKey(ProductType.Suit))
            FillEmpty(list, ProductType.Up, ProductType.Down, ProductType.Shoes, ProductType.Pupil);
        FillEmpty(list, ProductType.EyeBrow, ProductType.Hair);
        SaveOri(list, colors);
        foreach (var (slot, text) in colors)
            if (Color.TryParseHex(text, out var colour))
                SetColor(slot, colour);
        Logger.LogInfo(Tag, "InitFeature###### total: {0} ms", watch.ElapsedMilliseconds);
    }

    private void FillEmpty(List<int> list, params ProductType[] slots)
    {
        foreach (var slot in slots)
        {
            if (mFeatureInfo.ContainsKey(slot))
                continue;
            var id = GetDefaultFeature(slot);
            SetFeature(id, true, false);
            list.Add(id);
        }
    }

    // ---- wearing and taking off ----

    public void SetFeatures(List<int> ids, bool isAni)
    {
        ids.Sort(
            (a, b) =>
                Config.GetCharacterModel(a) is { } ma && Config.GetCharacterModel(b) is { } mb
                    ? ma.kind.CompareTo(mb.kind)
                    : 0
        );
        foreach (var id in ids.ToList())
            SetFeature(id, true, isAni);
    }

    public void SetFeature(int id, bool recordLast, bool isAni)
    {
        if (Config.GetCharacterModel(id) is { } model)
            SetFeature(model, recordLast, isAni);
    }

    public void SetFeature(AvatarCharacterModel? model, bool recordLast, bool isAni)
    {
        if (model is null)
            return;
        var slot = model.kind;
        if (mFeatureInfo.TryGetValue(slot, out var worn) && worn.id == model.id)
            return;
        if (AvatarModelDef.isPitch(slot))
            mLastFeature[slot] = model;
        else
        {
            RemoveFeature(slot, false, false);
            mFeatureInfo[slot] = model;
            if (recordLast)
            {
                mLastFeature[slot] = model;
                foreach (var part in model.suit)
                    if (Config.GetCharacterModel(part) is { } partModel)
                        mLastFeature[partModel.kind] = partModel;
            }
        }
        ExcuteConflict(slot);
        ColorInheritance(model);
        ApplyToAvatar(model);
        if (AvatarModelDef.isPitch(slot) || !isAni)
            return;
        if (slot == ProductType.Suit)
            Controller.ResetTouchRotate();
        PlayAnimation(AvatarAniType.Cloth, nameof(AvatarAnim.ChangeFeature), slot);
    }

    private void ApplyToAvatar(AvatarCharacterModel model)
    {
        var slot = model.kind;
        if (slot == ProductType.Pupil)
            Character?.UpdatePupil(model);
        else if (AvatarModelDef.isPitch(slot))
        {
            Character?.UpdatePitch(model);
            mPitchFeature[slot] = model;
        }
        else if (AvatarModelDef.isFeature(slot))
            Character?.UpdateFeature(mFeatureInfo);
        else
        {
            Character?.UpdateCloth(model);
            if (slot != ProductType.Suit)
                return;
            foreach (var part in model.suit)
                if (Config.GetCharacterModel(part) is { } partModel)
                {
                    RemoveFeature(partModel.kind, false, false);
                    SetFeature(partModel, true, false);
                }
        }
    }

    public AvatarCharacterModel? RemoveFeature(
        ProductType slot,
        bool needRemoveFeature,
        bool needRemoveObj
    )
    {
        if (!mFeatureInfo.Remove(slot, out var removed))
            return null;
        if (AvatarModelDef.isFeature(slot) && needRemoveFeature)
            Character?.UpdateFeature(mFeatureInfo);
        else if (needRemoveObj)
            Character?.RemoveGuaObj(slot);
        if (slot == ProductType.Suit)
            foreach (var part in removed.suit)
            {
                if (
                    StoreStorage.Instance.GetStoreModel(part) is null
                    || Config.GetCharacterModel(part) is not { } partModel
                )
                    continue;
                if (GetLastFeature(partModel.kind) is { } back)
                    SetFeature(back, false, false);
                else
                    RemoveFeature(partModel.kind, true, true);
            }
        if (needRemoveFeature)
            mLastFeature.Remove(slot);
        return removed;
    }

    public void ExcuteConflict(ProductType slot)
    {
        switch (slot)
        {
            case ProductType.Suit:
                RemoveFeature(ProductType.Up, false, false);
                RemoveFeature(ProductType.Down, false, false);
                RemoveFeature(ProductType.Shoes, false, false);
                break;
            case ProductType.Up or ProductType.Down or ProductType.Shoes:
                RemoveFeature(ProductType.Suit, false, false);
                Character?.EffectController.removeEffect();
                foreach (var other in OtherClothes(slot))
                    if (mLastFeature.TryGetValue(other, out var back))
                        SetFeature(back, false, false);
                break;
        }
    }

    private static ProductType[] OtherClothes(ProductType slot) =>
        slot switch
        {
            ProductType.Up => [ProductType.Down, ProductType.Shoes],
            ProductType.Down => [ProductType.Up, ProductType.Shoes],
            _ => [ProductType.Up, ProductType.Down],
        };

    // ---- colours ----

    public void ColorInheritance(AvatarCharacterModel model)
    {
        var palette = model.colorConfig.GetValueOrDefault(Sex);
        if (mFeatureColor.TryGetValue(model.kind, out var chosen) && !model.isSuit)
        {
            if (palette is null)
                return;
            if (palette.Contains(chosen.ToHexRgb()))
            {
                model.color = chosen;
                return;
            }
        }
        if (palette is null)
            return;
        if (palette.Count > 0)
        {
            if (model.color != Color.White)
                return;
            if (Color.TryParseHex(palette[0], out var first))
            {
                model.color = first;
                return;
            }
        }
        model.color = Color.White;
    }

    public void SetColor(ProductType slot, Color colour)
    {
        if (!mFeatureInfo.TryGetValue(slot, out var worn))
        {
            if (slot == ProductType.Face)
            {
                skinColor = colour;
                Character?.UpdateSkinColor(colour);
            }
            else if (slot == ProductType.Mouth)
            {
                mouthColor = colour;
                Character?.UpdateMouthColor(colour);
                Character?.UpdateFeature(mFeatureInfo);
            }
            return;
        }
        mFeatureColor[slot] = colour;
        worn.color = colour;
        if (slot == ProductType.Hair)
            Character?.UpdateHairColor(colour);
        else if (slot is ProductType.EyeBrow or ProductType.Eyelash or ProductType.Beard)
            Character?.UpdateFeature(mFeatureInfo);
    }

    // ---- putting one slot back ----

    public void SetOriFeature(ProductType slot, bool defaultOri)
    {
        var id = defaultOri
            ? Config.getDefaultOriFeature(slot, UserStorage.Gender)
            : GetOriFeature(slot);
        if (id != 0)
        {
            SetFeature(id, true, true);
            return;
        }
        if (slot == ProductType.Suit)
        {
            foreach (
                var s in (ProductType[])
                    [ProductType.Up, ProductType.Hair, ProductType.Down, ProductType.Shoes]
            )
                SetFeature(mLastFeature.GetValueOrDefault(s), true, true);
        }
        else if (AvatarModelDef.canCancel(slot))
            RemoveFeature(slot, true, true);
        else
            SetFeature(Config.getDefaultFeature(slot, Sex), true, true);
    }

    public void DeleteFeature(int id)
    {
        if (StoreStorage.Instance.GetStoreModel(id) is not { } item)
            return;
        var slot = item.ProductType;
        int back;
        if (slot == ProductType.Suit)
            back = OwnedSaved(slot) is var suit and not 0
                ? suit
                : GetDefaultFeature(ProductType.Up);
        else if (OwnedSaved(slot) is var saved and not 0)
            back = saved;
        else if (AvatarModelDef.canCancel(slot))
        {
            RemoveFeature(slot, true, true);
            return;
        }
        else
            back = GetDefaultFeature(slot);
        SetFeature(back, true, true);
    }

    // ---- checkpoints ----

    public void SaveOri(List<int> ids, Dictionary<ProductType, string>? colors)
    {
        mOriProp.Clear();
        foreach (var id in ids)
            if (Config.GetCharacterModel(id) is { } model)
                mOriProp[model.kind] = id;
        foreach (var (slot, model) in mPitchFeature)
            mOriProp[slot] = model.id;
        mOriColor.Clear();
        mFeatureColor.Clear();
        foreach (var (slot, text) in colors ?? [])
            if (Color.TryParseHex(text, out var colour))
            {
                mOriColor[slot] = colour;
                mFeatureColor[slot] = colour;
            }
    }

    public void SaveShopFeature()
    {
        shopFeature.Clear();
        foreach (var (slot, model) in mLastFeature)
            shopFeature[slot] = model;
        mShopColors.Clear();
        foreach (var (slot, colour) in mFeatureColor)
            mShopColors[slot] = colour;
    }

    public void ResetPich()
    {
        mPitchFeature.Clear();
        mLastFeature.Clear();
        foreach (var (slot, model) in shopFeature)
        {
            mLastFeature[slot] = model;
            if (AvatarModelDef.isPitch(slot))
                mPitchFeature[slot] = model;
        }
    }

    // ---- saving ----

    /// <summary>Saves the worn clothes; false when the look was refused before anything was sent.</summary>
    public bool SaveSkin(Action? callback, Action<int, string>? error) =>
        SaveAvatar(callback, SaveClothes, 0, error);

    public bool SavePitchData(int faceInit, Action? callback) =>
        SaveAvatar(callback, SavePitch, faceInit, null);

    /// <summary>Sends the look; false, with a toast and no callback, when it may not be saved as worn.</summary>
    public bool SaveAvatar(
        Action? callback,
        int saveType,
        int faceInit,
        Action<int, string>? errorCallback
    )
    {
        var record = new AvatarPitchData
        {
            skinColor = skinColor,
            sex = UserStorage.Gender,
            pitchConfig = Character?.SavePitchFace() ?? [],
            colors = [],
        };
        var candidates = Candidates();
        var saveList = new List<int>();
        foreach (var model in candidates)
        {
            if (RefusesSave(model, record.sex))
            {
                ToastCtrl.ShowToast(LanguageTable.GetCurrentLanguageText(RefusedSaveText));
                Logger.LogInfo(Tag, "$$$$$$$$" + model.id);
                return false;
            }
            saveList.Add(model.id);
            if (model.color != Color.Black)
                record.colors[CatalogueSlot(model)] = "#" + model.color.ToHexRgb();
        }
        if (mouthColor != Color.Black)
            record.colors[ProductType.Mouth] = "#" + mouthColor.ToHexRgb();
        if (skinColor != Color.Black)
            record.colors[ProductType.Face] = "#" + skinColor.ToHexRgb();
        record.ids = saveList;
        var face = AvatarConfigStorage.TransResultToString(record);
        List<int>? props =
            saveType == SavePitch && UserStorage.FaceInit == 1 ? [ValueResType.FaceLife] : null;
        AvatarPitchStorage.Instance.SaveAvatar(
            saveList,
            face,
            props,
            faceInit,
            () =>
            {
                SaveOri(saveList, record.colors);
                SaveShopFeature();
                callback?.Invoke();
            },
            (code, message) =>
            {
                errorCallback?.Invoke(code, message);
                ToastCtrl.ShowToast(message);
            }
        );
        return true;
    }

    /// <summary>
    /// What a save sends, highest slot first: the worn items, or when an unowned item other than hair is worn,
    /// the saved look with the owned worn items in its slots.
    /// </summary>
    private List<AvatarCharacterModel> Candidates()
    {
        var worn = mFeatureInfo.OrderByDescending(p => p.Key).ToList();
        var unclean = worn.Any(p => !Owned(p.Value.id) && p.Key != ProductType.Hair);
        if (!unclean)
            return [.. worn.Select(p => p.Value)];
        var candidates = new SortedDictionary<ProductType, AvatarCharacterModel>(
            Comparer<ProductType>.Create((a, b) => b.CompareTo(a))
        );
        foreach (var (slot, id) in mOriProp)
            if (Config.GetCharacterModel(id) is { } model)
                candidates[slot] = model;
        foreach (var (slot, model) in worn)
            if (Owned(model.id) && candidates.ContainsKey(slot))
                candidates[slot] = model;
        return [.. candidates.Values];
    }

    private bool RefusesSave(AvatarCharacterModel model, Sex sex)
    {
        if (!Owned(model.id) && model.kind == ProductType.Hair)
            return true;
        return model.colorConfig.ContainsKey(sex)
            && model.IsColorLock(sex, model.color.ToHexRgb(), out _);
    }

    private static ProductType CatalogueSlot(AvatarCharacterModel model) =>
        StoreStorage.Instance.GetStoreModel(model.id)?.ProductType ?? model.kind;

    // An item without catalogue entry cannot be checked for ownership; it is treated as owned, so a look
    // the catalogue no longer lists can still be saved as it is worn.
    private static bool Owned(int id) => StoreStorage.Instance.GetStoreModel(id)?.Has ?? true;

    // ---- animation ----

    public void PlayAnimation(AvatarAniType type, string param, ProductType slot)
    {
        if (Character is not { } character)
            return;
        var suit = mFeatureInfo.TryGetValue(ProductType.Suit, out var s) ? s.id : 0;
        var trigger = character.AnimationController.getAnimationName(
            type,
            slot,
            Sex,
            suit,
            Controller.IsPitch,
            false
        );
        var cloth = type == AvatarAniType.Cloth;
        character.PlayAnimation(
            [ProductType.Suit, ProductType.Hair],
            suit,
            trigger,
            param,
            cloth,
            true,
            cloth
        );
    }

    // ---- questions ----

    public AvatarCharacterModel? GetFeature(ProductType slot) =>
        mFeatureInfo.TryGetValue(slot, out var worn) ? Config.GetCharacterModel(worn.id) : null;

    public bool IsPropEquiped(int id) =>
        Config.GetCharacterModel(id) is { } model && mFeatureInfo.ContainsValue(model);

    public AvatarCharacterModel? GetLastFeature(ProductType slot) =>
        mLastFeature.GetValueOrDefault(slot) ?? Config.GetCharacterModel(GetDefaultFeature(slot));

    public int GetLastFeatureId(ProductType slot)
    {
        if (AvatarModelDef.isPitch(slot) && mPitchFeature.TryGetValue(slot, out var pitch))
            return pitch.id;
        return mLastFeature.TryGetValue(slot, out var last) ? last.id : 0;
    }

    public int GetLastFeatureId(ProductType slot, bool isSuit)
    {
        if (isSuit && slot is ProductType.Up or ProductType.Down or ProductType.Shoes)
            return 0;
        if (!isSuit && slot == ProductType.Suit)
            return 0;
        return GetLastFeatureId(slot);
    }

    public int GetDefaultFeature(ProductType slot) =>
        OwnedSaved(slot) is var saved and not 0 ? saved : Config.getDefaultFeature(slot, Sex);

    public int GetOriFeature(ProductType slot) => OwnedSaved(slot);

    public int GetDefaultOriFeature(ProductType slot) => OwnedSaved(slot);

    private int OwnedSaved(ProductType slot) =>
        mOriProp.TryGetValue(slot, out var id)
        && StoreStorage.Instance.GetStoreModel(id) is { Has: true }
            ? id
            : 0;

    public int GetShopFeature(ProductType slot) =>
        shopFeature.TryGetValue(slot, out var model) ? model.id : 0;

    public Color GetLasetColors(ProductType slot) =>
        slot switch
        {
            ProductType.Mouth => mouthColor,
            ProductType.Face => skinColor,
            _ => mFeatureColor.GetValueOrDefault(slot, Color.Clear),
        };

    public Color GetOriColors(ProductType slot) => mOriColor.GetValueOrDefault(slot, Color.Clear);

    public Color GetShopColor(ProductType slot) => mShopColors.GetValueOrDefault(slot, Color.Clear);

    public static Color GetDefColors(AvatarCharacterModel? model) =>
        model?.colorConfig.GetValueOrDefault(UserStorage.Gender) is [var first, ..]
        && Color.TryParseHex(first, out var colour)
            ? colour
            : Color.Clear;

    public Color getMySkinColor() => skinColor;

    public Color getMyMouthColor() => mouthColor;
}
