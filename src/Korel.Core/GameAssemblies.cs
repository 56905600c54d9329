using System.Reflection;

namespace Korel;

/// <summary>
/// The game assemblies the program was built with: every "Korel.Games.NAME.dll" beside it (the program references
/// each game's project, so they are copied there), apart from the games' rules.
/// </summary>
internal static class GameAssemblies
{
    public const string Prefix = "Korel.Games.";

    /// <summary>Whether <paramref name="assembly"/> is one of the games (not its rules).</summary>
    public static bool IsGame(Assembly assembly) =>
        assembly.GetName().Name is { } name && name.StartsWith(Prefix, StringComparison.Ordinal) && !name.EndsWith(".Rules", StringComparison.Ordinal);

    public static IReadOnlyList<Assembly> Load()
    {
        var found = new List<Assembly>();
        foreach (var path in Directory.EnumerateFiles(AppContext.BaseDirectory, Prefix + "*.dll").Order(StringComparer.Ordinal))
        {
            var assembly = Assembly.Load(new AssemblyName(Path.GetFileNameWithoutExtension(path)));
            if (IsGame(assembly)) found.Add(assembly);
        }
        return found;
    }
}
