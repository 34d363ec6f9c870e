using Assets.Code.Selvat;
using Engine;
using Engine.Audio;
using Newtonsoft.Json.Linq;

namespace Assets.Scritp.Game_Selvat;

/// <summary>
/// The root of the slot game's scene: switches between the reel table and the screens that stand in
/// for it (the double-up dice game, the bonus round) or lie over it (the game log), and gives the volume
/// of every sound the screens play.
/// </summary>
public class Selvat_GameMain : Component
{
    /// <summary>The reel table while it exists.</summary>
    public Selvat_GameLayout? gameLayout;

    /// <summary>The double-up dice game.</summary>
    public Selvat_GamingLayout? gamingLayout;

    /// <summary>The bonus round.</summary>
    public Selvat_MarioLayout? marioLayout;

    /// <summary>The game-log pages.</summary>
    public Selvat_HistoryEffectLayout? historyEffectLayout;

    /// <summary>Music volume after every music change, and the volume of the screens' sounds.</summary>
    public float volume = 1f;

    /// <summary>The hall's game id of this game.</summary>
    public int GameID = 0;

    /// <summary>The logo played between room entry and the reel table.</summary>
    public Animator? StartLogo;

    /// <summary>A reel table has been built at least once in this scene.</summary>
    public bool againGame;

    /// <summary>No reel table exists.</summary>
    public bool notGameLayout = true;

    /// <summary>Shows the dice game with <paramref name="score"/> as its stake.</summary>
    public void StartGaming(int score)
    {
        if (gamingLayout is null) return;
        gameLayout?.Object.SetActive(false);
        gamingLayout.Object.SetActive(true);
        gamingLayout.SetDefault();
        gamingLayout.SetScore(score);
    }

    /// <summary>Back from the dice game to the reel table.</summary>
    public void EndGaming()
    {
        gameLayout?.Object.SetActive(true);
        gamingLayout?.Object.SetActive(false);
        PlayTableMusic();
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
        PlayTableMusic();
    }

    /// <summary>Hands a game-log reply to the log pages, which show themselves.</summary>
    public void ShowHistoryEffectLayout(JObject jd) => historyEffectLayout?.UpdateLayout(jd);

    private void PlayTableMusic()
    {
        AudioManager.PlayMusic(MyResources.Get<AudioClip>(MyResources.GameLayoutMusic[0]));
        AudioManager.Instance?.AudioChange(volume);
    }
}
