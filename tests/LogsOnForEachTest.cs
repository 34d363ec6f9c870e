using System.Reflection;
using Engine;
using Xunit.Sdk;

[assembly: Tests.LogsOnForEachTest]

namespace Tests;

/// <summary>
/// Every test starts with the engine log on, the transport's lines going to it: a release build's start and login scenes switch it off for
/// the whole process, as the app does, and a test that builds them must not take the log from the next.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class LogsOnForEachTest : BeforeAfterTestAttribute
{
    public override void Before(MethodInfo methodUnderTest)
    {
        Log.Enabled = true;
        // the transport's lines go to the engine log, as in the app
        global::Game.Default.TransportLogging.UseEngineLog();
    }
}
