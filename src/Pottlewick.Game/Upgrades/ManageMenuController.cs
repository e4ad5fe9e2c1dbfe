using System.Globalization;
using System.Numerics;
using Pottlewick.Engine.Ui;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Screens;

namespace Pottlewick.Game.Upgrades;

/// <summary>
/// The management menu: a row per store ("Kitchen 1" … "Kitchen 7") with its completion, its idle income
/// and travel. It opens from the HUD, or by itself as a welcome back when an income has waited 3 hours.
/// </summary>
public sealed class ManageMenuController : MenuController
{
    // Row → store, title, lock text, the van that opens it (0: always open), and its stamp key. The badge
    // key of every row is "HasBeenToMart{store}", the key the first-visit gift writes for the store visited.
    private static readonly (int Store, string Title, string Lock, int Van)[] s_rows =
    [
        (1, "Kitchen 1", "", 0),
        (3, "Kitchen 2", "Unlock Kitchen 1 Van", 1),
        (4, "Kitchen 3", "Unlock Kitchen 2 Van", 2),
        (5, "Kitchen 4", "Unlock Kitchen 3 Van", 3),
        (6, "Kitchen 5", "Unlock Kitchen 4 Van", 4),
        (7, "Kitchen 6", "Unlock Kitchen 5 Van", 5),
        (8, "Kitchen 7", "Unlock Kitchen 6 Van", 6),
    ];

    private readonly ManageMenuHolder[] _holders;

    public ManageMenuController(CanvasManager owner)
        : base(owner, "ManageMenu", 10)
    {
        var (shade, card) = MenuStyle.Card(Canvas, "ManageMenu", MenuStyle.LargeCard);
        overlay = shade;
        panelRT = card;
        titleTMP = MenuStyle.Title(card, "ManageTitle", "Your kitchens");
        var close = MenuStyle.Close(card, "ManageClose");
        close.Clicked += _ => OnPressCloseButton();
        var list = card.Add(new ScrollList("ManageRows") { Colour = new Engine.Colour(0, 0, 0, 0), Spacing = 12 });
        list.AnchorMin = Vector2.Zero;
        list.AnchorMax = Vector2.One;
        list.Pivot = new Vector2(0.5f, 1);
        list.AnchoredPosition = new Vector2(0, -30);
        list.Size = new Vector2(-80, -180);
        _holders = new ManageMenuHolder[s_rows.Length];
        for (int i = 0; i < s_rows.Length; i++)
        {
            _holders[i] = new ManageMenuHolder(this, list, s_rows[i].Store);
        }
    }

    public Label titleTMP { get; }

    public IReadOnlyList<ManageMenuHolder> Rows => _holders;

    public ManageMenuHolder RowFor(int store) => _holders.First(h => h.SceneType == store);

    public override void ShowMenu()
    {
        UpdateButtons();
        base.ShowMenu();
    }

    /// <summary>The menu opens as a welcome back.</summary>
    public void ChangeTitleToWelcomeBack() => titleTMP.Text = "<b>Welcome back!</b>";

    /// <summary>Every row worked out again.</summary>
    public void UpdateButtons()
    {
        int here = GameManager.instance?.sceneIndex ?? 1;
        var player = Owner.Player;
        for (int i = 0; i < s_rows.Length; i++)
        {
            var (store, title, lockText, van) = s_rows[i];
            bool unlocked = van == 0 || (player?.Entitlements.HasVan(van) ?? false);
            _holders[i].UpdateMart(store, title, lockText, here == store, unlocked, store == 1 ? "" : "HasBeenToMart" + store.ToString(CultureInfo.InvariantCulture), GameManager.IdleIncomeKey(store));
        }
    }

    public override void OnPressCloseButton()
    {
        base.OnPressCloseButton();
        titleTMP.Text = "<b>Your kitchens</b>";
    }

    public override void Tick(float dt)
    {
        base.Tick(dt);
        for (int i = 0; i < _holders.Length; i++)
        {
            _holders[i].Tick(dt);
        }
    }
}
