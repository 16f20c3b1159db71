namespace Marrowfen;

/// <summary>Percent escapes for texts carried inside addresses.</summary>
public static class WebUtility
{
    /// <summary>Escapes every character outside the unreserved set, as UTF-8 bytes.</summary>
    public static string EscapeString(string text) => Uri.EscapeDataString(text);

    /// <summary>Decodes percent escapes; a malformed escape stays as it is.</summary>
    public static string UnescapeString(string text) => Uri.UnescapeDataString(text);
}
