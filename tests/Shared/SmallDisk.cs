namespace Korel.Tests;

/// <summary>
/// A small RAM disk (tmpfs) of its own, for tests of what the program does when the disk fills up: <see cref="Fill"/>
/// takes every free byte with a filler file, <see cref="MakeRoom"/> gives it back. Mounting needs root.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class SmallDisk : IDisposable
{
    private const string FillerName = ".filler";

    public string Path { get; }
    private string Filler => System.IO.Path.Combine(Path, FillerName);

    public SmallDisk(int kilobytes = 1024)
    {
        Path = Directory.CreateTempSubdirectory("korel-disk-").FullName;
        if (ShellCommand.Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k,mode=0777", "tmpfs", Path) != 0)
        {
            Directory.Delete(Path);
            throw new InvalidOperationException($"could not mount a {kilobytes} KB tmpfs on {Path}");
        }
    }

    /// <summary>Writes the filler until the disk says it is full.</summary>
    public void Fill()
    {
        var block = new byte[4096];
        using var f = new FileStream(Filler, FileMode.Append, FileAccess.Write, FileShare.None, 1);
        try
        {
            while (true) f.Write(block);
        }
        catch (IOException) { }
    }

    /// <summary>Frees <paramref name="bytes"/> of the filler (all of it when null).</summary>
    public void MakeRoom(long? bytes = null)
    {
        if (bytes is not { } n)
        {
            File.Delete(Filler);
            return;
        }
        using var f = new FileStream(Filler, FileMode.Open, FileAccess.Write);
        f.SetLength(Math.Max(0, f.Length - n));
    }

    public void Dispose()
    {
        // Lazy: a file still open in a process that is ending does not keep the disk mounted.
        ShellCommand.Run("umount", "-l", Path);
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}

/// <summary>A test that mounts a <see cref="SmallDisk"/>: skipped, saying why, where mounting is not allowed.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class SmallDiskFactAttribute : FactAttribute
{
    public SmallDiskFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root") Skip = "mounting a small disk needs root on Linux";
    }
}

/// <summary>A table of cases that mount a <see cref="SmallDisk"/>: skipped, saying why, where mounting is not allowed.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class SmallDiskTheoryAttribute : TheoryAttribute
{
    public SmallDiskTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root") Skip = "mounting a small disk needs root on Linux";
    }
}
