/*
 * Turns the fields of a component into bytes and back, by reflection. Writing goes from
 * EncodeComponent or EncodeValues through EncodeFields and Encode to Write, which puts a tag
 * before each value and calls back for lists and nested fields. Reading mirrors this: DecodeFields
 * cuts out each value and TryRead checks its tag against the type of the field that is to hold it.
 * Both directions take their keys from FieldsOf. References are stored as positions in the tree,
 * so the objects and components must exist before DecodeComponent is called.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Text;

namespace Engine;

/// <summary>
/// Encodes and decodes the fields of template components. Stored: primitives, texts, enums, structs
/// (by their fields: vectors, quaternions, colours, rectangles), arrays and lists of these (a list of
/// plain objects holds objects and components of the tree, by what each item is), plain
/// classes with a parameterless constructor (by their fields), references to objects and components
/// of the same tree, and assets with a known path (<see cref="AssetPaths"/>). Fields of other types,
/// delegates and fields marked <see cref="NonSerializedAttribute"/> or <see cref="NonClonedAttribute"/>
/// are left out and keep the value the constructor gives them.
/// Each field is stored as its name, the length of its value and the value, so that a reader skips
/// fields it does not know or whose type changed.
/// </summary>
internal static class TemplateFields
{
    /// <summary>
    /// Bounds the recursion in both directions. A component's own field is at depth 1, and each
    /// nested field or list item adds one, so depth 32 passes and 33 throws.
    /// </summary>
    private const int MaxDepth = 32;

    /// <summary>
    /// The first byte of a stored value. The numbers follow from the order here (Null is 0,
    /// AssetRef is 11), so inserting or reordering members changes the meaning of templates already
    /// stored; add new ones at the end.
    /// </summary>
    private enum Tag : byte
    {
        Null,
        Bool,
        Int,
        UInt,
        Float,
        Double,
        String,
        Fields,
        List,
        ObjectRef,
        ComponentRef,
        AssetRef,
    }

    /// <summary>
    /// The key is the type alone, without the stopAt given to FieldsOf, so a type must be asked for
    /// with the same stopAt each time. The calls in this class keep to that: components pass
    /// Component, structs and plain classes pass null.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, (string Key, FieldInfo Field)[]> FieldCache = new();

    /// <summary>Where the objects and components of the tree being stored sit.</summary>
    internal sealed class CaptureMap
    {
        /// <summary>
        /// Compared by reference, so that two objects that count as equal still keep their own
        /// places.
        /// </summary>
        public readonly Dictionary<SceneObject, int> Objects = new(ReferenceEqualityComparer.Instance);
        /// <summary>
        /// Index counts only the live components of a node, the same way Capture fills the node's
        /// component list, so it can be used directly as a position in that list.
        /// </summary>
        public readonly Dictionary<Component, (int Node, int Index)> Components = new(ReferenceEqualityComparer.Instance);
        public string RootName = "";
    }

    /// <summary>The objects made for an instantiation, for resolving references.</summary>
    internal sealed class LoadContext
    {
        public required SceneObject[] Objects;
        /// <summary>
        /// First index the node, second the component. An entry is null when that component was not
        /// made; its place is kept so that the indices stored for later components still match.
        /// </summary>
        public required Component?[][] Components;
        /// <summary>
        /// Asked first for assets; the built-in resources are the fallback.
        /// </summary>
        public IAssetSource? Assets;
        public required string Source;
    }

    // ---- writing -------------------------------------------------------------------------------

    public static byte[] EncodeComponent(Component component, CaptureMap map)
    {
        // Stops at Component, so state declared in that base class is not stored as fields; the
        // enabled flag travels separately in TemplateComponent.
        var fields = FieldsOf(component.GetType(), typeof(Component));
        return EncodeFields(component, fields, map, 0);
    }

    /// <summary>Field values given by name (a <see cref="NamedComponent"/>), each stored as its own type.</summary>
    public static byte[] EncodeValues(IReadOnlyDictionary<string, object?> values, CaptureMap map) =>
        EncodeFields(values.Select(v => (v.Key, v.Value?.GetType() ?? typeof(object), v.Value, "field " + v.Key)), map, 0);

    /// <summary>
    /// Reads each field's current value and pairs it with the declared type. The last text only
    /// names the field in error messages.
    /// </summary>
    private static byte[] EncodeFields(object owner, (string Key, FieldInfo Field)[] fields, CaptureMap map, int depth) =>
        EncodeFields(fields.Select(f => (f.Key, f.Field.FieldType, f.Field.GetValue(owner), $"{owner.GetType().Name}.{f.Field.Name}")), map, depth);

    /// <summary>
    /// Layout: a 4-byte count, then for each field its key, the length of its value and the value.
    /// An int field hp holding 5 takes 16 bytes: 3 for the key with its length prefix, 4 for the
    /// length, and 9 for the value (the tag and a 64-bit integer).
    /// </summary>
    private static byte[] EncodeFields(IEnumerable<(string Key, Type Type, object? Value, string Where)> fields, CaptureMap map, int depth)
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
        var count = 0;
        w.Write(0); // count, patched below
        foreach (var (key, type, fieldValue, where) in fields)
        {
            var value = Encode(fieldValue, type, map, depth + 1, where);
            // A refused value is neither written nor counted, so on loading the field keeps what
            // the constructor gave it.
            if (value is null) continue;
            w.Write(key);
            w.Write(value.Length);
            w.Write(value);
            count++;
        }
        w.Flush();
        var bytes = stream.ToArray();
        // The count is known only now, because refused fields were skipped along the way.
        BitConverter.TryWriteBytes(bytes.AsSpan(0, 4), count);
        return bytes;
    }

    /// <summary>The encoding of one value, or null when the value cannot be stored (the field is left out).</summary>
    private static byte[]? Encode(object? value, Type declared, CaptureMap map, int depth, string where)
    {
        // Without this check a plain object that refers back to itself would recurse until the
        // stack overflows.
        if (depth > MaxDepth) throw new InvalidOperationException($"template {map.RootName}: {where} nests too deep (a cycle?)");
        // Each value gets its own stream: the caller needs its length before its bytes, and a
        // refused value leaves nothing behind in the caller's output.
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
        if (!Write(w, value, declared, map, depth, where)) return null;
        w.Flush();
        return stream.ToArray();
    }

    /// <summary>
    /// Returns false when the value cannot be stored. The value's runtime type picks the tag; the
    /// declared type counts only for null and for plain classes.
    /// </summary>
    private static bool Write(BinaryWriter w, object? value, Type declared, CaptureMap map, int depth, string where)
    {
        if (value is null)
        {
            // A null in a field of an unsupported type is left out like any other value there.
            // Plain object is let through, since null items of an object list and null named
            // values arrive with that type.
            if (!IsStorableType(declared) && declared != typeof(object)) return false;
            w.Write((byte)Tag.Null);
            return true;
        }
        var type = value.GetType();
        // Must come before the map lookups: Capture skips destroyed objects and components, so
        // they are not in the maps and would be reported as outside the template.
        if (value is SceneObject { IsDestroyed: true } or Component { IsDestroyed: true })
        {
            w.Write((byte)Tag.Null); // a destroyed object reads as none
            return true;
        }
        switch (value)
        {
            case bool b:
                w.Write((byte)Tag.Bool);
                w.Write(b);
                return true;
            case float f:
                w.Write((byte)Tag.Float);
                w.Write(f);
                return true;
            case double d:
                w.Write((byte)Tag.Double);
                w.Write(d);
                return true;
            case string s:
                w.Write((byte)Tag.String);
                w.Write(s);
                return true;
            case ulong u:
                w.Write((byte)Tag.UInt);
                w.Write(u);
                return true;
            // Enums based on ulong need this case ahead of the general one, because
            // Convert.ToInt64 throws for values above long.MaxValue.
            case Enum when Enum.GetUnderlyingType(type) == typeof(ulong):
                w.Write((byte)Tag.UInt);
                w.Write(Convert.ToUInt64(value, System.Globalization.CultureInfo.InvariantCulture));
                return true;
            case Enum:
                w.Write((byte)Tag.Int);
                w.Write(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
                return true;
            case char c:
                w.Write((byte)Tag.Int);
                w.Write((long)c);
                return true;
            // Smaller integers are widened to 64 bits, so a field may change its integer type
            // later as long as the value fits: a stored byte 200 loads into an int but not into an
            // sbyte.
            case sbyte or byte or short or ushort or int or uint or long:
                w.Write((byte)Tag.Int);
                w.Write(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
                return true;
            case SceneObject o:
                if (!map.Objects.TryGetValue(o, out var node))
                {
                    throw new InvalidOperationException($"template {map.RootName}: {where} refers to {o.Path}, which is outside the template");
                }
                w.Write((byte)Tag.ObjectRef);
                w.Write(node);
                return true;
            case Component c:
                if (!map.Components.TryGetValue(c, out var at))
                {
                    throw new InvalidOperationException($"template {map.RootName}: {where} refers to {c}, which is outside the template");
                }
                w.Write((byte)Tag.ComponentRef);
                w.Write(at.Node);
                w.Write(at.Index);
                return true;
            case Delegate:
                return false;
        }
        // Comes before the list and field cases, so that an object with a known path is stored as
        // that path and not by its contents.
        if (!type.IsValueType && AssetPaths.Of(value) is { } path)
        {
            w.Write((byte)Tag.AssetRef);
            w.Write(path);
            return true;
        }
        if (ElementTypeOf(type) is { } element)
        {
            // a list of any objects keeps its items by what each one is (objects and components of the tree)
            if (!IsStorableType(element) && element != typeof(object)) return false;
            var list = (IList)value;
            var items = new List<byte[]>(list.Count);
            for (var i = 0; i < list.Count; i++)
            {
                var item = Encode(list[i], element, map, depth + 1, $"{where}[{i}]");
                // One item that cannot be stored refuses the whole list; leaving it out would
                // shift the items after it. Nothing has been written to w yet at this point.
                if (item is null) return false;
                items.Add(item);
            }
            w.Write((byte)Tag.List);
            w.Write(items.Count);
            // Items carry no length of their own; the reader finds the next one only by reading
            // the one before it.
            foreach (var item in items) w.Write(item);
            return true;
        }
        // A plain class must be exactly the declared type, because the reader creates the declared
        // type and would lose a subclass. Structs skip that comparison: a boxed nullable shows up
        // as its underlying type and would never equal the declared one.
        if (type.IsValueType ? IsStorableStruct(type) : type == declared && IsPlainClass(type))
        {
            w.Write((byte)Tag.Fields);
            // Passes depth unchanged, as EncodeFields adds one for each field.
            w.Write(EncodeFields(value, FieldsOf(type, null), map, depth));
            return true;
        }
        return false;
    }

    // ---- reading -------------------------------------------------------------------------------

    public static void DecodeComponent(Component target, byte[] encoded, LoadContext context)
    {
        var reader = new ByteReader(encoded, context.Source);
        DecodeFields(target, FieldsOf(target.GetType(), typeof(Component)), reader, context, 0);
    }

    private static void DecodeFields(object target, (string Key, FieldInfo Field)[] fields, ByteReader reader, LoadContext context, int depth)
    {
        var count = reader.ReadCount(6);
        for (var i = 0; i < count; i++)
        {
            var key = reader.ReadString();
            var length = reader.ReadInt32();
            // Cutting the value out by its length puts the reader at the next field whatever
            // happens to this one, be it an unknown key or a value that TryRead gives up on
            // halfway.
            var block = reader.ReadBlock(length);
            // a value stored by a property's name goes to its backing field
            var field = Array.Find(fields, f => f.Key == key).Field ?? Array.Find(fields, f => f.Key == "<" + key + ">k__BackingField").Field;
            if (field is null) continue; // a field this build does not have
            var sub = new ByteReader(block, context.Source);
            if (TryRead(sub, field.FieldType, context, depth + 1, out var value))
            {
                field.SetValue(target, value);
            }
            else
            {
                Log.Warning($"{context.Source}: {target.GetType().Name}.{field.Name} holds a value of another type; left at its default");
            }
        }
    }

    /// <summary>
    /// Returns false when a well-formed value does not suit the declared type, and throws when the
    /// data itself is damaged. The out value may be set even when the result is false, so callers
    /// use it only on true.
    /// </summary>
    private static bool TryRead(ByteReader r, Type declared, LoadContext context, int depth, out object? value)
    {
        if (depth > MaxDepth) throw r.Damaged("values nest too deep");
        value = null;
        var nullable = Nullable.GetUnderlyingType(declared);
        var target = nullable ?? declared;
        var tag = (Tag)r.ReadByte();
        switch (tag)
        {
            case Tag.Null:
                // Null suits reference types and nullables; for a plain int field it counts as a
                // mismatch and the default stays.
                return !declared.IsValueType || nullable is not null;
            case Tag.Bool:
                value = r.ReadBool();
                return target == typeof(bool);
            case Tag.Int:
                return TryInteger(r.ReadInt64(), target, out value);
            case Tag.UInt:
                var u = r.ReadUInt64();
                // Up to long.MaxValue the value is treated like any other integer and may fill a
                // smaller type that can hold it; above that only ulong and enums based on it can
                // take it.
                if (u <= long.MaxValue) return TryInteger((long)u, target, out value);
                if (target == typeof(ulong)) { value = u; return true; }
                if (target.IsEnum && Enum.GetUnderlyingType(target) == typeof(ulong)) { value = Enum.ToObject(target, u); return true; }
                return false;
            case Tag.Float:
                var f = r.ReadSingle();
                if (target == typeof(float)) { value = f; return true; }
                if (target == typeof(double)) { value = (double)f; return true; }
                return false;
            case Tag.Double:
                var d = r.ReadDouble();
                if (target == typeof(double)) { value = d; return true; }
                if (target == typeof(float)) { value = (float)d; return true; }
                return false;
            case Tag.String:
                value = r.ReadString();
                return target == typeof(string);
            case Tag.ObjectRef:
                var node = r.ReadInt32();
                if (node < 0 || node >= context.Objects.Length) throw r.Damaged("object reference out of range");
                value = context.Objects[node];
                return target.IsAssignableFrom(typeof(SceneObject));
            case Tag.ComponentRef:
                var owner = r.ReadInt32();
                var index = r.ReadInt32();
                if (owner < 0 || owner >= context.Objects.Length || index < 0 || index >= context.Components[owner].Length)
                {
                    throw r.Damaged("component reference out of range");
                }
                var c = context.Components[owner][index];
                // A component that was not made reads as null and is accepted, so the field is
                // cleared without a second warning about its type.
                if (c is null || target.IsInstanceOfType(c)) { value = c; return true; }
                return false;
            case Tag.AssetRef:
                var path = r.ReadString();
                value = ResolveAsset(target, path, context);
                // An asset that was not found sets the field to null, replacing any default from
                // the constructor; ResolveAsset has already logged it.
                return value is null || target.IsInstanceOfType(value);
            case Tag.List:
                return TryReadList(r, target, context, depth, out value);
            case Tag.Fields:
                // The same tests the writer uses, so a type that has since become abstract or lost
                // its public parameterless constructor is refused here instead of failing in
                // CreateInstance.
                if (!(target.IsValueType ? IsStorableStruct(target) : IsPlainClass(target))) return false;
                // Kept as object on purpose: a struct stays in one box, and FieldInfo.SetValue
                // changes that box in place.
                var made = Activator.CreateInstance(target)!;
                DecodeFields(made, FieldsOf(target, null), r, context, depth);
                value = made;
                return true;
            default:
                throw r.Damaged("unknown value tag");
        }
    }

    private static bool TryReadList(ByteReader r, Type target, LoadContext context, int depth, out object? value)
    {
        value = null;
        var element = ElementTypeOf(target);
        var count = r.ReadCount(1);
        if (element is null) return false;
        // An array is filled first for both shapes; a List is then made with the same capacity and
        // filled from it.
        var items = Array.CreateInstance(element, count);
        for (var i = 0; i < count; i++)
        {
            // One unsuitable item rejects the whole list, since without item lengths the rest
            // could not be found reliably. The enclosing field's length still lets reading go on
            // after it.
            if (!TryRead(r, element, context, depth + 1, out var item)) return false;
            items.SetValue(item, i);
        }
        if (target.IsArray)
        {
            value = items;
            return true;
        }
        var list = (IList)Activator.CreateInstance(target, count)!;
        foreach (var item in items) list.Add(item);
        value = list;
        return true;
    }

    private static bool TryInteger(long v, Type target, out object? value)
    {
        value = null;
        try
        {
            if (target.IsEnum)
            {
                // An enum takes the number whether or not a member is declared for it.
                value = Enum.ToObject(target, v);
                return true;
            }
            // Each arm boxes the exact target type, because SetValue does not narrow a long to an
            // int. The checked casts make 300 for a byte field end in the catch below as a
            // mismatch rather than wrap to 44.
            value = Type.GetTypeCode(target) switch
            {
                TypeCode.SByte => checked((sbyte)v),
                TypeCode.Byte => checked((byte)v),
                TypeCode.Int16 => checked((short)v),
                TypeCode.UInt16 => checked((ushort)v),
                TypeCode.Int32 => checked((int)v),
                TypeCode.UInt32 => checked((uint)v),
                TypeCode.Int64 => v,
                TypeCode.UInt64 => checked((ulong)v),
                TypeCode.Char => checked((char)v),
                _ => null,
            };
            // Null here means the target is no integer type: a stored integer is not turned into a
            // float or a bool.
            return value is not null;
        }
        catch (OverflowException)
        {
            return false;
        }
    }

    private static object? ResolveAsset(Type type, string path, LoadContext context)
    {
        object? found = null;
        try
        {
            // The built-in resources are asked only when the template's source returns null; if it
            // throws one of the types caught below, they are not tried.
            found = context.Assets?.LoadAsset(type, path) ?? Resources.LoadAsset(type, path);
        }
        catch (Exception ex) when (ex is InvalidOperationException or InvalidCastException or PackFormatException)
        {
            // A failing asset costs one field, not the whole instantiation. Exceptions of other
            // types pass through to the caller.
            Log.Warning($"{context.Source}: the asset {path} that a field refers to cannot be loaded: {ex.Message}");
            return null;
        }
        if (found is null) Log.Warning($"{context.Source}: the asset {path} that a field refers to was not found");
        return found;
    }

    // ---- types ---------------------------------------------------------------------------------

    private static Type? ElementTypeOf(Type type)
    {
        // Only one-dimensional arrays and List itself count as lists. An int[][] works, as an
        // array whose elements are arrays; an int[,] or a class derived from List does not.
        if (type.IsArray) return type.GetArrayRank() == 1 ? type.GetElementType() : null;
        return type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;
    }

    /// <summary>
    /// Judges a declared type, for null values and list elements. It is looser than IsPlainClass
    /// about classes, since a value without a usable constructor may still be stored as an asset
    /// path; Write decides for each actual value.
    /// </summary>
    private static bool IsStorableType(Type type)
    {
        // Reflection counts IntPtr and UIntPtr as primitives, but Write has no case for them.
        if (type.IsPrimitive || type.IsEnum || type == typeof(string)) return type != typeof(IntPtr) && type != typeof(UIntPtr);
        if (typeof(Delegate).IsAssignableFrom(type) || type.IsPointer || type.IsByRefLike) return false;
        if (type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type)) return true;
        if (ElementTypeOf(type) is { } element) return IsStorableType(element);
        if (type.IsValueType) return IsStorableStruct(type);
        // other classes: by their fields, or as assets by path
        return type != typeof(object) && !type.IsInterface && (type.Namespace is null || !type.Namespace.StartsWith("System", StringComparison.Ordinal));
    }

    /// <summary>
    /// Structs from System namespaces are refused, so DateTime and decimal fields are left out.
    /// Vectors and the like from System.Numerics pass, and so does Nullable, whose inner value is
    /// judged when it is written.
    /// </summary>
    private static bool IsStorableStruct(Type type) =>
        type.IsValueType && !type.IsPrimitive && !type.IsEnum && !type.IsByRefLike && !type.IsPointer &&
        (type.Namespace is null || !type.Namespace.StartsWith("System", StringComparison.Ordinal) ||
         type.Namespace == "System.Numerics" || Nullable.GetUnderlyingType(type) is not null);

    /// <summary>A class stored by its fields: not abstract, made with a parameterless constructor, not from the runtime.</summary>
    private static bool IsPlainClass(Type type) =>
        type.IsClass && !type.IsAbstract && type != typeof(string) && !typeof(Delegate).IsAssignableFrom(type) &&
        type != typeof(SceneObject) && !typeof(Component).IsAssignableFrom(type) &&
        (type.Namespace is null || !type.Namespace.StartsWith("System", StringComparison.Ordinal)) &&
        type.GetConstructor(BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes) is not null;

    /// <summary>Instance fields of a type down to (not including) <paramref name="stopAt"/>, with unique keys.</summary>
    internal static (string Key, FieldInfo Field)[] FieldsOf(Type type, Type? stopAt) =>
        FieldCache.GetOrAdd(type, t =>
        {
            var list = new List<FieldInfo>();
            // Walks the base classes one by one with DeclaredOnly, because GetFields on a derived
            // type does not return private fields of its bases.
            for (var at = t; at is not null && at != stopAt && at != typeof(object) && at != typeof(ValueType); at = at.BaseType)
            {
                foreach (var f in at.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsDefined(typeof(NonSerializedAttribute)) || f.IsDefined(typeof(NonClonedAttribute))) continue;
                    if (typeof(Delegate).IsAssignableFrom(f.FieldType) || f.FieldType.IsPointer || f.FieldType.IsByRefLike) continue;
                    list.Add(f);
                }
            }
            // Names found at more than one level get the declaring type in front: speed in both
            // Car and Vehicle becomes Car.speed and Vehicle.speed, while a single speed stays as
            // it is. Adding a second field of that name therefore changes the key, and values
            // stored under the old one are skipped.
            var names = list.GroupBy(f => f.Name).Where(g => g.Count() > 1).Select(g => g.Key).ToHashSet();
            return list.Select(f => (names.Contains(f.Name) ? f.DeclaringType!.Name + "." + f.Name : f.Name, f)).ToArray();
        });
}
