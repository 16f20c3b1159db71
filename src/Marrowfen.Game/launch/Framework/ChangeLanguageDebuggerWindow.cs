/*
 * A press in OnDraw sets the language, saves it and raises a flag; the restart itself waits for
 * the next OnUpdate. That keeps it out of the drawing pass, where DebugGui is still laying out
 * rows.
 */
using System.Numerics;
using GameFramework;
using Marrowfen;

namespace Brimlet;

/// <summary>
/// A debugger window that switches the framework's language and restarts the framework with it. Nothing
/// registers it; a debugging build may.
/// </summary>
public sealed class ChangeLanguageDebuggerWindow : IDebuggerWindow
{
    private Vector2 m_ScrollPosition;
    /// <summary>
    /// Only the selected window gets OnUpdate, so if another tab is chosen first, the restart waits
    /// until this one is selected again.
    /// </summary>
    private bool m_NeedRestart;

    public void Initialize(params object[] args) { }

    public void Shutdown() { }

    public void OnEnter() { }

    public void OnLeave() { }

    public void OnUpdate(float elapsed, float realElapsed)
    {
        if (!m_NeedRestart)
            return;
        // Cleared before the restart, so one press asks for one restart even if this window goes
        // on being updated.
        m_NeedRestart = false;
        GameFrameworkRoot.Restart();
    }

    public void OnDraw()
    {
        m_ScrollPosition = DebugGui.BeginScrollView(m_ScrollPosition);
        DebugGui.Label("<b>Change Language</b>");
        DebugGui.BeginVertical();
        if (DebugGui.Button("Chinese Simplified", 30))
            Choose(FrameworkLanguage.ChineseSimplified);
        if (DebugGui.Button("Chinese Traditional", 30))
            Choose(FrameworkLanguage.ChineseTraditional);
        if (DebugGui.Button("English", 30))
            Choose(FrameworkLanguage.English);
        DebugGui.EndVertical();
        DebugGui.EndScrollView();
    }

    private void Choose(FrameworkLanguage language)
    {
        GameEntry.Localization.Language = language;
        SaveLanguage();
    }

    /// <summary>
    /// Stores the enum member's name, such as "English", not its number, so renaming a member
    /// changes what is stored.
    /// </summary>
    private void SaveLanguage()
    {
        // Kept as the framework setting "Setting.Language".
        GameEntry.Setting.SetString(
            LocalizationComponent.LanguageSetting,
            GameEntry.Localization.Language.ToString()
        );
        GameEntry.Setting.Save();
        m_NeedRestart = true;
    }
}
