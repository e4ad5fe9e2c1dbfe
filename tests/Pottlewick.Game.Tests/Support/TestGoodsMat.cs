using Pottlewick.Game.Mats;

namespace Pottlewick.Game.Tests.Support;

/// <summary>A mat that takes goods and never asks for cash (as the trash mat), for carriers standing on two mats at once.</summary>
public sealed class TestGoodsMat : MatController
{
    public bool isPlayerOn;

    public override void SteppedOn() => isPlayerOn = true;

    public override void SteppedAway() => isPlayerOn = false;
}
