/*
 * Gives a test a folder of its own, with a GUID in the name to keep tests that run side by side
 * apart, and deletes it with its contents on Dispose.
 */
namespace Meridian.Desktop.Tests;

/// <summary>A fresh folder under the system's temporary folder, removed afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Join(System.IO.Path.GetTempPath(), "meridian-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string Join(params string[] parts) => System.IO.Path.Join([Path, .. parts]);

    public void Dispose()
    {
        if (!OperatingSystem.IsWindows())
            Meridian.Storage.Tests.Protection.Release(Path);
        // A file still held open leaves the folder behind but does not fail the test.
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
