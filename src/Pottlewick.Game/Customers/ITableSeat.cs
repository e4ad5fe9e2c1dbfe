using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Mats;

namespace Pottlewick.Game.Customers;

/// <summary>One seat at a table as the customer sitting on it uses it.</summary>
public interface ITableSeat
{
    /// <summary>The seat's scene object: where the customer walks to.</summary>
    SceneObject Object { get; }

    /// <summary>The seat's plate mat, where eaten dishes stay as dirty plates; the seat frees when it empties.</summary>
    MatOutputTable? GetMatoutput();

    /// <summary>What a seated customer faces (the table).</summary>
    SceneObject GetLookAtTransform();

    /// <summary>The customer sits: the seat is held for it and the chair slides in.</summary>
    void SitDown(ISeatedCustomer customer);

    /// <summary>The customer stands up: the chair slides back, and the seat frees once no dirty plate is left on it.</summary>
    void StandUp();
}
