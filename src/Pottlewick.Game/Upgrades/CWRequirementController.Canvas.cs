using System.Numerics;
using Pottlewick.Engine;
using Pottlewick.Engine.Ui;
using Pottlewick.Game.Items;

namespace Pottlewick.Game.Upgrades;

/// <summary>
/// How a requirement widget looks: a dark board over its fixture with one cell per shown line, the good's icon
/// and its count under it, sized to the lines shown. The board is the widget's world canvas, pinned to the
/// widget's object; the window adds it to its UI tree when the widget is made. Each line keeps its icon and
/// count with it, so a line put aside on reuse takes them along and a widget handed out again draws with the
/// elements it already has: none of the previous owner's lines shows, and none is made again.
/// </summary>
public partial class CWRequirementController
{
    /// <summary>Width of one line's cell on the board (reference pixels).</summary>
    public const float CellWidth = 64;

    /// <summary>Seconds the count of a pulsing line takes from white to red, and back.</summary>
    public const float PulseSeconds = 0.25f;

    private static readonly Colour BoardColour = new(0.16f, 0.12f, 0.1f);
    private static readonly Colour Pulse = new(1f, 0f, 0f);

    private Panel? _board;
    private float _pulseClock;
    private bool _pulsed;

    /// <summary>The world canvas the window draws.</summary>
    public WorldCanvas? canvas;

    /// <summary>The board's cells now shown (one per visible line).</summary>
    public int CellsShown { get; private set; }

    protected override void OnCreated() => EnsureCanvas();

    protected override void OnEnabled() => Refresh();

    protected override void OnDisabled()
    {
        if (canvas is not null)
        {
            canvas.Visible = false;
        }
    }

    protected override void OnDestroyed() => canvas?.Owner?.Remove(canvas);

    // Only while a count pulses: white to red and back, over and over.
    protected override void OnTick()
    {
        bool pulsing = AnyPulsing();
        if (!pulsing && !_pulsed)
        {
            return;
        }

        // The tick after the last pulse stopped puts every count back to white.
        _pulsed = pulsing;
        _pulseClock = pulsing ? (_pulseClock + Time.DeltaTime) % (2 * PulseSeconds) : 0;
        float t = _pulseClock <= PulseSeconds ? _pulseClock / PulseSeconds : 2 - (_pulseClock / PulseSeconds);
        var colour = Colour.Lerp(Colour.White, Pulse, t);
        for (int i = 0; i < cWHolderControllerList.Count; i++)
        {
            var line = cWHolderControllerList[i];
            if (line.Count is { } count)
            {
                count.Colour = line.isPulsatingCash ? colour : Colour.White;
            }
        }
    }

    private bool AnyPulsing()
    {
        for (int i = 0; i < cWHolderControllerList.Count; i++)
        {
            if (cWHolderControllerList[i].isPulsatingCash)
            {
                return true;
            }
        }

        return false;
    }

    private WorldCanvas EnsureCanvas()
    {
        if (canvas is null)
        {
            canvas = new WorldCanvas(Name + "RequirementCanvas") { Follow = Object, Size = new Vector2(CellWidth * 4, 84), Visible = false };
            _board = canvas.Add(new Panel("Board") { Colour = BoardColour, Roundness = 0.4f, Size = new Vector2(CellWidth + 12, 80), Visible = false });
        }

        return canvas;
    }

    // A line's icon and count: made on the line's first use, given the good's icon on every use.
    private void DrawLine(CWHolderController line)
    {
        EnsureCanvas();
        if (line.Icon is null || line.Count is null)
        {
            line.Icon = _board!.Add(new Image("Icon") { Size = new Vector2(40, 40) });
            line.Count = _board.Add(new Label("Count", "") { FontSize = 22, Colour = Colour.White, Size = new Vector2(CellWidth, 24) });
        }

        if (MyObjectManager.instance is { } catalogue)
        {
            catalogue.SetObjectIcon(line.objectType, line.Icon);
        }
        else
        {
            line.Icon.Sprite = MyObjectManager.IconSprite(line.objectType);
            line.Icon.Colour = Colour.White;
        }

        line.Count.Colour = Colour.White;
        DrawCount(line);
    }

    private static void DrawCount(CWHolderController line)
    {
        if (line.Count is { } count && !ReferenceEquals(line.CountDrawn, line.requirementTMP))
        {
            line.CountDrawn = line.requirementTMP;
            count.Text = line.requirementTMP.Length == 0 ? "" : "<b>" + line.requirementTMP + "</b>";
        }
    }

    // Lays the shown lines out side by side and hides every other cell, those of lines put aside included.
    private void Refresh()
    {
        if (canvas is null || _board is null)
        {
            return;
        }

        int shown = 0;
        for (int i = 0; i < cWHolderControllerList.Count; i++)
        {
            shown += cWHolderControllerList[i].Visible ? 1 : 0;
        }

        float width = (shown * CellWidth) + 12;
        int at = 0;
        for (int i = 0; i < cWHolderControllerList.Count; i++)
        {
            var line = cWHolderControllerList[i];
            bool visible = line.Visible;
            if (line.Icon is { } icon && line.Count is { } count)
            {
                icon.Visible = visible;
                count.Visible = visible;
                if (visible)
                {
                    float x = (-width / 2) + 6 + (CellWidth * (at + 0.5f));
                    icon.AnchoredPosition = new Vector2(x, -10);
                    count.AnchoredPosition = new Vector2(x, 24);
                    at++;
                }
            }
        }

        foreach (var spare in _spareLines)
        {
            if (spare.Icon is { } icon && spare.Count is { } count)
            {
                icon.Visible = false;
                count.Visible = false;
            }
        }

        CellsShown = shown;
        _board.Size = new Vector2(width, 80);
        _board.Visible = shown > 0;
        canvas.Visible = shown > 0 && Object.ActiveInHierarchy;
    }
}
