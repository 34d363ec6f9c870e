using System.Reflection;
using Brisk_IOCP;

namespace Tests.Server;

public sealed class DependencyTests
{
    // The local servers are a fixture of the hall's protocols: they speak the transport, never run the hall.
    // The servers keep their accounts' books in SQLite; the transport uses nothing of it.
    public static TheoryData<Assembly, bool> Assemblies => new()
    {
        { typeof(global::Hall.Server.Hosting.CommandLine).Assembly, true },
        { typeof(ClientSocket).Assembly, false },
    };

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void The_servers_and_the_transport_use_nothing_of_the_hall(Assembly assembly, bool mayUseSqlite)
    {
        var names = assembly.GetReferencedAssemblies().Select(a => a.Name!).ToList();

        Assert.DoesNotContain("Hall", names);
        Assert.DoesNotContain(names, n => n.StartsWith("NLua", StringComparison.Ordinal)
            || n.StartsWith("SkiaSharp", StringComparison.Ordinal)
            || n.StartsWith("QRCoder", StringComparison.Ordinal)
            || n.StartsWith("zxing", StringComparison.OrdinalIgnoreCase));
        if (!mayUseSqlite)
        {
            Assert.DoesNotContain(names, n => n.StartsWith("Microsoft.Data.Sqlite", StringComparison.Ordinal));
        }
    }
}
