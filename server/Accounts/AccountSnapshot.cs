namespace Hall.Server.Accounts;

/// <summary>A copy of an account's public fields, taken under the store's lock.</summary>
public sealed record AccountSnapshot(
    int Id,
    string Name,
    string Phone,
    string NickName,
    int Sex,
    string Token,
    long Coin,
    long BankCoin,
    string Head);
