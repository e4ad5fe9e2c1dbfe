using System.Numerics;
using Pottlewick.Engine;
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Ui;
using Pottlewick.Game.Customers;
using Pottlewick.Game.Items;
using UiImage = Pottlewick.Engine.Ui.Image;
using WorldCanvas = Pottlewick.Engine.Ui.WorldCanvas;

namespace Pottlewick.Desktop.Store;

/// <summary>
/// The bubble over each customer: while shopping, one tile per kind still on the list (the catalogue's colour and
/// letters, as items look in the world) with its "landed/wanted" count under it; afterwards the word of the
/// moment ("Need a seat", "Yum!", "Thanks!"), which takes the bubble over from the list. It mirrors the game's
/// <see cref="CustomerUI"/> and shows only while the game shows that widget, and only when it has news: a bubble
/// pops up when what it says changes, stays a few seconds and fades away, so a busy store is not a sea of
/// bubbles repeating what the player read already. Bubbles far from the shopkeeper are fainter. Customers queued
/// at one shelf or one counter share one bubble: the front one's, with a "+N" for the others behind, so a queue
/// reads as one bubble instead of a stack hiding the mat. A bubble is made once per customer widget; a frame
/// copies what changed and allocates nothing.
/// </summary>
internal sealed class CustomerBubbles(UiTree ui, SceneObject? shopkeeper = null)
{
    /// <summary>How long a bubble stays after it says something new (seconds), and how long it then takes to fade.</summary>
    public const float HoldFor = 3f;

    public const float FadeFor = 0.6f;

    /// <summary>Within this many metres of the shopkeeper a bubble is fully opaque; at <see cref="FarDistance"/> it has faded out.</summary>
    public const float NearDistance = 9f;

    public const float FarDistance = 20f;

    private const int MaxCells = 5;
    private const float CellWidth = 58;

    // A little smaller than the other labels and higher over the head: a queue of shoppers shows its bubbles
    // side by side without hiding the shoppers (21 pt figures still come out 16 px at 720p).
    private const float BubbleScale = 0.8f;

    private static readonly Colour Bubble = new(1f, 0.99f, 0.96f);
    private static readonly Colour Ink = new(0.3f, 0.2f, 0.1f);

    /// <summary>How near its place in front of a shelf a customer stands to count as queued there (metres).</summary>
    public const float QueuedWithin = 2.5f;

    private static readonly string[] MoreBehind = ["", "+1", "+2", "+3", "+4", "+5", "+6", "+7", "+8", "+9"];

    private readonly UiTree _ui = ui;
    private readonly List<(CustomerUI Widget, Speech Bubble, CustomerAgentController? Customer)> _bubbles = [];

    // Per frame, per bubble: the queue its customer stands in (null: none) and its place there (lower is nearer the front).
    private readonly List<object?> _queue = [];
    private readonly List<float> _place = [];

    /// <summary>A bubble for a customer widget the game just made (once per widget; the screen hands over those already there too).</summary>
    public void Add(CustomerUI widget)
    {
        if (!Has(widget))
        {
            _bubbles.Add((widget, Make(widget), widget.Object.GetComponentInParent<CustomerAgentController>()));
        }
    }

    public void Update(float dt)
    {
        FindQueues();
        for (int i = 0; i < _bubbles.Count; i++)
        {
            var (widget, bubble, _) = _bubbles[i];
            bool shown = !widget.IsDestroyed && widget.Object.ActiveInHierarchy;
            int behind = shown ? Behind(i) : 0;
            if (!shown || behind < 0)
            {
                // A customer queued behind another says nothing of its own: the front one's bubble counts it.
                bubble.Canvas.Visible = false;
                continue;
            }

            bubble.Show(widget, behind);
            float alpha = bubble.NewsAlpha(dt) * DistanceAlpha(widget.Object);
            bubble.Canvas.Alpha = alpha;
            bubble.Canvas.Visible = alpha > 0.01f;
        }
    }

