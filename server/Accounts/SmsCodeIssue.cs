namespace Hall.Server.Accounts;

/// <summary>
/// What a request for an SMS code came to: no account has the phone (no account), a new code (code), or
/// none yet because the account asked too often (how long it has to wait).
/// </summary>
public sealed record SmsCodeIssue(AccountSnapshot? Account, string? Code, TimeSpan? RetryAfter);
