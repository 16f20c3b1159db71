/*
 * Builds an event or page-view record and hands it to the host as JSON text. A record starts with
 * a type and a uri, the chained AddParam overloads fill its parameter object, and StaticData
 * serializes the whole, logs it and passes it to SystemBinder. TrackPage runs that path in one
 * call for a page view.
 */
using System.Text.Json.Nodes;
using Marrowfen;
using Marrowfen.Engine.Data;
using UnityCallNative;

namespace NativeBind.Statics;

public static class StaticsType
{
    public const int TypeEvent = 1;
    public const int TypePage = 2;
}

/// <summary>A statistics record handed to the host: an event or a page view.</summary>
public sealed class StaticsInfo
{
    private readonly JsonObject _params = [];

    public StaticsInfo(string uri)
        : this(StaticsType.TypeEvent, uri) { }

    public StaticsInfo(int type, string uri)
    {
        this.type = type;
        this.uri = uri;
    }

    public int type { get; }
    public string uri { get; }

    public static StaticsInfo NewEvent(string eventName) => new(eventName);

    public static StaticsInfo NewPage() => new(StaticsType.TypePage, "AppView");

    public StaticsInfo AddParam(string key, string value) => Set(key, JsonValue.Create(value));

    public StaticsInfo AddParam(string key, int value) => Set(key, JsonValue.Create(value));

    public StaticsInfo AddParam(string key, long value) => Set(key, JsonValue.Create(value));

    public StaticsInfo AddParam(string key, double value) => Set(key, JsonValue.Create(value));

    public StaticsInfo AddParam(string key, float value) => Set(key, JsonValue.Create(value));

    public StaticsInfo AddParam(string key, bool value) => Set(key, JsonValue.Create(value));

    /// <summary>
    /// Takes values whose static type has no closer overload. Null is stored as a JSON null, so the
    /// key still appears; other values are kept as their ToString text.
    /// </summary>
    public StaticsInfo AddParam(string key, object? value) =>
        Set(key, value is null ? null : JsonValue.Create(value.ToString()));

    /// <summary>
    /// Assigning through the indexer replaces, so the last value given for a key wins.
    /// </summary>
    private StaticsInfo Set(string key, JsonNode? value)
    {
        _params[key] = value;
        return this;
    }

    /// <summary>
    /// The parameters are cloned because a JsonNode can have just one parent: attaching _params
    /// itself would make a second call throw.
    /// </summary>
    public string ToJson() =>
        JsonDynamic.Write(
            new JsonObject
            {
                ["type"] = type,
                ["uri"] = uri,
                ["paramData"] = _params.DeepClone(),
            }
        );

    public void StaticData()
    {
        var text = ToJson();
        Logger.LogDebug(nameof(StaticsInfo), "{0}", "static data  : " + text);
        SystemBinder.StaticsInfo(text);
    }

    public static void TrackPage(string url, string pageName, string fromSource)
    {
        var page = NewPage().AddParam("page_url", url).AddParam("page_name", pageName);
        if (!string.IsNullOrEmpty(fromSource))
            page.AddParam("from_source", fromSource);
        page.StaticData();
    }
}
