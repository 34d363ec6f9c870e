using System.Reflection;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Bench;

/// <summary>
/// The figure a benchmark gave before a change, measured on the same machine, printed in a "Before" column beside
/// today's figures (for goals whose old code no longer exists to be run as a baseline).
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class BeforeAttribute(string figure) : Attribute
{
    public string Figure { get; } = figure;
}

/// <summary>Adds the "Before" column of <see cref="BeforeAttribute"/> to a benchmark class.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class BeforeColumnAttribute() : ColumnConfigBaseAttribute(new BeforeColumn());

internal sealed class BeforeColumn : IColumn
{
    public string Id => nameof(BeforeColumn);
    public string ColumnName => "Before";
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Custom;
    public int PriorityInCategory => 0;
    public bool IsNumeric => false;
    public UnitType UnitType => UnitType.Dimensionless;
    public string Legend => "the figure measured before the change (time; allocated per frame)";

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) =>
        benchmarkCase.Descriptor.WorkloadMethod.GetCustomAttribute<BeforeAttribute>()?.Figure ?? "";

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => GetValue(summary, benchmarkCase);

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

    public bool IsAvailable(Summary summary) => true;
}
