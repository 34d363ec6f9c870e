namespace Engine;

/// <summary>
/// The built-in resources: files under the "resources" folder next to the program (the files of
/// src/resources/ are copied there), addressed by their path below it without extension ("AB/btnSound")
/// or with it ("LuaScripts/Main.lua" for Main.lua.txt), letter case ignored; and template factories
/// registered by path, which win over files.
/// </summary>
public static class Resources
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, Func<Template>> Factories = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Template> Built = new(StringComparer.Ordinal);
    private static readonly Dictionary<(string, Type), object?> Loaded = [];
    private static Dictionary<string, List<string>>? _files;
    private static string? _root;

    /// <summary>The folder of the built-in resource files.</summary>
    public static string Root
    {
        get => _root ??= System.IO.Path.Combine(AppContext.BaseDirectory, "resources");
        set
        {
            lock (Gate)
            {
                _root = System.IO.Path.GetFullPath(value);
                _files = null;
                Loaded.Clear();
            }
        }
    }

    /// <summary>The one source object for fields of templates that refer to built-in assets.</summary>
    public static IAssetSource Source { get; } = new BuiltInSource();

    /// <summary>Registers (or replaces) the factory of the template at a path; it runs on first load.</summary>
    public static void RegisterTemplate(string path, Func<Template> factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        var key = KeyOf(path);
        lock (Gate)
        {
            Factories[key] = factory;
            Built.Remove(key);
        }
    }

    /// <summary>Registers a template built with the fluent builder; its root is named after the path's last part.</summary>
    public static void RegisterTemplate(string path, Action<TemplateBuilder> build) =>
        RegisterTemplate(path, () => Template.Build(path.Replace('\\', '/').TrimEnd('/').Split('/')[^1], build));

    /// <summary>The full path of the built-in resource file at <paramref name="path"/> (a video for a player), or none.</summary>
    public static string? FindFile(string path)
    {
        var key = KeyOf(path);
        lock (Gate) return Files().TryGetValue(key, out var files) ? files[0] : null;
    }

    public static bool Exists(string path)
    {
        var key = KeyOf(path);
        lock (Gate) return Factories.ContainsKey(key) || Files().ContainsKey(key);
    }

    /// <summary>The resource as T, or null when there is none (or it cannot be read); an asset of another kind throws.</summary>
    public static T? Load<T>(string path) where T : class => (T?)LoadAsset(typeof(T), path);

    public static Template? LoadTemplate(string path) => Load<Template>(path);

    public static TextAsset? LoadText(string path) => Load<TextAsset>(path);

    /// <summary>A template by path, instantiated under a parent; null when there is none.</summary>
    public static SceneObject? Instantiate(string path, SceneObject? parent = null) => LoadTemplate(path)?.Instantiate(parent);

    public static object? LoadAsset(Type type, string path)
    {
        var key = KeyOf(path);
        Func<Template>? factory;
        lock (Gate)
        {
            if (Loaded.TryGetValue((key, type), out var cached)) return cached;
            Factories.TryGetValue(key, out factory);
        }
        if (factory is not null && (type == typeof(Template) || type == typeof(object)))
        {
            return BuiltTemplate(key, factory);
        }
        var file = PickFile(key, type);
        if (file is null) return null;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"resources: cannot read {file}: {ex.Message}");
            return null;
        }
        var data = new AssetData(key, AssetNames.KindOfExtension(file), bytes, "", "built-in resource " + file);
        var made = AssetConverters.Convert(type, data, () =>
        {
            var t = Template.FromBytes(bytes, data.Source);
            t.AssetSource = Source;
            return t;
        });
        if (made is not null && type != typeof(byte[]) && type != typeof(string)) AssetPaths.Remember(made, path);
        lock (Gate) Loaded[(key, type)] = made;
        return made;
    }

    /// <summary>Forgets loaded resources (the next load reads them again) and rescans the folder.</summary>
    public static void UnloadUnusedAssets()
    {
        lock (Gate)
        {
            Loaded.Clear();
            _files = null;
        }
    }

    private static Template BuiltTemplate(string key, Func<Template> factory)
    {
        lock (Gate)
        {
            if (Built.TryGetValue(key, out var done)) return done;
        }
        var made = factory();
        made.AssetSource = Source;
        AssetPaths.Remember(made, key);
        lock (Gate) return Built.TryAdd(key, made) ? made : Built[key];
    }

    private static string KeyOf(string path) => AssetNames.Key(path).TrimEnd('/');

    /// <summary>Among the files of a key, the first whose kind suits the type asked for.</summary>
    private static string? PickFile(string key, Type type)
    {
        List<string>? candidates;
        lock (Gate)
        {
            if (!Files().TryGetValue(key, out candidates)) return null;
        }
        AssetKind? wanted = type == typeof(Template) ? AssetKind.Template
            : type == typeof(TextAsset) || type == typeof(string) ? AssetKind.Text
            : null;
        if (wanted is null) return candidates[0];
        return candidates.FirstOrDefault(f => AssetNames.KindOfExtension(f) == wanted ||
                                              (wanted == AssetKind.Text && AssetNames.KindOfExtension(f) == AssetKind.Bytes))
               ?? candidates[0];
    }

    private static Dictionary<string, List<string>> Files()
    {
        if (_files is not null) return _files;
        var files = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        if (Directory.Exists(Root))
        {
            foreach (var file in Directory.EnumerateFiles(Root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                var relative = AssetNames.Key(System.IO.Path.GetRelativePath(Root, file));
                var dot = relative.LastIndexOf('.');
                var slash = relative.LastIndexOf('/');
                if (dot > slash + 1) Add(relative[..dot], file);
                Add(relative, file);
            }
        }
        return _files = files;

        void Add(string key, string file)
        {
            if (!files.TryGetValue(key, out var list)) files[key] = list = [];
            list.Add(file);
        }
    }

    private sealed class BuiltInSource : IAssetSource
    {
        public object? LoadAsset(Type type, string path) => Resources.LoadAsset(type, path);
    }
}
