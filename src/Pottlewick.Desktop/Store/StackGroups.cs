namespace Pottlewick.Desktop.Store;

/// <summary>The groups of world labels that keep apart on the screen (see <c>WorldCanvas.KeepApartGroup</c>).</summary>
internal static class StackGroups
{
    /// <summary>Customers' speech bubbles: a crowd's bubbles stack over each other.</summary>
    public const int Bubbles = 1;

    /// <summary>Shelf signs: a tight row of shelves shows its signs staggered.</summary>
    public const int Signs = 2;
}
