using Pottlewick.Game.Items;

namespace Pottlewick.Game.Tests.Support;

/// <summary>A carrier that implements none of the carriers' job interfaces: it only carries.</summary>
public sealed class PlainCarrier : PlayerController
{
}
