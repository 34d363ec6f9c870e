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
    public T? GetObject<T>(string name) where T : class => ConvenientLookup.Find<T>(array1, name, nameMismatch: true);

    public List<T?> GetList<T>(IEnumerable<string> names) where T : class => names.Select(GetObject<T>).ToList();

    /// <summary>
    /// The scripts' form of <see cref="GetObject{T}"/>, with the type as a value (Lua has no type arguments):
    /// <c>convenient:GetObject('BtnOk', typeof(Engine.UI.Button))</c>.
    /// </summary>
    public object? GetObject(string name, Type type) => ConvenientLookup.Find(array1, name, type, nameMismatch: true);

    /// <summary>The scripts' form of <see cref="GetList{T}"/>: <c>convenient:GetList(typeof(Engine.UI.Text), 'Gold', 'Bank')</c>.</summary>
    public List<object?> GetList(Type type, params string[] names) => names.Select(name => GetObject(name, type)).ToList();
}
