namespace Game.Default;

/// <summary>The signed-in account's record: identity, login token, names, avatar and the two balances.</summary>
public class UserData
{
    private long _gold;
    private long _bankCoin;

    public int ID { get; set; }
    public int Code { get; set; }
    public string? Name { get; set; }
    public string? Phone { get; set; }
    public string? NickName { get; set; }
    public int Sex { get; set; }
    public string? Token { get; set; }
    public int Agents { get; set; }

    /// <summary>Coins in hand; never below 0.</summary>
    public long Gold
    {
        get => _gold;
        set => _gold = Math.Max(0, value);
    }

    public string Head { get; set; } = "1";
    public long FreeRewardCoin { get; set; }
    public string? PlayingGame { get; set; }

    /// <summary>Coins in the bank; never below 0.</summary>
    public long BankCoin
    {
        get => _bankCoin;
        set => _bankCoin = Math.Max(0, value);
    }
}
