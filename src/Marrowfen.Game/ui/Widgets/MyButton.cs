using Marrowfen.Engine;

namespace Marrowfen;

/// <summary>
/// The game's click button: plays its click sound and resets the idle time on every click.
/// </summary>
public class MyButton : Component
{
    private readonly List<Action> _clicks = [];

    /// <summary>Seconds of the process's idle time; every click of any button resets it.</summary>
    public static float NoOperateTime { get; set; }

    public void AddClick(Action action)
    {
        if (!_clicks.Contains(action))
            _clicks.Add(action);
    }

    public void RemoveClick(Action action) => _clicks.Remove(action);

    /// <summary>What a press and release over the button does.</summary>
    public void Click()
    {
        NoOperateTime = 0;
        foreach (var click in _clicks.ToArray())
            click();
    }
}
