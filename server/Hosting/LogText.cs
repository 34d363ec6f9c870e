using System.Globalization;
using System.Text;

namespace Hall.Server.Hosting;

/// <summary>
/// The servers' log lines as they are written: a line may carry what a peer sent (a message that could not be
/// read, a name), so every control character in it is written as an escape (<c>\n</c>, <c>\r</c>, <c>\t</c>, else
/// <c>\u001b</c> and the like), as are the line and paragraph separators. A peer can then neither start a line of
/// its own in the log nor send the terminal that shows it a command. Each line of the log is one line.
/// </summary>
public static class LogText
{
    public static string Escape(string line)
    {
        if (!line.Any(NeedsEscape)) return line;
        var escaped = new StringBuilder(line.Length + 16);
        foreach (var c in line)
        {
            if (!NeedsEscape(c))
            {
                escaped.Append(c);
                continue;
            }
            escaped.Append(c switch
            {
                '\n' => @"\n",
                '\r' => @"\r",
                '\t' => @"\t",
                _ => @"\u" + ((int)c).ToString("x4", CultureInfo.InvariantCulture),
            });
        }
        return escaped.ToString();
    }

    /// <summary>A log that escapes each line before <paramref name="log"/> writes it.</summary>
    public static Action<string> Escaping(Action<string> log) => line => log(Escape(line));

    private static bool NeedsEscape(char c) => char.IsControl(c) || c is '\u2028' or '\u2029';
}
