using System.Globalization;
using System.Numerics;
using System.Text;
using Pottlewick.Engine;
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Ui;
using Pottlewick.Game.Mats;
using UiImage = Pottlewick.Engine.Ui.Image;
using WorldCanvas = Pottlewick.Engine.Ui.WorldCanvas;

namespace Pottlewick.Desktop.Store;

/// <summary>
/// The price tag over every live unlock mat: what it opens ("Tomato bed") above a coin and the coins still owed.
/// The game keeps the owed figure on the mat's label object (<see cref="MatActivateUI"/>); a tag follows that
/// object while the mat has it, so it appears when the mat pops in and goes when the mat is paid. Tags are made
/// once per mat, and the figure is bound to the label's observable text: it changes only when the game changes it.
/// </summary>
internal sealed class MatPriceLabels(UiTree ui)
{
    private readonly Confetti _confetti = new(ui);

    /// <summary>A mat was paid off just now (the window nudges its camera).</summary>
    public event Action? Unlocked;

    private static readonly Colour Tag = new(0.16f, 0.12f, 0.1f);

    private readonly UiTree _ui = ui;
    private readonly Dictionary<MatActivateController, PriceTag> _tags = [];

    public void Update(IReadOnlyList<MatActivateController> mats, float dt)
    {
        _confetti.Update(dt);
        for (int i = 0; i < mats.Count; i++)
        {
            var mat = mats[i];
            var label = mat.matActivateUIInstance;
            bool live = !mat.IsDestroyed && mat.Object.ActiveInHierarchy && !mat.isCompletedAndShouldBeTurnedOff && label is { IsDestroyed: false } && label.IsShown;
            if (!_tags.TryGetValue(mat, out var tag))
            {
                if (!live)
                {
                    continue;
                }

                tag = Make(mat);
                _tags.Add(mat, tag);
            }

            // Paid off: the tag goes with a burst of confetti where it stood.
            if (!live && tag.Canvas.Visible && mat.isCompletedAndShouldBeTurnedOff)
            {
                _confetti.Burst(tag.Canvas.WorldPosition);
                Unlocked?.Invoke();
            }

            tag.Canvas.Visible = live;
            if (!live)
            {
                continue;
            }

            tag.Canvas.Follow = label!.Object;
            if (!ReferenceEquals(tag.Source, label))
            {
                // The price follows the label's figure from now on; the label object can change hands only when the mat is reset.
                tag.Source = label;
                tag.Price.Bind(label.cashTMP, static owed => "<b>" + owed + "</b>");
            }
        }
    }

    private PriceTag Make(MatActivateController mat)
    {
        var canvas = _ui.Add(new WorldCanvas(mat.Name + "PriceCanvas") { Offset = new Vector3(0, 0.15f, 0.3f), Size = new Vector2(220, 84) });
        if (mat is MatUnlockUpgradeController { upgradeType.Length: > 0 } card)
        {
            // A worker card: who is hired ("PORTER"), with a worker's capped head beside it.
            canvas.Size = new Vector2(220, 120);
            WorkerBadge(canvas, card.upgradeImage);
        }

        var what = canvas.Add(new Label("What", "<b>" + Describe(mat) + "</b>") { FontSize = 21, Outline = true, Size = new Vector2(260, 30) });
        what.AnchorAt(0.5f, 0);
        if (mat is MatUnlockUpgradeController { upgradeType.Length: > 0 })
        {
            what.AnchoredPosition = new Vector2(0, 36);
            what.FontSize = 25;
        }
        var pill = canvas.Add(new Panel("Pill") { Colour = Tag, Roundness = 1f, Size = new Vector2(118, 46) });
        pill.AnchorAt(0.5f, 1);
        pill.AnchoredPosition = new Vector2(0, -4);
        var coin = pill.Add(new UiImage("Coin", "coin") { Colour = new Colour(0.98f, 0.78f, 0.2f), Size = new Vector2(32, 32) });
        coin.AnchorAt(0, 0.5f);
        coin.AnchoredPosition = new Vector2(8, 0);
        var price = pill.Add(new Label("Price", "") { FontSize = 29, Colour = Colour.White, Align = TextAlign.Left, Size = new Vector2(74, 40) });
        price.AnchorAt(0, 0.5f);
        price.AnchoredPosition = new Vector2(44, 0);
        return new PriceTag(canvas, price);
    }

