using System.Numerics;
using Pottlewick.Engine;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Frame;
using Raylib_cs;

namespace Pottlewick.Desktop.Rendering;

/// <summary>How a look's parts are posed: their turns, their motions in the object's state, their colour choices.</summary>
internal sealed partial class WorldRenderer
{
    /// <summary>
    /// Puts a part in its pose: its fixed turn, then whichever of its motions play in the object's state, about its
    /// pivot. Pushes a matrix (and turns <paramref name="rot"/> with it, for lighting) only when the part moves.
    /// </summary>
    private bool Pose(Look look, Vector3 centre, ref Quaternion rot)
    {
        var turn = look.Rotation == Vector3.Zero
            ? Quaternion.Identity
            : Quaternion.CreateFromYawPitchRoll(look.Rotation.Y * Deg, look.Rotation.X * Deg, look.Rotation.Z * Deg);
        var shift = Vector3.Zero;
        var stretch = Vector3.One;
        if (ArmTurn(look, out var arm))
        {
            // A worker's arm at work takes the action's pose instead of its own motions.
            turn = arm * turn;
        }
        else if (look.Motions is { Count: > 0 } motions)
        {
            for (int i = 0; i < motions.Count; i++)
            {
                var m = motions[i];
                if ((m.When & _state) == 0)
                {
                    continue;
                }

                float v = m.At(Time);
                switch (m.Kind)
                {
                    case MotionKind.Bob:
                    case MotionKind.Hop:
                        shift += m.Axis * v;
                        break;
                    case MotionKind.Swing:
                    case MotionKind.Spin:
                        turn = Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(m.Axis, v * Deg), turn);
                        break;
                    case MotionKind.Grow:
                        stretch *= m.Amount + ((1 - m.Amount) * _progress);
                        break;
                    case MotionKind.Squash:
                        float up = 1 + v;
                        float side = 1 / MathF.Sqrt(MathF.Max(0.2f, up));
                        stretch *= new Vector3(side, up, side);
                        break;
                    default:
                        break;
                }
            }
        }

        if (turn.IsIdentity && shift == Vector3.Zero && stretch == Vector3.One)
        {
            return false;
        }

        // Squashing keeps the part's foot on the ground: it stretches from the bottom of its box.
        var pivot = look.Pivot is { } joint ? centre - look.Offset + joint : (stretch == Vector3.One ? centre : centre - new Vector3(0, look.Size.Y / 2, 0));
        Rlgl.PushMatrix();
        Rlgl.Translatef(pivot.X + shift.X, pivot.Y + shift.Y, pivot.Z + shift.Z);
        if (!turn.IsIdentity)
        {
            float w = Math.Clamp(turn.W, -1f, 1f);
            float s = MathF.Sqrt(MathF.Max(0, 1 - (w * w)));
            if (s > 1e-5f)
            {
                Rlgl.Rotatef(2f * MathF.Acos(w) / Deg, turn.X / s, turn.Y / s, turn.Z / s);
            }

            rot = Quaternion.Concatenate(turn, rot);
        }

        Rlgl.Scalef(stretch.X, stretch.Y, stretch.Z);
        Rlgl.Translatef(-pivot.X, -pivot.Y, -pivot.Z);
        return true;
    }

    /// <summary>One of <paramref name="count"/> choices for the object being drawn, the same every frame and every run.</summary>
    private int Pick(Look part, int count)
    {
        // The part's place and size tell its choices apart from its neighbours', so a shirt and a hat vary apart.
        uint salt = (uint)(int)((part.Offset.X * 997) + (part.Offset.Y * 7919) + (part.Offset.Z * 104729) + (part.Size.X * 31) + (part.Size.Y * 131));
        uint h = ((uint)_seed * 0x9E3779B1u) ^ (salt * 0x85EBCA6Bu);
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        return (int)(h % (uint)count);
    }
}
