using System.Text;

namespace Tests.Hall.Services;

/// <summary>Serves the built-in Lua sources from the output folder by module name.</summary>
internal static class BuiltInScripts
{
    public static byte[]? Find(string module)
    {
        foreach (var candidate in new[] { module + ".lua", "LuaMVC/Bundle/" + module + ".lua" })
        {
            var path = Path.Combine(AppContext.BaseDirectory, "resources", candidate);
            if (File.Exists(path))
                return Encoding.UTF8.GetBytes(File.ReadAllText(path));
        }
        return null;
    }
}
