using System.Numerics;
using Pottlewick.Desktop.Rendering;
using Pottlewick.Engine;
using Pottlewick.Engine.Ui;
using UiImage = Pottlewick.Engine.Ui.Image;
using WorldCanvas = Pottlewick.Engine.Ui.WorldCanvas;

namespace Pottlewick.Desktop.Store;

/// <summary>
/// A burst of confetti over a point of the store (an unlock mat just paid): bright flakes thrown up and out that
/// tumble down, shrink and fade in a second and a half. One burst plays at a time, on flakes made once.
/// </summary>
internal sealed class Confetti
{
    private const int Flakes = 28;
    private const float Duration = 1.5f;

    private static readonly Colour[] Colours =
    [
        new(0.96f, 0.3f, 0.35f), new(1f, 0.8f, 0.2f), new(0.3f, 0.75f, 0.4f), new(0.3f, 0.6f, 0.95f), new(0.8f, 0.45f, 0.9f), new(1f, 1f, 1f),
    ];

    private readonly WorldCanvas _canvas;
    private readonly UiImage[] _flakes = new UiImage[Flakes];
    private readonly Vector2[] _velocity = new Vector2[Flakes];
    private float _age = float.NaN;

    public Confetti(UiTree ui)
    {
        _canvas = ui.Add(new WorldCanvas(WorldLabelLayout.EffectPrefix + "Confetti") { Size = new Vector2(10, 10), Visible = false });
        for (int i = 0; i < Flakes; i++)
        {
            var flake = _canvas.Add(new UiImage("Flake" + i) { Colour = Colours[i % Colours.Length], Size = new Vector2(10, 14) });
            _flakes[i] = flake;

            // A fixed fan of throws, so every burst (and every run) looks alike.
            float a = (MathF.PI * 0.15f) + (MathF.PI * 0.7f * i / (Flakes - 1));
            float speed = 260 + (i * 37 % 180);
            _velocity[i] = new Vector2(MathF.Cos(a) * speed * ((i & 1) == 0 ? 1 : -1), -MathF.Sin(a) * speed);
        }
    }

    /// <summary>Starts a burst at <paramref name="at"/> (metres), cutting short one still playing.</summary>
    public void Burst(Vector3 at)
    {
        _canvas.Offset = at;
        _canvas.Visible = true;
        _age = 0;
    }

    public void Update(float dt)
    {
        if (float.IsNaN(_age))
        {
            return;
        }

        _age += dt;
        if (_age >= Duration)
        {
            _age = float.NaN;
            _canvas.Visible = false;
            return;
        }

        float t = _age;
        float fade = 1 - (t / Duration);
        for (int i = 0; i < Flakes; i++)
        {
            // Thrown, slowed by the air, pulled down.
            var v = _velocity[i];
            var p = new Vector2(v.X * t * (1 - (t * 0.3f)), (v.Y * t) + (420 * t * t));
            var flake = _flakes[i];
            flake.AnchoredPosition = p;
            float tumble = MathF.Abs(MathF.Cos((t * 9) + i));
            flake.Size = new Vector2(10 * fade + 2, ((14 * tumble) + 2) * fade);
            flake.Alpha = fade;
        }
    }
}
