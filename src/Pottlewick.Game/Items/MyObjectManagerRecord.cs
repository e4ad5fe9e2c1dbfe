namespace Pottlewick.Game.Items;

/// <summary>What the item catalogue saves under "MyObjectManager" in the player file: units sold per kind, indexed by kind number.</summary>
public sealed class MyObjectManagerRecord
{
    public List<int> objectTypeSoldList = [];
}
