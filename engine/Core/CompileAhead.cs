using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Compiles the code of a class on a worker before it first runs: a show that starts its busiest part some
/// seconds in has its methods (its routines' too) ready then, instead of compiling them inside that frame.
/// </summary>
public static class CompileAhead
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>Starts compiling every method of <paramref name="type"/> and of the classes nested in it (routines, lambdas).</summary>
    public static Task<int> Start(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return Task.Run(() => Compile(type));
    }

    /// <summary>Compiles the methods of the type and its nested types now; open generic ones are left to their first use.</summary>
    public static int Compile(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var compiled = 0;
        foreach (var method in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
        {
            if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() is null) continue;
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
            compiled++;
        }
        // the methods of a generic nested class hold open parameters and are left out above
        foreach (var nested in type.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic)) compiled += Compile(nested);
        return compiled;
    }
}
