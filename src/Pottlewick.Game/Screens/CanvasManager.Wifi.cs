using System.Numerics;
using Pottlewick.Engine;
using Pottlewick.Engine.Ui;
using Pottlewick.Game.Frame;

namespace Pottlewick.Game.Screens;

/// <summary>
/// The offline check for players who have bought nothing: one probe at a time, a second of real time
/// between them, until one answers online. While offline the game is paused under the offline screen.
/// Only a pause this check made is undone by it; an answer from a loop that has ended is ignored.
/// </summary>
public sealed partial class CanvasManager
{
    /// <summary>Real seconds between the end of one probe and the start of the next.</summary>
    public const float ProbeInterval = 1f;

    private bool _connected = true;
    private bool _probing;
    private bool _pausedForOffline;
    private float _nextProbeIn;
    private int _loop;
    private Panel? _wifiObj;

    /// <summary>The offline screen, once made.</summary>
    public Panel? wifiObj => _wifiObj;

    /// <summary>Probes answered so far in this scene.</summary>
    public int ProbesAnswered { get; private set; }

    /// <summary>Starts a fresh check (first frame and after every autosave); nothing for a player who has bought something.</summary>
    public void CheckWifi()
    {
        if ((Monetisation.PurchasingManager.instance?.HasPurchasedSomething ?? false) || GamePlatform.Services?.Offline is null)
        {
            return;
        }

        _loop++;
        _connected = false;
        _nextProbeIn = 0f;
        _probing = false;
    }

    private void TickWifi(float dt)
    {
        if (_connected || _probing)
        {
            return;
        }

        _nextProbeIn -= dt;
        if (_nextProbeIn > 0f || GamePlatform.Services?.Offline is not { } probe)
        {
            return;
        }

        _probing = true;
        int loop = _loop;
        probe.Start(online => OnProbe(loop, online));
    }

    private void OnProbe(int loop, bool online)
    {
        if (loop != _loop || IsDestroyed)
        {
            return;
        }

        ProbesAnswered++;
        _probing = false;
        _nextProbeIn = ProbeInterval;
        var screen = WifiScreen();
        if (online)
        {
            _connected = true;
            screen.Visible = false;
            if (_pausedForOffline)
            {
                _pausedForOffline = false;
                GameManager.ResumeGame();
            }

            return;
        }

        screen.Visible = true;
        if (!_pausedForOffline && Time.TimeScale > 0f)
        {
            _pausedForOffline = true;
            GameManager.PauseGame();
        }
    }

    private Panel WifiScreen()
    {
        if (_wifiObj is not null)
        {
            return _wifiObj;
        }

        var canvas = Ui.Add(new ScreenCanvas("Offline") { SortOrder = 40 });
        _wifiObj = canvas.Add(new Panel("NoInternetScreen") { Colour = new Colour(0, 0, 0, 0.7f), Roundness = 0, Visible = false });
        _wifiObj.Stretch();
        var card = _wifiObj.Add(new Panel("NoInternetCard") { Colour = MenuStyle.Cream, Roundness = 0.08f, Size = new Vector2(980, 420) });
        MenuStyle.Title(card, "NoInternetTitle", "No connection", 50);
        var text = MenuStyle.Text(card, "NoInternetText", "The game waits until the connection is back.", 40, new Vector2(900, 70));
        text.AnchoredPosition = new Vector2(0, 40);
        return _wifiObj;
    }
}
