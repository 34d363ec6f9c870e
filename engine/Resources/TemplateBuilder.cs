using System.Numerics;

namespace Engine;

/// <summary>
/// One object of a template being built (see <see cref="Template.Build"/>). Components are real
/// component objects, so fields are set in code and references are the objects themselves.
/// </summary>
public sealed class TemplateBuilder
{
    internal TemplateBuilder(SceneObject obj) => Object = obj;

    /// <summary>The object being built (inactive until stored; it never wakes).</summary>
    public SceneObject Object { get; }

    /// <summary>Adds a child object and builds it.</summary>
    public TemplateBuilder Child(string name, Action<TemplateBuilder>? build = null)
    {
        var child = new TemplateBuilder(new SceneObject(name, Object));
        build?.Invoke(child);
        return this;
    }

    /// <summary>Adds a child object and hands back its builder.</summary>
    public TemplateBuilder Child(string name, out TemplateBuilder child)
    {
        child = new TemplateBuilder(new SceneObject(name, Object));
        return this;
    }

    /// <summary>Adds a component (a transform type replaces the object's transform) and sets it up.</summary>
    public TemplateBuilder Add<T>(Action<T>? configure = null) where T : Component, new()
    {
        var component = Object.AddComponent<T>();
        configure?.Invoke(component);
        return this;
    }

    /// <summary>Adds a component and hands it back, for wiring references.</summary>
    public TemplateBuilder Add<T>(out T component) where T : Component, new()
    {
        component = Object.AddComponent<T>();
        return this;
    }

    /// <summary>
    /// Adds a component by type name ("Namespace.Type, Assembly") with field values by name, for types
    /// the builder's code cannot name; the stand-in it hands back can be referred to by other fields.
    /// </summary>
    public TemplateBuilder AddNamed(string typeName, IReadOnlyDictionary<string, object?>? values, out NamedComponent component)
    {
        component = Object.AddComponent<NamedComponent>();
        component.TypeName = typeName;
        if (values is not null)
        {
            foreach (var (k, v) in values) component.Values[k] = v;
        }
        return this;
    }

    public TemplateBuilder AddNamed(string typeName, IReadOnlyDictionary<string, object?>? values = null) =>
        AddNamed(typeName, values, out _);

    /// <summary>The first component of a type on this object (the transform, or one added before).</summary>
    public T Get<T>() where T : class =>
        Object.GetComponent<T>() ?? throw new InvalidOperationException($"{Object.Name} has no {typeof(T).Name}");

    public TemplateBuilder Active(bool active)
    {
        Object.SetActive(active);
        return this;
    }

    public TemplateBuilder Tag(string tag)
    {
        Object.Tag = tag;
        return this;
    }

    public TemplateBuilder Layer(int layer)
    {
        Object.Layer = layer;
        return this;
    }

    public TemplateBuilder Position(Vector3 localPosition)
    {
        Object.Transform.LocalPosition = localPosition;
        return this;
    }

    public TemplateBuilder Scale(Vector3 localScale)
    {
        Object.Transform.LocalScale = localScale;
        return this;
    }

    public TemplateBuilder Rotation(Vector3 localEulerDegrees)
    {
        Object.Transform.LocalEulerAngles = localEulerDegrees;
        return this;
    }
}
