using Marrowfen.Engine;

namespace Marrowfen;

/// <summary>What a label shows: a text id, up to three arguments, and whether it keeps its own font.</summary>
public sealed class TextInfo : Component
{
    public string id = "";
    public bool isLockFont;
    public string arg0 = "";
    public string arg1 = "";
    public string arg2 = "";

    public override string ToString() => $"id:{id}  arg0:{arg0}  arg1:{arg1}  arg2:{arg2}";
}
