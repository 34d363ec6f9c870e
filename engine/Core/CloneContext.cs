using System.Collections;
using System.Reflection;

namespace Engine;

/// <summary>
/// A field value that knows how to copy itself for a cloned tree (persistent event wiring, lists of
/// references): the cloner calls it instead of sharing the value.
/// </summary>
public interface ICloneFixup
{
    object CloneFor(CloneContext context);
}

/// <summary>
/// Clones a subtree: objects, children in order, components with their fields. References to objects
/// and components inside the cloned tree are pointed at the copies; references outside it are kept.
/// </summary>
public sealed class CloneContext
{
    private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = [];

    /// <summary>The copy of an object or component of the source tree, or the value itself.</summary>
    public object Map(object value) => _map.TryGetValue(value, out var copy) ? copy : value;

    public T Map<T>(T value) where T : class => (T)Map((object)value);

    /// <summary>Maps a field value: tree references to copies, fixups and collections copied.</summary>
    public object? MapValue(object? value)
    {
        switch (value)
        {
            case null:
                return null;
            case SceneObject or Component:
                return Map(value);
            case ICloneFixup fixup:
                return fixup.CloneFor(this);
            case string or Delegate:
                return value;
            case Array array when !array.GetType().GetElementType()!.IsValueType:
                var copy = (Array)array.Clone();
                for (var i = 0; i < copy.Length; i++) copy.SetValue(MapValue(copy.GetValue(i)), i);
                return copy;
            case Array valueArray:
                return valueArray.Clone();
            case IList list when value.GetType().IsGenericType &&
                                 value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                var newList = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list) newList.Add(MapValue(item));
                return newList;
            default:
                return value;
        }
    }

    internal static SceneObject CloneTree(SceneObject original, SceneObject? parent, bool worldPositionStays)
    {
        var ctx = new CloneContext();
        return ctx.Clone(original, parent, worldPositionStays);
    }

    internal SceneObject Clone(SceneObject original, SceneObject? parent, bool worldPositionStays)
    {
        var world = World.Current;
        // Build the copies inactive so that nothing wakes before every reference is resolved.
        var holder = new SceneObject("__clone__");
        holder.SetActive(false);
        var copy = CopyShape(original, holder);
        foreach (var (source, target) in _pairs) CopyFields(source, target);
        foreach (var (source, target) in _pairs) target.OnCloned(source, this);
        var wasActive = original.ActiveSelf;
        copy.SetParent(parent, worldPositionStays);
        if (!worldPositionStays) copy.Transform.CopyPlacementFrom(original.Transform);
        SceneObject.DestroyImmediate(holder);
        if (copy.ActiveSelf != wasActive) copy.SetActive(wasActive);
        world.RefreshActive(copy);
        return copy;
    }

    private readonly List<(Component source, Component target)> _pairs = [];

    private SceneObject CopyShape(SceneObject source, SceneObject parent)
    {
        var copy = new SceneObject(source.Name, parent) { Tag = source.Tag, Layer = source.Layer };
        _map[source] = copy;
        if (!source.ActiveSelf) copy.SetActive(false);
        foreach (var component in source.Components)
        {
            if (component.IsDestroyed) continue;
            Component target;
            if (component is Transform)
            {
                if (component.GetType() == typeof(Transform))
                {
                    target = copy.Transform;
                }
                else
                {
                    target = (Component)Activator.CreateInstance(component.GetType())!;
                    copy.AddComponent(target);
                }
            }
            else
            {
                target = (Component)Activator.CreateInstance(component.GetType())!;
                target.Enabled = component.Enabled;
                copy.AddComponent(target);
            }
            _map[component] = target;
            _pairs.Add((component, target));
        }
        foreach (var child in source.Children)
        {
            if (!child.IsDestroyed) CopyShape(child, copy);
        }
        return copy;
    }

    private void CopyFields(Component source, Component target)
    {
        foreach (var field in FieldsOf(source.GetType()))
        {
            var value = field.GetValue(source);
            // runtime collections other than lists (dictionaries, sets, queues) are not shared with the
            // original: the copy keeps the one its constructor made, as an instance of a template does
            if (IsRuntimeCollection(value)) continue;
            field.SetValue(target, MapValue(value));
        }
    }

    private static bool IsRuntimeCollection(object? value) =>
        value is IEnumerable and not Array &&
        value.GetType() is var type && type.Namespace?.StartsWith("System.Collections", StringComparison.Ordinal) == true &&
        !(type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>));

    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var cached)) return cached;
            var list = new List<FieldInfo>();
            for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsDefined(typeof(NonClonedAttribute))) continue;
                    // events and delegates belong to the original's listeners
                    if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                    list.Add(f);
                }
            }
            return FieldCache[type] = list.ToArray();
        }
    }
}

/// <summary>Marks a component field that a clone must not copy (runtime state, caches).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NonClonedAttribute : Attribute;
