/*
 * Keeps the listeners of one event key and calls them in the order they were added. EventManager
 * finds a handler by name and argument count and calls the Invoke of that count. The handler
 * checks each raised argument with Fits, converts it with As, then runs the listeners
 * synchronously. An argument that does not fit is logged and ends the raise before a listener
 * runs, whereas a delegate of the wrong type throws when it is added or removed.
 */
using System.Runtime.CompilerServices;
using Marrowfen.Engine;

namespace Marrowfen;

/// <summary>
/// One key of the bus. Each subclass overrides only the arity it serves; the others do nothing, which is what a
/// raise that lands on a handler of another argument count gets.
/// </summary>
public abstract class HandlerBase(string eventName)
{
    /// <summary>
    /// The full bus key, count suffix included: a two-argument event "X" shows up in messages as
    /// "X_2".
    /// </summary>
    public string eventName { get; } = eventName;

    public virtual void Invoke() { }

    public virtual void Invoke<TA>(TA param1) { }

    public virtual void Invoke<TA, TB>(TA param1, TB param2) { }

    public virtual void Invoke<TA, TB, TC>(TA param1, TB param2, TC param3) { }

    public virtual void AddListener(Delegate listener) { }

    public virtual void RemoveListener(Delegate listener) { }

    public virtual int ListenerCount => 0;

    /// <summary>True when the raised value may go to a listener of <typeparamref name="TDeclared"/>: empty, or of exactly that type.</summary>
    protected static bool Fits<TRaised, TDeclared>(TRaised value)
    {
        if (value is null)
            return true;
        // Settles equal value types without boxing, and is needed for nullables: GetType on an
        // int? holding 5 gives int, so the check below would refuse int? for int?. Reference types
        // go on to the runtime check, where a string raised as object fits a string listener, but
        // a derived instance does not fit its base type.
        if (typeof(TRaised) == typeof(TDeclared) && typeof(TRaised).IsValueType)
            return true;
        return value.GetType() == typeof(TDeclared);
    }

    protected static TDeclared As<TRaised, TDeclared>(TRaised value)
    {
        // Reinterprets in place without boxing, which is valid only because both types are
        // identical. Otherwise the cast below relies on Fits having passed; null becomes the
        // declared type's default, such as 0 for int.
        if (typeof(TRaised) == typeof(TDeclared))
            return Unsafe.As<TRaised, TDeclared>(ref value);
        return value is null ? default! : (TDeclared)(object)value;
    }

    protected void ReportMismatch(string position, Type declared) =>
        Log.Error($"事件： {eventName}参数类型错误，{position}类型为： {TypeName(declared)}");

    private static string TypeName(Type type)
    {
        if (!type.IsGenericType)
            return type.Name;
        // Cuts the arity mark off the reflected name, so a Dictionary`2 of string and int reads
        // "Dictionary<String, Int32>".
        var name = type.Name[..type.Name.IndexOf('`')];
        return $"{name}<{string.Join(", ", type.GetGenericArguments().Select(TypeName))}>";
    }
}

/// <summary>The listener list shared by the four handler kinds.</summary>
public abstract class HandlerBase<TListener>(string eventName) : HandlerBase(eventName)
    where TListener : Delegate
{
    public readonly List<TListener> listenerLst = [];

    public override void AddListener(Delegate listener)
    {
        var typed = Typed(listener);
        // Delegates compare by target and method, so subscribing the same method of the same
        // object twice still gives one call per raise.
        if (!listenerLst.Contains(typed))
            listenerLst.Add(typed);
    }

    public override void RemoveListener(Delegate listener) => listenerLst.Remove(Typed(listener));

    public override int ListenerCount => listenerLst.Count;

    // Exact delegate types only: variance would let a listener of a base type slip under a typed key.
    private TListener Typed(Delegate listener) =>
        listener.GetType() == typeof(TListener)
            ? (TListener)listener
            : throw new ArgumentException(
                $"事件 {eventName} 的监听类型不符：需要 {typeof(TListener)}，得到 {listener.GetType()}",
                nameof(listener)
            );
}

public sealed class NoParamHandler(string eventName) : HandlerBase<Action>(eventName)
{
    public override void Invoke()
    {
        // By position over the live list: listeners added meanwhile run in this raise.
        for (var i = 0; i < listenerLst.Count; i++)
            listenerLst[i]();
    }
}

public sealed class OneParamHandler<T>(string eventName) : HandlerBase<Action<T>>(eventName)
{
    public override void Invoke<TA>(TA param1)
    {
        // Runs before the empty-list check, so a wrong argument type is reported even when nobody
        // listens.
        if (!Fits<TA, T>(param1))
        {
            ReportMismatch("param", typeof(T));
            return;
        }
        if (listenerLst.Count == 0)
            return;
        var value = As<TA, T>(param1);
        for (var i = 0; i < listenerLst.Count; i++)
            listenerLst[i](value);
    }
}

public sealed class TwoParamHandler<T1, T2>(string eventName)
    : HandlerBase<Action<T1, T2>>(eventName)
{
    public override void Invoke<TA, TB>(TA param1, TB param2)
    {
        if (!Fits<TA, T1>(param1))
        {
            ReportMismatch("param1", typeof(T1));
            return;
        }
        if (!Fits<TB, T2>(param2))
        {
            ReportMismatch("param2", typeof(T2));
            return;
        }
        if (listenerLst.Count == 0)
            return;
        var a = As<TA, T1>(param1);
        var b = As<TB, T2>(param2);
        for (var i = 0; i < listenerLst.Count; i++)
            listenerLst[i](a, b);
    }
}

public sealed class ThreeParamHandler<T1, T2, T3>(string eventName)
    : HandlerBase<Action<T1, T2, T3>>(eventName)
{
    public override void Invoke<TA, TB, TC>(TA param1, TB param2, TC param3)
    {
        if (!Fits<TA, T1>(param1))
        {
            ReportMismatch("param1", typeof(T1));
            return;
        }
        // Reached only if the first argument fits, so a raise reports at most one mismatch, the
        // leftmost.
        if (!Fits<TB, T2>(param2))
        {
            ReportMismatch("param2", typeof(T2));
            return;
        }
        if (!Fits<TC, T3>(param3))
        {
            ReportMismatch("param3", typeof(T3));
            return;
        }
        if (listenerLst.Count == 0)
            return;
        var a = As<TA, T1>(param1);
        var b = As<TB, T2>(param2);
        var c = As<TC, T3>(param3);
        for (var i = 0; i < listenerLst.Count; i++)
            listenerLst[i](a, b, c);
    }
}
