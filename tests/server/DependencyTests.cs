using System.Reflection;
using Brisk_IOCP;

namespace Tests.Server;

public sealed class DependencyTests
{
    // The local servers are a fixture of the hall's protocols: they speak the transport, never run the hall.
    public static TheoryData<Assembly> Assemblies => new()
    {
        typeof(global::Hall.Server.Hosting.CommandLine).Assembly,
        typeof(ClientSocket).Assembly,
    };

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void The_servers_and_the_transport_use_nothing_of_the_hall(Assembly assembly)
    {
        var names = assembly.GetReferencedAssemblies().Select(a => a.Name!).ToList();

        Assert.DoesNotContain("Hall", names);
        Assert.DoesNotContain(names, n => n.StartsWith("NLua", StringComparison.Ordinal)
            || n.StartsWith("Microsoft.Data.Sqlite", StringComparison.Ordinal)
            || n.StartsWith("SkiaSharp", StringComparison.Ordinal)
            || n.StartsWith("QRCoder", StringComparison.Ordinal)
            || n.StartsWith("zxing", StringComparison.OrdinalIgnoreCase));
    }
}
