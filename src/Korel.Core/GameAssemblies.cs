using System.Reflection;

namespace Korel;

/// <summary>
/// The game assemblies the program was built with: every "Korel.Games.NAME.dll" beside it (the program references
/// each game's project, so they are copied there), apart from the games' rules.
/// </summary>
internal static class GameAssemblies
{
    public const string Prefix = "Korel.Games.";

    public static IReadOnlyList<Assembly> Load()
    {
        var found = new List<Assembly>();
        foreach (var path in Directory.EnumerateFiles(AppContext.BaseDirectory, Prefix + "*.dll").Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileNameWithoutExtension(path);
            if (name.EndsWith(".Rules", StringComparison.Ordinal)) continue;
            found.Add(Assembly.Load(new AssemblyName(name)));
        }
        return found;
    }
}
