using System.Collections.Concurrent;
using System.Reflection;
using System.Text;

namespace Engine;

/// <summary>
/// A stored object tree: names, child order, active flags, components and their fields, references
/// inside the tree and persistent event wiring. <see cref="Instantiate"/> makes a live copy in the
/// current world; nothing in it wakes before every reference is resolved. Templates are made with
/// <see cref="Build"/> (or <see cref="Capture"/> of a live tree), kept in packs, and registered as
/// built-in resources.
/// </summary>
public sealed class Template
{
    /// <summary>The extension of template assets in packs and among the built-in resources.</summary>
    public const string FileExtension = ".tpl";

    private static readonly byte[] Magic = "HTPL"u8.ToArray();
    private const ushort FormatVersion = 1;
    private static readonly ConcurrentDictionary<string, Type?> TypeCache = new(StringComparer.Ordinal);

    private readonly TemplateNode[] _nodes;
    private readonly string? _source;

    private Template(TemplateNode[] nodes, string? source = null)
    {
        _nodes = nodes;
        _source = source;
    }

    /// <summary>The name of the root object.</summary>
    public string Name => _nodes[0].Name;

    public int ObjectCount => _nodes.Length;

    /// <summary>Where assets that fields refer to are loaded from (the pack the template came from).</summary>
    public IAssetSource? AssetSource { get; internal set; }

    /// <summary>Builds a template with the fluent builder; the objects it makes never wake.</summary>
    public static Template Build(string rootName, Action<TemplateBuilder> build)
    {
        var holder = new SceneObject("__template__");
        holder.SetActive(false);
        try
        {
            var root = new SceneObject(rootName, holder);
            build(new TemplateBuilder(root));
            return Capture(root);
        }
        finally
        {
            SceneObject.DestroyImmediate(holder);
        }
    }

    /// <summary>Stores a live tree. A reference to an object or component outside it is an error.</summary>
    public static Template Capture(SceneObject root)
    {
        var map = new TemplateFields.CaptureMap { RootName = root.Name };
        var order = new List<SceneObject>();
        Walk(root);
        var nodes = new TemplateNode[order.Count];
        for (var i = 0; i < order.Count; i++)
        {
            var o = order[i];
            nodes[i] = new TemplateNode
            {
                Name = o.Name,
                Tag = o.Tag,
                Layer = o.Layer,
                Active = o.ActiveSelf,
                Parent = i == 0 ? -1 : map.Objects[o.Parent!],
            };
        }
        for (var i = 0; i < order.Count; i++)
        {
            foreach (var c in Live(order[i]))
            {
                var type = c.GetType();
                nodes[i].Components.Add(new TemplateComponent
                {
                    TypeName = c is NamedComponent named ? named.TypeName : type.FullName + ", " + type.Assembly.GetName().Name,
                    Enabled = c.Enabled,
                    Fields = c is NamedComponent byName
                        ? TemplateFields.EncodeValues(byName.Values, map)
                        : TemplateFields.EncodeComponent(c, map),
                });
            }
        }
        return new Template(nodes);

        void Walk(SceneObject o)
        {
            map.Objects[o] = order.Count;
            var index = 0;
            foreach (var c in Live(o)) map.Components[c] = (order.Count, index++);
            order.Add(o);
            foreach (var child in o.Children)
            {
                if (!child.IsDestroyed) Walk(child);
            }
        }
    }

    private static IEnumerable<Component> Live(SceneObject o) => o.Components.Where(c => !c.IsDestroyed);

    /// <summary>
    /// Makes the tree under <paramref name="parent"/> (none: a root of the current world). The copy's
    /// components wake (in tree order) once every field is set, if the copy is active.
    /// </summary>
    public SceneObject Instantiate(SceneObject? parent = null)
    {
        var source = _source ?? "template " + Name;
        var holder = new SceneObject("__template__");
        holder.SetActive(false);
        try
        {
            var objects = new SceneObject[_nodes.Length];
            var components = new Component?[_nodes.Length][];
            for (var i = 0; i < _nodes.Length; i++)
            {
                var n = _nodes[i];
                var o = new SceneObject(n.Name, i == 0 ? holder : objects[n.Parent]) { Tag = n.Tag, Layer = n.Layer };
                if (!n.Active) o.SetActive(false);
                objects[i] = o;
                components[i] = new Component?[n.Components.Count];
                for (var k = 0; k < n.Components.Count; k++) components[i][k] = Make(o, n.Components[k], k, source);
            }
            var context = new TemplateFields.LoadContext
            {
                Objects = objects,
                Components = components,
                Assets = AssetSource,
                Source = source,
            };
            for (var i = 0; i < _nodes.Length; i++)
            {
                for (var k = 0; k < _nodes[i].Components.Count; k++)
                {
                    if (components[i][k] is { } c) TemplateFields.DecodeComponent(c, _nodes[i].Components[k].Fields, context);
                }
            }
            var root = objects[0];
            root.SetParent(parent, worldPositionStays: false);
            return root;
        }
        finally
        {
            SceneObject.DestroyImmediate(holder);
        }
    }

