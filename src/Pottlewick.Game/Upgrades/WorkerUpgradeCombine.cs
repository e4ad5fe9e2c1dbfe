/*
 * Builds and refreshes one carrier's row in the upgrade menu. The constructor creates every
 * control for any carrier, then SetWorker or SetPlayer hides what that carrier does not offer.
 * UpdateHolder afterwards pulls the current state from the carrier into the row, covering name,
 * icon tint, goods, pause button and the visible cells. The row keeps no copy of the carrier's
 * pause or unlock state, so it shows changes made elsewhere only once UpdateHolder runs.
 */
using System.Numerics;
using Pottlewick.Engine;
using Pottlewick.Engine.Ui;
using Pottlewick.Game.Items;
using Pottlewick.Game.Screens;
using UiImage = Pottlewick.Engine.Ui.Image;

namespace Pottlewick.Game.Upgrades;

/// <summary>
/// A carrier's row: the shopkeeper (stack only, no pause) or a hired worker (<see cref="IHiredWorker"/>:
/// pause and resume, the goods it handles, stack and speed; a kitchenhand speed only).
/// </summary>
public sealed class WorkerUpgradeCombine : UpgradeRow
{
    /// <summary>
    /// Number of goods icons created; UpdateHolder leaves out any kinds beyond this.
    /// </summary>
    private const int Responsibilities = 4;
    private const float GoodsIcon = 42;

    private readonly UiImage[] _responsibleImages = new UiImage[Responsibilities];

    public WorkerUpgradeCombine(UiElement page, PlayerController carrier, UpgradeMenuController menu)
        : base(page, RowName(carrier))
    {
        workerInstance = carrier;
        string name = RowName(carrier);
        stackWorkerUpgradeHolder = new WorkerUpgradeHolder(menu, Root, name + "Stack", carrier, WorkerUpgradeType.Stack);
        speedWorkerUpgradeHolder = new WorkerUpgradeHolder(menu, Root, name + "Speed", carrier, WorkerUpgradeType.Speed);
        PlaceCell(stackWorkerUpgradeHolder, speed: false);
        PlaceCell(speedWorkerUpgradeHolder, speed: true);
        pauseButtonObj = MenuStyle.Action(Root, name + "Pause", "Pause", new Vector2(150, 60), MenuStyle.Yellow, 30);
        pauseButtonObj.AnchorAt(0, 1);
        pauseButtonObj.AnchoredPosition = new Vector2(150, -14);
        pauseButtonObj.Clicked += _ => OnPressPauseAndResumeButton();
        for (int i = 0; i < Responsibilities; i++)
        {
            // Two by two beside the pause button: a porter of four kinds must not run under the stack cell.
            var image = Root.Add(new UiImage(name + "Goods" + i, "") { Size = new Vector2(GoodsIcon, GoodsIcon), Visible = false, BlocksPointer = false });
            // Columns are 46 apart (42 for the icon, 4 for the gap), and so are the rows: icon 0
            // sits at (312, -8), icon 1 at (358, -8), icon 2 at (312, -54) and icon 3 at (358,
            // -54).
            image.AnchorAt(0, 1);
            image.AnchoredPosition = new Vector2(312 + (i % 2 * (GoodsIcon + 4)), -8 - (i / 2 * (GoodsIcon + 4)));
            _responsibleImages[i] = image;
        }

        iconImage.Sprite = carrier.workerStackSpriteIcon ?? "circle";
        // A starting tint only: SetPlayer replaces it at once, and UpdateHolder sets a hired
        // worker's by whether it is unlocked.
        iconImage.Colour = Colour.White;
        if (carrier is IHiredWorker)
        {
            SetWorker();
        }
        else
        {
            SetPlayer();
        }
    }

    public PlayerController workerInstance { get; }

    public WorkerUpgradeHolder stackWorkerUpgradeHolder { get; }

    public WorkerUpgradeHolder speedWorkerUpgradeHolder { get; }

    public Button pauseButtonObj { get; }

