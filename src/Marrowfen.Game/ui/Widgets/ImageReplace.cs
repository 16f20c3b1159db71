using Marrowfen.Engine;

namespace Marrowfen;

/// <summary>Swaps a page's pictures for the display language's own when the page is made.</summary>
public sealed class ImageReplace : Component;
