using System.Numerics;
using Engine;
using Engine.UI;

namespace Assets.Code.Poker;

/// <summary>The video poker machine as the hall knows it: its scene, the store its scene is loaded from, and its lobby card.</summary>
public static class PokerGame
{
    /// <summary>The card's name in the lobby's game row: the game's switch key.</summary>
    public const string TileName = "poker";

    /// <summary>The name under the card.</summary>
    public const string Title = "视频扑克";

    /// <summary>Registers the game with the hall (again, when called again).</summary>
    public static void Register()
    {
        PokerScene.Register();
        GameRegistry.Default.Register(Poker_MyResources.Registration(GameItem_Poker.PokerGameID, TileName) with { Card = Card });
    }

    /// <summary>The machine's card: its picture and name, the download badge, the progress bar and its percentage.</summary>
    private static void Card(TemplateBuilder tile)
    {
        var ready = Resources.Load<Sprite>("newHallIcon/Games/poker_on");
        var notReady = Resources.Load<Sprite>("newHallIcon/Games/poker_off");
        GameCard.Frame(tile, notReady);
        GameCard.Name(tile, Title);
        SceneObject? badge = null;
        tile.Child("Download", d => badge = GameCard.Badge(d));
        Image? bar = null;
        tile.Child("Progress", p =>
        {
            GameCard.Box(p, new Vector2(130, 16), new Vector2(0, -90), Color.white, catchesTouches: false);
            bar = p.Get<Image>();
            bar.Type = Image.ImageType.Filled;
            bar.Method = Image.FillMethod.Horizontal;
            bar.FillAmount = 0;
            p.Active(false);
        });
        Text? percent = null;
        tile.Child("Percent", t =>
        {
            percent = PanelTemplates.Label(t, "0%", 24, GameCard.Gold, new Vector2(130, 30), new Vector2(0, -64));
            t.Active(false);
        });
        GameCard.Wire<GameItem_Poker>(tile, GameItem_Poker.PokerGameID, ready, notReady, badge, bar, percent);
    }
}
