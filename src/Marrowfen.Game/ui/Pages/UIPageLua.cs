/*
 * Lets a script supply a page's behaviour. SetupLuaHooks loads the script, runs it once in its own
 * table and looks up the hook functions; the overrides then run the base method first and the
 * script's function after it. A hook the script doesn't define stays null and is skipped. If setup
 * fails, an error is logged and the page is left without hooks. A subscription made during setup
 * drives Update until UIOnDestroy ends it.
 */
using System.Text;
using Marrowfen.Engine;
using NLua;
using R3;

namespace Brimlet.UI;

/// <summary>
/// A page whose hooks are functions of a script "Lua/" + page name + ".lua.txt". The script runs in a table of
/// its own that falls back to the globals, sees the page as "self", and sets what the page needs (its template
/// path in particular) before the page is shown.
/// </summary>
public sealed class UIPageLua() : UIPage(UIType.Normal, UIMode.DoNothing, UICollider.WithBg)
{
    /// <summary>
    /// Assigned before the script is compiled, so it can be set even when the script then failed
    /// and no hook was bound.
    /// </summary>
    private LuaTable? m_scriptEnv;
    private LuaFunction? m_Constructor;
    private LuaFunction? m_Awake;
    private LuaFunction? m_Start;
    private LuaFunction? m_Update;
    private LuaFunction? m_Active;
    private LuaFunction? m_InitEventListener;
    private LuaFunction? m_ShowAnim;
    private LuaFunction? m_ShowPartNode;
    private LuaFunction? m_OnOtherPageShow;
    private LuaFunction? m_Refresh;
    private LuaFunction? m_Hide;
    private LuaFunction? m_HideAnim;
    private LuaFunction? m_HidePartNode;
    private LuaFunction? m_OnOtherPageHide;
    private LuaFunction? m_UIOnDestroy;
    /// <summary>
    /// The per-frame subscription behind OnUpdate, null until the script has loaded.
    /// </summary>
    private IDisposable? m_disposable;

    /// <summary>The script's own table of names.</summary>
    internal LuaTable? ScriptEnvironment => m_scriptEnv;

    /// <summary>The module's one Lua state, made on first use; a test may give a state of its own.</summary>
    public static Func<Lua>? LuaState { get; set; } =
        () => Marrowfen.LuaEnvMgr.Instance.GetLuaEnv();

    public void SetupLuaHooks(string pageName)
    {
        if (LuaState?.Invoke() is not { } lua)
        {
            Log.Error($"page script {pageName} cannot run: no Lua state");
            return;
        }
        var path = "Lua/" + pageName + ".lua.txt";
        if (EngineHost.Current.Assets?.ReadAllBytes(path) is not { } bytes)
        {
            Log.Error($"page script {path} is missing");
            return;
        }
        try
        {
            // Names the script defines land in this table, while names it doesn't find there are
            // read from the globals. Two pages can thus both define Start without clashing.
            m_scriptEnv = (LuaTable)lua.DoString("return setmetatable({}, { __index = _G })")[0];
            // Set before the body runs, so that top-level script code can already use the page.
            m_scriptEnv["self"] = this;
            m_scriptEnv["selfPage"] = this;
            var load = (LuaFunction)lua["load"];
            // Mode "t" accepts source text and refuses precompiled chunks. The page name labels
            // the chunk in Lua's error messages, and the table becomes its environment.
            var chunk = load.Call(Encoding.UTF8.GetString(bytes), pageName, "t", m_scriptEnv);
            // Lua's load doesn't raise on a syntax error: it returns nil and a message, which the
            // pattern picks out.
            if (chunk is not [LuaFunction body, ..])
                throw new InvalidOperationException(
                    chunk is [_, string error, ..] ? error : "load failed"
                );
            // Running the body is what defines the functions, so the hooks can be looked up only
            // after it.
            body.Call();
        }
        catch (Exception e)
        {
            Log.Error($"page script {path} failed: {e.Message}");
            return;
        }
        // Looked up once here; a script that reassigns one of these functions later still has the
        // first one called.
        m_Constructor = Hook("Constructor");
        m_Awake = Hook("Awake");
        m_Start = Hook("Start");
        m_Update = Hook("Update");
        m_Active = Hook("Active");
        m_InitEventListener = Hook("InitEventListener");
        m_ShowAnim = Hook("ShowAnim");
        m_ShowPartNode = Hook("ShowPartNode");
        m_OnOtherPageShow = Hook("OnOtherPageShow");
        m_Refresh = Hook("Refresh");
        m_Hide = Hook("Hide");
        m_HideAnim = Hook("HideAnim");
        m_HidePartNode = Hook("HidePartNode");
        m_OnOtherPageHide = Hook("OnOtherPageHide");
        m_UIOnDestroy = Hook("UIOnDestroy");
        // Runs each frame from now on, whether the page is shown or hidden.
        m_disposable = Observable.EveryUpdate().Subscribe(_ => OnUpdate());
        // Called last, with the hooks bound, and before the page is shown, so the script can still
        // set uiPath here.
        m_Constructor?.Call();
    }

    public void OnUpdate() => m_Update?.Call();

    public override void Awake(Node go)
    {
        base.Awake(go);
        m_Awake?.Call(go);
    }

    /// <summary>
    /// The base call may start ShowAnim, so the script's ShowAnim runs before its Active.
    /// </summary>
    public override void Active()
    {
        base.Active();
        m_Active?.Call();
    }

    public override void Start()
    {
        base.Start();
        m_Start?.Call();
    }

    public override void InitEventListener()
    {
        base.InitEventListener();
        m_InitEventListener?.Call();
    }

    public override void ShowAnim(bool playAudio = true)
    {
        base.ShowAnim(playAudio);
        m_ShowAnim?.Call(playAudio);
    }

    public override void ShowPartNode()
    {
        base.ShowPartNode();
        m_ShowPartNode?.Call();
    }

    public override void OnOtherPageShow()
    {
        base.OnOtherPageShow();
        m_OnOtherPageShow?.Call();
    }

    public override void Refresh()
    {
        base.Refresh();
        m_Refresh?.Call();
    }

    /// <summary>
    /// By the time the script's function runs, the page data is cleared and a hide tween may still
    /// be playing. It also runs when the page has no node, although the base method returns early
    /// then.
    /// </summary>
    public override void Hide()
    {
        base.Hide();
        m_Hide?.Call();
    }

    public override void HideAnim(bool playAudio = true)
    {
        base.HideAnim(playAudio);
        m_HideAnim?.Call(playAudio);
    }

    public override void HidePartNode()
    {
        base.HidePartNode();
        m_HidePartNode?.Call();
    }

    public override void OnOtherPageHide()
    {
        base.OnOtherPageHide();
        m_OnOtherPageHide?.Call();
    }

    /// <summary>
    /// The script's function runs after the base teardown, so sub-panels and cells are already
    /// gone. The subscription ends last, which stops further Update calls.
    /// </summary>
    public override void UIOnDestroy()
    {
        base.UIOnDestroy();
        m_UIOnDestroy?.Call();
        m_disposable?.Dispose();
        m_disposable = null;
    }

    /// <summary>
    /// A missing name or a value that isn't a function gives null.
    /// </summary>
    private LuaFunction? Hook(string hookName) => m_scriptEnv?[hookName] as LuaFunction;
}
