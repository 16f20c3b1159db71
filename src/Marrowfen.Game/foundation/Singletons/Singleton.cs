using System.Reflection;

namespace Marrowfen;

/// <summary>
/// A manager that lives for the whole process, made on first use through its non-public parameterless
/// constructor so that nobody else can make a second one.
/// </summary>
public abstract class Singleton<T>
    where T : Singleton<T>
{
    private static T? _instance;

    public static T Instance => _instance ?? Create();

    /// <summary>Runs once, right after the instance is stored, so it may ask for <see cref="Instance"/> itself.</summary>
    protected virtual void InitSingleton() { }

    private static T Create()
    {
        var constructor =
            typeof(T).GetConstructor(
                BindingFlags.Instance | BindingFlags.NonPublic,
                Type.EmptyTypes
            ) ?? throw new InvalidOperationException("没有私有的构造方法");
        var instance = (T)constructor.Invoke(null);
        _instance = instance;
        instance.InitSingleton();
        return instance;
    }
}
