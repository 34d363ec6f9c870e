using Engine;

/// <summary>
/// Placed in a game scene with the game's id: when the scene starts without its content (no active
/// object named "Scene"), it copies the game's scene template out of the game's scene pack (part 2)
/// through the store the game registered (<see cref="GameRegistry"/>) as "Scene(Clone)", and removes itself 3 s later.
/// </summary>
public class LoadScene : Component
{
    /// <summary>The object that holds a game scene's content.</summary>
    public const string ContentName = "Scene";

    /// <summary>
    /// The name of the copy, as an engine names a copy of a template: the hall's marquee looks the game's
    /// canvas up under it ("Scene(Clone)/Canvas").
    /// </summary>
    public const string CopyName = ContentName + "(Clone)";

    /// <summary>Where the scene template sits in the scene pack, below the store's main path.</summary>
    public const string TemplatePath = "2/Scene";

    /// <summary>The scene pack's part index.</summary>
    public const int ScenePart = 2;

    /// <summary>How long the loader stays once it has run.</summary>
    public const float RemoveDelay = 3f;

    /// <summary>The hall game id set in the scene design.</summary>
    public int GameID;

    protected override void Start()
    {
        if (World.Current.Find(ContentName) is null && GameRegistry.Default.Find(GameID) is { MainPath: { } mainPath, LoadAsset: { } load })
        {
            var path = mainPath().ToLowerInvariant() + (TemplatePath + Template.FileExtension).ToLowerInvariant();
            Template? template;
            try
            {
                template = load(path, ScenePart);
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
            template.Instantiate().Name = CopyName;
        }
        SceneObject.Destroy(Object, RemoveDelay);
    }
}
