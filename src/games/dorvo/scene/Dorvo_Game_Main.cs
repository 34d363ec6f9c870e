using Engine;
using Game.FishTable;

namespace Assets.Code.Dorvo;

/// <summary>
/// The root of the Dorvo scene, on "Canvas" (see <see cref="FishSceneController"/>): it pauses 0.1 s after
/// a connect result, leaves for the user centre by jumping first and unloading after, and gives a bank
/// request 10 s before telling "超时！"; a bank success reads in black.
/// </summary>
public class Dorvo_Game_Main : FishSceneController
{
    /// <summary>The toast of a bank request whose reply did not come in time.</summary>
    public const string BankTimedOut = "超时！";

    /// <summary>Seconds a bank request waits for its reply.</summary>
    public const float BankWait = 10f;

    /// <summary>The table of <see cref="FishSceneController.GameLayoutR"/>.</summary>
    public Dorvo_GameLayout? dorvo_GameLayout;

    public Dorvo_LoadGameLayout? dorvo_loadLayout;

    /// <summary>The sprite catalogue and the source of the table and button bar templates.</summary>
    public Dorvo_NewLoad? dorvo_NewLoad;

    public override IFishSceneConnection Connection => DorvoTableConnection.Instance;

    public override FishTableContext Context => DorvoTableContext.Instance;

    protected override PackStore Store => MyResources.Store;

    protected override int GameId => GameItem_Dorvo.DorvoGameID;

    protected override string Game => "Dorvo";

    public override IFishTableLayout? TableLayout => dorvo_GameLayout;

    protected override void TakeTable(SceneObject? table) => dorvo_GameLayout = table?.GetComponent<Dorvo_GameLayout>();

    public override TableLoadingBar? LoadingBar => dorvo_loadLayout;

    protected override void TakeLoadingBar(SceneObject? layout) => dorvo_loadLayout = layout?.GetComponent<Dorvo_LoadGameLayout>();

    public override TableCatalogue? Catalogue => dorvo_NewLoad;

    protected override void AddCatalogue() => dorvo_NewLoad = GetComponent<Dorvo_NewLoad>() ?? AddComponent<Dorvo_NewLoad>();

    public override void InitSelect() => MyResources.InitSelect();

    protected override double PauseAfterConnect => 0.1;

    protected override float BankTimeOut => BankWait;

    protected override string BankTimedOutText => BankTimedOut;

    protected override Color BankSuccessColour => new(0, 0, 0, 1);

    protected override bool JumpBeforeUnload => true;
}
