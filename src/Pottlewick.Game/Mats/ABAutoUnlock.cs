using Pottlewick.Engine.Scenes;

namespace Pottlewick.Game.Mats;

/// <summary>
/// Marks an unlock mat to load as paid (a test variant skipping the early store). It must tell the mat
/// before the mat loads its record, so it acts on its own creation and the mat checks for it too.
/// </summary>
public class ABAutoUnlock : SceneComponent
{
    protected override void OnCreated() => Object.GetComponent<MatActivateController>()?.AutoPayAndUnlock();
}
