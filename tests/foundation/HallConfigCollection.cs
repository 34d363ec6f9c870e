namespace Tests.Foundation;

/// <summary>
/// Tests that change the process-wide server host and ports. They run apart from every other test and
/// put the compiled-in values back when they end.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class HallConfigCollection
{
    public const string Name = "hall config";
}
