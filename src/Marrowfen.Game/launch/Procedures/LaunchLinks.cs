using Brimlet.UI;

namespace Marrowfen;

/// <summary>
/// What start-up calls in the store, avatar and UI subsystems. Each subsystem installs its own operation at
/// start; the defaults let start-up run without it.
/// </summary>
public static class LaunchLinks
{
    /// <summary>Asks the web API for the content-network addresses (source version, success, failure).</summary>
    public static Action<
        string,
        Action<ResourceUrlConfig?>,
        Action<int, string>
    > GetUpdateConfig { get; set; } = ConfigApi.GetUpdateConfig;

    /// <summary>Loads the store catalogue (success, or failure with code and error).</summary>
    public static Action<Action, Action<int, string>> LoadStoreConfig { get; set; } =
        (success, failure) => StoreStorage.Instance.LoadStoreConfig(_ => success(), failure);

    /// <summary>Loads the user's inventory; the flag says whether it arrived.</summary>
    public static Action<Action<bool>> LoadPackData { get; set; } = PackStorage.LoadPackData;

    public static Action CheckClothes { get; set; } = Seam.Unjoined<Action>(nameof(LaunchLinks));
    public static Action LoadAvatarConfig { get; set; } =
        Seam.Unjoined<Action>(nameof(LaunchLinks));
    public static Action BuildUIRoot { get; set; } = () => _ = UIRoot.Instance;

    /// <summary>The catalogue's load strategies: item id and strategy value.</summary>
    public static Func<IEnumerable<(int Id, int Strategy)>> LoadStrategies { get; set; } =
        () => StoreStorage.Instance.GetLoadStrategyEntitys().Select(e => (e.id, e.strategy));

    /// <summary>The item ids of the default look for a sex.</summary>
    public static Func<Sex, IEnumerable<int>> DefaultLookIds { get; set; } =
        Seam.Unjoined<Func<Sex, IEnumerable<int>>>(nameof(LaunchLinks), _ => []);

    public static Action<string, float> ShowToast { get; set; } =
        Seam.Unjoined<Action<string, float>>(nameof(LaunchLinks));

    /// <summary>Hides the store loading page; false when none exists.</summary>
    public static Func<bool> HideStoreLoading { get; set; } =
        Seam.Unjoined<Func<bool>>(nameof(LaunchLinks), () => false);

    public static Action ShowHomePanel { get; set; } = Seam.Unjoined<Action>(nameof(LaunchLinks));
}
