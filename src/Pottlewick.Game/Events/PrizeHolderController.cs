using System.Globalization;
using System.Numerics;
using Pottlewick.Engine;
using Pottlewick.Engine.Ui;
using Pottlewick.Game.Items;
using Pottlewick.Game.Screens;

namespace Pottlewick.Game.Events;

/// <summary>
/// One prize row of the event menu: the item kind to sell, a bar of items sold against the goal ("{0}/{1}",
/// or "Completed" once reached), what the prize is, and the claim button — or, once claimed, the claimed mark.
/// </summary>
public sealed class PrizeHolderController
{
    public PrizeHolderController(UiElement list, string name)
    {
        Root = list.Add(new Panel(name) { Colour = MenuStyle.RowColour, Roundness = 0.2f, Size = new Vector2(0, 100) });
        icon = Root.Add(new Image(name + "Icon", "") { Size = new Vector2(84, 84), BlocksPointer = false });
        icon.AnchorAt(0, 0.5f);
        icon.AnchoredPosition = new Vector2(22, 0);
        goalTMP = Text(name + "Goal", 36, new Vector2(520, 46), new Vector2(126, 6));
        var track = Root.Add(new Image(name + "Track", "rounded") { Colour = new Colour(0.84f, 0.76f, 0.62f), Size = new Vector2(420, 32), BlocksPointer = false });
        track.AnchorAt(0, 0);
        track.AnchoredPosition = new Vector2(126, 56);
        progressImage = Root.Add(new Image(name + "Progress", "rounded") { Colour = MenuStyle.Green, Fill = ImageFill.Horizontal, Size = new Vector2(420, 32), BlocksPointer = false });
        progressImage.AnchorAt(0, 0);
        progressImage.AnchoredPosition = new Vector2(126, 56);
        progressTMP = progressImage.Add(new Label(name + "ProgressText", "") { FontSize = 28, Colour = Colour.White, Size = new Vector2(420, 34), BlocksPointer = false });
        progressTMP.AnchorAt(0, 0.5f);
        progressTMP.Pivot = new Vector2(0, 0.5f);
        progressTMP.AnchoredPosition = Vector2.Zero;
        cashTMP = Text(name + "Prize", 36, new Vector2(300, 46), new Vector2(600, 27));
        claimButton = MenuStyle.Action(Root, name + "Claim", "Claim", new Vector2(220, 76), MenuStyle.Yellow, 38);
        claimButton.AnchorAt(1, 0.5f);
        claimButton.AnchoredPosition = new Vector2(-24, 0);
        claimButton.Clicked += _ => OnPressClaimButton();
        claimedHolderObj = Root.Add(new Panel(name + "Claimed") { Colour = MenuStyle.Green, Roundness = 1f, Size = new Vector2(220, 70), Visible = false, BlocksPointer = false });
        claimedHolderObj.AnchorAt(1, 0.5f);
        claimedHolderObj.AnchoredPosition = new Vector2(-24, 0);
        var mark = claimedHolderObj.Add(new Label(name + "ClaimedText", "<b>Claimed</b>") { FontSize = 34, Colour = MenuStyle.Cream, BlocksPointer = false });
        mark.Stretch();
    }

    /// <summary>The prize this row shows.</summary>
    public int index { get; set; }

    public EventMenuController? eventMenuInstance { get; set; }

    public Panel Root { get; }

    /// <summary>The item kind's icon.</summary>
    public Image icon { get; }

    /// <summary>What to sell: "Sell 40 painted eggs".</summary>
    public Label goalTMP { get; }

    /// <summary>What the prize is: "300 cash" or "Easter hat".</summary>
    public Label cashTMP { get; }

    public Button claimButton { get; }

    public Panel claimedHolderObj { get; }

    public Image progressImage { get; }

    public Label progressTMP { get; }

    /// <summary>The bar at current / goal; at the goal it reads "Completed" and the claim button works.</summary>
    public void UpdateProgress(int currentProgress, int goal)
    {
        float done = goal <= 0 ? 1f : (float)currentProgress / goal;
        progressImage.FillAmount = Math.Clamp(done, 0f, 1f);
        if (done >= 1f)
        {
            progressTMP.Text = "<b>Completed</b>";
            claimButton.Interactable = true;
        }
        else
        {
            progressTMP.Text = string.Format(CultureInfo.InvariantCulture, "<b>{0}/{1}</b>", currentProgress, goal);
            claimButton.Interactable = false;
        }

        // Cream on the green once the bar is mostly full, brown on the bare track before.
        progressTMP.Colour = done >= 0.5f ? MenuStyle.Cream : MenuStyle.Brown;
    }

    /// <summary>Claimed: the button goes and the claimed mark shows; otherwise the reverse.</summary>
    public void UpdateClaimButton(bool claimed)
    {
        claimButton.Visible = !claimed;
        claimedHolderObj.Visible = claimed;
    }

    public void UpdateCash(int cashInput) =>
        cashTMP.Text = string.Format(CultureInfo.InvariantCulture, "<b>{0} cash</b>", cashInput);

    /// <summary>The row's goal line and the kind's icon.</summary>
    public void UpdateGoal(MyObjectType kind, int goal, string label)
    {
        goalTMP.Text = string.Format(CultureInfo.InvariantCulture, "<b>Sell {0} {1}</b>", goal, label);
        if (MyObjectManager.instance is { } catalogue)
        {
            catalogue.SetObjectIcon(kind, icon);
        }
    }

    public void OnPressClaimButton() => eventMenuInstance?.ClaimButton(index);

    private Label Text(string name, float size, Vector2 box, Vector2 at)
    {
        var label = Root.Add(new Label(name, "") { FontSize = size, Colour = MenuStyle.Brown, Size = box, Align = TextAlign.Left, BlocksPointer = false });
        label.AnchorAt(0, 0);
        label.AnchoredPosition = at;
        return label;
    }
}
