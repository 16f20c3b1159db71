namespace Marrowfen.Engine;

/// <summary>Names for the 32 layers, and masks built from them. The game names its own layers at start-up.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int UI = 5;
    public const int All = ~0;

    private static readonly string?[] s_names = new string?[32];

    static Layers()
    {
        s_names[Default] = "Default";
        s_names[UI] = "UI";
    }

    public static void Name(int layer, string name)
    {
        if ((uint)layer > 31)
            throw new ArgumentOutOfRangeException(nameof(layer));
        s_names[layer] = name;
    }

    /// <summary>The layer with this name, or -1.</summary>
    public static int IndexOf(string name) => Array.IndexOf(s_names, name);

    public static string? NameOf(int layer) => (uint)layer <= 31 ? s_names[layer] : null;

    /// <summary>A mask of the named layers; unknown names add nothing.</summary>
    public static int Mask(params ReadOnlySpan<string> names)
    {
        var mask = 0;
        foreach (var name in names)
            if (IndexOf(name) is >= 0 and var i)
                mask |= 1 << i;
        return mask;
    }

    public static int MaskOf(params ReadOnlySpan<int> layers)
    {
        var mask = 0;
        foreach (var layer in layers)
            mask |= 1 << layer;
        return mask;
    }

    public static bool InMask(int layer, int mask) => (mask & (1 << layer)) != 0;
}
