using Engine;

namespace Tests.Content;

/// <summary>
/// Every component a built pack's templates name ("Namespace.Type, Assembly") is found in the assembly it
/// names: the pack builder does not reference the games, so a class moved to another project, or renamed,
/// would otherwise be left out of the instantiated scene with a warning only.
/// </summary>
public sealed class PackComponentTypesTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pack-types-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void Every_component_type_the_packs_name_resolves()
    {
        global::Content.Program.WriteAll(_folder);
        var unknown = new List<string>();
        var named = 0;
        foreach (var file in Directory.GetFiles(_folder, "*.p").Order(StringComparer.Ordinal))
        {
            var pack = Pack.LoadFromFile(file);
            foreach (var path in pack.GetAllAssetNames().Where(p => pack.KindOf(p) == AssetKind.Template))
            {
                foreach (var type in pack.LoadTemplate(path)!.ComponentTypeNames)
                {
                    named++;
                    if (!Template.IsKnownComponentType(type)) unknown.Add($"{Path.GetFileName(file)}:{path}: {type}");
                }
            }
        }

        Assert.True(named > 100, "the packs name " + named + " component types");
        Assert.True(unknown.Count == 0, "unknown component types:\n" + string.Join("\n", unknown.Distinct()));
    }
}
