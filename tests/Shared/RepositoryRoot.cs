using System.Reflection;

namespace Korel.Tests;

/// <summary>
/// The checkout the tests were built from, written into the test assembly by the build, so a test finds the
/// sources wherever its binaries are (KOREL_ARTIFACTS may put them outside the tree).
/// </summary>
public static class RepositoryRoot
{
    public static string Path { get; } = Find();

    private static string Find()
    {
        var root = Assembly.GetExecutingAssembly().GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "RepositoryRoot")?.Value;
        if (string.IsNullOrEmpty(root) || !File.Exists(System.IO.Path.Combine(root, "Korel.slnx")))
            throw new InvalidOperationException($"the build wrote no usable repository root ('{root}')");
        return root;
    }
}
