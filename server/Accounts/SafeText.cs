namespace Hall.Server.Accounts;

/// <summary>
/// Texts that end up inside a user record. The hall cleans some replies before parsing them by
/// dropping backslashes and the quotes next to braces, so a stored text must not hold quotes,
/// backslashes, braces or control characters, or every later reply carrying it would be unreadable.
/// </summary>
public static class SafeText
{
    public static bool IsValid(string? text, int maxLength) =>
        !string.IsNullOrEmpty(text)
        && text.Length <= maxLength
        && !text.Any(c => c is '"' or '\\' or '{' or '}' || char.IsControl(c));
}
