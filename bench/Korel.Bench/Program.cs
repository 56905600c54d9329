using System.Reflection;

namespace Korel.Bench;

/// <summary>A group of figures; every suite whose <see cref="Suite"/> matches the first argument runs.</summary>
public interface IBenchSuite
{
    string Suite { get; }

    /// <summary>Measures and returns figures as (name, value, unit); <paramref name="args"/> are the arguments after the suite name.</summary>
    IEnumerable<(string Name, double Value, string Unit)> Measure(string[] args);
}

public static class Program
{
    public static int Main(string[] args)
    {
        var suites = Assembly.GetExecutingAssembly().GetTypes()
            .Where(t => typeof(IBenchSuite).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .Select(t => (IBenchSuite)Activator.CreateInstance(t)!)
            .OrderBy(s => s.GetType().Name)
            .ToList();
        if (args.Length == 0)
        {
            Console.Error.WriteLine("usage: Korel.Bench <suite> [args]; suites: " +
                string.Join(", ", suites.Select(s => s.Suite).Distinct()));
            return 2;
        }
        var chosen = suites.Where(s => s.Suite == args[0]).ToList();
        if (chosen.Count == 0)
        {
            Console.Error.WriteLine($"unknown suite '{args[0]}'");
            return 2;
        }
        foreach (var suite in chosen)
            foreach (var (name, value, unit) in suite.Measure(args.Skip(1).ToArray()))
                Console.WriteLine($"{name}: {value:0.###} {unit}");
        return 0;
    }
}
