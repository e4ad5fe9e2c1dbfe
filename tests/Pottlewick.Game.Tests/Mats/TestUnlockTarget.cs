using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Frame;

namespace Pottlewick.Game.Tests.Mats;

/// <summary>A fixture an unlock mat switches on: it records every call, and remembers its unlock only when told to.</summary>
public sealed class TestUnlockTarget : MasterController
{
    public bool remembersUnlock;

    public bool unlocked;

    public List<float> Activations { get; } = [];

    public List<int> Prices { get; } = [];

    public SceneObject? RestArea { get; private set; }

    public override bool GetMatIsUnlocked() => remembersUnlock && unlocked;

    public override void ActivateObject(SceneObject? theActivator, float anyDelay)
    {
        unlocked = true;
        Activations.Add(anyDelay);
    }

    public override void UpdateUpgradePrice(int price) => Prices.Add(price);

    public override void SetWorkerRestArea(SceneObject matTansform) => RestArea = matTansform;
}
