using SlotKit;

namespace Assets.Scritp.Game_Selvat;

/// <summary>
/// The root of the slot game's scene: the kit's scene controller with the bonus round, built beside the
/// table's other screens and shown in the reel table's place while its games run.
/// </summary>
public class Selvat_GameMain : SlotGameMain<SelvatGame>
{
    /// <summary>The bonus round.</summary>
    public Selvat_MarioLayout? marioLayout;

    protected override void FindOwnLayouts() =>
        marioLayout = TakeHidden<Selvat_MarioLayout>(Assets.Code.Selvat.MyResources.GameLayoutPrefabsName[2]);

    protected override void DestroyOwnLayouts()
    {
        if (marioLayout is not null) Engine.SceneObject.Destroy(marioLayout.Object);
        marioLayout = null;
    }

    /// <summary>Shows the bonus round with its games, the player's gold and the triggering spin's total bet.</summary>
    public void StartMario(int gameNum, int totalScore, int preScore)
    {
        if (marioLayout is null) return;
        gameLayout?.Object.SetActive(false);
        marioLayout.Object.SetActive(true);
        marioLayout.SetGameNumber(gameNum, totalScore, preScore);
        marioLayout.InitComponent();
    }

    /// <summary>Back from the bonus round to the reel table.</summary>
    public void EndMario()
    {
        gameLayout?.Object.SetActive(true);
        marioLayout?.Object.SetActive(false);
        PlayMusic(Assets.Code.Selvat.MyResources.GameLayoutMusic[0]);
    }
}
