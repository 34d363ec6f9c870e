using Engine;

/// <summary>
/// Placed in a game scene with the game's id: when the scene starts without its content (no active
/// object named "Scene"), it copies the game's scene template out of the game's scene pack (part 2)
/// through the game's resource store, and removes itself 3 s later.
/// </summary>
public class LoadScene : Component
{
    /// <summary>The object that holds a game scene's content.</summary>
    public const string ContentName = "Scene";

    /// <summary>Where the scene template sits in the scene pack, below the store's main path.</summary>
    public const string TemplatePath = "2/Scene";

    /// <summary>The scene pack's part index.</summary>
    public const int ScenePart = 2;

    /// <summary>How long the loader stays once it has run.</summary>
    public const float RemoveDelay = 3f;

    /// <summary>The hall game id set in the scene design.</summary>
    public int GameID;

    /// <summary>A game's resource store as the loader uses it: its main path and how it loads an asset from a pack part.</summary>
    internal sealed record SceneStore(Func<string> MainPath, Func<string, int, Template?> LoadAsset);

    /// <summary>The resource store of every game whose scene the loader can fill, by game id.</summary>
    internal static readonly Dictionary<int, SceneStore> Stores = new()
    {
        [0] = new SceneStore(() => Assets.Code.Selvat.MyResources.MainPath,
            (path, part) => Assets.Code.Selvat.MyResources.LoadAsset<Template>(path, part)),
        [1] = new SceneStore(() => Assets.Code.Poker.Poker_MyResources.MainPath,
            (path, part) => Assets.Code.Poker.Poker_MyResources.LoadAsset<Template>(path, part)),
        [7] = new SceneStore(() => Assets.Code.Dorvo.MyResources.MainPath,
            (path, part) => Assets.Code.Dorvo.MyResources.LoadAsset<Template>(path, part)),
        [10] = new SceneStore(() => Assets.Code.Fenla.MyResources.MainPath,
            (path, part) => Assets.Code.Fenla.MyResources.LoadAsset<Template>(path, part)),
        [2] = new SceneStore(() => Assets.Code.Pasik.MyResources.MainPath,
            (path, part) => Assets.Code.Pasik.MyResources.LoadAsset<Template>(path, part)),
    };

    protected override void Start()
    {
        if (World.Current.Find(ContentName) is null && Stores.TryGetValue(GameID, out var store))
        {
            var path = store.MainPath().ToLowerInvariant() + (TemplatePath + Template.FileExtension).ToLowerInvariant();
            Template? template;
            try
            {
                template = store.LoadAsset(path, ScenePart);
            }
            catch (Exception ex)
            {
                Log.Error("LoadScene " + GameID + ": " + path + ": " + ex.Message);
                return;
            }
            if (template is null)
            {
                Log.Error("LoadScene " + GameID + ": the scene pack has no " + path);
                return;
            }
            template.Instantiate();
        }
        SceneObject.Destroy(Object, RemoveDelay);
    }
}
