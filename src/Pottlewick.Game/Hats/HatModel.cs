using Pottlewick.Engine.Scenes;

namespace Pottlewick.Game.Hats;

/// <summary>A hat's model as the asset library hands it out: the look put on a hat slot.</summary>
public sealed class HatModel(Look look)
{
    public Look Look { get; } = look;
}