    private static Component? Make(SceneObject o, TemplateComponent stored, int index, string source)
    {
        var type = ResolveType(stored.TypeName);
        if (type is null)
        {
            Log.Warning($"{source}: unknown component type {stored.TypeName} on {o.Name}; left out");
            return null;
        }
        if (typeof(Transform).IsAssignableFrom(type))
        {
            if (index != 0) return null; // one transform an object
            if (type == typeof(Transform)) return o.Transform;
            return o.AddComponent((Component)Activator.CreateInstance(type)!);
        }
        var component = (Component)Activator.CreateInstance(type)!;
        component.Enabled = stored.Enabled;
        return o.AddComponent(component);
    }

    /// <summary>The component types the template names, as stored ("Namespace.Type, Assembly").</summary>
    internal IEnumerable<string> ComponentTypeNames => _nodes.SelectMany(n => n.Components).Select(c => c.TypeName).Distinct();

    /// <summary>Whether a stored component type name is made when the template is instantiated.</summary>
    internal static bool IsKnownComponentType(string typeName) => ResolveType(typeName) is not null;

    /// <summary>
    /// A component type by name, among the app's own assemblies. Only concrete components with a
    /// public parameterless constructor are made, whatever a file names.
    /// </summary>
    private static Type? ResolveType(string name) =>
        TypeCache.GetOrAdd(name, static n =>
        {
            var comma = n.IndexOf(',');
            if (comma <= 0) return null;
            var typeName = n[..comma].Trim();
            var assemblyName = n[(comma + 1)..].Trim();
            var assembly = AppDomain.CurrentDomain.GetAssemblies().FirstOrDefault(a => a.GetName().Name == assemblyName);
            if (assembly is null)
            {
                try
                {
                    assembly = Assembly.Load(new AssemblyName(assemblyName));
                }
                catch (Exception ex) when (ex is IOException or BadImageFormatException or ArgumentException)
                {
                    return null;
                }
            }
            var type = assembly.GetType(typeName, throwOnError: false);
            return type is not null && typeof(Component).IsAssignableFrom(type) && !type.IsAbstract &&
                   type.GetConstructor(Type.EmptyTypes) is not null
                ? type
                : null;
        });

    // ---- the stored form -----------------------------------------------------------------------

    public byte[] ToBytes()
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
        w.Write(Magic);
        w.Write(FormatVersion);
        w.Write(_nodes.Length);
        foreach (var n in _nodes)
        {
            w.Write(n.Name);
            w.Write(n.Tag);
            w.Write(n.Layer);
            w.Write(n.Active);
            w.Write(n.Parent);
            w.Write(n.Components.Count);
            foreach (var c in n.Components)
            {
                w.Write(c.TypeName);
                w.Write(c.Enabled);
                w.Write(c.Fields.Length);
                w.Write(c.Fields);
            }
        }
        w.Flush();
        return stream.ToArray();
    }

    /// <summary>Reads a stored template; <paramref name="source"/> names it in errors.</summary>
    public static Template FromBytes(ReadOnlyMemory<byte> data, string source)
    {
        var r = new ByteReader(data, source);
        r.ReadHeader(Magic, FormatVersion, "template");
        var count = r.ReadCount(12);
        if (count == 0) throw r.Damaged("no objects");
        var nodes = new TemplateNode[count];
        for (var i = 0; i < count; i++)
        {
            var n = new TemplateNode
            {
                Name = r.ReadString(),
                Tag = r.ReadString(),
                Layer = r.ReadInt32(),
                Active = r.ReadBool(),
                Parent = r.ReadInt32(),
            };
            if (i == 0 ? n.Parent != -1 : n.Parent < 0 || n.Parent >= i) throw r.Damaged("bad parent");
            var components = r.ReadCount(6);
            for (var k = 0; k < components; k++)
            {
                var typeName = r.ReadString();
                var enabled = r.ReadBool();
                var length = r.ReadInt32();
                n.Components.Add(new TemplateComponent { TypeName = typeName, Enabled = enabled, Fields = r.ReadBlock(length).ToArray() });
            }
            nodes[i] = n;
        }
        if (r.Remaining != 0) throw r.Damaged("extra bytes");
        return new Template(nodes, source);
    }

    public override string ToString() => $"template {Name} ({_nodes.Length} objects)";
}
