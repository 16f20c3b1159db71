using Marrowfen.Engine;

namespace Marrowfen;

/// <summary>Kept across scenes; its formulas are static and use no instance state.</summary>
public sealed partial class MathUtil : MonoSingleton<MathUtil>
{
    protected override void OnCreated() => Node.KeepAcrossScenes();
}
