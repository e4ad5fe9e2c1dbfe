using System.Numerics;
using Pottlewick.Engine;
using Pottlewick.Engine.Ui;
using Pottlewick.Game.Items;
using UiImage = Pottlewick.Engine.Ui.Image;

namespace Pottlewick.Desktop.Store;

/// <summary>
/// Coins that fly from the shopkeeper (the middle of the view, which follows them) up into the wallet whenever the
/// wallet's shown cash rises, one coin per coin gained up to a handful, each on a little arc; the wallet's coin
/// swells as each lands. It listens to the shown cash; the coins are made once and reused.
/// </summary>
internal sealed class CoinFlights
{
    private const int MaxCoins = 8;

    /// <summary>Seconds a coin takes to reach the wallet, and between two coins setting off.</summary>
    private const float FlightTime = 0.55f;
    private const float Stagger = 0.06f;

    private static readonly Colour Gold = new(0.98f, 0.78f, 0.2f);

    private readonly UiTree _ui;
    private readonly UiImage _walletCoin;
    private readonly Vector2 _walletCoinSize;
    private readonly UiImage[] _coins = new UiImage[MaxCoins];

    // Seconds since each coin set off (negative: waiting its turn; NaN: not flying).
    private readonly float[] _age = new float[MaxCoins];
    private readonly Vector2[] _from = new Vector2[MaxCoins];
    private int _shown;
    private float _swell;

    public CoinFlights(UiTree ui, ScreenCanvas hud, UiImage walletCoin, PlayerHumanController? player)
    {
        _ui = ui;
        _walletCoin = walletCoin;
        _walletCoinSize = walletCoin.Size;
        for (int i = 0; i < MaxCoins; i++)
        {
            var coin = hud.Add(new UiImage("FlyingCoin" + i, "coin") { Colour = Gold, Size = new Vector2(54, 54), Visible = false });
            coin.AnchorAt(0, 0);
            _coins[i] = coin;
            _age[i] = float.NaN;
        }

        if (player is not null)
        {
            _shown = player.Wallet.Shown.Value;
            player.Wallet.Shown.Changed += Gained;
        }
    }

    /// <summary>Where the coins land: the wallet's coin, in the HUD's units from its top-left corner.</summary>
    public Vector2 Target { get; set; } = new(77, 76);

    public void Update(float dt)
    {
        var centre = _ui.CanvasSize / 2;
        for (int i = 0; i < MaxCoins; i++)
        {
            if (float.IsNaN(_age[i]))
            {
                continue;
            }

            _age[i] += dt;
            var coin = _coins[i];
            if (_age[i] < 0)
            {
                coin.Visible = false;
                continue;
            }

            float t = _age[i] / FlightTime;
            if (t >= 1)
            {
                _age[i] = float.NaN;
                coin.Visible = false;
                _swell = 1;
                continue;
            }

            // Ease in (slow off the ground, fast into the wallet), rising on an arc above the straight line.
            float e = t * t;
            var from = centre + _from[i];
            var at = Vector2.Lerp(from, Target, e) + new Vector2(0, -MathF.Sin(t * MathF.PI) * 120);
            float size = 54 * (1 - (0.35f * e));
            coin.Visible = true;
            coin.Size = new Vector2(size, size);
            coin.AnchoredPosition = at - (coin.Size / 2);
        }

        _swell = MathF.Max(0, _swell - (dt * 5));
        float grow = 1 + (0.25f * _swell);
        _walletCoin.Size = _walletCoinSize * grow;
    }

    private void Gained(int cash)
    {
        int gained = cash - _shown;
        _shown = cash;
        if (gained <= 0)
        {
            return;
        }

        int launch = Math.Min(gained, MaxCoins);
        int started = 0;
        for (int i = 0; i < MaxCoins && started < launch; i++)
        {
            if (!float.IsNaN(_age[i]))
            {
                continue;
            }

            // Spread round the shopkeeper, a fixed pattern so runs repeat.
            float a = (i * 2.4f) + (cash * 0.37f);
            _from[i] = new Vector2(MathF.Cos(a) * 40, -60 + (MathF.Sin(a) * 30));
            _age[i] = -started * Stagger;
            started++;
        }
    }
}