    /// <summary>
    /// A player's name for what the mat opens, from the fixture's name: "PlantTomato2" is a "Tomato bed",
    /// "AnimalCow" a "Cow pen", "ShelfFlour" a "Flour shelf"; other names are split into words ("Table", "Mill").
    /// </summary>
    internal static string Describe(MatActivateController mat)
    {
        if (mat is MatUnlockUpgradeController { upgradeType.Length: > 0 } card)
        {
            return card.upgradeType;
        }

        var target = mat.objectToActivateList.Length > 0 ? mat.objectToActivateList[0] : null;
        string name = target?.Name ?? mat.Name.Replace("_MatActivate", "", StringComparison.Ordinal);
        return Describe(name);
    }

    /// <summary>
    /// A player's name for an item kind: its words ("Spaghetti_Pesto" → "Spaghetti pesto"), except the Easter
    /// eggs, whose kind names say which egg they are by number only.
    /// </summary>
    internal static string KindName(Game.Items.MyObjectType kind) => kind switch
    {
        Game.Items.MyObjectType.EggEaster01 => "Purple egg",
        Game.Items.MyObjectType.EggEaster02 => "Blue egg",
        Game.Items.MyObjectType.EggEaster03 => "Green egg",
        Game.Items.MyObjectType.Egg_Golden => "Golden egg",
        _ => Describe(kind.ToString()),
    };

    internal static string Describe(string fixture)
    {
        string bare = fixture.TrimEnd('0', '1', '2', '3', '4', '5', '6', '7', '8', '9');
        (string Prefix, string Suffix)[] kinds = [("Plant", " bed"), ("Animal", " pen"), ("Shelf", " shelf"), ("Fridge", " fridge")];
        foreach (var (prefix, suffix) in kinds)
        {
            if (bare.Length > prefix.Length && bare.StartsWith(prefix, StringComparison.Ordinal))
            {
                return Words(bare[prefix.Length..]) + suffix;
            }
        }

        return Words(bare);
    }

    // The worker icon over a hiring card: the head in the uniform cap on a mustard disc, and the card's own
    // picture (the kind the worker carries) beside it when it has one.
    private static void WorkerBadge(WorldCanvas canvas, string picture)
    {
        var disc = canvas.Add(new UiImage("Worker", "circle") { Colour = new Colour(0.85f, 0.64f, 0.11f), Size = new Vector2(40, 40) });
        disc.AnchorAt(0.5f, 0);
        disc.AnchoredPosition = new Vector2(picture.Length > 0 ? -22 : 0, -4);
        var head = disc.Add(new UiImage("Head", "circle") { Colour = new Colour(0.91f, 0.72f, 0.58f), Size = new Vector2(24, 24) });
        head.AnchorAt(0.5f, 0.5f);
        head.AnchoredPosition = new Vector2(0, 4);
        var cap = disc.Add(new UiImage("Cap", "rounded") { Colour = new Colour(0.18f, 0.49f, 0.2f), Size = new Vector2(28, 10) });
        cap.AnchorAt(0.5f, 0.5f);
        cap.AnchoredPosition = new Vector2(2, -7);
        if (picture.Length > 0)
        {
            var icon = canvas.Add(new UiImage("Carries", picture) { Colour = Colour.White, Size = new Vector2(38, 38) });
            icon.AnchorAt(0.5f, 0);
            icon.AnchoredPosition = new Vector2(22, -4);
        }
    }

    // "FlourBag" → "Flour bag": a space before each capital after the first, which is lowered; an item kind's
    // underscore is a space too ("Spaghetti_Pesto" → "Spaghetti pesto").
    private static string Words(string camel)
    {
        var sb = new StringBuilder(camel.Length + 4);
        for (int i = 0; i < camel.Length; i++)
        {
            char c = camel[i];
            if (c == '_')
            {
                sb.Append(' ');
            }
            else if (i > 0 && char.IsUpper(c))
            {
                if (camel[i - 1] != '_')
                {
                    sb.Append(' ');
                }

                sb.Append(char.ToLower(c, CultureInfo.InvariantCulture));
            }
            else
            {
                sb.Append(c);
            }
        }

        return sb.ToString();
    }

    private sealed class PriceTag(WorldCanvas canvas, Label price)
    {
        public WorldCanvas Canvas { get; } = canvas;

        public Label Price { get; } = price;

        /// <summary>The game's label whose figure the price shows.</summary>
        public MatActivateUI? Source { get; set; }
    }
}
