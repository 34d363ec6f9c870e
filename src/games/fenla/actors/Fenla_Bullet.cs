using Game.FishTable;
using Newtonsoft.Json.Linq;

namespace Assets.Code.Fenla;

/// <summary>
/// A bullet of any seat at the Fenla table: five levels (0 to 2 by the bet, 3 and 4 under the energy
/// card), and the fish it is locked on.
/// </summary>
public class Fenla_Bullet : TableBulletActor
{
    public const float FieldWidth = 1366;
    public const float FieldHeight = 768;

    public static int MAX_REBOUND = 9999;

    /// <summary>Code of the locked fish; -1 for none.</summary>
    public int LockFishCode = -1;

    /// <summary>The next local bullet code.</summary>
    public static int CODE;

    /// <summary>How far ahead of the cannon an own bullet starts.</summary>
    public const float OwnLead = 100;

    protected override FishGameKit Kit => FenlaKit.Instance;

    protected override int NextCode() => CODE++;

    protected override int MaxRebound => MAX_REBOUND;

    protected override int LockCode
    {
        get => LockFishCode;
        set => LockFishCode = value;
    }

    /// <summary>The bullet level of a bet: 0-2 against the room's look thresholds, 3-4 for energy bullets.</summary>
    public static int GetID(int score, bool IsEnergy) => FenlaTableRules.Rules.Bets.LevelOf(Context_Fenla.Level, score, IsEnergy);

    protected override int LevelOf(JObject jd, int bet) => GetID(bet, RecordJson.Bool(jd, "IsEnergy"));

    protected override void AfterRecord(JObject jd) => LockFishCode = ValueConvertExtend.GetJsonValue(jd, "LockFishCode", -1);

    public void Init(float x, float y, int id, int order, int speed, float angle, bool isSelf, int lockFishCode)
    {
        LockFishCode = lockFishCode;
        Init(x, y, id, order, speed, angle, isSelf);
    }

    /// <summary>Sets a bullet fired from a cannon; an own bullet starts 100 units ahead of the cannon.</summary>
    public void Init(Fenla_Battery battery, int speed, float angle, bool isSelf) => Init(battery, speed, angle, isSelf, OwnLead);
}
