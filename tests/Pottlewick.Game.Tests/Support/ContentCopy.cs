using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Content;
using Pottlewick.Game.Frame;

namespace Pottlewick.Game.Tests.Support;

/// <summary>
/// A copy of the shipped content in a temp folder, for tests that damage it and read it back as the linter and
/// the game do; with the component registry the linter checks templates against. Deleted on dispose.
/// </summary>
internal sealed class ContentCopy : IDisposable
{
    public ContentCopy(string prefix)
    {
        Dir = Path.Combine(Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));
        Components.RegisterAll(typeof(SceneObject).Assembly);
        Components.RegisterAll(typeof(GameManager).Assembly);
        CopyDirectory(ContentLocator.Find()!, Dir);
    }

    public string Dir { get; }

    public ComponentRegistry Components { get; } = new();

    /// <summary>Copies every file below <paramref name="from"/> to the same place below <paramref name="to"/>.</summary>
    public static void CopyDirectory(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }

    public void Dispose() => Directory.Delete(Dir, recursive: true);
}
