using System.Reflection;
using Engine;

namespace Game.Default;

/// <summary>The name table shared by the hall's and the chat room's <c>Convenient</c>.</summary>
internal static class ConvenientLookup
{
    /// <summary>
    /// Builds the table from the list in order, skipping empty and destroyed entries. A name that stands
    /// twice is logged as an error and ends the table there: the entries before it stay, the rest are left out.
    /// </summary>
    public static Dictionary<string, object> Build(IEnumerable<object?> entries)
    {
        var table = new Dictionary<string, object>(StringComparer.Ordinal);
        try
        {
            foreach (var entry in entries)
            {
                if (entry is null || entry is SceneObject { IsDestroyed: true } || entry is Component { IsDestroyed: true }) continue;
                var name = NameOf(entry);
                if (table.ContainsKey(name))
                    throw new ArgumentException(string.Format("含有相同的key  {0}       type:    {1}    ", name, entry.GetType()));
                table.Add(name, entry);
            }
        }
        catch (ArgumentException ex)
        {
            Log.Error(ex.ToString());
        }
        return table;
    }

    /// <summary>
    /// The object of that name in <paramref name="table"/> when its exact type is <typeparamref name="T"/>, else none,
    /// logged; the log line of a type mismatch names the entry too when <paramref name="nameMismatch"/> is set.
    /// </summary>
    public static T? Find<T>(Dictionary<string, object> table, string name, bool nameMismatch) where T : class =>
        (T?)Find(table, name, typeof(T), nameMismatch);

    /// <summary>The same with the type as a value: the form the scripts can call, which have no type arguments.</summary>
    public static object? Find(Dictionary<string, object> table, string name, Type type, bool nameMismatch)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!table.TryGetValue(name, out var found))
        {
            Log.Error(string.Format("未包含当前key：{0}       {1}", type, name));
            return null;
        }
        if (found.GetType() != type)
        {
            Log.Error(nameMismatch
                ? string.Format("当前类型不匹配，所需要的:{0}，   内存所有的：{1}     资源名字: {2}", type, found.GetType(), name)
                : string.Format("当前类型不匹配，所需要的:{0}，   内存所有的：{1}", type, found.GetType()));
            return null;
        }
        return found;
    }

    /// <summary>An engine object's name: an object's own, a component's object's, else a public Name of the asset.</summary>
    public static string NameOf(object entry) => entry switch
    {
        SceneObject o => o.Name,
        Component c => c.Object.Name,
        _ => entry.GetType().GetProperty("Name", BindingFlags.Public | BindingFlags.Instance)?.GetValue(entry) as string ?? "",
    };
}
