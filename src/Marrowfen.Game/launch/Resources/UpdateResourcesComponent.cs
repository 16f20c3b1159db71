/*
 * Drives one resource update from queueing to on-screen progress, holding parts of it back until
 * the launch set is in. StartUpdateResources lets the resource component build its pending list,
 * then parks the items launch can do without in unSuccessNames. Download events then keep a byte
 * count per item, whose sum feeds the launch bar or ShowTimeProgress. When a group completes
 * successfully, OnUpdateResourcesComplete puts the parked items back in the pending list and
 * restarts the byte count for them alone. nowStrategyType decides who sees progress and what a
 * final failure does.
 */
using System.Globalization;
using GameFramework;
using UnityCallNative;

namespace Marrowfen;

public sealed class UpdateLengthData(string name)
{
    public string Name { get; } = name;
    public int Length { get; set; }
}

/// <summary>
/// Splits the download into a launch set the player waits for and a background set that finishes while
/// the player is already on the home page.
/// </summary>
public sealed class UpdateResourcesComponent
{
    private const string Tag = "UpdateResources";
    private const string AvatarPackPrefix = "UpdateResources/Avatar_";
    /// <summary>
    /// Doubles as the key of the launch group in strategy, so the two uses must keep the same
    /// number.
    /// </summary>
    public const int StageLaunch = 2;
    public const int StageBackground = 3;
    public const int StageShowTime = 4;

    /// <summary>
    /// Matched exactly against the item name, so the folder, case and extension all count.
    /// </summary>
    public readonly HashSet<string> DelayDownload =
    [
        "LocalResources/Avatar/Icon.dat",
        "LocalResources/Avatar/Audio.dat",
    ];

    private ResourceComponent? _resource;
    private int m_UpdateCount;
    /// <summary>
    /// Covers the launch set at first, then is replaced by the size of the parked items once the
    /// launch set completes.
    /// </summary>
    private long m_UpdateTotalZipLength;
    private int m_UpdateSuccessCount;
    private readonly List<UpdateLengthData> m_UpdateLengthData = [];
    /// <summary>
    /// Parked items not yet downloaded: avatar packs by their id, others by the ordinal hash of
    /// their name. String hashes differ from one process to the next, so these keys must not be
    /// saved.
    /// </summary>
    public readonly Dictionary<int, UpdateItem> unSuccessNames = [];
    public readonly Dictionary<int, HashSet<int>> strategy = [];
    public int nowStrategyType { get; private set; }
    /// <summary>
    /// Recomputed from m_UpdateLengthData on each refresh, so it can fall when a retry drops an
    /// entry.
    /// </summary>
    private long currentTotalUpdateLength;
    private long showTimeTotalUpdateLength;
    /// <summary>
    /// Set once launch has its outcome, by completion or by a final failure, so that only the first
    /// of them counts.
    /// </summary>
    private bool callbacked;

    public bool UpdateResourcesComplete { get; private set; }
    /// <summary>
    /// Also true before an update has started, since nothing is parked yet.
    /// </summary>
    public bool ResAllDownload => unSuccessNames.Count == 0;
    public int UpdateCount => m_UpdateCount;
    public long UpdateTotalZipLength => m_UpdateTotalZipLength;

    /// <summary>
    /// Share of the bytes left at OnShowTime that have arrived since. With a total of 1000, 400 at
    /// OnShowTime and 700 now, it is 300 / 600 = 0.5. A negative share, as after a retry drops
    /// bytes, and the NaN of 0 / 0 both fail the comparison and give 0.
    /// </summary>
    public float ShowTimeProgress
    {
        get
        {
            var progress =
                (float)(currentTotalUpdateLength - showTimeTotalUpdateLength)
                / (m_UpdateTotalZipLength - showTimeTotalUpdateLength);
            return progress > 0 ? progress : 0;
        }
    }

    /// <summary>The store loading page waits for the background set; parked packs that ran out of tries start again.</summary>
    public void OnShowTime()
    {
        nowStrategyType = StageShowTime;
        showTimeTotalUpdateLength = currentTotalUpdateLength;
        if (_resource is null || unSuccessNames.Count == 0)
            return;
        foreach (var item in unSuccessNames.Values)
            if (!_resource.PendingList.Contains(item))
                _resource.PendingList.Add(item);
    }

    public void StartUpdateResources() => StartUpdateResources(GameEntry.Resource);

