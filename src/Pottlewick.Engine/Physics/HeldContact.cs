namespace Pottlewick.Engine.Physics;

/// <summary>One contact as a volume holds it: the other volume, when the contact began (the world's count of
/// contacts begun), and whether it is a solid contact rather than a trigger one.</summary>
internal readonly record struct HeldContact(TriggerVolume Other, long Since, bool Solid);
