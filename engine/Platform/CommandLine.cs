namespace Engine.Platform;

/// <summary>Command-line arguments as given (the desktop form reads the process's own; tests pass theirs).</summary>
public sealed class CommandLine(IEnumerable<string> arguments) : ICommandLine
{
    private readonly string[] _arguments = arguments.ToArray();

    /// <summary>The arguments of this process, the program name left out.</summary>
    public static CommandLine FromProcess() => new(Environment.GetCommandLineArgs().Skip(1));

    public IReadOnlyList<string> Arguments => _arguments;

    public bool HasFlag(string flag) => _arguments.Contains(flag, StringComparer.Ordinal);

    public string? GetValue(string name)
    {
        for (var i = 0; i < _arguments.Length; i++)
        {
            var a = _arguments[i];
            if (a == name) return i + 1 < _arguments.Length ? _arguments[i + 1] : null;
            if (a.Length > name.Length && a.StartsWith(name, StringComparison.Ordinal) && a[name.Length] == '=')
            {
                return a[(name.Length + 1)..];
            }
        }
        return null;
    }
}
