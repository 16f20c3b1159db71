/*
 * Keeps the user's look in two forms, the stored texts in mAvatarSkin and the decoded mPitchData,
 * and sends changes to the server. Both UpdateAvatar overloads change the texts and then decode
 * again, which keeps the two forms in step. A save goes through the replaceable SaveRequest, and
 * the held look changes only when that request succeeds. CheckClothes edits a list of worn ids and
 * ends in the same save path. AvatarModule.Install connects SpendProps, the login reply and the
 * launch check, so it has to run before those are used.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Marrowfen;
using Network.Http.Base;

namespace Avatar;

/// <summary>The save request: clothes text, face text, prop ids, face_init, success, failure.</summary>
public delegate void SaveAvatarRequest(
    string clothes,
    string face,
    IReadOnlyList<int>? props,
    int faceInit,
    Action<JsonNode?>? success,
    Action<int, string>? failure
);

public static class AvatarApi
{
    /// <summary>
    /// Ids 3 and 5 are sent as the text "[3,5]", and a null list as empty text.
    /// </summary>
    public static void SaveAvatar(
        string clothes,
        string face,
        IReadOnlyList<int>? props,
        int faceInit,
        Action<JsonNode?>? success,
        Action<int, string>? failure
    ) =>
        HttpBuilder
            .newBuilder(HttpConfigs.SAVE_AVATAR)
            .Once()
            .AddParam("prop_ids", props is null ? "" : JsonSerializer.Serialize(props))
            .AddParam("clothes", clothes)
            .AddParam("face", face)
            .AddParam("face_init", faceInit.ToString(CultureInfo.InvariantCulture))
            .Post(success, failure);
}

/// <summary>The signed-in user's own look: held, checked against the inventory at launch, and saved.</summary>
public sealed class AvatarPitchStorage : Singleton<AvatarPitchStorage>
{
    // Slots a look must fill: clothes and eyebrows only when no suit is worn.
    private static readonly ProductType[] s_clothSlots =
    [
        ProductType.Up,
        ProductType.Down,
        ProductType.Shoes,
        ProductType.EyeBrow,
    ];
    /// <summary>
    /// These are filled with or without a suit. No slot is in both lists, so AddDefaults cannot add
    /// one twice.
    /// </summary>
    private static readonly ProductType[] s_faceSlots =
    [
        ProductType.Hair,
        ProductType.Pupil,
        ProductType.Eyelash,
    ];

    public AvatarSkin mAvatarSkin { get; private set; } = new();
    /// <summary>
    /// Derived from mAvatarSkin by Decode; null when there is no readable face, even if clothes are
    /// held.
    /// </summary>
    public AvatarPitchData? mPitchData { get; private set; }

    private AvatarPitchStorage() { }

    public static SaveAvatarRequest SaveRequest { get; set; } = AvatarApi.SaveAvatar;

    /// <summary>Lowers the inventory count of each prop spent by a save.</summary>
    public static Action<IReadOnlyList<int>?> SpendProps { get; set; } =
        Seam.Unjoined<Action<IReadOnlyList<int>?>>(nameof(AvatarPitchStorage));

    public static AvatarSkin AvatarSkin => Instance.mAvatarSkin;
    public static string Face => Instance.mAvatarSkin.face;
    public static string Clothes => Instance.mAvatarSkin.clothes;
    public AvatarPitchData? PitchData => mPitchData;

    /// <summary>Takes the look of a login reply.</summary>
    public void UpdateAvatar(AvatarSkin? skin)
    {
        if (skin is null)
            return;
        // Copies the texts into the held object. Unlike the other overload, an empty text here
        // clears what was held.
        mAvatarSkin.clothes = skin.clothes ?? "";
        mAvatarSkin.face = skin.face ?? "";
        Decode();
    }

    /// <summary>Replaces each text that is not empty.</summary>
    public void UpdateAvatar(string? clothes, string? face)
    {
        if (!string.IsNullOrEmpty(clothes))
            mAvatarSkin.clothes = clothes;
        if (!string.IsNullOrEmpty(face))
            mAvatarSkin.face = face;
        // Runs even when both texts were empty, so the decoded look also picks up the current
        // gender.
        Decode();
    }

    private void Decode() => mPitchData = mAvatarSkin.GetPitchFaceData(UserStorage.Gender);

    /// <summary>
    /// ClothIds parses a new list on each read, so the edits made during the check do not touch the
    /// held look; that waits for the save to succeed.
    /// </summary>
    public void CheckClothes() => CheckClothes(mAvatarSkin.ClothIds);

    /// <summary>Takes off what the user no longer owns, fills the emptied slots with defaults and saves.</summary>
    public void CheckClothes(List<int>? ids)
    {
        if (ids is null || ids.Count == 0)
            return;
        var noted = new HashSet<ProductType>();
        var removed = false;
        // The index moves on only past a kept id. With three ids and the second not owned,
        // RemoveAt(1) shifts the third to index 1, where the next pass tests it.
        for (var i = 0; i < ids.Count; )
        {
            if (AvatarCatalogue.Find(ids[i]) is { } entry && AvatarCatalogue.Has(entry))
            {
                // A suit also covers the slots of its parts, so those slots get no default beside
                // it.
                if ((ProductType)entry.Type == ProductType.Suit)
                    foreach (var part in entry.PartIds)
                        if (AvatarCatalogue.Find(part) is { } partEntry)
                            noted.Add((ProductType)partEntry.Type);
                noted.Add((ProductType)entry.Type);
                i++;
                continue;
            }
            // Unknown ids have no entry and are taken off with the ones no longer owned.
            ids.RemoveAt(i);
            removed = true;
        }
        // A look that lost nothing is not saved, even if some slot is empty.
        if (!removed)
            return;
        var sex = UserStorage.Gender;
        if (!noted.Contains(ProductType.Suit))
            AddDefaults(ids, noted, s_clothSlots, sex);
        AddDefaults(ids, noted, s_faceSlots, sex);
        // The null face becomes empty text, which UpdateAvatar skips on success, so the held face
        // stays.
        SaveAvatar(ids, null, null, 0, null, null);
    }

    private static void AddDefaults(
        List<int> ids,
        HashSet<ProductType> noted,
        ProductType[] slots,
        Sex sex
    )
    {
        foreach (var slot in slots)
            if (!noted.Contains(slot))
                ids.Add(AvatarConfigStorage.Instance.getDefaultFeature(slot, sex));
    }

    /// <summary>
    /// Null ids or an empty face mean "unchanged" for the held look. An empty id list is different:
    /// it serializes to "[]", which is not empty text and replaces the clothes.
    /// </summary>
    public void SaveAvatar(
        IReadOnlyList<int>? ids,
        string? faceJson,
        IReadOnlyList<int>? props,
        int faceInit,
        Action? success,
        Action<int, string>? failure
    )
    {
        var face = string.IsNullOrEmpty(faceJson) ? "" : GZipUtils.GetStringByDataset(faceJson);
        var clothes = ids is null ? "" : JsonSerializer.Serialize(ids);
        SaveRequest(
            clothes,
            face,
            props,
            faceInit,
            _ =>
            {
                // The look and the prop counts are updated before the caller's callback, so that
                // callback already sees the new state. The face is passed in the packed form that
                // FaceData unpacks.
                UpdateAvatar(clothes, face);
                SpendProps(props);
                success?.Invoke();
            },
            failure
        );
    }

    /// <summary>
    /// SaveRequest and SpendProps are static and outlive the instance's look, so they are reset
    /// too; SpendProps becomes a no-op, which lets a save run without Install.
    /// </summary>
    public void ResetForTests()
    {
        mAvatarSkin = new AvatarSkin();
        mPitchData = null;
        SaveRequest = AvatarApi.SaveAvatar;
        SpendProps = _ => { };
    }
}
