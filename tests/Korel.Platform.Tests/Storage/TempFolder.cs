/*
 * Creates a new folder for one test and deletes it on disposal, tolerating an IOException.
 */
namespace Korel.Platform.Tests.Storage;

internal sealed class TempFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("korel-prefs-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}
