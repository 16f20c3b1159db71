namespace Brimlet.UI;

/// <summary>Which layer a page sits in, and how it takes part in the stack rules.</summary>
public enum UIType
{
    Normal = 0,
    Fixed = 1,
    PopUp = 2,
    None = 3,
    SubPanel = 4,
}

public enum UIMode
{
    DoNothing = 0,
    HideOther = 1,
    NeedBack = 2,
    NoNeedBack = 3,
}

/// <summary>Recorded for the page's description only; blockers and backdrops live in the page's own layout.</summary>
public enum UICollider
{
    None = 0,
    Normal = 1,
    WithBg = 2,
}

/// <summary>Optional data binder of a page: refreshed on show, cleared on hide.</summary>
public abstract class UIDate
{
    public abstract void Reflesh();

    public abstract void ClearDate();
}

/// <summary>The one-time flag every typed page constructor sets.</summary>
public sealed class UIBind : Marrowfen.Engine.Component
{
    public static bool isBind { get; private set; }

    public static void Bind()
    {
        if (!isBind)
            isBind = true;
    }
}
