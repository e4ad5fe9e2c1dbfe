using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Content;
using Pottlewick.Game.Frame;

namespace Pottlewick.Game.Tests.Content;

public sealed class ContentLinterTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pottlewick-lint-" + Guid.NewGuid().ToString("N"));
    private readonly ComponentRegistry _components = new();

    public ContentLinterTests()
    {
        _components.RegisterAll(typeof(Pottlewick.Engine.Scenes.SceneObject).Assembly);
        _components.RegisterAll(typeof(GameManager).Assembly);
        var shipped = ContentLocator.Find()!;
        CopyDirectory(shipped, _dir);
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void The_shipped_content_has_no_problems()
    {
        var report = ContentLinter.Lint(ContentLocator.Find()!, _components, out int files);

        Assert.Empty(report.Problems);
        Assert.True(files >= 2);
    }

    [Fact]
    public void A_broken_copy_reports_each_problem_at_its_file_line_and_column()
    {
        File.WriteAllText(Path.Combine(_dir, "items.yaml"), File.ReadAllText(Path.Combine(_dir, "items.yaml")).Replace("kind: Milk,", "kind: Mlik,", StringComparison.Ordinal));
        Directory.CreateDirectory(Path.Combine(_dir, "templates"));
        File.WriteAllText(Path.Combine(_dir, "templates", "pools.yaml"), """
            - name: PuffPool
              components:
                - GameObjectPool: { preloadAmount: many }
                - Conveyor
            - name: PuffPool
            - name: Cheat
              components:
                - ShelfController: { isUnlocked: true }
            - name: CounterWithoutTill
              components:
                - CashierController
            """);
        File.AppendAllText(Path.Combine(_dir, "settings.yaml"), "unknownSetting: 3\n");

        var report = ContentLinter.Lint(_dir, _components, out _);
        var lines = report.Problems.Select(p => p.ToString()).ToList();

        Assert.Contains(lines, l => l.StartsWith(Path.Combine(_dir, "items.yaml") + ":17:13: 'Mlik' is not an item kind", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith(Path.Combine(_dir, "templates", "pools.yaml") + ":3:7: GameObjectPool.preloadAmount: expected a whole number", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith(Path.Combine(_dir, "templates", "pools.yaml") + ":4:7: unknown component 'Conveyor'", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("template 'PuffPool' is defined twice", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith(Path.Combine(_dir, "templates", "pools.yaml") + ":11:7: CashierController needs a child 'TillMat' (cashierMat)", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith(Path.Combine(_dir, "templates", "pools.yaml") + ":8:7: ShelfController.isUnlocked: 'isUnlocked' is run-time state, not a setting", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith(Path.Combine(_dir, "settings.yaml") + ":", StringComparison.Ordinal) && l.Contains("unknownSetting", StringComparison.Ordinal));
    }

    private static void CopyDirectory(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
