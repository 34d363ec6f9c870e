using System.Numerics;
using Assets.Code.Pasik;
using Engine;
using Engine.UI;
using Game.FishTable;

namespace Assets.Scritp.Game_Pasik;

/// <summary>
/// The root of the Pasik scene, on "Canvas" (see <see cref="FishSceneController"/>): the room selection,
/// the loading screen, and at a table the table, its button bar and the particle layer under it. Its bank
/// requests wait 10 s and say "超时！" when nothing came; the enter after a connect waits 0.1 s; leaving
/// for the user centre jumps first and unloads after.
/// </summary>
public class Pasik_Game_Main : FishSceneController
{
    public const string BankTimeOutText = "超时！";

    /// <summary>The table of <see cref="FishSceneController.GameLayoutR"/>.</summary>
    public Pasik_GameLayout? pasik_GameLayout;

    public Pasik_LoadGameLayout? pasik_loadLayout;

    /// <summary>The sprite catalogue and the source of the table, button bar and particle templates.</summary>
    public Pasik_NewLoad? pasik_NewLoad;

    public override IFishSceneConnection Connection => PasikTableConnection.Instance;

    public override FishTableContext Context => PasikTableContext.Instance;

    protected override PackStore Store => MyResources.Store;

    protected override int GameId => GameItem_Pasik.PasikGameID;

    protected override string Game => "Pasik";

    public override IFishTableLayout? TableLayout => pasik_GameLayout;

    protected override void TakeTable(SceneObject? table) => pasik_GameLayout = table?.GetComponent<Pasik_GameLayout>();

    public override TableLoadingBar? LoadingBar => pasik_loadLayout;

    protected override void TakeLoadingBar(SceneObject? layout) => pasik_loadLayout = layout?.GetComponent<Pasik_LoadGameLayout>();

    public override TableCatalogue? Catalogue => pasik_NewLoad;

    protected override void AddCatalogue() => pasik_NewLoad = GetComponent<Pasik_NewLoad>() ?? AddComponent<Pasik_NewLoad>();

    /// <summary>The bank panel, its recharge view and its toasts open at their own size.</summary>
    public Pasik_Game_Main()
    {
        bankScale = Vector3.One;
        rechargeScale = Vector3.One;
        messageScale = Vector3.One;
    }

    public override void InitSelect() => MyResources.InitSelect();

    protected override float ExitQuestionScale => 1f;

    protected override double PauseAfterConnect => 0.1;

    protected override float BankTimeOut => 10f;

    protected override string BankTimedOutText => BankTimeOutText;

    protected override bool JumpBeforeUnload => true;
}

/// <summary>The volume panel of the table: its slider sets the music volume (nothing is stored).</summary>
public class Pasik_Set : Component
{
    public Button? close_Button;
    public Slider? volume_Slider;
    public Pasik_Game_Main? main;

    public void SetButton()
    {
        main = Object.Parent?.GetComponent<Pasik_Game_Main>();
        close_Button = Object.Find("BtnClose")?.GetComponent<Button>();
        volume_Slider = Object.Find("Slider")?.GetComponent<Slider>();
        if (volume_Slider is null) return;
        volume_Slider.OnValueChanged.AddListener(SetVolume);
        // the music starts silent while no volume is stored, and the slider with it
        var stored = Settings.GetFloat(FishSceneController.MusicValueKey, 0f);
        volume_Slider.Value = stored == 2 && main is not null ? main.volume : stored;
    }

    public void SetVolume(float value) => AudioManager.Instance?.AudioChange(value);
}

/// <summary>The help holder of the table.</summary>
public class Pasik_GameExplain : Component
{
}
