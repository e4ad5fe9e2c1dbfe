using System.Numerics;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Physics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Time;
using Pottlewick.Game.Content;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Stores;
using Pottlewick.Services.Fakes;

namespace Pottlewick.Game.Tests.Stores;

/// <summary>
/// Every floor pad a player reads as a mat is drawn exactly as big as the area that reacts to standing on it.
/// </summary>
public sealed class MatPadTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "pottlewick-pads-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    [Fact]
    public void Each_mat_pad_of_store_1_is_drawn_at_the_size_of_its_trigger()
    {
        using var session = Open();
        var triggers = new List<TriggerVolume>();
        session.Scene!.FindComponents(triggers, includeInactive: true);
        int pads = 0;
        var wrong = new List<string>();
        foreach (var t in triggers)
        {
            if (t.Shape != TriggerShape.Box || t.Layer is not (GameLayers.ReceivingMat or GameLayers.OutputMat or GameLayers.Till or GameLayers.FillUpMat or GameLayers.ActionMat))
            {
                continue;
            }

            if (Pad(t) is not { } pad)
            {
                continue;
            }

            pads++;
            if (MathF.Abs(pad.X - t.Size.X) > 0.05f || MathF.Abs(pad.Y - t.Size.Z) > 0.05f)
            {
                wrong.Add($"{t.Object.Name}: drawn {pad.X}x{pad.Y}, reacts over {t.Size.X}x{t.Size.Z}");
            }
        }

        Assert.True(pads > 20, $"only {pads} pads found");
        Assert.Empty(wrong);
    }

    // The footprint (x by z) of the thin box drawn on the floor over the trigger: the mat's own look, or a child's
    // (a counter's till mat, a station's marker) lying where the trigger's middle is. Null when nothing is drawn there.
    private static Vector2? Pad(TriggerVolume t)
    {
        var o = t.Object;
        if (Thin(o.Look) is { } own && t.Center.X == 0 && t.Center.Z == 0)
        {
            return own;
        }

        foreach (var child in o.Children)
        {
            if (Thin(child.Look) is { } pad && MathF.Abs(child.LocalPosition.X - t.Center.X) < 0.05f && MathF.Abs(child.LocalPosition.Z - t.Center.Z) < 0.05f)
            {
                return pad;
            }
        }

        return null;
    }

    private static Vector2? Thin(Look? look)
    {
        if (look is null)
        {
            return null;
        }

        if (look.Shape == Shape.Box && look.Size.Y <= 0.1f)
        {
            return new Vector2(look.Size.X, look.Size.Z);
        }

        foreach (var part in look.Parts)
        {
            if (part.Shape == Shape.Box && part.Size.Y <= 0.1f && part.Offset.X == 0 && part.Offset.Z == 0)
            {
                return new Vector2(part.Size.X, part.Size.Z);
            }
        }

        return null;
    }

    private StoreSession Open()
    {
        var log = new MemoryLog();
        var clock = new ManualClock();
        return new StoreSession(_root, ContentLocator.Find()!, 1, new FakeServices(clock, log).Set, log, clock, 1);
    }
}