    /// <summary>The shopkeeper: the stack cell only, no pause, no goods.</summary>
    public void SetPlayer()
    {
        iconImage.Colour = new Colour(0.18f, 0.58f, 0.53f);
        pauseButtonObj.Visible = false;
        SetSpeedHolder(false);
        for (int i = 0; i < Responsibilities; i++)
        {
            _responsibleImages[i].Visible = false;
        }
    }

    /// <summary>A hired worker: a kitchenhand offers only speed.</summary>
    public void SetWorker() => SetStackHolder(workerInstance.workerType != WorkerType.Kitchenhand);

    /// <summary>
    /// Visibility also decides whether UpdateHolder refreshes the cell, so a cell turned on later
    /// shows current values only after the next UpdateHolder.
    /// </summary>
    public void SetSpeedHolder(bool shouldTurnOn) => speedWorkerUpgradeHolder.Visible = shouldTurnOn;

    public void SetStackHolder(bool shouldTurnOn) => stackWorkerUpgradeHolder.Visible = shouldTurnOn;

    public override void UpdateHolder()
    {
        if (workerInstance is IHiredWorker worker)
        {
            // A null list counts as no goods and hides every icon. The goods are shown for a
            // locked worker too; only its name and portrait are concealed.
            var kinds = worker.GetResponsibilityObjectTypes();
            int count = kinds?.Count ?? 0;
            for (int i = 0; i < Responsibilities; i++)
            {
                _responsibleImages[i].Visible = i < count;
                if (i < count)
                {
                    _responsibleImages[i].Sprite = "item:" + kinds![i];
                }
            }

            bool unlocked = worker.IsUnlocked();
            // A worker that is not hired yet has nothing to pause, so its button stays hidden
            // until it is unlocked.
            pauseButtonObj.Visible = unlocked;
            NameLabel.Text = unlocked ? NameOf(workerInstance) : "???";
            iconImage.Colour = unlocked ? Colour.White : Silhouette;
            UpdateWorkerActiveState();
        }
        else
        {
            // The shopkeeper has no locked state, so only the name needs refreshing here;
            // SetPlayer has already fixed the tint and hidden the rest.
            NameLabel.Text = NameOf(workerInstance);
        }

        if (stackWorkerUpgradeHolder.Visible)
        {
            stackWorkerUpgradeHolder.UpdateHolder();
        }

        if (speedWorkerUpgradeHolder.Visible)
        {
            speedWorkerUpgradeHolder.UpdateHolder();
        }
    }

    /// <summary>Pauses a working worker, resumes a paused one.</summary>
    public void OnPressPauseAndResumeButton()
    {
        // The shopkeeper cannot be paused, so a call for that row does nothing, not even the tap
        // sound.
        if (workerInstance is not IHiredWorker worker)
        {
            return;
        }

        Audio.SoundManager.PlayTapSfx();
        if (worker.IsWorkerPaused())
        {
            worker.ResumeWorker();
        }
        else
        {
            worker.PauseWorker();
        }

        // The caption is read back from the worker after the call, not flipped here, so it follows
        // the state the worker really took.
        UpdateWorkerActiveState();
    }

    /// <summary>The button offers what a press would do.</summary>
    public void UpdateWorkerActiveState()
    {
        bool paused = workerInstance is IHiredWorker w && w.IsWorkerPaused();
        pauseButtonObj.Label!.Text = paused ? "<b>Resume</b>" : "<b>Pause</b>";
    }

    /// <summary>
    /// Names the row's elements after the carrier's scene object. It runs first as an argument to
    /// the base constructor, so a null carrier is rejected before any element is added to the page.
    /// </summary>
    private static string RowName(PlayerController carrier) => (carrier ?? throw new ArgumentNullException(nameof(carrier))).Object.Name;

    /// <summary>
    /// The name players see: workerName if it is not empty, else the scene object's name for a
    /// hired worker and "You" for the shopkeeper.
    /// </summary>
    private static string NameOf(PlayerController carrier) =>
        carrier.workerName.Length > 0 ? carrier.workerName : carrier is IHiredWorker ? carrier.Object.Name : "You";
}
