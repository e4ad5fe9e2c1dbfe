using System.Numerics;
using Pottlewick.Game.Items;
using Raylib_cs;

namespace Pottlewick.Desktop.Input;

/// <summary>
/// A new player who has read nothing and only follows the arrow at the shopkeeper's feet, on the keyboard
/// (<c>play --follow-arrow</c>, for trying the first minutes as a newcomer would): each frame it looks where the
/// arrow points on the screen and holds the arrow keys for that way (eight ways, as fingers on four keys can);
/// once the arrow has shrunk to nothing under him he stops and stands there, as the arrow asks, until it points
/// somewhere else. Walking into a fixture he steps aside for a moment, the way a player does.
/// </summary>
internal sealed class ArrowFollower(PlayerHumanController player, Func<Camera3D> camera) : IKeyboard
{
    // The arrow shrinks as he nears its target; below this size (a third of a metre off) he is standing on it.
    private const float ArrivedScale = 0.02f;

    // sin 22.5°: a way within 22.5° of a key's own way presses that key alone.
    private const float KeyShare = 0.38f;

    // Stuck: held keys moved him less than this (metres) in StuckAfter seconds; he then steps aside for SideStepFor.
    private const float StuckDistance = 0.15f;
    private const float StuckAfter = 0.5f;
    private const float SideStepFor = 0.7f;

    private readonly PlayerHumanController _player = player;
    private readonly Func<Camera3D> _camera = camera;
    private bool _up;
    private bool _down;
    private bool _left;
    private bool _right;
    private Vector3 _checkedAt;
    private float _sinceCheck;
    private float _sideStep;
    private int _side = 1;

    public bool IsDown(KeyboardKey key) => key switch
    {
        KeyboardKey.Up => _up,
        KeyboardKey.Down => _down,
        KeyboardKey.Left => _left,
        KeyboardKey.Right => _right,
        _ => false,
    };

    /// <summary>Looks at the arrow and decides which keys to hold for the next step of <paramref name="dt"/> seconds.</summary>
    public void Look(float dt)
    {
        _up = _down = _left = _right = false;
        var arrow = _player.Arrow;
        if (_player.IsDestroyed || arrow.Target is not { IsDestroyed: false, ActiveInHierarchy: true } || arrow.Scale < ArrivedScale)
        {

            _sinceCheck = 0;
            _sideStep = 0;
            _checkedAt = _player.Object.Position;
            return;
        }

        // The way the arrow points, as seen on the screen (y down).
        var feet = _player.Object.Position;
        var to = arrow.Target.Position - feet;
        var flat = Vector3.Normalize(new Vector3(to.X, 0, to.Z));
        var cam = _camera();
        var way = Raylib.GetWorldToScreen(feet + flat, cam) - Raylib.GetWorldToScreen(feet, cam);
        if (way.LengthSquared() < 1e-6f)
        {
            return;
        }

        way = Vector2.Normalize(way);
        Unstick(feet, dt, ref way);
        _right = way.X > KeyShare;
        _left = way.X < -KeyShare;
        _down = way.Y > KeyShare;
        _up = way.Y < -KeyShare;
    }


    // Walking into a counter or a bed's frame: a few steps to one side, then straight at the arrow again; the side
    // changes each time so a corner does not catch him for good.
    private void Unstick(Vector3 feet, float dt, ref Vector2 way)
    {
        if (_sideStep > 0)
        {
            _sideStep -= dt;
            way = Vector2.Normalize(way + (new Vector2(-way.Y, way.X) * (2f * _side)));
            return;
        }

        _sinceCheck += dt;
        if (_sinceCheck < StuckAfter)
        {
            return;
        }

        var moved = feet - _checkedAt;
        bool stuck = (moved.X * moved.X) + (moved.Z * moved.Z) < StuckDistance * StuckDistance;
        _sinceCheck = 0;
        _checkedAt = feet;
        if (stuck)
        {
            _side = -_side;
            _sideStep = SideStepFor;
        }
    }
}
