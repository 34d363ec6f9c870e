using Engine;

namespace Game.Drivers;

/// <summary>
/// The account the end-to-end drivers sign in with: the name <see cref="DefaultUser"/> unless a driver is told
/// another, and the password from the built-in setting <see cref="PasswordSettingPath"/>, read when first needed.
/// </summary>
public static class DriverAccount
{
    public const string DefaultUser = "qamo7";

    /// <summary>The built-in resource holding the drivers' password (one line).</summary>
    public const string PasswordSettingPath = "Settings/DriverPassword";

    private static string? _password;

    /// <exception cref="InvalidOperationException">The setting is missing or empty.</exception>
    public static string Password => _password ??= Read();

    private static string Read()
    {
        var text = Resources.LoadText(PasswordSettingPath)?.Text.Trim();
        if (string.IsNullOrEmpty(text))
            throw new InvalidOperationException("the drivers' password setting " + PasswordSettingPath + " is missing or empty");
        return text;
    }
}
