namespace Pottlewick.Game.Mats;

/// <summary>A scene marker; nothing looks it up.</summary>
public class SlotActivateUpgradeController : SlotController
{
}
