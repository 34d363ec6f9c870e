/*
 * Checks the escaping of log lines twice: a table of pairs goes straight through LogText.Escape,
 * and then a client sends broken messages to a running server and the log it wrote is searched.
 */
using Hall.Server.Hosting;
using Hall.Server.Tcp;

namespace Tests.Server;

/// <summary>The servers' log writes what peers put into its lines with every control character escaped, one line a line.</summary>
public sealed class LogTextTests : ServerTest
{
    public static TheoryData<string, string> Lines => new()
    {
        { "plain 文字 and [brackets]", "plain 文字 and [brackets]" },
        { "two\nlines", @"two\nlines" },
        { "carriage\rreturn\ttab", @"carriage\rreturn\ttab" },
        { "\u001b[2Jcleared", @"\u001b[2Jcleared" },
        { "bell\u0007 nul\u0000 del\u007f c1\u0085", @"bell\u0007 nul\u0000 del\u007f c1\u0085" },
        { "separators\u2028\u2029", @"separators\u2028\u2029" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Control_characters_are_written_as_escapes(string line, string written) =>
        Assert.Equal(written, LogText.Escape(line));

    [Fact]
    public async Task What_a_peer_sends_reaches_the_log_escaped()
    {
        using var client = await PacketClient.ConnectAsync(Servers.Port("fenla"));
        client.SendRaw("\u001b[2J\n[fenla] a line of the peer's own");
        client.SendRaw("{\"key\u0007\r\n\": nope}");
        // The refused enter comes after both broken messages, so its reply shows that the server
        // has been through them before the log is read.
        Assert.Equal(2, (int?)(await client.EnterAsync("none"))["Status"]);

        var unreadable = LogLines.Where(l => l.StartsWith("[fenla] unreadable message", StringComparison.Ordinal)).ToList();
        // The line breaks inside the messages must not split an entry: two messages give two
        // entries.
        Assert.Equal(2, unreadable.Count);
        Assert.Contains(unreadable, l => l.Contains(@"\u001b", StringComparison.Ordinal));
        Assert.All(LogLines, l => Assert.DoesNotContain(l, c => char.IsControl(c)));
    }
}
