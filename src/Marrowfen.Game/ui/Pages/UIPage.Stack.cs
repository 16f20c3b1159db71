/*
 * Keeps the static side of pages: a cache of page instances by name, and a list of opened pages
 * whose last entry is the top. The ShowPage overloads meet in ShowCore, which picks the cached
 * instance, stores its data and calls Show; Show then comes back through PopNode to move the page
 * to the top. Closing takes an entry off the list, shows the new top again where there is one, and
 * hides the closed page. Hiding alone leaves the entry in place, so the list can hold pages that
 * are not visible.
 */
using System.Diagnostics;
using System.Reflection;
using Marrowfen;
using Marrowfen.Engine;

namespace Brimlet.UI;

public abstract partial class UIPage
{
    /// <summary>
    /// Stays null until ShowCore first runs. Generic calls use the type's full name as key, the
    /// other overloads the name they are given.
    /// </summary>
    private static Dictionary<string, UIPage>? m_allPages;
    /// <summary>
    /// Ordered from oldest to newest opening and null until PopNode first runs, so readers must
    /// cope with null as well as empty.
    /// </summary>
    private static List<UIPage>? m_currentPageNodes;

    /// <summary>Told how long each page's first opening took, building included; for measuring only.</summary>
    public static event Action<string, TimeSpan>? FirstShown;

    public static IReadOnlyDictionary<string, UIPage>? allPages => m_allPages;
    public static IReadOnlyList<UIPage>? currentPageNodes => m_currentPageNodes;

    /// <summary>
    /// The cast picks the data overload. A bare null would bind to the Action one, since Action is
    /// more specific than object, and the page would open through the routine.
    /// </summary>
    public static void ShowPage<T>(int subPanelIdx = -1)
        where T : UIPage, new() => ShowPage<T>((object?)null, subPanelIdx);

    public static void ShowPage<T>(object? pageData, int subPanelIdx = -1)
        where T : UIPage, new() =>
        ShowCore(KeyOf<T>(), CachedOr<T>(), null, pageData, false, subPanelIdx);

    public static void ShowPage<T>(Action? callback, int subPanelIdx = -1)
        where T : UIPage, new() =>
        ShowCore(KeyOf<T>(), CachedOr<T>(), callback, null, true, subPanelIdx);

    public static void ShowPage<T>(Action? callback, object? pageData, int subPanelIdx = -1)
        where T : UIPage, new() =>
        ShowCore(KeyOf<T>(), CachedOr<T>(), callback, pageData, true, subPanelIdx);

    public static void ShowPage(string pageName, UIPage? pageInstance, int subPanelIdx = -1) =>
        ShowCore(pageName, pageInstance, null, null, false, subPanelIdx);

    public static void ShowPage(
        string pageName,
        UIPage? pageInstance,
        object? pageData,
        int subPanelIdx = -1
    ) => ShowCore(pageName, pageInstance, null, pageData, false, subPanelIdx);

    public static void ShowPage(
        string pageName,
        UIPage? pageInstance,
        Action? callback,
        int subPanelIdx = -1
    ) => ShowCore(pageName, pageInstance, callback, null, true, subPanelIdx);

    public static void ShowPage(
        string pageName,
        UIPage? pageInstance,
        Action? callback,
        object? pageData,
        int subPanelIdx = -1
    ) => ShowCore(pageName, pageInstance, callback, pageData, true, subPanelIdx);

    /// <summary>Opens a page by class name; a name no page class bears opens a scripted page of that name.</summary>
    public static void ShowPage(string pageName, object? pageData, int subPanelIdx = -1) =>
        ShowCore(pageName, PageByName(pageName), null, pageData, false, subPanelIdx);

    /// <summary>
    /// Returns a cached page even when it is hidden, and null when none of this type was opened
    /// under its full name.
    /// </summary>
    public static T? GetPage<T>()
        where T : UIPage => m_allPages?.GetValueOrDefault(KeyOf<T>()) as T;

    /// <summary>
    /// The list pattern fails on both null and an empty list, giving null. The page returned may be
    /// hidden.
    /// </summary>
    public static UIPage? CurrentPage => m_currentPageNodes is [.., var top] ? top : null;

    public static UIPage? CurrentTopVisiblePage
    {
        get
        {
            if (m_currentPageNodes is null)
                return null;
            // Searches from the top down, because hidden pages can still have entries above a
            // visible one.
            for (var i = m_currentPageNodes.Count - 1; i >= 0; i--)
                if (m_currentPageNodes[i].isActive())
                    return m_currentPageNodes[i];
            return null;
        }
    }

    /// <summary>Closes the top page and shows the one below it again; the last page is never closed this way.</summary>
    public static void ClosePage()
    {
        if (m_currentPageNodes is null || m_currentPageNodes.Count <= 1)
            return;
        var closing = m_currentPageNodes[^1];
        // Removed first, so that the last entry is the page to return to when ShowNewTopThenHide
        // reads it.
        m_currentPageNodes.RemoveAt(m_currentPageNodes.Count - 1);
        ShowNewTopThenHide(closing);
        if (closing.needCallOnOtherPageHide)
            OtherPageHide();
    }

