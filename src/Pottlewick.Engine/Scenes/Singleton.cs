namespace Pottlewick.Engine.Scenes;

/// <summary>
/// The one-instance rule of managers and persistent services: the first live copy claims the slot;
/// any later copy destroys its own object.
/// </summary>
public static class Singleton
{
    /// <summary>
    /// Claims <paramref name="slot"/> for <paramref name="self"/>. Returns false (and destroys
    /// <paramref name="self"/>'s object) if another live instance already holds it.
    /// </summary>
    public static bool Claim<T>(ref T? slot, T self)
        where T : SceneComponent
    {
        if (slot is not null && slot != self && !slot.IsDestroyed)
        {
            self.Log.Write(Diagnostics.LogLevel.Info, $"a second {typeof(T).Name} on '{self.Object.Name}' removed itself");
            self.Object.Destroy();
            return false;
        }

        slot = self;
        return true;
    }
}
