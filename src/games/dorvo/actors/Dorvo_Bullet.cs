using Game.FishTable;
using Newtonsoft.Json.Linq;

namespace Assets.Code.Dorvo;

/// <summary>A bullet of any seat at the Dorvo table: three levels by the bet against the room's thresholds; an own bullet starts 150 units ahead.</summary>
public class Dorvo_Bullet : TableBulletActor
{
    public static int MAX_REBOUND = 9999;

    /// <summary>The next local bullet code.</summary>
    public static int CODE;

    /// <summary>How far ahead of the cannon an own bullet starts.</summary>
    public const float OwnLead = 150;

    protected override FishGameKit Kit => DorvoKit.Instance;

    protected override int NextCode() => CODE++;

    protected override int MaxRebound => MAX_REBOUND;

    /// <summary>The bullet level of a bet in the current room: 0, 1 or 2 by its two thresholds.</summary>
    public static int GetID(int score) => DorvoTableRules.Rules.Bets.LevelOf(Context_Dorvo.Level, score, false);

    protected override int LevelOf(JObject jd, int bet) => GetID(bet);

    /// <summary>Sets a bullet fired from a cannon; an own bullet starts 150 units ahead of the cannon.</summary>
    public void Init(Dorvo_Battery battery, int speed, float angle, bool isSelf) => Init(battery, speed, angle, isSelf, OwnLead);
}
