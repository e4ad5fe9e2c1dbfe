using System.Numerics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Items;

namespace Pottlewick.Desktop.Rendering;

/// <summary>
/// The shopkeeper (or a kitchen cook) at work: while working a station, the arms named "hand" (the working arm) and "otherHand" in
/// its look follow the action's pose (<see cref="StationPoses"/>) in step with its clip, and the tool held in its
/// "Hand" slot turns about the working shoulder with the arm.
/// </summary>
internal sealed partial class WorldRenderer
{
    private const string WorkingArmPart = "hand";
    private const string OtherArmPart = "otherHand";

    // The action being drawn on the current object, if it is a worker at work, and how far into its pass.
    private bool _working;
    private PlayerAction _workAction;
    private float _workPhase;

    /// <summary>Notes whether <paramref name="o"/> is the shopkeeper working a station, for its arms' pose.</summary>
    private void NoteWork(SceneObject o)
    {
        _working = Working(o, out _workAction, out _workPhase);
    }

    /// <summary>For an arm of a worker at work: its turn about the shoulder now. False for every other part.</summary>
    private bool ArmTurn(Look look, out Quaternion turn)
    {
        turn = Quaternion.Identity;
        if (!_working || look.Name is not (WorkingArmPart or OtherArmPart))
        {
            return false;
        }

        var (pitch, roll) = look.Name == WorkingArmPart ? StationPoses.WorkingArm(_workAction, _workPhase) : StationPoses.OtherArm(_workAction, _workPhase);
        turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll * Deg) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch * Deg);
        return true;
    }

    /// <summary>
    /// A tool in the hand of a worker at work moves with the working arm: <paramref name="pos"/> and
    /// <paramref name="rot"/> are turned about the shoulder by the arm's turn. Anything else is left as it is.
    /// </summary>
    private static void FollowArm(SceneObject o, ref Vector3 pos, ref Quaternion rot)
    {
        var hand = o.Parent;
        var worker = hand?.Parent;
        if (hand is null || worker is null || !string.Equals(hand.Name, "Hand", StringComparison.Ordinal)
            || !Working(worker, out var action, out float phase) || worker.Look is not { } look || !Shoulder(look, Vector3.Zero, out var shoulderLocal))
        {
            return;
        }

        var (pitch, roll) = StationPoses.WorkingArm(action, phase);
        var arm = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll * Deg) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch * Deg);
        var body = worker.Rotation;
        var turn = body * arm * Quaternion.Inverse(body);
        var shoulder = worker.TransformPoint(shoulderLocal);
        pos = shoulder + Vector3.Transform(pos - shoulder, turn);
        rot = turn * rot;
    }

    private static bool Working(SceneObject o, out PlayerAction action, out float phase)
    {
        if (o.GetComponent<PlayerHumanController>() is { Work: { IsWorking: true } work } player)
        {
            action = work.Action;
            float t = player.animator?.NormalizedTime ?? 0f;
            phase = t - MathF.Floor(t);
            return true;
        }

        if (o.GetComponent<Game.Workers.WorkerKitchenhandController>() is { WorkingStation: { } station } cook)
        {
            action = station.playerAction;
            float t = cook.animator?.NormalizedTime ?? 0f;
            phase = t - MathF.Floor(t);
            return true;
        }

        action = default;
        phase = 0;
        return false;
    }

    // Where the working arm's joint is in the worker's own frame: the pivot of its look part named "hand".
    private static bool Shoulder(Look look, Vector3 parentOffset, out Vector3 shoulder)
    {
        var centre = parentOffset + look.Offset;
        if (look.Name == WorkingArmPart)
        {
            shoulder = look.Pivot is { } joint ? parentOffset + joint : centre;
            return true;
        }

        var parts = look.Parts;
        for (int i = 0; i < parts.Count; i++)
        {
            if (Shoulder(parts[i], centre, out shoulder))
            {
                return true;
            }
        }

        shoulder = default;
        return false;
    }
}
