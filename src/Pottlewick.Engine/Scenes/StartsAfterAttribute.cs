namespace Pottlewick.Engine.Scenes;

/// <summary>
/// Declares that a component's first frame needs the first frames of <see cref="Types"/> (and their
/// subclasses) done. Among components starting in the same frame, every component a declaration names
/// starts before those that name it, and as early as it can: a component others wait for starts ahead
/// of every component nobody waits for. Ties keep creation order.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class StartsAfterAttribute(params Type[] types) : Attribute
{
    public IReadOnlyList<Type> Types { get; } = types;
}
