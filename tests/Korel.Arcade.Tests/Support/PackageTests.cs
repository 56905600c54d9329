namespace Korel.Arcade.Tests;

/// <summary>
/// The Linux package, built by tools/package into a temporary folder, runs with no .NET on its PATH: headless, for a
/// few frames, with its data folder in a temporary folder.
/// </summary>
public sealed class PackageTests
{
    [Fact]
    public void TheLinuxPackageRunsWithoutDotnet()
    {
        if (!OperatingSystem.IsLinux()) return;
        var temp = Directory.CreateTempSubdirectory("korel-package-");
        try
        {
            var dist = Path.Combine(temp.FullName, "dist");
            var build = ChildProcess.Run(Path.Combine(Korel.Tests.RepositoryRoot.Path, "tools", "package"), ["linux-x64"],
                new Dictionary<string, string?> { ["KOREL_DIST"] = dist }, TimeSpan.FromMinutes(6));
            Assert.True(build.Code == 0, build.Output);

            var package = Path.Combine(dist, "linux-x64");
            foreach (var file in new[] { "korel-arcade", "korel-arcade.desktop", "korel-arcade.png", "app/Korel.Arcade", "app/libraylib.so",
                         "app/Assets/Fonts/wqy-microhei.ttf" })
                Assert.True(File.Exists(Path.Combine(package, file)), $"the package lacks {file}");
            // Self-contained: the runtime is inside (an app host needing an installed .NET would still find one in
            // this machine's default place, whatever the PATH says).
            Assert.True(File.Exists(Path.Combine(package, "app", "libcoreclr.so")), "the package carries no runtime");
            Assert.Contains("\"includedFrameworks\"", File.ReadAllText(Path.Combine(package, "app", "Korel.Arcade.runtimeconfig.json")));
            // Compiled ahead of time: the program, the engine and a game carry native code beside their IL.
            foreach (var assembly in new[] { "Korel.Arcade.dll", "Korel.Platform.dll", "Korel.Games.Game2048.dll" })
                Assert.True(HasReadyToRunCode(Path.Combine(package, "app", assembly)), $"{assembly} is not compiled ahead of time");
            var entry = File.ReadAllLines(Path.Combine(package, "korel-arcade.desktop"));
            Assert.Equal("[Desktop Entry]", entry[0]);
            Assert.Contains("Type=Application", entry);
            Assert.Contains("Exec=korel-arcade", entry);
            Assert.Contains("Icon=korel-arcade", entry);
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, File.ReadAllBytes(Path.Combine(package, "korel-arcade.png"))[..4]);

            // A PATH of just what the launcher script uses: no dotnet can be found through it.
            var bin = Directory.CreateDirectory(Path.Combine(temp.FullName, "bin")).FullName;
            foreach (var tool in new[] { "sh", "dirname", "readlink" })
                File.CreateSymbolicLink(Path.Combine(bin, tool), Which(tool));
            Assert.False(File.Exists(Path.Combine(bin, "dotnet")));
            var data = Path.Combine(temp.FullName, "data");
            var run = ChildProcess.Run(Path.Combine(package, "korel-arcade"), ["--headless", "--frames", "30", "--data-dir", data],
                new Dictionary<string, string?> { ["PATH"] = bin, ["HOME"] = temp.FullName, ["DOTNET_ROOT"] = null, ["DOTNET_ROOT_X64"] = null },
                TimeSpan.FromMinutes(1), clearEnvironment: true);
            Assert.True(run.Code == 0, run.Output);
            Assert.True(File.Exists(Path.Combine(data, "prefs.db")));
            var log = File.ReadAllText(Path.Combine(data, "korel.log"));
            Assert.Contains("First hub frame", log);
            Assert.DoesNotContain("ERROR", log);
        }
        finally
        {
            temp.Delete(recursive: true);
        }
    }

    private static bool HasReadyToRunCode(string assembly)
    {
        using var pe = new System.Reflection.PortableExecutable.PEReader(File.OpenRead(assembly));
        return pe.PEHeaders.CorHeader is { ManagedNativeHeaderDirectory.Size: > 0 };
    }

    private static string Which(string tool) =>
        new[] { "/usr/bin", "/bin" }.Select(d => Path.Combine(d, tool)).First(File.Exists);
}