    public void StartUpdateResources(ResourceComponent resource)
    {
        _resource = resource;
        // The strategies are read only while none are held. Integer division picks the group, so a
        // value of 200001 puts its id in group 2, the launch set.
        if (strategy.Count == 0)
            foreach (var (id, value) in LaunchLinks.LoadStrategies())
                Group(value / 100000).Add(id);
        var launchSet = Group(StageLaunch);
        // These packs must arrive before the home page, so they join the launch set whatever the
        // strategies say. Ids already there are ignored by the set.
        foreach (var id in LaunchLinks.DefaultLookIds(UserStorage.Gender))
            launchSet.Add(id);

        // Comes before UpdateResources so that no event raised during that call is missed.
        Subscribe(resource);
        UpdateResourcesComplete = false;
        m_UpdateCount = 0;
        m_UpdateTotalZipLength = 0;
        m_UpdateSuccessCount = 0;
        m_UpdateLengthData.Clear();
        resource.UpdateResources(OnUpdateResourcesComplete);

        var parked = new List<UpdateItem>();
        foreach (var item in resource.PendingList)
        {
            if (item.Name.StartsWith(AvatarPackPrefix, StringComparison.Ordinal))
            {
                if (AvatarId(item.Name) is not { } id)
                    continue;
                if (launchSet.Contains(id))
                    m_UpdateTotalZipLength += item.ZipLength;
                else
                {
                    unSuccessNames[id] = item;
                    parked.Add(item);
                }
            }
            else if (DelayDownload.Contains(item.Name))
            {
                unSuccessNames[item.Name.GetHashCode(StringComparison.Ordinal)] = item;
                parked.Add(item);
            }
            else
                m_UpdateTotalZipLength += item.ZipLength;
        }
        // Done after the loop because a list can't be changed while it is being enumerated.
        // m_UpdateCount is taken afterwards and so leaves the parked items out.
        foreach (var item in parked)
            resource.PendingList.Remove(item);
        // Set only once the total is summed, because in this stage RefreshProgress divides by it.
        nowStrategyType = StageLaunch;
        m_UpdateCount = resource.PendingList.Count;
    }

    private HashSet<int> Group(int group)
    {
        if (!strategy.TryGetValue(group, out var set))
            strategy[group] = set = [];
        return set;
    }

