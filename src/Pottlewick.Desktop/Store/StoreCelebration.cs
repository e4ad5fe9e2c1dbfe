using System.Numerics;
using Pottlewick.Engine;
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Ui;
using Pottlewick.Game.Guidance;

namespace Pottlewick.Desktop.Store;

/// <summary>
/// The moment a store is finished: when the banner says the store is complete during play (not on opening a store
/// finished before), confetti bursts over the shopkeeper a few times and a card in the middle of the screen says so
/// and what comes next — the van — then fades. The banner keeps saying it after the card has gone.
/// </summary>
internal sealed class StoreCelebration
{
    /// <summary>How long the card stays (seconds) before it fades over <see cref="FadeFor"/>.</summary>
    public const float HoldFor = 5f;

    public const float FadeFor = 1f;

    public const string Title = "Store complete!";

    public const string NextText = "The van is waiting: stand by it to drive to the next store";

    // Bursts this many seconds apart, each a little to one side of the last.
    private static readonly float[] BurstTimes = [0f, 0.6f, 1.2f, 1.8f];
    private static readonly Vector3[] BurstOffsets = [new(0, 1.5f, 0), new(-2.5f, 2f, 1f), new(2.5f, 2f, 1f), new(0, 2.5f, -1.5f)];

    private readonly Confetti _confetti;
    private readonly SceneObject? _shopkeeper;
    private float _age = float.NaN;
    private int _bursts;

    public StoreCelebration(UiTree ui, TaskManager? tasks, SceneObject? shopkeeper, bool completeAlready)
    {
        _shopkeeper = shopkeeper;
        _confetti = new Confetti(ui);
        var canvas = ui.Add(new ScreenCanvas("Celebration") { SortOrder = 5 });
        Card = canvas.Add(new Panel("CelebrationCard") { Colour = new Colour(0.16f, 0.12f, 0.1f), Roundness = 0.3f, Size = new Vector2(1000, 220), Visible = false });
        // High in the middle, under the banner: the shopkeeper and his confetti stay in view below it.
        Card.AnchoredPosition = new Vector2(0, -150);
        var title = Card.Add(new Label("CelebrationTitle", "<b>" + Title + "</b>") { FontSize = 80, Colour = new Colour(1f, 0.8f, 0.2f), Size = new Vector2(960, 110) });
        title.AnchorAt(0.5f, 0);
        title.AnchoredPosition = new Vector2(0, 20);
        var next = Card.Add(new Label("CelebrationNext", "<b>" + NextText + "</b>") { FontSize = 34, Colour = new Colour(0.99f, 0.95f, 0.86f), Size = new Vector2(960, 60) });
        next.AnchorAt(0.5f, 1);
        next.AnchoredPosition = new Vector2(0, -30);
        if (tasks is not null && !completeAlready)
        {
            tasks.Banner.Description.Changed += text =>
            {
                if (text == TaskManager.CompleteText && float.IsNaN(_age) && _bursts == 0)
                {
                    Start();
                }
            };
        }
    }

    /// <summary>The card in the middle of the screen.</summary>
    public Panel Card { get; }

    public void Update(float dt)
    {
        _confetti.Update(dt);
        if (float.IsNaN(_age))
        {
            return;
        }

        _age += dt;
        while (_bursts < BurstTimes.Length && _age >= BurstTimes[_bursts])
        {
            _confetti.Burst((_shopkeeper?.Position ?? Vector3.Zero) + BurstOffsets[_bursts]);
            _bursts++;
        }

        Card.Alpha = _age <= HoldFor ? 1f : Math.Clamp(1f - ((_age - HoldFor) / FadeFor), 0f, 1f);
        if (_age >= HoldFor + FadeFor)
        {
            Card.Visible = false;
            _age = float.NaN;
        }
    }

    private void Start()
    {
        _age = 0;
        _bursts = 0;
        Card.Visible = true;
        Card.Alpha = 1f;
    }
}
