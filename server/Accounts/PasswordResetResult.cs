namespace Hall.Server.Accounts;

/// <summary>Outcome of a password change by SMS code.</summary>
public enum PasswordResetResult
{
    Done,
    UnknownPhone,
    NoCode,
    WrongCode,
    BadPassword,
}
