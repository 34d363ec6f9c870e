using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.FishTable;

/// <summary>A coin of a kill: bounces where the fish died, then flies to the killer's seat, spinning, and goes back to "coinPool".</summary>
public abstract class TableCoinActor : Actor2D, ITableCoin
{
    public const string PoolName = "coinPool";

    /// <summary>Where a coin lands, per seat.</summary>
    public static readonly Vector2[] Targets = { new(224, 44), new(415, 724), new(1144, 724), new(953.8f, 44) };

    // the bounce before the flight: offset from the start (for the bottom seats), time, delay before
    private static readonly (float Dy, float Time)[] Bounces = { (100, 0.2f), (-10, 0.2f), (30, 0.1f), (-20, 0.1f), (10, 0.05f), (-30, 0.03f) };

    private const float BounceDelay = 0.01f;
    private const float FlightTime = 0.5f;
    private const float FlightDelay = 0.1f;

    public List<Sprite?> Coins = new();
    public Image? Img_Coin;
    public bool IsPlayAnim;
    public int Now;
    public float ChangeTime;

    /// <summary>The game of this coin.</summary>
    protected abstract FishGameKit Kit { get; }

    protected override void MyInit() => Img_Coin = GetComponent<Image>();

    /// <summary>A coin for the seat of <paramref name="battery"/> from (x, y); plays "coin1".</summary>
    public void Init(TableCannonActor battery, float x, float y)
    {
        Coins = Kit.Catalogue.GetCoinSprite().ToList();
        if (Img_Coin is not null && Coins.Count > 0)
        {
            Img_Coin.Sprite = Coins[0];
            Img_Coin.SetNativeSize();
        }
        Init(battery.OrderID, x, y);
        Kit.PlayOnce("coin1");
    }

    /// <summary>The bounce and flight from (x, y) to seat <paramref name="order"/>.</summary>
    public void Init(int order, float x, float y)
    {
        IsPlayAnim = true;
        var sign = order is 1 or 2 ? -1 : 1;
        var start = new Vector2(x, y);
        Move(0, start, new Vector2(x, y), sign, Targets[order]);
    }

    private void Move(int index, Vector2 from, Vector2 origin, int sign, Vector2 target)
    {
        var tools = MoveTools.Instance ?? throw new InvalidOperationException("the table has no MoveTools");
        if (index < Bounces.Length)
        {
            var (dy, time) = Bounces[index];
            var to = new Vector2(origin.X, origin.Y + sign * dy);
            tools.MoveGameObject(Object, from, to, time, () => Move(index + 1, to, origin, sign, target), BounceDelay);
            return;
        }
        tools.MoveGameObject(Object, from, target, FlightTime, () => FishGameKit.Return(PoolName, this), FlightDelay);
    }

    protected override void Update()
    {
        if (!IsPlayAnim || Coins.Count == 0) return;
        ChangeTime += Time.DeltaTime;
        if (ChangeTime <= 0.1f) return;
        ChangeTime = 0;
        Now = (Now + 1) % Coins.Count;
        if (Img_Coin is null) return;
        Img_Coin.Sprite = Coins[Now];
        Img_Coin.SetNativeSize();
    }

    void ITableCoin.Fly(ITableCannon cannon, float x, float y) =>
        Init(cannon as TableCannonActor ?? throw new ArgumentException("a coin flies to a table cannon", nameof(cannon)), x, y);
}
