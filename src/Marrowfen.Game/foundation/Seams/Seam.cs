using System.Linq.Expressions;
using System.Runtime.CompilerServices;
using Marrowfen.Engine;

namespace Marrowfen;

/// <summary>
/// The default of a hook that the program's start-up joins to another area. Until it is joined, a call
/// logs an error naming the hook (once per hook) and then does what <paramref name="fallback"/> does, so a
/// feature left unjoined shows in the log instead of quietly doing nothing. Tests may still stand in by
/// setting the hook.
/// </summary>
public static class Seam
{
    private static readonly ConditionalWeakTable<Delegate, string> s_unjoined = new();

    /// <summary>
    /// An error-logging default for the hook <paramref name="member"/> of <paramref name="owner"/>, of the
    /// hook's own delegate type; a call returns what <paramref name="fallback"/> returns, or the default.
    /// </summary>
    public static T Unjoined<T>(
        string owner,
        T? fallback = null,
        [CallerMemberName] string member = ""
    )
        where T : Delegate
    {
        var name = $"{owner}.{member}";
        var invoke = typeof(T).GetMethod(nameof(Action.Invoke))!;
        var parameters = invoke
            .GetParameters()
            .Select(p => Expression.Parameter(p.ParameterType, p.Name))
            .ToArray();
        var warned = new Warning(name);
        Expression answer = fallback is null
            ? Expression.Default(invoke.ReturnType)
            : Expression.Invoke(Expression.Constant(fallback), parameters);
        var body = Expression.Block(
            invoke.ReturnType,
            Expression.Call(Expression.Constant(warned), Warning.SayMethod),
            answer
        );
        // Interpreted: it runs only on the faulty road, and compiling some 150 of them would slow the start.
        var hook = Expression.Lambda<T>(body, parameters).Compile(preferInterpretation: true);
        s_unjoined.AddOrUpdate(hook, name);
        return hook;
    }

    /// <summary>
    /// A hook that runs <paramref name="next"/> after what <paramref name="current"/> did, for a hook that
    /// several areas join; the first to join replaces the unjoined default.
    /// </summary>
    public static T Add<T>(T current, T next)
        where T : Delegate =>
        UnjoinedName(current) is not null ? next : (T)Delegate.Combine(current, next);

    /// <summary>The hook's name when <paramref name="hook"/> is an unjoined default, else null.</summary>
    public static string? UnjoinedName(Delegate? hook) =>
        hook is not null && s_unjoined.TryGetValue(hook, out var name) ? name : null;

    private sealed class Warning(string name)
    {
        public static readonly System.Reflection.MethodInfo SayMethod = typeof(Warning).GetMethod(
            nameof(Say)
        )!;

        private int _said;

        public void Say()
        {
            if (Interlocked.Exchange(ref _said, 1) == 0)
                Log.Error($"the hook {name} was called before start-up joined it");
        }
    }
}
