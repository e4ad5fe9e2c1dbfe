using Pottlewick.Game.Frame;

namespace Pottlewick.Game.Tests.Support;

/// <summary>A second entrance area that is unlocked when the test says so.</summary>
public sealed class CustomersTestStoreTile : MasterController
{
    public bool unlocked;

    public override bool GetMatIsUnlocked() => unlocked;
}