    // Which queue each shown customer stands in: the shelf it waits at (for goods, or with its goods for a seat) once
    // near its place there, or the counter whose queue it is in.
    private void FindQueues()
    {
        _queue.Clear();
        _place.Clear();
        for (int i = 0; i < _bubbles.Count; i++)
        {
            object? queue = null;
            float place = 0;
            if (_bubbles[i].Customer is { IsDestroyed: false } c && c.Object.ActiveInHierarchy)
            {
                if (c.customerState is CustomerState.PickingOrder or CustomerState.WaitingForTableQueueSlot && c.currentShelfInstance is { } shelf && c.tempSlotShelfQueue is { } spot)
                {
                    var d = c.Object.Position - spot.Object.Position;
                    float away = MathF.Sqrt((d.X * d.X) + (d.Z * d.Z));
                    if (away <= QueuedWithin)
                    {
                        queue = shelf;
                        var s = c.Object.Position - shelf.Object.Position;
                        place = (s.X * s.X) + (s.Z * s.Z);
                    }
                }
                else if (c.customerState is CustomerState.InCashierQueue or CustomerState.InCashierReadyToPay && c.cashierInstance is { } counter)
                {
                    queue = counter;
                    place = c.customerState == CustomerState.InCashierReadyToPay ? -1 : c.queueSlotIndex;
                }
            }

            _queue.Add(queue);
            _place.Add(place);
        }
    }

    // How many stand behind bubble i's customer in its queue; −1 when another stands in front of it (ties go to
    // the earlier bubble); 0 for a customer in no queue.
    private int Behind(int i)
    {
        if (_queue[i] is not { } queue)
        {
            return 0;
        }

        int behind = 0;
        for (int j = 0; j < _bubbles.Count; j++)
        {
            if (j == i || !ReferenceEquals(_queue[j], queue) || _bubbles[j].Widget is not { IsDestroyed: false } other || !other.Object.ActiveInHierarchy)
            {
                continue;
            }

            if (_place[j] < _place[i] || (_place[j] == _place[i] && j < i))
            {
                return -1;
            }

            behind++;
        }

        return behind;
    }

    /// <summary>How opaque a bubble is at <paramref name="distance"/> metres from the shopkeeper.</summary>
    public static float AlphaAtDistance(float distance) =>
        Math.Clamp((FarDistance - distance) / (FarDistance - NearDistance), 0f, 1f);

    /// <summary>How opaque a bubble is <paramref name="age"/> seconds after it last said something new.</summary>
    public static float AlphaAtAge(float age) => age <= HoldFor ? 1f : Math.Clamp(1f - ((age - HoldFor) / FadeFor), 0f, 1f);

    private float DistanceAlpha(SceneObject customer)
    {
        if (shopkeeper is not { IsDestroyed: false } s)
        {
            return 1f;
        }

        var d = customer.Position - s.Position;
        return AlphaAtDistance(MathF.Sqrt((d.X * d.X) + (d.Z * d.Z)));
    }

    private static string Say(string icon) => icon switch
    {
        CustomerUI.HappyIcon => "<b>Thanks!</b>",
        CustomerUI.CashierIcon => "<b>Off to pay</b>",
        CustomerUI.YummyIcon => "<b>Yum!</b>",
        CustomerUI.TableIcon => "<b>Off to eat</b>",
        CustomerUI.WaitingTableIcon => "<b>Need a seat</b>",
        CustomerUI.BillIcon => "<b>Bill!</b>",
        CustomerUI.ThiefIcon => "<b>Thief!</b>",
        CustomerUI.CaughtIcon => "<b>Caught!</b>",
        _ => "",
    };

    private bool Has(CustomerUI widget)
    {
        for (int i = 0; i < _bubbles.Count; i++)
        {
            if (ReferenceEquals(_bubbles[i].Widget, widget))
            {
                return true;
            }
        }

        return false;
    }

    private Speech Make(CustomerUI widget)
    {
        var canvas = _ui.Add(new WorldCanvas(widget.Name + "Bubble") { Follow = widget.Object, Offset = new Vector3(0, 3.1f, 0), Size = new Vector2(CellWidth * MaxCells, 76), PixelScale = BubbleScale, KeepApartGroup = StackGroups.Bubbles, GivesWay = true });
        var panel = canvas.Add(new Panel("Bubble") { Colour = Bubble, Roundness = 0.45f, Size = new Vector2(CellWidth + 10, 74) });
        var words = panel.Add(new Label("Words", "") { FontSize = 21, Colour = Ink, Size = new Vector2(150, 34) });
        var more = panel.Add(new Panel("More") { Colour = Ink, Roundness = 1f, Size = new Vector2(40, 28), Visible = false });
        more.AnchorAt(1, 0);
        var moreText = more.Add(new Label("MoreText", "") { FontSize = 19, Colour = Bubble, Size = new Vector2(40, 26) });
        var speech = new Speech(canvas, panel, words, more, moreText, new BubbleFace(panel));
        for (int i = 0; i < MaxCells; i++)
        {
            var icon = panel.Add(new UiImage("Icon" + i) { Size = new Vector2(40, 40) });
            var count = panel.Add(new Label("Count" + i, "") { FontSize = 21, Colour = Ink, Size = new Vector2(CellWidth, 22) });
            speech.Cells[i] = new Cell(icon, count);
        }

        return speech;
    }

