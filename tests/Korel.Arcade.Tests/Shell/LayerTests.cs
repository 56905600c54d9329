/*
 * Holds the compiled assemblies to a table of permitted references. Allowed gives the table for
 * one assembly name, WrongWay lists the references outside it, and Layers loads the assemblies to
 * examine, finding the games through GameModule.All. The rule itself is first tried on plain
 * names, then applied to what was built. Further tests fix the list of games, the outside
 * libraries that rules may use, and the namespace of each type. The C# compiler records only
 * references that the code uses, so an unused project reference does not show here.
 */
using System.Reflection;

namespace Korel.Arcade.Tests;

/// <summary>
/// The program's layers, read from the compiled assemblies: which Korel assemblies each one references, and that
/// every type lives in its assembly's own namespace. The project references already refuse a wrong-way arrow; this
/// catches a reference added by hand.
/// </summary>
public sealed class LayerTests
{
    /// <summary>The Korel assemblies a layer may reference (a game's own rules are added per game).</summary>
    private static IReadOnlySet<string> Allowed(string assembly)
    {
        if (assembly is "Korel.Rules" or "Korel.Platform") return new HashSet<string>();
        // Must come before the general game case: a name such as Korel.Games.Snake.Rules has the
        // same prefix and would otherwise be allowed the platform and the services.
        if (assembly.StartsWith("Korel.Games.", StringComparison.Ordinal) && assembly.EndsWith(".Rules", StringComparison.Ordinal))
            return new HashSet<string> { "Korel.Rules" };
        // Only the game's own rules are added, so Korel.Games.Snake may use
        // Korel.Games.Snake.Rules but not Korel.Games.Stars.Rules.
        if (assembly.StartsWith("Korel.Games.", StringComparison.Ordinal))
            return new HashSet<string> { "Korel.Platform", "Korel.Core", "Korel.Services", "Korel.Rules", assembly + ".Rules" };
        // An unknown name throws instead of passing with an empty set, so a new layer needs its
        // own entry here.
        return assembly switch
        {
            "Korel.Core" => new HashSet<string> { "Korel.Platform" },
            "Korel.Services" => new HashSet<string> { "Korel.Platform", "Korel.Core" },
            _ => throw new ArgumentException($"{assembly} is no layer below the program"),
        };
    }

    /// <summary>Each reference from <paramref name="assembly"/> to a Korel assembly its layer must not know.</summary>
    private static List<string> WrongWay(string assembly, IEnumerable<string> references)
    {
        var allowed = Allowed(assembly);
        // Only names beginning with "Korel." are judged; System.Runtime and other libraries pass
        // through unreported.
        return references.Where(r => r.StartsWith("Korel.", StringComparison.Ordinal) && !allowed.Contains(r))
            .Select(r => $"{assembly} -> {r}").ToList();
    }

    [Theory]
    [InlineData("Korel.Core", "Korel.Platform", "")]
    [InlineData("Korel.Core", "Korel.Platform,Korel.Services", "Korel.Core -> Korel.Services")]
    [InlineData("Korel.Services", "Korel.Core,Korel.Games.Stars", "Korel.Services -> Korel.Games.Stars")]
    [InlineData("Korel.Games.Snake", "Korel.Services,Korel.Games.Snake.Rules,Korel.Rules", "")]
    [InlineData("Korel.Games.Snake", "Korel.Services,Korel.Games.Stars", "Korel.Games.Snake -> Korel.Games.Stars")]
    [InlineData("Korel.Games.Snake", "Korel.Games.Stars.Rules", "Korel.Games.Snake -> Korel.Games.Stars.Rules")]
    [InlineData("Korel.Games.Snake.Rules", "Korel.Platform,Korel.Rules", "Korel.Games.Snake.Rules -> Korel.Platform")]
    [InlineData("Korel.Games.Snake.Rules", "Korel.Games.Stars.Rules", "Korel.Games.Snake.Rules -> Korel.Games.Stars.Rules")]
    [InlineData("Korel.Rules", "Korel.Core", "Korel.Rules -> Korel.Core")]
    [InlineData("Korel.Platform", "Korel.Core,System.Runtime", "Korel.Platform -> Korel.Core")]
    public void TheRuleNamesEveryWrongWayReference(string assembly, string references, string expected)
    {
        var found = WrongWay(assembly, references.Split(','));
        // The empty case is separate because splitting an empty string gives one empty entry, not
        // an empty array.
        Assert.Equal(expected.Length == 0 ? [] : expected.Split(';'), found);
    }

