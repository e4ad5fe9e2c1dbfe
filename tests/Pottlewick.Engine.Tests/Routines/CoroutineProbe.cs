using Pottlewick.Engine.Scenes;

namespace Pottlewick.Engine.Tests.Routines;

/// <summary>A component with no behaviour of its own, to own coroutines in tests.</summary>
internal sealed class CoroutineProbe : SceneComponent
{
}
