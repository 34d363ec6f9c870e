using Assets.Code.SelvatHandsel;
using Engine;
using Game.Default;
using Newtonsoft.Json.Linq;
using SlotKit;

namespace Assets.Scritp.Game_SelvatHandsel;

/// <summary>
/// The jackpot twin as the hall knows it (its scene, the store its scene is loaded from, and its lobby
/// card) and as the slot kit knows it: game id 12, its own server port and packs, four layouts and no bonus
/// round, and a jackpot pool that the server reports as "MosaicGold".
/// </summary>
public sealed class SelvatHandselGame : ISlotGame
{
    private SelvatHandselGame()
    {
    }

    /// <summary>The card's name in the lobby's game row: the game's switch key.</summary>
    public const string TileName = "cjselvat";

    /// <summary>The name under the card.</summary>
    public const string Title = "彩金拉霸";

    /// <summary>The card's pictures among the built-in resources.</summary>
    public const string EnablePicture = "newHallIcon/Games/cjselvat_on";
    public const string DisablePicture = "newHallIcon/Games/cjselvat_off";

    /// <summary>The key of the pool amount in the room-entry reply and in the pool push.</summary>
    public const string PoolKey = "MosaicGold";

    public static string Name => "SelvatHandsel";
    public static int GameID => SelvatHandselScene.GameID;
    public static int Port => ClientConfig.PORT_SelvatHandsel;
    public static string PackBase => WebClient.ASSETSS_SelvatHandsel;
    public static IReadOnlyList<string> PackNames { get; } = ["cjselvat_select", "cjselvat_game", "cjselvat_scene"];

    /// <summary>0 the reel table, 1 the dice game, 2 the win panel, 3 the game log.</summary>
    public static IReadOnlyList<string> GameLayoutNames { get; } = ["GameLayout", "GamingLayout", "WinScoreLayout", "HistoryEffectLayout"];

    /// <summary>The spin result; a pool after the spin below 0 is no pool, and the record a bad one.</summary>
    /// <exception cref="FormatException">the record holds a pool below 0</exception>
    public static SlotGameData ReadSpin(JObject record)
    {
        var gd = record.ToObject<GameData>() ?? throw new FormatException("no spin result");
        if (gd.Mario < 0) throw new FormatException("the pool after the spin (" + gd.Mario.ToString(System.Globalization.CultureInfo.InvariantCulture) + ") is below 0");
        return gd;
    }

    static string IPackStoreGame.Group => MyResources.ASSETS_NAME;
    static string IPackStoreGame.AssetFolder => "Assets/UIAssets/Game_SelvatHandsel/";
    static string IPackStoreGame.PacksName => "the jackpot slot game's packs";
    static string IPackStoreGame.PackName => "jackpot slot game";

    /// <summary>
    /// The pool amount in coins of a reply's or push's data: a 32-bit whole number; a missing key (or no
    /// data) reads 0, and so does a value that is no such number (logged).
    /// </summary>
    public static int ReadPool(JObject? data)
    {
        if (data?[PoolKey] is not { } value) return 0;
        if (value is JValue { Type: JTokenType.Integer, Value: long coins } && coins is >= int.MinValue and <= int.MaxValue)
            return (int)coins;
        Log.Warning(Name + ": unreadable pool amount " + value.ToString(Newtonsoft.Json.Formatting.None));
        return 0;
    }

    /// <summary>Registers the game with the hall (again, when called again).</summary>
    public static void Register() =>
        SlotScene<SelvatHandselGame>.RegisterGame<GameItem_SelvatHandsel>(SelvatHandselScene.SceneName, TileName, EnablePicture, DisablePicture, Title);
}