    /// <summary>Every layer below the program, as built: the engine, the core, the services, the rules and each game.</summary>
    private static IReadOnlyList<Assembly> Layers()
    {
        var names = new List<string> { "Korel.Platform", "Korel.Rules", "Korel.Core", "Korel.Services" };
        foreach (var game in GameModule.All)
        {
            // The names follow from the module's assembly: a game in Korel.Games.Snake must come
            // with Korel.Games.Snake.Rules. If that assembly is missing, the load below throws and
            // the tests using this list fail.
            var name = game.GetType().Assembly.GetName().Name!;
            names.Add(name);
            names.Add(name + ".Rules");
        }
        return names.Distinct().Select(n => Assembly.Load(new AssemblyName(n))).ToList();
    }

    [Fact]
    public void NoLayerReferencesOneAboveItNorAGameAnotherGame()
    {
        var found = Layers().SelectMany(a => WrongWay(a.GetName().Name!, a.GetReferencedAssemblies().Select(r => r.Name!))).ToList();
        Assert.True(found.Count == 0, string.Join("\n", found));
    }

    [Fact]
    public void RulesReferenceNothingButTheFrameworkTheSharedRulesAndThePhysicsLibrary()
    {
        var rules = Layers().Where(a => a.GetName().Name!.EndsWith(".Rules", StringComparison.Ordinal)).ToList();
        // One rules assembly per game plus the shared Korel.Rules, so 12 for the 11 games listed
        // in the next test.
        Assert.Equal(GameModule.All.Count + 1, rules.Count);
        foreach (var a in rules)
        {
            // Covers what WrongWay lets through, namely references to libraries from outside
            // Korel.
            var others = a.GetReferencedAssemblies().Select(r => r.Name!)
                .Where(r => r != "Korel.Rules" && r != "Aether.Physics2D" && r != "netstandard" && !r.StartsWith("System", StringComparison.Ordinal))
                .ToList();
            Assert.True(others.Count == 0, $"{a.GetName().Name} references {string.Join(", ", others)}");
        }
    }

    [Fact]
    public void EveryGameIsItsOwnAssemblyWithOneModule()
    {
        // The comparison includes the order of GameModule.All, so adding, removing or moving a
        // game means changing this list too.
        Assert.Equal(
            ["Korel.Games.Stars", "Korel.Games.Game2048", "Korel.Games.MergeFruit", "Korel.Games.Snake", "Korel.Games.GoldMiner",
             "Korel.Games.AnimalStack", "Korel.Games.Gomoku", "Korel.Games.TicTacToe", "Korel.Games.Runner", "Korel.Games.Merit",
             "Korel.Games.Piano"],
            GameModule.All.Select(g => g.GetType().Assembly.GetName().Name!).ToArray());
        foreach (var game in GameModule.All)
            Assert.Single(game.GetType().Assembly.GetTypes(), t => t.IsSubclassOf(typeof(GameModule)));
    }

    [Fact]
    public void EveryTypeLivesInItsAssemblysNamespace()
    {
        // Assemblies not listed here, the games and their rules, must use their own name as
        // namespace. The match is exact, so a deeper namespace is reported as well.
        var expected = new Dictionary<string, string[]>
        {
            ["Korel.Platform"] = ["Korel.Platform"],
            ["Korel.Rules"] = ["Korel.Rules"],
            ["Korel.Core"] = ["Korel"],
            ["Korel.Services"] = ["Korel.Services", "Korel.Online", "Korel.Rewards"],
            ["Korel.Arcade"] = ["Korel.Arcade"],
        };
        // The program itself is added here, as Layers stops below it.
        var assemblies = Layers().Append(typeof(ArcadeApp).Assembly);
        var found = new List<string>();
        foreach (var a in assemblies)
        {
            var name = a.GetName().Name!;
            var own = expected.TryGetValue(name, out var list) ? list : [name];
            foreach (var t in a.GetTypes())
            {
                // A nested type has the namespace of its outer type, which is checked anyway.
                // Names starting with '<' cannot be written in C#, so they come from the compiler.
                if (t.IsNested || t.Name.StartsWith('<') || IsCompilerMade(t)) continue;
                // A type outside any namespace has null here; it is compared as an empty name and
                // reported.
                if (!own.Contains(t.Namespace ?? "")) found.Add($"{name}: {t.FullName}");
            }
        }
        Assert.True(found.Count == 0, string.Join("\n", found));
    }

    /// <summary>
    /// Recognises the helper attributes that the compiler embeds in an assembly, by namespace
    /// alone. A type written by hand in a System or Microsoft sub-namespace is therefore skipped
    /// too.
    /// </summary>
    private static bool IsCompilerMade(Type t) =>
        t.Namespace is { } ns && (ns.StartsWith("System.", StringComparison.Ordinal) || ns.StartsWith("Microsoft.", StringComparison.Ordinal));
}
