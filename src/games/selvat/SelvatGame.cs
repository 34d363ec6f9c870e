using Assets.Code.Selvat;
using Game.Default;
using Newtonsoft.Json.Linq;
using SlotKit;

namespace Assets.Scritp.Game_Selvat;

/// <summary>
/// The slot game as the hall knows it (its scene, the store its scene is loaded from, and its lobby card)
/// and as the slot kit knows it (game id 0, its server port, its packs, its layouts with the bonus round).
/// </summary>
public sealed class SelvatGame : ISlotGame
{
    private SelvatGame()
    {
    }

    /// <summary>The card's name in the lobby's game row: the game's switch key.</summary>
    public const string TileName = "selvat";

    /// <summary>The name under the card.</summary>
    public const string Title = "九线拉霸";

    /// <summary>The card's pictures among the built-in resources.</summary>
    public const string EnablePicture = "newHallIcon/Games/selvat_on";
    public const string DisablePicture = "newHallIcon/Games/selvat_off";

    public static string Name => "Selvat";
    public static int GameID => SelvatScene.GameID;
    public static int Port => ClientConfig.PORT_Selvat;
    public static string PackBase => WebClient.ASSETSS_Selvat;
    public static IReadOnlyList<string> PackNames { get; } = ["selvat_select", "selvat_game", "selvat_scene"];

    /// <summary>0 the reel table, 1 the dice game, 2 the bonus round, 3 the win panel, 4 the game log.</summary>
    public static IReadOnlyList<string> GameLayoutNames { get; } =
        ["GameLayout", "GamingLayout", "MarioLayout", "WinScoreLayout", "HistoryEffectLayout"];

    public static SlotGameData ReadSpin(JObject record) => record.ToObject<GameData>() ?? throw new FormatException("no spin result");

    static string IPackStoreGame.Group => MyResources.ASSETS_NAME;
    static string IPackStoreGame.AssetFolder => "Assets/UIAssets/Game_Selvat/";
    static string IPackStoreGame.PacksName => "the slot game's packs";
    static string IPackStoreGame.PackName => "slot game";

    /// <summary>Registers the game with the hall (again, when called again).</summary>
    public static void Register() =>
        SlotScene<SelvatGame>.RegisterGame<GameItem_Selvat>(SelvatScene.SceneName, TileName, EnablePicture, DisablePicture, Title);
}
