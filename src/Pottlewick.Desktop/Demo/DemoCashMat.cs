using System.Numerics;
using Pottlewick.Engine.Audio;
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Ui;

namespace Pottlewick.Desktop.Demo;

/// <summary>A mat holding a stack of coins: standing on it collects them one by one; customers pay more in over time.</summary>
internal sealed class DemoCashMat : SceneComponent
{
    private readonly List<SceneObject> _coins = [];
    private float _collectTimer;
    private float _refillTimer;

    public SceneObject Player { get; set; } = null!;

    public ObservableValue<int> Cash { get; set; } = null!;

    public AudioMixer? Audio { get; set; }

    public int CoinValue { get; set; } = 5;

    public int Capacity { get; set; } = 12;

    public int Visible { get; private set; }

    protected override void OnCreated()
    {
        for (int i = 0; i < Capacity; i++)
        {
            var coin = Scene.CreateObject("Coin" + i, Object);
            coin.LocalPosition = new Vector3(((i % 2) * 0.7f) - 0.35f, 0.1f + ((i / 2) * 0.16f), ((i / 2) % 2 * 0.1f) - 0.05f);
            coin.Look = new Look { Shape = Shape.Cylinder, Size = new Vector3(0.6f, 0.14f, 0.6f), Colour = new Engine.Colour(0.98f, 0.78f, 0.2f) };
            _coins.Add(coin);
        }

        Visible = Capacity * 2 / 3;
        Refresh();
    }

    protected override void OnTick()
    {
        var d = Player.Position - Object.Position;
        bool standing = MathF.Abs(d.X) < 1.3f && MathF.Abs(d.Z) < 1.3f;
        _collectTimer += Time.DeltaTime;
        if (standing && Visible > 0 && _collectTimer >= 0.08f)
        {
            _collectTimer = 0;
            Visible--;
            Cash.Value += CoinValue;
            Audio?.PlayAt("coin", Object.Position, 0.8f);
            Refresh();
        }

        _refillTimer += Time.DeltaTime;
        if (_refillTimer >= 1.2f && Visible < Capacity)
        {
            _refillTimer = 0;
            Visible++;
            Refresh();
        }
    }

    private void Refresh()
    {
        for (int i = 0; i < _coins.Count; i++)
        {
            _coins[i].SetActive(i < Visible);
        }
    }
}