    /// <summary>
    /// Reads the digits between the prefix and an optional ".dat":
    /// "UpdateResources/Avatar_1203.dat" gives 1203. Signs, spaces, other text and numbers too
    /// large for an int give null. The name must already start with the prefix.
    /// </summary>
    private static int? AvatarId(string name)
    {
        var text = name[AvatarPackPrefix.Length..];
        if (text.EndsWith(".dat", StringComparison.Ordinal))
            text = text[..^4];
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var id)
            ? id
            : null;
    }

    private bool _subscribed;
    /// <summary>
    /// Kept in fields because Unsubscribe has to be given the same delegates that were subscribed.
    /// </summary>
    private Action<object?, GameEventArgs>? _onStart,
        _onChanged,
        _onSuccess,
        _onFailure;

    /// <summary>
    /// Subscribes once however often an update starts. The handlers read _resource when they run,
    /// so a later start on another component needs no new subscription.
    /// </summary>
    private void Subscribe(ResourceComponent resource)
    {
        if (_subscribed)
            return;
        _subscribed = true;
        // Only the resource component this update runs on speaks to it.
        _onStart = (sender, e) =>
        {
            if (sender == _resource && e is ResourceUpdateStartEventArgs start)
                OnStart(start.Name);
        };
        _onChanged = (sender, e) =>
        {
            if (sender == _resource && e is ResourceUpdateChangedEventArgs changed)
                OnChanged(changed.Name, changed.CurrentLength);
        };
        _onSuccess = (sender, e) =>
        {
            if (sender == _resource && e is ResourceUpdateSuccessEventArgs success)
                OnSuccess(success.Name, success.ZipLength);
        };
        _onFailure = (sender, e) =>
        {
            if (sender == _resource && e is ResourceUpdateFailureEventArgs failure)
                OnFailure(
                    failure.Name,
                    failure.RetryCount,
                    failure.TotalRetryCount,
                    failure.ErrorMessage
                );
        };
        var events = GameEntry.Event;
        events.Subscribe(ResourceUpdateStartEventArgs.EventId, _onStart);
        events.Subscribe(ResourceUpdateChangedEventArgs.EventId, _onChanged);
        events.Subscribe(ResourceUpdateSuccessEventArgs.EventId, _onSuccess);
        events.Subscribe(ResourceUpdateFailureEventArgs.EventId, _onFailure);
    }

    public void Disable()
    {
        if (!_subscribed)
            return;
        _subscribed = false;
        var events = GameEntry.Event;
        events.Unsubscribe(ResourceUpdateStartEventArgs.EventId, _onStart!);
        events.Unsubscribe(ResourceUpdateChangedEventArgs.EventId, _onChanged!);
        events.Unsubscribe(ResourceUpdateSuccessEventArgs.EventId, _onSuccess!);
        events.Unsubscribe(ResourceUpdateFailureEventArgs.EventId, _onFailure!);
    }

    private UpdateLengthData? Entry(string name) => m_UpdateLengthData.Find(e => e.Name == name);

    private void OnStart(string name)
    {
        if (Entry(name) is { } entry)
        {
            // A known name is starting over, so its earlier bytes must leave the sum. A new entry
            // starts at 0 and changes nothing, hence no refresh there.
            entry.Length = 0;
            RefreshProgress();
        }
        else
            m_UpdateLengthData.Add(new UpdateLengthData(name));
    }

    private void OnChanged(string name, int currentLength)
    {
        if (Entry(name) is not { } entry)
            m_UpdateLengthData.Add(entry = new UpdateLengthData(name));
        // Replaces the length instead of adding to it, as the event carries the item's running
        // total.
        entry.Length = currentLength;
        RefreshProgress();
    }

    private void OnSuccess(string name, int zipLength)
    {
        if (Entry(name) is not { } entry)
            m_UpdateLengthData.Add(entry = new UpdateLengthData(name));
        // Counts the item at its full size, even if the last change event reported less.
        entry.Length = zipLength;
        m_UpdateSuccessCount++;
        RefreshProgress();
        try
        {
            if (name.StartsWith(AvatarPackPrefix, StringComparison.Ordinal))
            {
                // Packs of the launch set were never parked, and removing an absent key does
                // nothing.
                if (AvatarId(name) is { } id)
                    unSuccessNames.Remove(id);
            }
            else
                unSuccessNames.Remove(name.GetHashCode(StringComparison.Ordinal));
        }
        catch (Exception e)
        {
            Logger.LogError(Tag, "{0}", e.Message);
        }
    }

    private void OnFailure(string name, int retryCount, int totalRetryCount, string error)
    {
        // Tries remain, so only the bytes of the failed one are taken back.
        if (retryCount < totalRetryCount)
        {
            if (Entry(name) is { } entry)
                m_UpdateLengthData.Remove(entry);
            RefreshProgress();
            return;
        }
        // The last try has failed. At launch the bar is sent to 100 so the player isn't held up,
        // and UpdateResourcesComplete stays false. On the store loading page the stage drops back
        // to background, so further failures don't repeat the toast. In the background nothing
        // happens, and a parked item stays in unSuccessNames for OnShowTime to queue again.
        switch (nowStrategyType)
        {
            case StageLaunch when !callbacked:
                callbacked = true;
                LaunchBinder.UpdateResourceProgress(100, true, "");
                break;
            case StageShowTime:
                LaunchLinks.ShowToast("222", 1.5f);
                if (!LaunchLinks.HideStoreLoading())
                    LaunchLinks.ShowHomePanel();
                nowStrategyType = StageBackground;
                break;
        }
    }

    private void RefreshProgress()
    {
        currentTotalUpdateLength = 0;
        foreach (var entry in m_UpdateLengthData)
            currentTotalUpdateLength += entry.Length;
        // The sum above is still needed in the other stages, because ShowTimeProgress reads it.
        if (nowStrategyType != StageLaunch)
            return;
        var fraction = (float)currentTotalUpdateLength / m_UpdateTotalZipLength;
        // Downloading fills the bar from 30 upwards: a quarter done gives 30 + 17 = 47, the 17.5
        // being cut. It is held at 99 because 100 is sent only with the finished flag.
        var value = fraction >= 1 ? 99 : 30 + (int)(fraction * 0.7 * 100);
        var speed = (long)GameEntry.Download.CurrentSpeed;
        LaunchBinder.UpdateResourceProgress(
            value,
            false,
            string.Format(
                CultureInfo.InvariantCulture,
                "{0}/{1}, {2}/{3},{5}/s",
                m_UpdateSuccessCount,
                m_UpdateCount,
                ByteText(currentTotalUpdateLength),
                ByteText(m_UpdateTotalZipLength),
                fraction,
                ByteText(speed)
            )
        );
    }

    private void OnUpdateResourcesComplete(string group, bool success)
    {
        if (!success)
            return;
        if (!callbacked)
        {
            UpdateResourcesComplete = true;
            callbacked = true;
        }
        if (unSuccessNames.Count == 0 || _resource is null)
            return;
        // The launch entries go so that their bytes don't count towards the new total, which
        // covers the parked items alone.
        m_UpdateLengthData.Clear();
        // The cast makes Sum add in long, as an int Sum throws on overflow.
        m_UpdateTotalZipLength = unSuccessNames.Values.Sum(item => (long)item.ZipLength);
        nowStrategyType = StageBackground;
        foreach (var item in unSuccessNames.Values)
            if (!_resource.PendingList.Contains(item))
                _resource.PendingList.Add(item);
    }

    private static readonly string[] Units = ["KB", "MB", "GB", "TB", "PB", "EB"];

    /// <summary>
    /// Writes a size in the largest unit that keeps it at 1 or more: 1023 gives "1023 Bytes", 1536
    /// gives "1.50 KB" and 1048576 gives "1.00 MB". Rounding comes after the unit is chosen, so
    /// 1048575 reads "1024.00 KB".
    /// </summary>
    public static string ByteText(long bytes)
    {
        if (bytes < 1024)
            return bytes.ToString(CultureInfo.InvariantCulture) + " Bytes";
        var unit = 0;
        var scale = 1024.0;
        while (unit < Units.Length - 1 && bytes >= scale * 1024)
        {
            scale *= 1024;
            unit++;
        }
        return (bytes / scale).ToString("F2", CultureInfo.InvariantCulture) + " " + Units[unit];
    }
}
