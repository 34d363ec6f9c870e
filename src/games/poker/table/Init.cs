using System.Diagnostics.CodeAnalysis;
namespace PokerMachine;

/// <summary>
/// The money figures and bet settings of the machine the player sits at: coins, credit, the room's
/// score rate, the bet, its step and maximum, the jackpot pools and the step lists per room level.
/// The server fills them from its replies (through <see cref="Game.Settings"/>, which the live
/// instance takes when it wakes); the bet controls read them, and the credit and the pools are pushed
/// to the machine screen and the credit to the double-up panel. A scene singleton kept across scenes.
/// </summary>
public sealed class Init : KeptSingleton<Init>, ICreditSettings
{
    /// <summary>"Pool5K", "PoolRoyal", "PoolSF", "Pool4K" and the jackpot progress, in this order.</summary>
    public long[] pool = new long[5];

    /// <summary>The player's coin balance.</summary>
    public long Coin;

    /// <summary>The machine credit; shown as a 32-bit number.</summary>
    public long Credit;

    /// <summary>The bet last set through the bet button.</summary>
    public int Bet;

    /// <summary>The bet step.</summary>
    public int Step = 10;

    /// <summary>The built-in step lists, one per room level.</summary>
    public static readonly IReadOnlyList<IReadOnlyList<int>> LEVEL_STEPS =
    [
        [1, 2, 5, 10, 20, 30, 40, 50],
        [10, 20, 30, 40, 50, 100, 200],
        [10, 20, 30, 40, 50, 100, 200, 500],
        [10, 20, 30, 40, 50, 100, 200, 500, 1000],
    ];

    /// <summary>The step list the server sent for the current room, ascending; none until a room sends one.</summary>
    public IReadOnlyList<int>? ServerSteps;

    /// <summary>The maximum bet.</summary>
    public int MaxBet = 1000;

    /// <summary>The room's score rate, used when a reply brings none above 0.</summary>
    public int Rate = 1000;

    int ICreditSettings.Rate => Rate;

    protected override void Awake()
    {
        if (BecomeInstance()) Game.Settings = this;
    }

    protected override void Start()
    {
        Bet = 10;
        SendMessege();
    }

    protected override void OnDestroy()
    {
        if (Instance != this) return;
        base.OnDestroy();
        if (Game.Settings == this) Game.Settings = null;
    }

    /// <summary>The built-in steps of level <paramref name="lv"/>; a level outside 0 to 3 gives level 0's.</summary>
    public static IReadOnlyList<int> LevelSteps(int lv) => LEVEL_STEPS[lv >= 0 && lv < LEVEL_STEPS.Count ? lv : 0];

    public static int LevelMinBet(int lv) => LevelSteps(lv)[0];

    /// <summary>The server's steps when it sent any, else the built-in ones of the level.</summary>
    public IReadOnlyList<int> EffectiveSteps(int lv) => ServerSteps is { Count: > 0 } steps ? steps : LevelSteps(lv);

    public int EffectiveMinBet(int lv) => EffectiveSteps(lv)[0];

    /// <summary>
    /// The room's maximum bet (kept unless above 0) and its steps: the pieces of the list that are
    /// integers above 0, ascending; a list with none of them, or no list, keeps the steps there are.
    /// </summary>
    public void SetRoomParams(int maxBet, string? stepList)
    {
        if (maxBet > 0) MaxBet = maxBet;
        if (string.IsNullOrEmpty(stepList)) return;
        var steps = new List<int>();
        foreach (var piece in stepList.Split(','))
        {
            if (int.TryParse(piece.Trim(), out var step) && step > 0) steps.Add(step);
        }
        if (steps.Count == 0) return;
        steps.Sort();
        ServerSteps = steps.ToArray();
    }

    /// <summary>The coins and credit of a reply, and its score rate when that is above 0; the screens show the credit.</summary>
    public void SetFromServer(long coin, long credit, int rate)
    {
        Coin = coin;
        Credit = credit;
        if (rate > 0) Rate = rate;
        ShowCredit();
    }

    /// <summary>The four jackpot pools and the progress figure.</summary>
    public void SetPools(long p5k, long royal, long sf, long p4k, int progress)
    {
        pool[0] = p5k;
        pool[1] = royal;
        pool[2] = sf;
        pool[3] = p4k;
        pool[4] = progress;
        Control.Instance?.SetPool(pool);
    }

    /// <summary>The credit as a 32-bit number, held at the ends of its range rather than wrapped.</summary>
    public int GetYE() => (int)Math.Clamp(Credit, int.MinValue, int.MaxValue);

    /// <summary>Stores <paramref name="B"/> as the bet unless it is -1; returns it.</summary>
    public int UpdataBet(int B)
    {
        if (B != -1) Bet = B;
        return B;
    }

    /// <summary>Shows the credit and the pools on the machine screen.</summary>
    public void SendMessege()
    {
        if (Control.Instance is not { } screen) return;
        screen.SetCredit(GetYE());
        screen.SetPool(pool);
    }

    /// <summary>Shows the credit again on the machine screen and the double-up panel.</summary>
    [SuppressMessage("Style", "IDE0060", Justification = "Kept: the signature the hall's callers use.")]
    public void Recycling(int add) => ShowCredit();

    private void ShowCredit()
    {
        var credit = GetYE();
        Control.Instance?.SetCredit(credit);
        Guess.Instance?.SetCredit(credit);
    }

    /// <summary>Whether the credit covers <paramref name="Bet"/>.</summary>
    public bool JK(int Bet) => Credit >= Bet;

    public long GetCoin() => Coin;
}
