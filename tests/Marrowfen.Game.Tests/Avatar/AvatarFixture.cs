/*
 * Gives avatar tests a known world: a temporary asset folder behind a headless engine and a
 * catalogue of twenty entries, or twenty-one with a boy's eyelid. Catalogue, storages and user are
 * static state, so the constructor clears the storages before seeding, and Dispose clears them
 * again. Only one fixture's data is in force at a time, and a test calls LoadAvatarConfig itself
 * once its files are written.
 */
using Avatar;
using Marrowfen.Engine;
using Marrowfen.Engine.Assets;
using Marrowfen.Engine.Platform;

namespace Marrowfen.Game.Tests.Avatar;

/// <summary>A small catalogue, an asset folder and a signed-in user, cleared again afterwards.</summary>
public sealed class AvatarFixture : IDisposable
{
    public const int Suit = 20005;
    public const int SuitUp = 41001;
    public const int SuitDown = 41002;
    public const int SuitShoes = 41003;
    public const int Beard1 = 31701;
    public const int Beard2 = 31702;
    public const int BoyEyelid = 31301;
    public const int GirlEyelid = 30102;
    public const int EndMarker = 39920;
    public const int NobodysHat = 31801;
    public const int BoughtHat = 31802;

    public readonly string Folder = Directory.CreateTempSubdirectory("marrowfen-avatar-").FullName;
    public readonly EngineHost Engine = new(Devices.Headless);
    /// <summary>
    /// The catalogue's inventory check is bound to this very set, so a test can add an id at any
    /// time and it counts as owned at once.
    /// </summary>
    public readonly HashSet<int> Owned = [];

    public AvatarFixture(bool boyEyelid = false)
    {
        Engine.Assets = new FolderAssetSource(Folder);
        UserStorage.ResetForTests();
        AvatarConfigStorage.Instance.ResetForTests();
        AvatarPitchStorage.Instance.ResetForTests();
        AvatarConfigStorage.AllResourcesFetched = () => true;
        // The third argument says who may wear the item: 0 both sexes, 1 boys, 2 girls, and 3
        // neither. The first entry is currency and must be passed over by the load.
        List<AvatarCatalogueEntry> entries =
        [
            new(1, 1001, 0, [], Source: 5),
            Free(30062, ProductType.Hair, 1),
            Free(30066, ProductType.Hair, 2),
            Free(30053, ProductType.Up, 0),
            Free(30054, ProductType.Down, 0),
            Free(30055, ProductType.Shoes, 0),
            Free(30027, ProductType.EyeBrow, 1),
            Free(30016, ProductType.EyeBrow, 2),
            Free(30042, ProductType.Pupil, 0),
            Free(30083, ProductType.Eyelash, 0),
            Free(GirlEyelid, ProductType.Eyelid, 2),
            Free(Beard1, ProductType.Beard, 0),
            Free(Beard2, ProductType.Beard, 0),
            new(Suit, (int)ProductType.Suit, 0, [SuitUp, SuitDown, SuitShoes]),
            new(SuitUp, (int)ProductType.Up, 0, []),
            new(SuitDown, (int)ProductType.Down, 0, []),
            new(SuitShoes, (int)ProductType.Shoes, 0, []),
            new(EndMarker, (int)ProductType.End, 0, []),
            new(NobodysHat, (int)ProductType.Hat, 3, []),
            new(BoughtHat, (int)ProductType.Hat, 0, []),
        ];
        // The entry has to join the list before the catalogue takes it over.
        if (boyEyelid)
            entries.Add(Free(BoyEyelid, ProductType.Eyelid, 1));
        AvatarCatalogue.Use(entries);
        AvatarCatalogue.InInventory = Owned.Contains;
    }

    /// <summary>
    /// The free source is what lets an item become a default: BoyEyelid, added this way, turns into
    /// the boys' default eyelid after a load.
    /// </summary>
    private static AvatarCatalogueEntry Free(int id, ProductType slot, int gender) =>
        new(id, (int)slot, gender, [], Source: AvatarCatalogueEntry.TypeFree);

    public static AvatarConfigStorage Storage => AvatarConfigStorage.Instance;

    public void WriteAsset(string path, string text)
    {
        // The path is relative to the asset folder and may name folders that do not exist yet,
        // which are created first.
        var file = Path.Combine(Folder, path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    public void WriteBytes(string path, byte[] bytes)
    {
        var file = Path.Combine(Folder, path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
    }

    public static void SignIn(Sex sex) =>
        UserStorage.SetUserInfo(new UserInfo { uid = 7, gender = sex });

    /// <summary>
    /// The engine goes before the folder its asset source reads from, and the static state is
    /// cleared so that the next test does not inherit this catalogue or user.
    /// </summary>
    public void Dispose()
    {
        AvatarCatalogue.ResetForTests();
        AvatarConfigStorage.Instance.ResetForTests();
        AvatarPitchStorage.Instance.ResetForTests();
        UserStorage.ResetForTests();
        Engine.Dispose();
        Directory.Delete(Folder, recursive: true);
    }
}
