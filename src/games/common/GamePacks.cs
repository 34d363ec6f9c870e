using Engine;

/// <summary>
/// The static face of one game's <see cref="PackStore"/>, under the names every game's resource store
/// has. A game's store derives from it closed over itself, so that each game keeps its own store.
/// </summary>
public abstract class GamePacks<TGame> where TGame : IPackStoreGame
{
    /// <summary>The packs behind this facade.</summary>
    internal static readonly PackStore Store = new(TGame.Group, TGame.AssetFolder, TGame.PacksName, TGame.PackName);

    /// <summary>The loaded packs by slot; an empty slot is null.</summary>
    public static Pack?[] BUNDLE => Store.Slots;

    /// <summary>The game pack's assets are installed; unloading slot 1 clears it.</summary>
    public static bool isInit
    {
        get => Store.IsInit;
        set => Store.IsInit = value;
    }

    /// <summary>Path prefix of the game's assets; pack paths use it lower-cased.</summary>
    public static string MainPath
    {
        get => Store.MainPath;
        set => Store.MainPath = value;
    }

    /// <summary>
    /// The asset that the pack in slot <paramref name="id"/> holds under <paramref name="path"/>, as T; null
    /// when the pack has no such path; an empty or unknown slot fails.
    /// </summary>
    public static T? LoadAsset<T>(string path, int id) where T : class => Store.LoadAsset<T>(path, id);

    public static void Add<T>(string name, T ob) => Store.Add(name, ob);

    /// <summary>A new copy of the registered template or object.</summary>
    public static T Get<T>(string name) where T : class => Store.Get<T>(name);

    /// <summary>A new copy of element <paramref name="i"/> of the registered array; none when the name is not registered.</summary>
    public static T? Get<T>(string name, int i) where T : class => Store.Get<T>(name, i);

    public static void Remove(string name) => Store.Remove(name);

    /// <summary>The length of the array registered under the name.</summary>
    public static int GetLength(string name) => Store.GetLength(name);

    public static bool ContainsKey(string key) => Store.ContainsKey(key);

    /// <summary>Unloads the pack of a slot with every object loaded from it; slot 1 also clears <see cref="isInit"/>.</summary>
    public static void Dispose(int id) => Store.Dispose(id);

    /// <summary>Unloads every slot and drops the game's registry group.</summary>
    public static void AllDispose() => Store.AllDispose();

    /// <summary>The game's registration with the hall, its scene loaded from this store; add the card with <c>with</c>.</summary>
    public static GameRegistration Registration(int gameId, string name) => new(gameId, name)
    {
        MainPath = () => Store.MainPath,
        LoadAsset = (path, part) => Store.LoadAsset<Template>(path, part),
    };
}

/// <summary>
/// The static face of a fish game's store: <see cref="GamePacks{TGame}"/> with the counted game-pack
/// loads that the loading bar follows.
/// </summary>
public abstract class FishGamePacks<TGame> : GamePacks<TGame> where TGame : IPackStoreGame
{
    /// <summary>Progress reports for the loading bar; a handler subscribed twice runs twice per report.</summary>
    public static event CountHelper? NeedAdd
    {
        add
        {
            if (value is not null) Store.Listen(value, share => value(share));
        }
        remove
        {
            if (value is not null) Store.Unlisten(value);
        }
    }

    /// <summary>Game-pack loads counted since the last report.</summary>
    public static int currentIndex
    {
        get => Store.CurrentIndex;
        set => Store.CurrentIndex = value;
    }

    /// <summary>Divisor of the report test.</summary>
    public static int nextIndex
    {
        get => Store.NextIndex;
        set => Store.NextIndex = value;
    }

    /// <summary>Every asset path of slot 1: the denominator of the progress; stays set once filled.</summary>
    public static string[]? allAsset
    {
        get => Store.AllAsset;
        set => Store.AllAsset = value;
    }

    /// <summary>Whether the loading bar listens to the progress reports.</summary>
    public static bool HasListener => Store.HasListener;

    /// <summary>How many subscriptions of the progress event are handlers of <paramref name="target"/>.</summary>
    public static int SubscriptionsOf(object target) => Store.SubscriptionsOf(target);

    /// <summary>The name of a table's hidden holder of its pool templates.</summary>
    public const string TemplateHolderName = "Templates";

    /// <summary>
    /// A copy of a game-pack template as a table's pool template: made once, hidden, under the table's
    /// holder <see cref="TemplateHolderName"/> (made when missing), so that it goes with the table.
    /// </summary>
    public static SceneObject PoolTemplateOf(SceneObject table, Template template)
    {
        var holder = table.Find(TemplateHolderName);
        if (holder is null)
        {
            holder = new SceneObject(TemplateHolderName, table);
            holder.SetActive(false);
        }
        return template.Instantiate(holder);
    }

    /// <summary>Drops every listener of the progress reports (tests).</summary>
    internal static void ClearNeedAdd() => Store.ClearListeners();
}
