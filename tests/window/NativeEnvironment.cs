using System.Runtime.InteropServices;

namespace Tests.Window;

/// <summary>Sets a variable in the process's native environment, where the windowing and sound libraries read it.</summary>
internal static class NativeEnvironment
{
    [DllImport("libc", EntryPoint = "setenv", CharSet = CharSet.Ansi)]
    private static extern int SetEnv(string name, string value, int overwrite);

    [DllImport("libc", EntryPoint = "unsetenv", CharSet = CharSet.Ansi)]
    private static extern int UnsetEnv(string name);

    /// <summary>Sets the variable, or removes it when <paramref name="value"/> is none.</summary>
    public static void Set(string name, string? value)
    {
        Environment.SetEnvironmentVariable(name, value);
        if ((value is null ? UnsetEnv(name) : SetEnv(name, value, 1)) != 0) throw new InvalidOperationException($"setenv {name} failed");
    }
}
