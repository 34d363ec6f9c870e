using System.Numerics;
using Engine;
using Engine.UI;
using Game.FishTable;
using Newtonsoft.Json.Linq;

namespace Assets.Code.Fenla;

/// <summary>
/// The root of the Fenla scene, on "Canvas" (see <see cref="FishSceneController"/>): it records the
/// design size of the screen, takes the room tables and shot intervals from every enter reply, and waits
/// for a bank reply as long as any request waits.
/// </summary>
public class Fenla_Game_Main : FishSceneController
{
    /// <summary>The table of <see cref="FishSceneController.GameLayoutR"/>.</summary>
    public Fenla_GameLayout? fenla_GameLayout;

    public Fenla_LoadGameLayout? fenla_loadLayout;

    /// <summary>The design size of the screen.</summary>
    public static Vector2 ScreenSize = new(1366, 768);

    /// <summary>The sprite catalogue and the source of the table and button bar templates.</summary>
    public Fenla_NewLoad? fenla_NewLoad;

    public override IFishSceneConnection Connection => FenlaTableConnection.Instance;

    public override FishTableContext Context => FenlaTableContext.Instance;

    protected override PackStore Store => MyResources.Store;

    protected override int GameId => GameItem_Fenla.FenlaGameID;

    protected override string Game => "Fenla";

    public override IFishTableLayout? TableLayout => fenla_GameLayout;

    protected override void TakeTable(SceneObject? table) => fenla_GameLayout = table?.GetComponent<Fenla_GameLayout>();

    public override TableLoadingBar? LoadingBar => fenla_loadLayout;

    protected override void TakeLoadingBar(SceneObject? layout) => fenla_loadLayout = layout?.GetComponent<Fenla_LoadGameLayout>();

    public override TableCatalogue? Catalogue => fenla_NewLoad;

    protected override void AddCatalogue() => fenla_NewLoad = GetComponent<Fenla_NewLoad>() ?? AddComponent<Fenla_NewLoad>();

    public override void InitSelect() => MyResources.InitSelect();

    protected override void Woke()
    {
        if (World.Current.Find(CanvasName)?.GetComponent<CanvasScaler>() is { } scaler) ScreenSize = scaler.ReferenceResolution;
    }

    /// <summary>The room tables and shot intervals of the enter reply.</summary>
    protected override bool TakeEnterReply(JObject? data) => Fenla_LevelInfo.FromEnterGame(data);

    protected override void ConnectionLost() => Log.Info("网络断开");

    protected override void Paused() => Log.Info("isReconnection " + isReconnection);
}
