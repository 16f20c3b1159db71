namespace Marrowfen.Engine.UI.Widgets;

/// <summary>
/// A widget's notice with an ordered list of listeners. Listeners may add or remove listeners while it fires;
/// those changes take effect from the next firing. One failing listener is logged and the rest still run.
/// </summary>
public class WidgetEvent
{
    private readonly List<Action> _listeners = [];
    private Action[] _firing = [];
    private bool _changed = true;

    public int Count => _listeners.Count;

    public void AddListener(Action listener)
    {
        _listeners.Add(listener);
        _changed = true;
    }

    public void RemoveListener(Action listener)
    {
        if (_listeners.Remove(listener))
            _changed = true;
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _changed = true;
    }

    public void Invoke()
    {
        if (_changed)
        {
            _firing = [.. _listeners];
            _changed = false;
        }
        foreach (var listener in _firing)
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}

/// <summary>A widget's notice carrying a value, such as a slider's new value.</summary>
public class WidgetEvent<T>
{
    private readonly List<Action<T>> _listeners = [];
    private Action<T>[] _firing = [];
    private bool _changed = true;

    public int Count => _listeners.Count;

    public void AddListener(Action<T> listener)
    {
        _listeners.Add(listener);
        _changed = true;
    }

    public void RemoveListener(Action<T> listener)
    {
        if (_listeners.Remove(listener))
            _changed = true;
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _changed = true;
    }

    public void Invoke(T value)
    {
        if (_changed)
        {
            _firing = [.. _listeners];
            _changed = false;
        }
        foreach (var listener in _firing)
        {
            try
            {
                listener(value);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}
