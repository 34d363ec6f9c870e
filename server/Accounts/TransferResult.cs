namespace Hall.Server.Accounts;

/// <summary>Outcome of a move of coins between the hand and the bank.</summary>
public enum TransferResult
{
    Done,
    BadToken,
    BadAmount,
    NotEnough,
}
