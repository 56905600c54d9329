/*
 * Gives a test a folder it cannot write to: Of picks the method by user name, the test works
 * through Path, and Dispose undoes whichever change _mounted records.
 */
namespace Korel.Tests;

/// <summary>The folder seen read-only: a read-only bind mount as root (who ignores modes), else a mode change.</summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class ReadOnlyView : IDisposable
{
    /// <summary>
    /// The "-ro" sibling when mounted, leaving the source folder writable; otherwise the source
    /// folder itself.
    /// </summary>
    public string Path { get; }
    private readonly string _source;
    private readonly bool _mounted;

    private ReadOnlyView(string path, string source, bool mounted)
    {
        Path = path;
        _source = source;
        _mounted = mounted;
    }

    public static ReadOnlyView Of(string folder)
    {
        if (Environment.UserName != "root")
        {
            // Execute stays so entries can still be reached; without write, none can be created,
            // renamed or deleted, though existing files keep their own modes.
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            return new ReadOnlyView(folder, folder, false);
        }
        string view = folder + "-ro";
        Directory.CreateDirectory(view);
        // Read-only takes effect through the remount, which runs only if the bind succeeded.
        if (ShellCommand.Run("mount", "--bind", folder, view) != 0 || ShellCommand.Run("mount", "-o", "remount,bind,ro", view) != 0)
        {
            ShellCommand.Run("umount", view);
            throw new InvalidOperationException("this test needs a read-only bind mount (root) or a non-root user");
        }
        return new ReadOnlyView(view, folder, true);
    }

    public void Dispose()
    {
        if (_mounted)
        {
            // Unmounting comes first because a mount point in use cannot be deleted.
            ShellCommand.Run("umount", Path);
            Directory.Delete(Path);
        }
        else File.SetUnixFileMode(_source, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }
}
