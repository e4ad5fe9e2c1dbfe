using System.Numerics;

namespace Pottlewick.Game.Stores;

/// <summary>
/// One fixture of a store: the name the progression table and the save keys use, the template it is made
/// from, where it stands, its turn about the vertical (degrees), the parent fixture it sits under (tables
/// sit under the table manager) and the settings that override the template's, each given to the first
/// component of the template's root that has a member of that name.
/// </summary>
public sealed class FixturePlacement
{
    public string Name { get; set; } = "";

    public string Template { get; set; } = "";

    public Vector3 At { get; set; }

    public float Yaw { get; set; }

    public string? Parent { get; set; }

    /// <summary>Where the fixture's unlock mat lies, relative to the fixture; null leaves it to the progression table's default.</summary>
    public Vector3? Mat { get; set; }

    public Dictionary<string, object?> Settings { get; } = new(StringComparer.Ordinal);

    /// <summary>"file:line:column" of the entry, for messages.</summary>
    public string Where { get; set; } = "";
}
