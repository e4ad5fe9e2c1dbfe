namespace Pottlewick.Engine.Tests.Storage;

/// <summary>A fresh data directory under the system temp folder, removed afterwards.</summary>
internal sealed class TempDataDirectory : IDisposable
{
    public TempDataDirectory()
    {
        Root = Path.Combine(Path.GetTempPath(), "pottlewick-tests", Guid.NewGuid().ToString("N"));
        DataDir = System.IO.Path.Combine(Root, "data");
        Directory.CreateDirectory(Root);
    }

    /// <summary>The folder that holds the data directory; nothing may be written here but the data directory.</summary>
    public string Root { get; }

    /// <summary>The data directory itself; it does not exist until the first write.</summary>
    public string DataDir { get; }

    public string Saves => System.IO.Path.Combine(DataDir, "saves");

    public string SaveFile(string name) => System.IO.Path.Combine(Saves, name + ".json");

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
