/*
 * Turns contact callbacks into ordered strings, so a test can compare what one object was told, in
 * sequence, with a literal list.
 */
using Pottlewick.Engine.Physics;
using Pottlewick.Engine.Scenes;

namespace Pottlewick.Engine.Tests.Physics;

/// <summary>Writes every contact its object hears as "enter Other@layer" / "exit Other@layer" / "solid Other@layer".</summary>
public sealed class ContactRecorder : SceneComponent, ISolidContactReceiver
{
    public List<string> Heard { get; } = [];

    public void OnSolidContact(in SolidContact contact) =>
        Heard.Add($"solid {contact.Other?.Name ?? "floor"}@{contact.OtherLayer}");

    protected internal override void OnTriggerEnter(in TriggerContact contact)
    {
        // The checks precede Heard.Add, so a contact whose ends are swapped leaves no entry and
        // the test's list comparison fails as well.
        Assert.Same(Object, contact.Self);
        Assert.Same(contact.Self, contact.SelfVolume!.Object);
        Assert.Same(contact.Other, contact.OtherVolume!.Object);
        Heard.Add($"enter {contact.Other.Name}@{contact.OtherLayer}");
    }

    protected internal override void OnTriggerExit(in TriggerContact contact) =>
        Heard.Add($"exit {contact.Other.Name}@{contact.OtherLayer}");
}
