using Pottlewick.Engine.Scenes;

namespace Pottlewick.Game.Items;

/// <summary>What a player command does.</summary>
public enum PlayerCommandKind : byte
{
    /// <summary>Buys the next stack (capacity) level of the subject.</summary>
    BuyStackLevel = 1,

    /// <summary>Buys the next speed level of the subject.</summary>
    BuySpeedLevel = 2,
}

/// <summary>One thing the player did other than walk, and to what: the subject is the scene path of the object.</summary>
public readonly record struct PlayerCommand(PlayerCommandKind Kind, string Subject);

/// <summary>
/// What the player does to the game other than walking — buying a level from the upgrade menu, by a tap or
/// by the bot. Each is told here as it is done, so a recording can keep it beside the stick's input and a
/// replay can do it again at the same step.
/// </summary>
public sealed class PlayerCommands
{
    /// <summary>A command was carried out.</summary>
    public event Action<PlayerCommand>? Done;

    public void Report(PlayerCommand command) => Done?.Invoke(command);

    /// <summary>The object's path of names from its scene's root ("Store/Mill2").</summary>
    public static string PathOf(SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var path = target.Name;
        for (var o = target.Parent; o is not null; o = o.Parent)
        {
            path = o.Name + "/" + path;
        }

        return path;
    }

    /// <summary>The object at <paramref name="path"/> (<see cref="PathOf"/>), or null.</summary>
    public static SceneObject? Resolve(Scene scene, string path)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(path);
        int slash = path.IndexOf('/', StringComparison.Ordinal);
        var root = scene.Find(slash < 0 ? path : path[..slash]);
        return root is null || root.Parent is not null ? null : slash < 0 ? root : root.Find(path[(slash + 1)..]);
    }
}
