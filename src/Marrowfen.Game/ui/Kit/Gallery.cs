using System.Reflection;
using Marrowfen.Engine;

namespace Marrowfen;

/// <summary>
/// Marks a static method that sets up one gallery picture: <c>static void Name(GalleryStage stage)</c>.
/// The gallery finds every marked method in the game's assemblies, so a page registers itself beside its
/// layout. The name is the page's class name or the scene's name; it becomes the picture's file name.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class GalleryAttribute(string name) : Attribute
{
    public string Name { get; } = name;

    /// <summary>Drawn on the tall canvas (the home and store scenes).</summary>
    public bool Portrait { get; init; }

    /// <summary>A picture size of the entry's own, in pixels; 0 takes the gallery's size.</summary>
    public int Width { get; init; }

    public int Height { get; init; }

    /// <summary>
    /// The page writes its texts once, when shown, and keeps them through a change of language (a tip that
    /// types itself out); checks build it afresh in each language.
    /// </summary>
    public bool TextsOnShow { get; init; }
}

/// <summary>What an entry gets to build its picture: a fresh scene, the display language and a clock.</summary>
public sealed class GalleryStage(EngineHost host, Node root, Language language)
{
    public EngineHost Host { get; } = host;

    /// <summary>The node under which the entry puts its page; it fills the canvas.</summary>
    public Node Root { get; } = root;

    public Language Language { get; } = language;

    /// <summary>Seconds of game time the gallery runs before it takes the picture, for tweens to settle.</summary>
    public float SettleSeconds { get; set; } = 0.5f;
}

public sealed record GalleryEntry(string Name, bool Portrait, Action<GalleryStage> Build)
{
    /// <summary>The entry's own picture size, when it asks for one.</summary>
    public (int Width, int Height)? Size { get; init; }

    /// <inheritdoc cref="GalleryAttribute.TextsOnShow"/>
    public bool TextsOnShow { get; init; }
}

public static class Gallery
{
    /// <summary>Every marked method in the given assemblies, sorted by name.</summary>
    public static IReadOnlyList<GalleryEntry> Discover(IEnumerable<Assembly> assemblies)
    {
        var entries = new List<GalleryEntry>();
        foreach (var assembly in assemblies)
        foreach (var type in SafeTypes(assembly))
        foreach (
            var method in type.GetMethods(
                BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic
            )
        )
        foreach (var mark in method.GetCustomAttributes<GalleryAttribute>())
        {
            var parameters = method.GetParameters();
            if (parameters.Length != 1 || parameters[0].ParameterType != typeof(GalleryStage))
                throw new InvalidOperationException(
                    $"Gallery entry {type.Name}.{method.Name} must take one GalleryStage."
                );
            var build = method.CreateDelegate<Action<GalleryStage>>();
            entries.Add(
                new GalleryEntry(mark.Name, mark.Portrait, build)
                {
                    Size = mark.Width > 0 && mark.Height > 0 ? (mark.Width, mark.Height) : null,
                    TextsOnShow = mark.TextsOnShow,
                }
            );
        }
        var duplicate = entries.GroupBy(e => e.Name).FirstOrDefault(g => g.Count() > 1);
        if (duplicate is not null)
            throw new InvalidOperationException($"Two gallery entries are named {duplicate.Key}.");
        return [.. entries.OrderBy(e => e.Name, StringComparer.Ordinal)];
    }

    /// <summary>Our own assemblies among those loaded, plus the game's.</summary>
    public static IEnumerable<Assembly> GameAssemblies() =>
        AppDomain
            .CurrentDomain.GetAssemblies()
            .Append(typeof(Gallery).Assembly)
            .Distinct()
            .Where(a =>
                a.GetName().Name?.StartsWith("Marrowfen", StringComparison.Ordinal) == true
            );

    private static IEnumerable<Type> SafeTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.OfType<Type>();
        }
    }
}
