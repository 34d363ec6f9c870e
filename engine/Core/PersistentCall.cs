using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// One stored call of a <see cref="PersistentEvent"/> or a button's click: a public instance method (or property setter)
/// of the target component that takes no argument or exactly the one fixed argument.
/// </summary>
public sealed class PersistentCall
{
    private static readonly ConcurrentDictionary<(Type, string, PersistentArgument), MethodInfo?> Methods = new();

    public Component? Target;
    public string MethodName = "";
    public PersistentArgument Argument;
    public string StringArgument = "";
    public int IntArgument;
    public float FloatArgument;
    public bool BoolArgument;

    /// <summary>Calls the method; a missing or destroyed target or an unknown method is logged and skipped.</summary>
    public void Invoke()
    {
        if (Target is null || Target.IsDestroyed) return;
        var method = Find(Target.GetType(), MethodName, Argument);
        if (method is null)
        {
            Log.Warning($"event: {Target.GetType().Name} has no public method {MethodName}({Argument}) to call");
            return;
        }
        try
        {
            method.Invoke(Target, Argument switch
            {
                PersistentArgument.None => null,
                PersistentArgument.String => [StringArgument],
                PersistentArgument.Int => [IntArgument],
                PersistentArgument.Float => [FloatArgument],
                _ => [BoolArgument],
            });
        }
        catch (TargetInvocationException ex)
        {
            Log.Exception(ex.InnerException ?? ex, $"event call {Target.GetType().Name}.{MethodName}");
        }
    }

    internal PersistentCall CopyFor(CloneContext context)
    {
        var copy = (PersistentCall)MemberwiseClone();
        copy.Target = Target is null ? null : context.Map(Target);
        return copy;
    }

    private static MethodInfo? Find(Type type, string name, PersistentArgument argument) =>
        Methods.GetOrAdd((type, name, argument), static key =>
        {
            var (t, n, a) = key;
            var parameter = a switch
            {
                PersistentArgument.None => null,
                PersistentArgument.String => typeof(string),
                PersistentArgument.Int => typeof(int),
                PersistentArgument.Float => typeof(float),
                _ => typeof(bool),
            };
            Type[] types = parameter is null ? [] : [parameter];
            var m = t.GetMethod(n, BindingFlags.Instance | BindingFlags.Public, types);
            // methods of object itself are not targets
            return m is null || m.DeclaringType == typeof(object) || m.IsGenericMethodDefinition ? null : m;
        });
}
