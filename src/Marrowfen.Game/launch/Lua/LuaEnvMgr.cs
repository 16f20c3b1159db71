/*
 * Runs Lua scripts in one shared NLua state and gives each script object or component a global
 * table of its own. LuaEnvMgr owns the state, the searcher that feeds require from shipped
 * resources, and the load-and-run step; LuaObject and LuaComponent each hold a sandbox from it and
 * find script functions there by name. Names a sandbox lacks are read from the shared globals,
 * while globals a script assigns stay in its sandbox. LuaComponent also drives the paced garbage
 * collection from its frames. LuaExtension reads and writes nested tables by dotted path.
 */
using System.Text;
using Brimlet.UI;
using Marrowfen.Engine;
using Marrowfen.Engine.Assets;
using NLua;

namespace Marrowfen;

/// <summary>A global of a temporary sandbox.</summary>
public sealed class LuaInjection(string name, object? value)
{
    public string name { get; } = name;
    public object? value { get; } = value;

    public static LuaInjection New(string name, object? value) => new(name, value);
}

/// <summary>
/// The module's one Lua state. Scripts come only from what shipped with the build: downloaded packs are
/// checked by length and a 32-bit hash, which is no proof of origin, so they never supply code.
/// </summary>
public sealed class LuaEnvMgr : Singleton<LuaEnvMgr>
{
    public const float GCInterval = 1.0f;
    public static float lastGCTime;
    private readonly Lua m_luaEnv;

    private LuaEnvMgr()
    {
        m_luaEnv = new Lua();
        m_luaEnv.State.Encoding = Encoding.UTF8;
        // The searcher below looks this global up each time require runs, so it must stay set for
        // the life of the state. Position 2 puts the searcher after the preload one and ahead of
        // the file searchers; a nil result passes the name on to the next, and mode "t" refuses
        // precompiled chunks.
        m_luaEnv["__marrowfen_load"] = (Func<string, string?>)LoadModule;
        m_luaEnv.DoString(
            """
            table.insert(package.searchers, 2, function(name)
              local text = __marrowfen_load(name)
              if text == nil then return nil end
              return load(text, name, "t")
            end)
            """
        );
    }

    /// <summary>Whether a resource path is a script, which only the shipped resources may serve.</summary>
    public static bool IsScriptPath(string path) =>
        path.StartsWith("Lua/", StringComparison.OrdinalIgnoreCase)
        || path.EndsWith(".lua.txt", StringComparison.OrdinalIgnoreCase)
        || path.EndsWith(".lua", StringComparison.OrdinalIgnoreCase);

    /// <summary>The shipped resources, beneath any pack overlay.</summary>
    public static IAssetSource? ShippedAssets =>
        EngineHost.CurrentOrNull?.Assets is PackAssetSource packs
            ? packs.Base
            : EngineHost.CurrentOrNull?.Assets;

    public static string? ReadScript(string path) =>
        ShippedAssets?.ReadAllBytes(path) is { } bytes ? Encoding.UTF8.GetString(bytes) : null;

    /// <summary>
    /// The name is used as given, dots included: require("foo.lua") tries Lua/foo.lua.txt, then
    /// foo.lua.txt.
    /// </summary>
    private static string? LoadModule(string name) =>
        ReadScript("Lua/" + name + ".txt") ?? ReadScript(name + ".txt");

    public Lua GetLuaEnv() => m_luaEnv;

    /// <summary>
    /// Runs in the shared globals, so a global set here becomes visible to the sandboxes through
    /// their __index.
    /// </summary>
    public object[] DoString(string text) => m_luaEnv.DoString(text, "chunk");

    public object[] DoString(string text, LuaInjection[] injections)
    {
        // A fresh sandbox for each call keeps injected names out of the shared globals. On a
        // duplicate name the last injection wins.
        var sandbox = NewSandbox();
        foreach (var injection in injections)
            sandbox[injection.name] = injection.value;
        return Run(text, "temp", sandbox);
    }

    /// <summary>
    /// Only missing keys reach _G. Assigning a global stays local, but changing the contents of a
    /// shared table such as string is seen everywhere.
    /// </summary>
    public LuaTable NewSandbox() =>
        (LuaTable)m_luaEnv.DoString("return setmetatable({}, { __index = _G })")[0];

    public object[] Run(string text, string chunkName, LuaTable sandbox)
    {
        // Lua's own load is used because its fourth argument makes the sandbox the chunk's
        // environment.
        var load = (LuaFunction)m_luaEnv["load"];
        var chunk = load.Call(text, chunkName, "t", sandbox);
        // load returns a function, or nil followed by a message; the second form becomes an
        // exception carrying that message and the chunk name.
        if (chunk is not [LuaFunction body, ..])
            throw new NLua.Exceptions.LuaScriptException(
                chunk is [_, string error, ..] ? error : "load failed",
                chunkName
            );
        return body.Call();
    }

    /// <summary>
    /// Callable every frame from many components: the static timestamp lets one collection step
    /// through per interval. With the last step at 10.0, a call at 10.9 returns and one at 11.1
    /// steps.
    /// </summary>
    public void GC()
    {
        var now = (float)(EngineHost.CurrentOrNull?.Time.Time ?? 0);
        if (now - lastGCTime <= GCInterval)
            return;
        m_luaEnv.DoString("collectgarbage('step')");
        lastGCTime = now;
    }
}

