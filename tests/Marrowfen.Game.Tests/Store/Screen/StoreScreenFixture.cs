/*
 * Builds a running store scene for one test and takes it down again. The constructor resets the
 * static storages, points preferences at a temporary folder, replaces the save, dialog, buy and
 * unlock hooks with recorders, and only then loads the store scene. Tests drive the page through
 * Page, read what was sent from the public lists, and answer a pending save with AnswerSave.
 * Because the hooks and storages are static, the fixture must be disposed, and two of them must
 * not be alive at once.
 */
using System.Text.Json.Nodes;
using Avatar;
using Brimlet;
using Brimlet.UI;
using Marrowfen.Engine;
using Marrowfen.Engine.Data;
using Marrowfen.Engine.Platform;
using Store;

namespace Marrowfen.Game.Tests.Store.Screen;

/// <summary>
/// The store scene on a headless engine with the shipped wardrobe and catalogue: saves and dialogs are
/// caught instead of sent, so a test can answer them.
/// </summary>
public sealed class StoreScreenFixture : IDisposable
{
    public readonly EngineHost Engine = new(Devices.Headless);
    private readonly string _folder = Directory.CreateTempSubdirectory("marrowfen-store-").FullName;

    public readonly List<(string Clothes, IReadOnlyList<int>? Props, int FaceInit)> Saves = [];
    public readonly List<(string Page, object? Data)> Dialogs = [];
    public readonly List<string> Toasts = [];

    /// <summary>Purchases and colour unlocks sent; the server grants each one.</summary>
    public readonly List<BuyEntity> Bought = [];
    public readonly List<(int Item, int Colour, int Prop)> Unlocked = [];
    private readonly Action<string, float> _toast;
    private Action? _saveOk;
    private Action<int, string>? _saveFailed;

    /// <summary>
    /// The order matters: resets come first, then the wardrobe, catalogue, layouts and module, then
    /// the hooks, and last the scene that uses them.
    /// </summary>
    public StoreScreenFixture(Sex sex = Sex.Boy, bool birthDue = false)
    {
        UserStorage.ResetForTests();
        EntityExtension.ResetForTests();
        StoreStorage.ResetForTests();
        PackStorage.ResetForTests();
        StoreFeatureController.ResetForTests();
        UIPage.ClearAllPage();
        PlayerPrefs.Store = new Preferences(Path.Combine(_folder, "prefs.json"));
        Engine.UI.ScreenSize = new System.Numerics.Vector2(946, 2048);
        AvatarGallery.UseWardrobe(Engine, sex);
        StoreGallery.UseCatalogue();
        UiLayouts.Register(Engine.Templates);
        StoreModule.Install(Engine);
        // Stamps the birth time key with the present time before the scene loads, unless the test
        // asks for the birth to be due.
        if (!birthDue)
            SysPrefs.SetLong(StoreAvatarController.BirthTimeKey, TimeUtil.GetTimeStamp());
        // Records the save and keeps its callbacks without calling either, so a test can look at
        // the page while the save is pending. A newer save replaces the callbacks of an older one.
        AvatarPitchStorage.SaveRequest = (clothes, _, props, faceInit, ok, failed) =>
        {
            Saves.Add((clothes, props, faceInit));
            _saveOk = () => ok?.Invoke(null);
            _saveFailed = failed;
        };
        StoreDialogs.Open = (page, data) => Dialogs.Add((page, data));
        // Kept in a field because Dispose must remove the same delegate that was added here.
        _toast = (text, _) => Toasts.Add(text);
        EventManager.AddListener(CommonEvent.ShowToast, _toast);
        // Answers at once, inside the call, with a reward that mirrors the lines bought. The
        // failure callback is ignored.
        StoreApi.Buy = (lines, ok, _) =>
        {
            Bought.AddRange(lines);
            ok(
                new BuyResultData
                {
                    reward = [.. lines.Select(l => new RewardEntity { id = l.id, num = l.num })],
                }
            );
        };
        StoreApi.Unlock = (item, colour, prop, _, ok, _) =>
        {
            Unlocked.Add((item, colour, prop));
            ok();
        };
        // Leaving goes home; the home scene itself is not what these tests look at.
        Engine.Scenes.Register(SceneDef.HomePage, _ => { });
        Engine.Scenes.Load(SceneDef.Store);
        Engine.Step();
        Engine.Step();
    }

    public StorePanel Page => UIPage.GetPage<StorePanel>()!;

    public bool WentHome => SceneUtil.Instance.curSceneName == SceneDef.HomePage;

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++)
            Engine.Step();
    }

    public StoreAvatarController Host => StoreAvatarController.Current!;

    public StoreFeatureController Feature => StoreAvatarController.FeatureController!;

    /// <summary>
    /// Runs one callback of the latest save, then drops both, so a second answer without a new save
    /// does nothing.
    /// </summary>
    public void AnswerSave(bool ok)
    {
        if (ok)
            _saveOk?.Invoke();
        else
            _saveFailed?.Invoke(500, "the wardrobe is locked");
        (_saveOk, _saveFailed) = (null, null);
    }

    public void Hold(params (int Id, int Num)[] entries) =>
        PackStorage.UpdatePack(
            new PackDataEntity
            {
                item_list = [.. entries.Select(e => new PackEntity { id = e.Id, num = e.Num })],
            }
        );

    /// <summary>
    /// Puts the hooks back first, disposes the engine, and then clears the static storages for the
    /// next test. The folder goes last, and an IOException there is ignored so that a file still in
    /// use does not fail the test.
    /// </summary>
    public void Dispose()
    {
        StoreDialogs.Open = (_, _) => { };
        EventManager.RemoveListener(CommonEvent.ShowToast, _toast);
        StoreApi.Buy = StoreApi.BuyProduct;
        StoreApi.Unlock = StoreApi.PropUnLockColor;
        AvatarPitchStorage.Instance.ResetForTests();
        Engine.Dispose();
        EntityExtension.ResetForTests();
        AvatarCatalogue.ResetForTests();
        AvatarConfigStorage.Instance.ResetForTests();
        StoreStorage.ResetForTests();
        PackStorage.ResetForTests();
        UserStorage.ResetForTests();
        UIPage.ClearAllPage();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException) { }
    }
}
