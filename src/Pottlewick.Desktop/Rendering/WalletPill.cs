/*
 * Builds the wallet on a HUD canvas in one call: a rounded panel holding a coin image and a cash
 * label, which is then tied to the player's shown cash.
 */
using System.Globalization;
using System.Numerics;
using Pottlewick.Engine;
using Pottlewick.Engine.Ui;
using Pottlewick.Game.Items;
using UiImage = Pottlewick.Engine.Ui.Image;

namespace Pottlewick.Desktop.Rendering;

/// <summary>The wallet in the top-left corner of every HUD: a dark pill with a coin and the cash the shopkeeper is shown to hold.</summary>
internal static class WalletPill
{
    public static readonly Colour Pill = new(0.13f, 0.1f, 0.08f, 0.72f);

    public static Panel Add(UiCanvas hud, PlayerHumanController? player, float width)
    {
        var wallet = hud.Add(new Panel("Wallet") { Colour = Pill, Roundness = 1f, Size = new Vector2(width, 120) });
        wallet.AnchorAt(0, 0);
        wallet.AnchoredPosition = new Vector2(40, 40);
        var coin = wallet.Add(new UiImage("WalletCoin", "coin") { Colour = new Colour(0.98f, 0.78f, 0.2f), Size = new Vector2(88, 88) });
        coin.AnchorAt(0, 0.5f);
        coin.AnchoredPosition = new Vector2(18, 0);
        // Anchored to the whole pill, the label takes its size as a difference: 130 narrower,
        // equally tall. Ending 20 short of the right edge, it starts 110 from the left, past the
        // 88-wide coin at 18.
        var cash = wallet.Add(new Label("CashLabel", "<b>0</b>") { FontSize = 68, Align = TextAlign.Left, Size = new Vector2(-130, 0) });
        cash.AnchorMin = Vector2.Zero;
        cash.AnchorMax = Vector2.One;
        cash.Pivot = new Vector2(1, 0.5f);
        cash.AnchoredPosition = new Vector2(-20, 0);
        // Without a player the label keeps its initial 0.
        if (player is not null)
        {
            // The invariant culture groups digits alike under every system locale: 12345 shows as
            // 12,345.
            cash.Bind(player.shownCashAmount, static v => "<b>" + v.ToString("N0", CultureInfo.InvariantCulture) + "</b>");
        }

        return wallet;
    }
}
