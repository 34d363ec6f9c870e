/*
 * Answers requests for scripts, assets and scene packs through callbacks, from built-in resources
 * or from pack files, as UpdateMode decides. In update mode Initialize has to run first: it sets
 * the folder and reads the manifest by which GetRealAssetPath resolves bare pack names. An asset
 * request then goes from LoadAsset through OnLoadAssetBundle, which opens the pack and its
 * dependencies, to Serve, which invokes the callback; the pack stays in m_LoadedAssetBundles until
 * an unload. Scripts take a shorter way through LoadLuaAsset. Both finish before the call returns,
 * while the pack fetch of LoadScene may spread over frames.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Text;
using Engine;
using Game.Download;
using NLua;

namespace Game.Load;

/// <summary>
/// The loader through which the scripts get their Lua sources and assets, and through which a
/// scene's pack is fetched before a scene jump. In resource mode (this build) everything is a
/// built-in resource; the update mode reads packs from a file set's folder, with a manifest and
/// reference counts.
/// </summary>
public class ResourcesManager : Component
{
    /// <summary>
    /// One caller's question to a pack, kept in m_LoadRequests until Serve answers it with a result
    /// array in the order of assetNames.
    /// </summary>
    public sealed class LoadAssetRequest
    {
        public Type assetType = typeof(object);
        public string[] assetNames = Array.Empty<string>();
        public Action<object?[]>? sharpFunc;
        public Action<byte[]>? luaFunc;
    }

    private static ResourcesManager? s_instance;

    public string m_BaseDownloadingURL = "";
    public List<string> m_AllManifest = new();
    public AssetBundleManifest? m_AssetBundleManifest;
    /// <summary>
    /// Written when a pack with dependencies is loaded; UnloadAssetBundle needs it to find the
    /// packs that came along.
    /// </summary>
    public readonly Dictionary<string, List<string>> m_Dependencies = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by the resolved pack name and holding packs that opened; a failed load leaves no
    /// entry.
    /// </summary>
    public readonly Dictionary<string, AssetBundleInfo> m_LoadedAssetBundles = new(StringComparer.Ordinal);
    /// <summary>
    /// An entry marks a pack whose requests are still being served, and UnloadAssetBundleInternal
    /// leaves such a pack alone.
    /// </summary>
    public readonly Dictionary<string, List<LoadAssetRequest>> m_LoadRequests = new(StringComparer.Ordinal);

    /// <summary>Whether this manager loads as the update mode does; the build's switch by default.</summary>
    public bool UpdateMode { get; internal set; } = AppConst.UpdateMode;

    public static ResourcesManager Instance
    {
        get
        {
            if (s_instance is null || s_instance.IsDestroyed)
            {
                var host = new SceneObject("ResourcesManager");
                // The host is kept across scenes because the loaded packs and the manifest live in
                // this component and would go with it.
                host.MarkKeepAcrossScenes();
                s_instance = host.AddComponent<ResourcesManager>();
            }
            return s_instance;
        }
        set => s_instance = value;
    }

    // ---- set-up -----------------------------------------------------------------------------

    public void Initialize(string code, Action? done)
    {
        if (!UpdateMode)
        {
            done?.Invoke();
            return;
        }
        m_BaseDownloadingURL = Game.Default.Utils.GetRelativePath() + code + "/";
        // The folder must be set before this call, because LoadPackFile puts it in front of the
        // name. The name contains manifestFileName, so GetRealAssetPath passes it through
        // unchanged; there is no manifest yet to look it up in.
        LoadAsset(typeof(TextAsset), code + AppConst.manifestFileName, new[] { AssetBundleManifest.AssetName }, objects =>
        {
            if (objects.Length > 0 && objects[0] is TextAsset text)
            {
                try
                {
                    m_AssetBundleManifest = AssetBundleManifest.Parse(text.Text);
                    m_AllManifest = m_AssetBundleManifest.GetAllAssetBundles().ToList();
                }
                catch (FormatException e)
                {
                    // A manifest that does not parse is logged and done still runs; the manifest
                    // fields then keep what they held before.
                    Log.Error(e.Message);
                }
            }
            done?.Invoke();
        });
    }

    // ---- scripts ----------------------------------------------------------------------------

    public void LoadLuaScript(string abName, string assetName, Action<byte[]> func)
    {
        if (!UpdateMode)
        {
            LoadLuaScriptFromResources(abName, assetName, func);
            return;
        }
        // Framework scripts come from the built-in resources even in update mode: pack
        // "LuaScripts" with asset "PureMVC/class" reads "LuaScripts/PureMVC/class.lua".
        if (abName.StartsWith(AppConst.luaFile, StringComparison.Ordinal))
        {
            var path = abName + "/" + assetName + ".lua";
            var text = Resources.LoadText(path) ?? throw new InvalidOperationException("load luaframwork error:" + path);
            func(text.Bytes);
            return;
        }
        if (!assetName.Contains(".lua.txt", StringComparison.Ordinal))
            assetName += ".lua.txt";
        LoadLuaAsset(abName, assetName, func);
    }

    /// <summary>The scripts' form, with a Lua callback that gets the bytes.</summary>
    public void LoadLuaScript(string abName, string assetName, LuaFunction func) =>
        LoadLuaScript(abName, assetName, bytes => func.Call(bytes));

    private static void LoadLuaScriptFromResources(string abName, string assetName, Action<byte[]> func)
    {
        if (abName.StartsWith(AppConst.luaFile, StringComparison.Ordinal))
        {
            var path = abName + "/" + assetName + ".lua";
            TextAsset? text;
            try
            {
                // A missing file is thrown as FileNotFoundException, which is an IOException, so
                // LuaModuleLoader.Load catches it and answers that it does not have the module.
                text = Resources.LoadText(path) ?? throw new FileNotFoundException("no built-in resource " + path);
            }
            catch (Exception)
            {
                Log.Error("resource error : " + path);
                throw;
            }
            if (text.Text.Length == 0)
                throw new InvalidOperationException("load lua stream error :" + path);
            func(Encoding.UTF8.GetBytes(text.Text));
            return;
        }
        if (!assetName.Contains(".lua.txt", StringComparison.Ordinal))
            assetName += ".lua.txt";
        var resource = "LuaMVC/Bundle/" + abName + "/" + assetName;
        // Resources are looked up without the ".txt": pack "hall" and asset "Main" give
        // "LuaMVC/Bundle/hall/Main.lua".
        if (resource.EndsWith(".txt", StringComparison.Ordinal))
            resource = resource[..^4];
        var found = Resources.LoadText(resource)
            ?? throw new InvalidOperationException("load lua error 1  : " + abName + "/" + assetName + "         " + resource);
        func(Encoding.UTF8.GetBytes(found.Text));
    }

    /// <summary>
    /// The module loader the login scene adds to the runtime: splits a module path at "LuaScripts"
    /// into pack and asset and asks <see cref="LoadLuaScript(string,string,Action{byte[]})"/>.
    /// Null when the path has no marker or nothing arrived.
    /// </summary>
    public static byte[]? LoadLuaFromAssetbundle(string filePath)
    {
        if (!Game.Lua.LuaModuleLoader.TrySplit(filePath, out var pack, out var asset))
            return null;
        // The callback fills this before LoadLuaScript returns, in both modes, which is why it can
        // be read right after the call. If loading ever became asynchronous, scripts would look
        // missing here.
        byte[]? kept = null;
        Instance.LoadLuaScript(pack, asset, bytes =>
        {
            kept = bytes;
        });
        if (kept is null || kept.Length == 0)
        {
            Log.Info("not find this lua script: " + filePath);
            return null;
        }
        return kept;
    }

    // ---- assets -----------------------------------------------------------------------------

    public void LoadSprite(string abName, string assetName, Action<object?[]>? func) => LoadAsset(typeof(Engine.UI.Sprite), abName, new[] { assetName }, func);
    public void LoadSprite(string abName, string[] assetNames, Action<object?[]>? func) => LoadAsset(typeof(Engine.UI.Sprite), abName, assetNames, func);
    public void LoadSprite(string abName, string assetName, LuaFunction func) => LoadSprite(abName, assetName, Lua(func));
    /// <summary>
    /// A single name goes on as a one-element array, so its callback also gets an array and finds
    /// the asset at index 0.
    /// </summary>
    public void LoadPrefab(string abName, string assetName, Action<object?[]>? func) => LoadAsset(typeof(Template), abName, new[] { assetName }, func);
    public void LoadPrefab(string abName, string[] assetNames, Action<object?[]>? func) => LoadAsset(typeof(Template), abName, assetNames, func);
    public void LoadPrefab(string abName, string assetName, LuaFunction func) => LoadPrefab(abName, assetName, Lua(func));
    public void LoadAudio(string abName, string[] assetNames, Action<object?[]>? func) => LoadAsset(typeof(Engine.Audio.AudioClip), abName, assetNames, func);
    public void LoadAudio(string abName, string[] assetNames, LuaFunction func) => LoadAudio(abName, assetNames, Lua(func));
    public void LoadFont(string abName, string[] assetNames, Action<object?[]>? func) => LoadAsset(typeof(Engine.UI.Font), abName, assetNames, func);
    public void LoadFont(string abName, string[] assetNames, LuaFunction func) => LoadFont(abName, assetNames, Lua(func));

    public void LoadAssetBundle<T>(string abName, string assetName, Action<object?[]>? func) => LoadAsset(typeof(T), abName, new[] { assetName }, func);
    public void LoadAssetBundle<T>(string abName, string[] assetNames, Action<object?[]>? func) => LoadAsset(typeof(T), abName, assetNames, func);
    public void LoadAssetBundleSync<T>(string abName, string assetName, Action<object?[]>? func) => LoadAsset(typeof(T), abName, new[] { assetName }, func);
    public void LoadAssetBundleSync<T>(string abName, string[] assetNames, Action<object?[]>? func) => LoadAsset(typeof(T), abName, assetNames, func);
    public void LoadAsset<T>(string abName, string[] assetNames, Action<object?[]>? func) => LoadAsset(typeof(T), abName, assetNames, func);

    /// <summary>
    /// The result array is wrapped once more because Call takes a parameter list: without the outer
    /// array, two loaded assets would reach Lua as two arguments instead of one array.
    /// </summary>
    private static Action<object?[]> Lua(LuaFunction func) => objects => func.Call(new object[] { objects });

    public void LoadAsset(Type type, string abName, string[] assetNames, Action<object?[]>? func)
    {
        if (!UpdateMode)
        {
            // Names containing AssetDir are passed over in resource mode: nothing is loaded and
            // func is not called.
            if (abName.Contains(AppConst.AssetDir, StringComparison.Ordinal))
                return;
            LoadPrefabFromResources(type, abName, assetNames, func);
            return;
        }
        var real = GetRealAssetPath(abName);
        if (real is null)
            return;
        var request = new LoadAssetRequest { assetType = type, assetNames = assetNames, sharpFunc = func };
        // The first request for a pack creates the list and drives the load. OnLoadAssetBundle has
        // to come before Serve, since Serve answers from m_LoadedAssetBundles and drops the
        // requests of a pack it does not find there.
        if (!m_LoadRequests.TryGetValue(real, out var requests))
        {
            m_LoadRequests[real] = new List<LoadAssetRequest> { request };
            OnLoadAssetBundle(real);
            Serve(real);
        }
        else
        {
            requests.Add(request);
        }
    }

    private static void LoadPrefabFromResources(Type type, string abName, string[] assetNames, Action<object?[]>? func)
    {
        // Every name must load before func runs: if the second of three is missing, an exception
        // leaves the method and the caller gets no partial array.
        var loaded = new object?[assetNames.Length];
        for (var i = 0; i < assetNames.Length; i++)
        {
            var path = BundleIndexMap.Find(abName, assetNames[i])
                ?? throw new InvalidOperationException("load asset error，路径: LuaMVC/Bundle/" + abName + "/" + assetNames[i]);
            loaded[i] = Resources.LoadAsset(type, path)
                ?? throw new InvalidOperationException("load asset error 1  : " + abName + "/" + assetNames[i]);
        }
        func?.Invoke(loaded);
    }

    // ---- one template from a pack file --------------------------------------------------------

    public void OnlyLoadLoadingAsset(string file, string name, Action<object?[]>? func)
    {
        var folder = UpdateMode ? m_BaseDownloadingURL : "";
        var path = (folder + file).Replace("file://", "", StringComparison.Ordinal);
        Pack? pack;
        try
        {
            pack = Pack.LoadFromMemory(File.ReadAllBytes(path), file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or PackFormatException)
        {
            pack = null;
        }
        if (pack is null)
        {
            Log.Error("bundle is null : " + file);
            return;
        }
        if (func is not null)
        {
            func(new object?[] { pack.LoadTemplate(name) });
            pack.Unload(false);
        }
    }

    // ---- scenes -------------------------------------------------------------------------------

    [SuppressMessage("Style", "IDE0060", Justification = "Kept: the signature the hall's callers use.")]
    public void LoadScene(string abName, string sceneName, Action? func)
    {
        if (!UpdateMode)
        {
            func?.Invoke();
            return;
        }
        // func runs once the pack has been read and opened, possibly frames after this call
        // returns; after a failure it is not called.
        StartRoutine(FetchScenePack(abName, func));
    }

    private IEnumerator FetchScenePack(string abName, Action? func)
    {
        Task<byte[]> read;
        try
        {
            read = File.ReadAllBytesAsync(m_BaseDownloadingURL + abName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Opening a missing file can throw right here instead of inside the task; turning that
            // into a faulted task lets the check after the wait handle both cases.
            read = Task.FromException<byte[]>(e);
        }
        // Gives the frame back until the read ends, so the game keeps running. The wait stands
        // outside the try blocks because C# allows no yield return inside a try that has a catch.
        while (!read.IsCompleted)
            yield return null;
        if (read.IsFaulted || read.IsCanceled)
        {
            Log.Error("场景加载失败: " + (read.Exception?.GetBaseException().Message ?? "canceled"));
            yield break;
        }
        Pack? pack;
        try
        {
            pack = Pack.LoadFromMemory(read.Result, abName);
        }
        catch (PackFormatException)
        {
            // the file came, but it holds no pack
            pack = null;
        }
        if (pack is null)
        {
            Log.Error("获取 AssetBundle 失败！");
            yield break;
        }
        func?.Invoke();
        pack.Unload(false);
    }

    // ---- unloading ----------------------------------------------------------------------------

    public void UnloadAssetBundle(string abName, bool isThorough = false)
    {
        if (!UpdateMode)
            return;
        var real = GetRealAssetPath(abName);
        if (real is null)
            return;
        UnloadAssetBundleInternal(real, isThorough);
        // Taking the list out while reading it means that a second unload of the same name does
        // not walk the dependencies again until a later load records them.
        if (m_Dependencies.Remove(real, out var dependencies))
            foreach (var dependency in dependencies)
                UnloadAssetBundleInternal(dependency, isThorough);
    }

    public void UnloadAssetBundle(string[] abNames, bool isThorough = false)
    {
        foreach (var name in abNames)
            UnloadAssetBundle(name, isThorough);
    }

    private void UnloadAssetBundleInternal(string name, bool isThorough)
    {
        // Besides packs that are not loaded, this passes over a pack whose requests are being
        // served, so a callback cannot unload through here the pack it is being answered from.
        if (!m_LoadedAssetBundles.TryGetValue(name, out var info) || m_LoadRequests.ContainsKey(name))
            return;
        info.m_AssetBundle?.Unload(isThorough);
        m_LoadedAssetBundles.Remove(name);
        Log.Info(name + " has been unloaded successfully");
    }

    [SuppressMessage("Style", "IDE0060", Justification = "Kept: the signature the hall's callers use.")]
    public void UnLoadAllAssetBundleOnChangeScene(bool flag = false)
    {
        Resources.UnloadUnusedAssets();
        if (!UpdateMode)
            return;
        foreach (var name in m_LoadedAssetBundles.Keys.ToArray())
        {
            m_LoadedAssetBundles[name].m_AssetBundle?.Unload(true);
            m_LoadedAssetBundles.Remove(name);
        }
        // Folder and manifest are forgotten with the packs, so Initialize has to run again before
        // bare pack names resolve.
        m_BaseDownloadingURL = "";
        m_AssetBundleManifest = null;
        m_AllManifest = new List<string>();
        m_Dependencies.Clear();
        m_LoadedAssetBundles.Clear();
        m_LoadRequests.Clear();
    }

    // ---- update-mode pack loading -------------------------------------------------------------

    internal string? GetRealAssetPath(string abName)
    {
        if (abName.Contains(AppConst.manifestFileName, StringComparison.Ordinal))
            return abName;
        var name = abName.ToLowerInvariant();
        if (!name.EndsWith(AppConst.ExtName, StringComparison.Ordinal))
            name += AppConst.ExtName;
        // A name with a folder counts as a full path and is not checked against the manifest:
        // "Hall/Main" becomes "hall/main" plus ExtName.
        if (name.Contains('/'))
            return name;
        // A bare name is compared with the last part of each manifest path, and the first match
        // wins: "Main" finds "hall/main" plus ExtName. The comparison is case-sensitive and name
        // is lower case by now, so an entry matches only if its file name is lower case too.
        foreach (var entry in m_AllManifest)
        {
            var slash = entry.LastIndexOf('/');
            if (string.Equals(slash < 0 ? entry : entry[(slash + 1)..], name, StringComparison.Ordinal))
                return entry;
        }
        Log.Error("GetRealAssetPath Error:>>" + name);
        return null;
    }

    private void OnLoadAssetBundle(string name)
    {
        if (m_LoadedAssetBundles.ContainsKey(name))
            return;
        if (!name.Contains(AppConst.manifestFileName, StringComparison.Ordinal) && m_AssetBundleManifest is not null)
        {
            // Dependencies are opened before the pack itself, through this same method, so that
            // their own dependencies come along as well.
            var dependencies = m_AssetBundleManifest.GetAllDependencies(name);
            if (dependencies.Length > 0)
            {
                m_Dependencies[name] = dependencies.ToList();
                foreach (var dependency in dependencies)
                {
                    if (m_LoadedAssetBundles.TryGetValue(dependency, out var loaded))
                        loaded.m_ReferencedCount++;
                    else
                        OnLoadAssetBundle(dependency);
                }
            }
        }
        var pack = LoadPackFile(name);
        // A pack that fails to open gets no entry, which is how Serve learns of the failure. A
        // failed dependency is logged but does not stop the pack that needs it.
        if (pack is not null)
            m_LoadedAssetBundles[name] = new AssetBundleInfo(pack);
    }

    private Pack? LoadPackFile(string name)
    {
        try
        {
            return Pack.LoadFromFile(m_BaseDownloadingURL + name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or PackFormatException)
        {
            Log.Error("bundle is null : " + name + " (" + e.Message + ")");
            return null;
        }
    }

    private void Serve(string name)
    {
        if (!m_LoadedAssetBundles.TryGetValue(name, out var info) || !m_LoadRequests.TryGetValue(name, out var requests))
        {
            // A pack that does not load leaves its requests unanswered; they are forgotten so that a
            // later request tries again.
            m_LoadRequests.Remove(name);
            return;
        }
        foreach (var request in requests.ToArray())
        {
            var results = new object?[request.assetNames.Length];
            for (var i = 0; i < results.Length; i++)
                results[i] = info.m_AssetBundle?.LoadAsset(request.assetType, request.assetNames[i]);
            request.sharpFunc?.Invoke(results);
            // Counts requests, not assets: one request for three names adds one.
            info.m_ReferencedCount++;
        }
        m_LoadRequests.Remove(name);
    }

    private void LoadLuaAsset(string abName, string assetName, Action<byte[]> func)
    {
        var real = GetRealAssetPath(abName);
        if (real is null)
            return;
        // Scripts open the pack directly, without the request list and without loading
        // dependencies, and leave it registered so that the next script from it needs no file
        // read.
        if (!m_LoadedAssetBundles.ContainsKey(real))
        {
            var pack = LoadPackFile(real);
            if (pack is not null)
                m_LoadedAssetBundles[real] = new AssetBundleInfo(pack);
        }
        if (!m_LoadedAssetBundles.TryGetValue(real, out var info))
        {
            Log.Error("OnLoad LuaScript Error: " + real);
            return;
        }
        // The pack is asked only for the part after the last slash: "Logic/Main.lua.txt" becomes
        // "Main.lua.txt". If it has no such text, func is not called, which the module loaders
        // take as not found.
        var slash = assetName.LastIndexOf('/');
        var name = slash < 0 ? assetName : assetName[(slash + 1)..];
        var text = info.m_AssetBundle?.LoadAsset<TextAsset>(name);
        if (text is not null)
            func(text.Bytes);
    }

    /// <summary>The full path of the first file below the folder whose name without extension is the name.</summary>
    public string? Recursive(string folder, string name)
    {
        if (!Directory.Exists(folder))
            return null;
        // Only the last extension is dropped, so "Main.lua.txt" matches the name "Main.lua" but
        // not "Main".
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
            if (!file.EndsWith(".meta", StringComparison.Ordinal) && System.IO.Path.GetFileNameWithoutExtension(file) == name)
                return file;
        return null;
    }

    protected override void OnDestroy()
    {
        // A replaced manager that is destroyed later must not clear the instance that took its
        // place.
        if (s_instance == this)
            s_instance = null;
    }
}