    public static void ClosePage(UIPage? target)
    {
        if (target is null)
            return;
        // A page that is already hidden only loses its entry; Hide and its notifications are not
        // run a second time.
        if (!target.isActive() && m_currentPageNodes is not null)
        {
            m_currentPageNodes.Remove(target);
            return;
        }
        if (m_currentPageNodes is { Count: > 0 } && m_currentPageNodes[^1] == target)
        {
            m_currentPageNodes.RemoveAt(m_currentPageNodes.Count - 1);
            // With [A, B] and B closing, A is shown again. With [B] alone there is nothing to
            // return to, so B just hides.
            if (m_currentPageNodes.Count > 0)
            {
                ShowNewTopThenHide(target);
                return;
            }
            target.Hide();
            return;
        }
        // Covers a back page lying below the top. Remove comes last in the test because it changes
        // the list, and its result tells whether the page was listed.
        if (
            target.CheckIfNeedBack()
            && m_currentPageNodes is not null
            && m_currentPageNodes.Remove(target)
        )
        {
            // Taken off the stack, it goes at once: no tween left to finish later.
            var withTween = target.needHideAnim;
            target.needHideAnim = false;
            try
            {
                target.Hide();
            }
            finally
            {
                // Restored even if Hide throws, since the flag is the page's lasting setting and
                // later closes depend on it.
                target.needHideAnim = withTween;
            }
            return;
        }
        // Other pages below the top, such as a fixed one, are hidden but keep their entry.
        target.Hide();
    }

    public static void ClosePage(string pageName)
    {
        if (m_allPages?.GetValueOrDefault(pageName) is not { } page)
        {
            Log.Error(pageName + " havnt show yet!");
            return;
        }
        ClosePage(page);
    }

    public static void ClosePage<T>()
        where T : UIPage
    {
        var key = KeyOf<T>();
        if (m_allPages?.GetValueOrDefault(key) is not { } page)
        {
            Log.Error(key + "havnt show yet!");
            return;
        }
        ClosePage(page);
    }

    /// <summary>Tears every cached page down: run on each scene load and when the UI root goes.</summary>
    public static void ClearAllPage()
    {
        if (m_allPages is null)
            return;
        // Walks a copy because UIOnDestroy can be overridden, and an override that opens a page
        // would add to the dictionary, which makes enumerating it throw.
        foreach (var page in m_allPages.Values.ToList())
        {
            page.UIOnDestroy();
            page.gameObject?.DestroyNow();
        }
        m_allPages.Clear();
        m_currentPageNodes?.Clear();
    }

    /// <summary>
    /// Forgets the opening order only; the pages stay cached and as visible as they were.
    /// </summary>
    public static void ClearNodes() => m_currentPageNodes?.Clear();

    /// <summary>True when a visible normal or pop-up page lies above the page's last entry, or it has none.</summary>
    public static bool IsOverlapped(UIPage page)
    {
        // An empty list counts as not overlapped, whereas a filled list without the page counts as
        // overlapped.
        if (m_currentPageNodes is not { Count: > 0 } nodes)
            return false;
        var at = nodes.FindLastIndex(p => p.name == page.name);
        if (at < 0)
            return true;
        for (var i = at + 1; i < nodes.Count; i++)
        {
            var above = nodes[i];
            // Hidden pages, fixed pages and those flagged joyPanelIgnore don't count. The two
            // types form one pattern, so the other conditions apply to both.
            if (
                above.isActive()
                && above.type is UIType.Normal or UIType.PopUp
                && !above.joyPanelIgnore
            )
                return true;
        }
        return false;
    }

    public static bool CheckNormalPageIsShow() =>
        m_currentPageNodes?.Any(p => p.isActive() && p.type == UIType.Normal) ?? false;

    /// <summary>
    /// Both parts must match: a Normal page with HideOther passes, while a PopUp with HideOther, a
    /// Normal page with DoNothing and null do not.
    /// </summary>
    public static bool CheckIfNeedBack(UIPage? page) =>
        page
            is {
                type: UIType.Normal or UIType.SubPanel,
                mode: UIMode.HideOther or UIMode.NeedBack
            };

    /// <summary>
    /// Acts only when the top page's mode is HideOther. With [A Normal, F Fixed, B HideOther], A is
    /// hidden if its needHideOnGuide is set, while F and B stay. Entries are kept, so A can be
    /// returned to.
    /// </summary>
    public static void HideOldNodes()
    {
        if (m_currentPageNodes is not { Count: > 0 } nodes || nodes[^1].mode != UIMode.HideOther)
            return;
        for (var i = nodes.Count - 2; i >= 0; i--)
        {
            var page = nodes[i];
            if (page.isActive() && page.needHideOnGuide && page.type != UIType.Fixed)
                page.Hide();
        }
    }