    private sealed class Speech(WorldCanvas canvas, Panel panel, Label words, Panel more, Label moreText, BubbleFace face)
    {
        private int _behind;

        public WorldCanvas Canvas { get; } = canvas;

        public Cell[] Cells { get; } = new Cell[MaxCells];

        private string? _icon;
        private int _said;
        private float _age = float.MaxValue;

        /// <summary>1 while the news is fresh, fading to 0 after <see cref="HoldFor"/> s; counts the time.</summary>
        public float NewsAlpha(float dt)
        {
            if (_age < float.MaxValue)
            {
                _age += dt;
            }

            return AlphaAtAge(_age);
        }

        /// <summary>What the customer says, and how many queue behind it (shown as "+N" at the bubble's right).</summary>
        public void Show(CustomerUI widget, int behind)
        {
            // A word takes the bubble over: "Need a seat" is the news, the list it finished is not.
            bool talking = widget.customerCommHolderShown && widget.customerCommunicationIcon.Length > 0;
            var list = widget.demandHolderList;
            int n = 0;
            int said = HashCode.Combine(talking ? widget.customerCommunicationIcon.GetHashCode(StringComparison.Ordinal) : 17, behind);
            for (int i = 0; i < list.Count && n < MaxCells && !talking; i++)
            {
                var holder = list[i];
                if (!holder.IsDestroyed && holder.Object.ActiveInHierarchy && holder.objectType != MyObjectType.NumberOfTypes)
                {
                    Cells[n++].Show(holder);
                    said = HashCode.Combine(said, (int)holder.objectType, holder.requirementTMP?.GetHashCode(StringComparison.Ordinal) ?? 0);
                }
            }

            for (int i = n; i < Cells.Length; i++)
            {
                Cells[i].Hide();
            }

            if (said != _said)
            {
                _said = said;
                _age = 0;
            }

            words.Visible = talking;
            if (talking && !ReferenceEquals(_icon, widget.customerCommunicationIcon))
            {
                _icon = widget.customerCommunicationIcon;
                words.Text = Say(_icon);
            }

            if (n == 0 && !talking)
            {
                panel.Visible = false;
                face.Hide();
                return;
            }

            // A thief's word comes with his face at its left.
            bool withFace = talking && BubbleFace.Has(_icon);
            panel.Visible = true;
            float width = talking ? 150 + (withFace ? BubbleFace.Width : 0) : (n * CellWidth) + 10;
            face.Show(talking ? _icon : null, new Vector2((-width / 2) + 4 + (BubbleFace.Width / 2), 0));
            words.AnchoredPosition = new Vector2(withFace ? BubbleFace.Width / 2 : 0, 0);
            panel.Size = new Vector2(width, talking ? 38 : 74);
            behind = Math.Min(behind, MoreBehind.Length - 1);
            more.Visible = behind > 0;
            if (behind != _behind)
            {
                _behind = behind;
                moreText.Text = "<b>" + MoreBehind[behind] + "</b>";
            }

            more.AnchoredPosition = new Vector2(14, -10);
            for (int i = 0; i < n; i++)
            {
                float x = (-width / 2) + 5 + (CellWidth * (i + 0.5f));
                Cells[i].Place(new Vector2(x, -9), new Vector2(x, 24));
            }
        }
    }

    private sealed class Cell(UiImage icon, Label count)
    {
        private MyObjectType _kind = MyObjectType.NumberOfTypes;
        private string? _count;

        public void Show(DemandHolder holder)
        {
            icon.Visible = true;
            count.Visible = true;
            if (holder.objectType != _kind)
            {
                _kind = holder.objectType;
                if (MyObjectManager.instance is { } catalogue)
                {
                    catalogue.SetObjectIcon(_kind, icon);
                }
            }

            if (!ReferenceEquals(_count, holder.requirementTMP))
            {
                _count = holder.requirementTMP;
                count.Text = "<b>" + _count + "</b>";
            }
        }

        public void Hide()
        {
            icon.Visible = false;
            count.Visible = false;
        }

        public void Place(Vector2 iconAt, Vector2 countAt)
        {
            icon.AnchoredPosition = iconAt;
            count.AnchoredPosition = countAt;
        }
    }
}
