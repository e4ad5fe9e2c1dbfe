using System.Numerics;

namespace Pottlewick.Engine.Scenes;

/// <summary>
/// How a scene object is drawn: a primitive, its size in metres, a colour and an optional icon
/// letter, plus sub-parts for simple models. Headless runs never read it; the window does.
/// Tweens fade and tint it, so the colour is mutable state rather than content.
/// </summary>
public sealed class Look
{
    public Shape Shape { get; set; } = Shape.Box;

    private Vector3 _size = Vector3.One;
    private Vector3 _offset;

    /// <summary>Extent in metres along x, y (up) and z.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            Version++;
        }
    }

    /// <summary>Offset of the shape's centre from the object's origin, in local metres.</summary>
    public Vector3 Offset
    {
        get => _offset;
        set
        {
            _offset = value;
            Version++;
        }
    }

    /// <summary>Rises whenever the size or offset is set, so whoever keeps the look's bounds knows to work them out again.</summary>
    internal int Version { get; private set; }

    public Colour Colour { get; set; } = Colour.White;

    /// <summary>One or two letters drawn on the top face, or null.</summary>
    public string? Icon { get; set; }

    /// <summary>Extra shapes drawn relative to the object (a head, a hat slot, a roof).</summary>
    public List<Look> Parts { get; } = [];

    /// <summary>False hides the drawing without deactivating the object.</summary>
    public bool Visible { get; set; } = true;

    /// <summary>Turn of the part in degrees about x, then y, then z, about its <see cref="Pivot"/>.</summary>
    public Vector3 Rotation { get; set; }

    /// <summary>Where the part turns (a joint: a shoulder, a hip), in the parent's frame; null turns it about its centre.</summary>
    public Vector3? Pivot { get; set; }

    /// <summary>
    /// Colours to choose from, one per object (seeded by the object, so a customer keeps theirs), in place of
    /// <see cref="Colour"/>; a choice with no opacity leaves the part out for that object (a hat some wear).
    /// </summary>
    public IReadOnlyList<Colour>? Choices { get; set; }

    /// <summary>A name others can find the part by (an attachment point: "hand", "head").</summary>
    public string? Name { get; set; }

    /// <summary>The part's own motions, by state.</summary>
    public IReadOnlyList<LookMotion>? Motions { get; set; }

    /// <summary>True when this look or any part of it moves by itself or picks a colour per object.</summary>
    public bool Lively
    {
        get
        {
            if (Motions is { Count: > 0 } || Choices is { Count: > 0 })
            {
                return true;
            }

            foreach (var part in Parts)
            {
                if (part.Lively)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>The part called <paramref name="name"/> (this look included), or null.</summary>
    public Look? FindPart(string name)
    {
        if (Name == name)
        {
            return this;
        }

        foreach (var part in Parts)
        {
            if (part.FindPart(name) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// Takes over another look's shape, size, colour, icon, visibility, turn and motions without allocating (pooled
    /// items change kind constantly). Parts are shared with <paramref name="other"/>, not copied.
    /// </summary>
    public void CopyFrom(Look other)
    {
        Shape = other.Shape;
        Size = other.Size;
        Offset = other.Offset;
        Colour = other.Colour;
        Icon = other.Icon;
        Visible = other.Visible;
        Rotation = other.Rotation;
        Pivot = other.Pivot;
        Choices = other.Choices;
        Name = other.Name;
        Motions = other.Motions;
        Parts.Clear();
        Parts.AddRange(other.Parts);
    }

    public Look Clone()
    {
        var copy = new Look
        {
            Shape = Shape, Size = Size, Offset = Offset, Colour = Colour, Icon = Icon, Visible = Visible,
            Rotation = Rotation, Pivot = Pivot, Choices = Choices, Name = Name, Motions = Motions,
        };
        foreach (var part in Parts)
        {
            copy.Parts.Add(part.Clone());
        }

        return copy;
    }
}