    /// <summary>
    /// Starts below the top, so a fixed page that was just opened keeps its parts. Show calls this
    /// after PopNode for that reason.
    /// </summary>
    public static void HideFixedPagePartNode()
    {
        if (m_currentPageNodes is not { } nodes)
            return;
        for (var i = nodes.Count - 2; i >= 0; i--)
            if (nodes[i].isActive() && nodes[i].type == UIType.Fixed)
                nodes[i].HidePartNode();
    }

    /// <summary>
    /// Undoes HideFixedPagePartNode, but only when no Normal page is visible. The whole list is
    /// read before any part is shown, because a Normal page may lie below a fixed one.
    /// </summary>
    public static void ShowFixedPagePartNode()
    {
        if (m_currentPageNodes is not { } nodes)
            return;
        var fixedPages = new List<UIPage>();
        var normalShown = false;
        for (var i = nodes.Count - 1; i >= 0; i--)
        {
            var page = nodes[i];
            if (!page.isActive())
                continue;
            if (page.type == UIType.Fixed)
                fixedPages.Add(page);
            else if (page.type == UIType.Normal)
                normalShown = true;
        }
        if (normalShown)
            return;
        foreach (var page in fixedPages)
            page.ShowPartNode();
    }

    private static void ShowCore(
        string pageName,
        UIPage? pageInstance,
        Action? callback,
        object? pageData,
        bool isAsync,
        int subPanelIdx
    )
    {
        if (pageInstance is null || string.IsNullOrEmpty(pageName))
        {
            Log.Error("[UI] show page error with :" + pageName + " maybe null instance.");
            return;
        }
        m_allPages ??= new(StringComparer.Ordinal);
        // The first instance stored under a name wins: a different instance passed later under
        // that name is dropped and the cached one is shown.
        var first = !m_allPages.TryGetValue(pageName, out var cached);
        if (first)
            m_allPages[pageName] = pageInstance;
        else
            pageInstance = cached!;
        // Zero means no timing is wanted, either because the page was cached already or because
        // nobody listens.
        var opening = first && FirstShown is not null ? Stopwatch.GetTimestamp() : 0;
        // Set before Show, since Active and Refresh run inside it and may read the data.
        pageInstance.m_data = pageData;
        pageInstance.pageName = pageName;
        if (isAsync)
            pageInstance.Show(callback, subPanelIdx);
        else
            pageInstance.Show(subPanelIdx);
        OtherPageShowed();
        if (opening != 0)
            FirstShown!(pageName, Stopwatch.GetElapsedTime(opening));
    }

    /// <summary>
    /// Needs a non-empty list from which the closing page is already gone. Showing comes before
    /// hiding, so the closing page still covers the screen while the other appears.
    /// </summary>
    private static void ShowNewTopThenHide(UIPage closing)
    {
        var top = m_currentPageNodes![^1];
        // A page that was loaded through the routine may have to be loaded again, so the hiding
        // waits in its callback. If its node still exists, the callback runs straight away.
        if (top.isAsyncUI)
        {
            ShowPage(top.name, top, () => closing.Hide(), -1);
            return;
        }
        ShowPage(top.name, top, -1);
        closing.Hide();
    }

    private static void PopNode(UIPage? page)
    {
        m_currentPageNodes ??= [];
        if (page is null)
        {
            Log.Error("[UI] page popup is null.");
            return;
        }
        // Removing before adding moves a reopened page to the top instead of listing it twice.
        m_currentPageNodes.Remove(page);
        m_currentPageNodes.Add(page);
        if (page.CheckIfNeedBack())
            HideOldNodes();
    }

    private static void OtherPageShowed()
    {
        if (m_currentPageNodes is not { } nodes)
            return;
        // Hooks may close pages and shorten the list during the walk, so the index is checked
        // again before each call.
        for (var i = nodes.Count - 1; i >= 0; i--)
            if (i < nodes.Count)
                nodes[i].OnOtherPageShow();
    }

    private static void OtherPageHide()
    {
        if (m_currentPageNodes is not { } nodes)
            return;
        for (var i = nodes.Count - 1; i >= 0; i--)
            if (i < nodes.Count)
                nodes[i].OnOtherPageHide();
    }

    private static string KeyOf<T>() => typeof(T).FullName ?? typeof(T).Name;

    private static UIPage CachedOr<T>()
        where T : UIPage, new() => m_allPages?.GetValueOrDefault(KeyOf<T>()) ?? new T();

    /// <summary>
    /// The name must be the full type name, namespace included. Abstract classes, types not derived
    /// from UIPage and those without a public parameterless constructor fall through to a script
    /// page.
    /// </summary>
    private static UIPage PageByName(string pageName)
    {
        var type = typeof(UIPage).Assembly.GetType(pageName);
        if (
            type is { IsAbstract: false }
            && type.IsSubclassOf(typeof(UIPage))
            && type.GetConstructor(Type.EmptyTypes) is { } ctor
        )
            return (UIPage)ctor.Invoke(null);
        Log.Info(string.Format("GetUIPage script {0} not found, add UIPageLua", pageName));
        var lua = new UIPageLua();
        lua.SetupLuaHooks(pageName);
        return lua;
    }
}
