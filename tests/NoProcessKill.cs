using System.Runtime.CompilerServices;
using Game.Drivers;

namespace Tests;

/// <summary>
/// A driver's last resort ends the whole process; in the test host that would end every test at once, so from
/// the first test on it throws instead (the driver's frame logs it and the test that made the driver fails).
/// The driver runs of the tests put their own recorder in its place.
/// </summary>
internal static class NoProcessKill
{
    [ModuleInitializer]
    internal static void Install() =>
        P8Driver.KillProcess = code => throw new InvalidOperationException("a driver tried to end the test process with code " + code);
}
