using System.Reflection;
using System.Reflection.Emit;

namespace Marrowfen.Dev.Seams;

/// <summary>
/// Finds the module's hooks (static delegate properties and fields that others may set) and tells which would
/// quietly do nothing if called: null, still at an unjoined default, or a body that only returns a constant.
/// </summary>
public static class SeamCheck
{
    /// <summary>How many hooks <paramref name="assembly"/> has.</summary>
    public static int Count(Assembly assembly) => Hook.All(assembly).Length;

    /// <summary>One line for each hook of <paramref name="assembly"/> that would do nothing now.</summary>
    public static IReadOnlyList<string> Silent(Assembly assembly) =>
        [.. Hook.All(assembly).Select(h => h.Silence()).OfType<string>()];

    /// <summary>Whether calling <paramref name="value"/> would do nothing: see <see cref="SeamCheck"/>.</summary>
    public static bool IsSilent(Delegate value) => Hook.IsSilent(value);

    /// <summary>A static delegate property or field of the module that others may set.</summary>
    private sealed class Hook(MemberInfo member)
    {
        public string Name => $"{member.DeclaringType!.FullName}.{member.Name}";

        public Delegate? Value =>
            (Delegate?)(
                member is PropertyInfo p ? p.GetValue(null) : ((FieldInfo)member).GetValue(null)
            );

        public static Hook[] All(Assembly assembly)
        {
            const BindingFlags Static =
                BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
            var hooks = new List<Hook>();
            // Open generic types hold no values, and the compiler's own caches of lambdas are no hooks.
            foreach (
                var type in assembly
                    .GetTypes()
                    .Where(t => !t.ContainsGenericParameters && !t.Name.StartsWith('<'))
            )
            {
                foreach (var p in type.GetProperties(Static))
                    if (
                        IsDelegate(p.PropertyType)
                        && p.SetMethod is { IsPrivate: false, IsFamily: false }
                    )
                        hooks.Add(new Hook(p));
                foreach (var f in type.GetFields(Static))
                    if (
                        IsDelegate(f.FieldType)
                        && !f.IsInitOnly
                        && (f.IsPublic || f.IsAssembly)
                        && !f.IsDefined(
                            typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute)
                        )
                    )
                        hooks.Add(new Hook(f));
            }
            return [.. hooks];
        }

        private static bool IsDelegate(Type type) => typeof(Delegate).IsAssignableFrom(type);

        /// <summary>Why the hook would do nothing if called now, or null when it does its work.</summary>
        public string? Silence() =>
            Value switch
            {
                null => $"{Name}: nobody joined it",
                { } d when d.GetInvocationList().Any(e => Seam.UnjoinedName(e) is not null) =>
                    $"{Name}: still unjoined",
                { } d when IsSilent(d) => $"{Name}: defaults to doing nothing",
                _ => null,
            };

        /// <summary>
        /// An unjoined default, or a method whose body only returns a constant (nothing, false, zero, null,
        /// an empty list or a tuple of those).
        /// </summary>
        public static bool IsSilent(Delegate value) =>
            value
                .GetInvocationList()
                .All(d => Seam.UnjoinedName(d) is not null || OnlyReturnsConstant(d.Method));

        private static bool OnlyReturnsConstant(MethodInfo method)
        {
            if (method is DynamicMethod || method.GetMethodBody()?.GetILAsByteArray() is not { } il)
                return false;
            for (var i = 0; i < il.Length; )
            {
                var op = il[i++];
                switch (op)
                {
                    case 0x00 or 0x2A or 0x14 or (>= 0x15 and <= 0x1E): // nop, ret, ldnull, ldc.i4.m1..8
                    case >= 0x06 and <= 0x0D: // ldloc.0-3, stloc.0-3
                        break;
                    case 0x1F or 0x11 or 0x12 or 0x13 or 0x2B: // ldc.i4.s, ldloc.s, ldloca.s, stloc.s, br.s
                        i += 1;
                        break;
                    case 0x20 or 0x22 or 0x38: // ldc.i4, ldc.r4, br
                        i += 4;
                        break;
                    case 0x21 or 0x23: // ldc.i8, ldc.r8
                        i += 8;
                        break;
                    case 0x6A: // conv.i8
                        break;
                    case 0x28 or 0x73: // call, newobj: only of an empty array or a value tuple
                        var callee = method.Module.ResolveMethod(
                            BitConverter.ToInt32(il, i),
                            method.DeclaringType?.GetGenericArguments(),
                            method.IsGenericMethod ? method.GetGenericArguments() : null
                        );
                        i += 4;
                        if (!EmptyValue(callee))
                            return false;
                        break;
                    case 0xFE when i < il.Length && il[i] == 0x15: // initobj
                        i += 5;
                        break;
                    default:
                        return false;
                }
            }
            return true;
        }

        private static bool EmptyValue(MethodBase? callee) =>
            callee is not null
            && (
                (callee.Name == nameof(Array.Empty) && callee.DeclaringType == typeof(Array))
                || callee.DeclaringType?.FullName?.StartsWith("System.ValueTuple") == true
                || callee.DeclaringType?.FullName?.StartsWith("System.Nullable") == true
            );
    }
}
