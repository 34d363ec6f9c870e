namespace Hall.Server.Accounts;

/// <summary>One account as the store keeps it. Only <see cref="AccountStore"/> touches it, under its lock.</summary>
internal sealed class Account
{
    public required int Id { get; init; }
    public required string Name { get; init; }
    public required string Password { get; set; }
    public required string Phone { get; init; }
    public required string NickName { get; set; }
    public string Head { get; set; } = "1";
    public int Sex { get; set; }
    public long Coin { get; set; }
    public long BankCoin { get; set; }
    public string? Token { get; set; }
    public string? SmsCode { get; set; }
    public DateTimeOffset SmsCodeExpires { get; set; }
    public int WrongSmsCodes { get; set; }

    /// <summary>When the codes of the last hour were issued, oldest first.</summary>
    public List<DateTimeOffset> SmsCodesIssued { get; } = [];

    public AccountSnapshot Snapshot() =>
        new(Id, Name, Phone, NickName, Sex, Token ?? "", Coin, BankCoin, Head);
}