/// <summary>A free-standing script object with a sandbox of its own.</summary>
public sealed class LuaObject : IDisposable
{
    private LuaTable? m_scriptEnv = LuaEnvMgr.Instance.NewSandbox();
    public bool disposed { get; private set; }

    /// <summary>
    /// Script access goes through here, so using a disposed object throws instead of touching a
    /// released table.
    /// </summary>
    private LuaTable Env =>
        disposed || m_scriptEnv is null
            ? throw new ObjectDisposedException("LuaObject", "LuaObject is disposed")
            : m_scriptEnv;

    public object[] DoString(string text, string chunkName) =>
        LuaEnvMgr.Instance.Run(text, chunkName, Env);

    public object[] DoScript(string scriptName)
    {
        // Taken first, so a disposed object fails as disposed before any script is looked for.
        var env = Env;
        var text =
            LuaEnvMgr.ReadScript("Lua/" + scriptName + ".lua.txt")
            ?? throw new FileNotFoundException($"script {scriptName} is not part of the build");
        return LuaEnvMgr.Instance.Run(text, scriptName, env);
    }

    /// <summary>
    /// Null can mean a missing function, a function that returned nothing, or a nil first result.
    /// </summary>
    public object? HandleMsg(string name, params object?[] args) =>
        InvokeMethod(name, args) is [var first, ..] ? first : null;

    public object[]? InvokeMethod(string name, params object?[] args)
    {
        if (Env[name] is LuaFunction function)
            return function.Call(args);
        Logger.LogError(nameof(LuaObject), "InvokeMethod function not found {0}", name);
        return null;
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        m_scriptEnv?.Dispose();
        m_scriptEnv = null;
    }
}

/// <summary>A script component: the script's Start, Update and OnDestroy run with the node's.</summary>
public sealed class LuaComponent : Component
{
    public string luaScript = "";
    public string scriptName = "chunk";
    private LuaTable? m_scriptEnv;
    private LuaFunction? m_luaStart;
    private LuaFunction? m_luaUpdate;
    private LuaFunction? m_luaOnDestroy;

    protected override void OnCreated()
    {
        var lua = LuaEnvMgr.Instance;
        m_scriptEnv = lua.NewSandbox();
        // Set before the script runs, so its top-level code can already use self.
        m_scriptEnv["self"] = this;
        lua.Run(luaScript, scriptName, m_scriptEnv);
        // Fetched once: a script that reassigns Update later still has the first function called.
        // A missing or non-function value gives null, and that hook is skipped.
        m_luaStart = m_scriptEnv["Start"] as LuaFunction;
        m_luaUpdate = m_scriptEnv["Update"] as LuaFunction;
        m_luaOnDestroy = m_scriptEnv["OnDestroy"] as LuaFunction;
    }

    protected override void OnStart() => m_luaStart?.Call();

    protected override void OnFrame()
    {
        m_luaUpdate?.Call();
        LuaEnvMgr.Instance.GC();
    }

    protected override void OnDestroyed()
    {
        // The script's handler runs while its sandbox is still alive; only then are the references
        // dropped and the table released.
        m_luaOnDestroy?.Call();
        m_luaStart = m_luaUpdate = m_luaOnDestroy = null;
        m_scriptEnv?.Dispose();
        m_scriptEnv = null;
    }

    public object? HandleMsg(string name, params object?[] args) =>
        InvokeMethod(name, args) is [var first, ..] ? first : null;

    public object[]? InvokeMethod(string name, params object?[] args)
    {
        // After destruction the sandbox is null, so this logs and returns null, where LuaObject
        // would throw.
        if (m_scriptEnv?[name] is LuaFunction function)
            return function.Call(args);
        Logger.LogError(nameof(LuaComponent), "InvokeMethod function not found {0}", name);
        return null;
    }
}

/// <summary>Operations on Lua tables by dotted path.</summary>
public static class LuaExtension
{
    /// <summary>
    /// The type must match exactly: asking for int when the value arrives as double gives the
    /// fallback.
    /// </summary>
    public static T GetInPathOrDefault<T>(this LuaTable table, string path, T fallback) =>
        Walk(table, path) is T value ? value : fallback;

    /// <summary>
    /// A stored false counts as present; only nil or a broken path is absent.
    /// </summary>
    public static bool ContainsPath(this LuaTable table, string path) =>
        Walk(table, path) is not null;

    public static void SetInPathOrCreate(this LuaTable table, string path, object? value)
    {
        var keys = path.Split('.');
        var current = table;
        foreach (var key in keys[..^1])
        {
            // A missing or non-table step is replaced by a new table. On an empty table, "a.b.c"
            // creates a and a.b, then sets c.
            if (current[key] is not LuaTable next)
            {
                next = (LuaTable)LuaEnvMgr.Instance.GetLuaEnv().DoString("return {}")[0];
                current[key] = next;
            }
            current = next;
        }
        current[keys[^1]] = value;
    }

    public static T GetOrDefault<T>(this LuaTable table, string key, T fallback) =>
        table[key] is T value ? value : fallback;

    private static object? Walk(LuaTable table, string path)
    {
        object? current = table;
        foreach (var key in path.Split('.'))
        {
            // For "a.b" where a is 5, the second round finds a number rather than a table and the
            // walk ends in null.
            if (current is not LuaTable t)
                return null;
            current = t[key];
        }
        return current;
    }
}
