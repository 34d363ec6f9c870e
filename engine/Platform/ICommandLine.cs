namespace Engine.Platform;

/// <summary>The program's command-line arguments (the program name not included).</summary>
public interface ICommandLine
{
    IReadOnlyList<string> Arguments { get; }

    /// <summary>True when the exact argument is present ("-orbakdiag").</summary>
    bool HasFlag(string flag);

    /// <summary>The argument after <paramref name="name"/>, or the part after "name=" in one argument.</summary>
    string? GetValue(string name);
}
