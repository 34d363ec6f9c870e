using Engine;
using Game.Default;

namespace Game.Chat;

/// <summary>Hands objects set up in the chat room's scene to the scripts by name.</summary>
public class Convenient : Component
{
    /// <summary>The objects, filled in the scene.</summary>
    public List<object?> convenient = [];

    [NonSerialized]
    private Dictionary<string, object>? array;

    /// <summary>Name to object, built from the list on first use.</summary>
    public Dictionary<string, object> array1 => array ??= ConvenientLookup.Build(convenient);

    /// <summary>The object of that name when its exact type is <typeparamref name="T"/>, else none (logged).</summary>
    public T? GetObject<T>(string name) where T : class
    {
        if (!array1.TryGetValue(name, out var found))
        {
            Log.Error(string.Format("未包含当前key：{0}       {1}", typeof(T), name));
            return null;
        }
        if (found.GetType() != typeof(T))
        {
            Log.Error(string.Format("当前类型不匹配，所需要的:{0}，   内存所有的：{1}     资源名字: {2}", typeof(T), found.GetType(), name));
            return null;
        }
        return (T)found;
    }

    public List<T?> GetList<T>(IEnumerable<string> names) where T : class => names.Select(GetObject<T>).ToList();
}
