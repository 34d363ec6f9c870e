using Game.FishTable;
using Newtonsoft.Json.Linq;

namespace Assets.Scritp.Game_Pasik;

/// <summary>
/// A bullet of any seat at the Pasik table: level 0 to 3 by the room's thresholds, five frames, rebounds
/// off the four walls up to 9999 times and then flies on until the hit test drops it outside the field.
/// </summary>
public class Pasik_Bullet : TableBulletActor
{
    public static int MAX_REBOUND = 9999;

    /// <summary>The next local bullet code, counting on across tables.</summary>
    public static int CODE;

    /// <summary>A bullet past its rebounds is dropped this far outside the field.</summary>
    public const float DropMargin = 100;

    protected override FishGameKit Kit => PasikKit.Instance;

    protected override int NextCode() => CODE++;

    protected override int MaxRebound => MAX_REBOUND;

    /// <summary>The bullet level of a bet by the thresholds of the current room.</summary>
    public static int GetID(int score) => PasikTableRules.Table.LevelOf(Context_Pasik.Level, score, false);

    protected override int LevelOf(JObject jd, int bet) => GetID(bet);

    /// <summary>Past its rebounds and outside the field's box widened by <see cref="DropMargin"/>.</summary>
    public bool IsGone =>
        NowRebound >= MAX_REBOUND && (X < -DropMargin || X > 1920 + DropMargin || Y < -DropMargin || Y > 1080 + DropMargin);
}
