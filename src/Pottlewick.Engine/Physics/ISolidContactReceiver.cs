namespace Pottlewick.Engine.Physics;

/// <summary>
/// Implemented by a component that wants to hear when a <see cref="FallingBody"/> — on its own object or
/// on an object it is solid against — lands on the floor or meets a solid volume. Heard once per contact,
/// after the frame's ticks, with the trigger contacts.
/// </summary>
public interface ISolidContactReceiver
{
    void OnSolidContact(in SolidContact contact);
}
