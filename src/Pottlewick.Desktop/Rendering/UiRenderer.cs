using System.Numerics;
using Pottlewick.Engine;
using Pottlewick.Engine.Input;
using Pottlewick.Engine.Ui;
using Pottlewick.Game.Hats;
using Pottlewick.Game.Items;
using Raylib_cs;
using UiImage = Pottlewick.Engine.Ui.Image;

namespace Pottlewick.Desktop.Rendering;

/// <summary>
/// Draws a <see cref="UiTree"/> over the world: screen canvases at the tree's scale, world canvases at their projected
/// points (so world labels always face the camera). Reads the laid-out rectangles; never changes the tree.
/// </summary>
internal sealed partial class UiRenderer(TextDrawer text)
{
    private const string ItemSpritePrefix = "item:";

    private readonly TextDrawer _text = text;

    // An item icon's letters by sprite name ("item:Tomato" → "To"), looked up in the catalogue once: drawn only for a
    // kind the icon atlas lacks.
    private readonly Dictionary<string, string> _itemLetters = new(StringComparer.Ordinal);

    // An item icon's kind by sprite name ("item:Tomato" → 1), or -1 for a name that is no kind.
    private readonly Dictionary<string, int> _itemKinds = new(StringComparer.Ordinal);

    /// <summary>The item icons rendered from the kinds' looks; without it items show as lettered tiles.</summary>
    public IconAtlas? Icons { get; set; }

    /// <summary>When set, every shape drawn is also added to this list (the render bench's bare loop replays it).</summary>
    public DrawList? Record { get; set; }

    // The share of the window's height the HUD's top row takes (wallet, level bar, store name): a world label
    // fades out as it rises towards it and is gone before it reaches it, so it never sits among the HUD's pills
    // looking like one of them.
    private const float TopHudBand = 0.11f;

    // How far (screen pixels at 720p) above the band's edge a world label starts to fade.
    private const float BandFade = 24f;

    // How far, in its own heights, a keep-apart label may be lifted above its anchor before it is left out.
    private const float MaxLift = 2.2f;

    // Where this frame's world canvases go: projected, stacked apart, kept out of the HUD.
    private readonly WorldLabelLayout _layout = new();

    // Multiplies every alpha drawn: a world label fading under the HUD.
    private float _fade = 1f;

    /// <summary>
    /// Draws the world labels first and the screen canvases over them. World labels that ask to keep apart (the
    /// customers' bubbles, the shelf signs) are stacked so a crowd's bubbles do not cover each other — the one nearest the camera
    /// stays put, the ones behind it move up — and any label fades out before it reaches the HUD's top row.
    /// </summary>
    public void Draw(UiTree tree, Camera3D camera, int screenWidth, int screenHeight)
    {
        var placedNow = _layout.Arrange(tree, camera, screenWidth, screenHeight);
        int count = placedNow.Length;
        float band = screenHeight * TopHudBand;
        float fade = BandFade * screenHeight / 720f;
        for (int i = 0; i < count; i++)
        {
            ref var placed = ref placedNow[i];
            if (placed.Hidden)
            {
                continue;
            }

            float top = placed.Origin.Y + placed.Top;
            _fade = Math.Clamp((top - band) / fade, 0f, 1f);
            if (_fade > 0f)
            {
                DrawElement(placed.Canvas, placed.Origin, placed.Scale);
            }
        }

        _fade = 1f;
        var canvases = tree.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            if (canvases[i] is not WorldCanvas && canvases[i].Visible)
            {
                DrawElement(canvases[i], Vector2.Zero, tree.Scale);
            }
        }
    }

    /// <summary>
    /// Moves overlapping labels of one keep-apart group up, nearest the camera (lowest on the screen) first, so each
    /// one behind sits just above those in front of it; labels level with each other (a row of signs) keep the first
    /// in place and lift the next, so a tight row comes out staggered.
    /// </summary>
    internal static void StackApart(Span<Placed> placed, int[] order, float gap)
    {
        int n = 0;
        for (int i = 0; i < placed.Length; i++)
        {
            if (placed[i].Canvas.KeepApartGroup > 0)
            {
                // Insertion sort by anchor height on screen, lowest first: a handful a frame, and nothing allocated.
                int j = n++;
                while (j > 0 && placed[order[j - 1]].Origin.Y < placed[i].Origin.Y)
                {
                    order[j] = order[j - 1];
                    j--;
                }

                order[j] = i;
            }
        }

        for (int a = 1; a < n; a++)
        {
            ref var moving = ref placed[order[a]];
            float anchor = moving.Origin.Y;

            // Each pass settles against one label in front; as many passes as there are labels in front is enough.
            for (int pass = 0; pass < a; pass++)
            {
                bool moved = false;
                for (int b = 0; b < a; b++)
                {
                    ref var fixedOne = ref placed[order[b]];
                    if (!fixedOne.Hidden && fixedOne.Canvas.KeepApartGroup == moving.Canvas.KeepApartGroup && moving.Overlaps(fixedOne))
                    {
                        moving.Origin.Y = fixedOne.Origin.Y + fixedOne.Top - gap - (moving.Top + moving.Height);
                        moved = true;
                    }
                }

                if (!moved)
                {
                    break;
                }
            }

            // A bubble lifted far above its customer no longer says whose it is: a tight crowd shows the few
            // nearest the camera, and the rest wait their turn.
            if (anchor - moving.Origin.Y > MaxLift * moving.Height)
            {
                moving.Origin.Y = anchor;
                moving.Hidden = true;
            }
        }
    }

    /// <summary>Leaves out each canvas that gives way where it would cover one that does not.</summary>
    internal static void GiveWay(Span<Placed> placed)
    {
        for (int i = 0; i < placed.Length; i++)
        {
            ref var yielding = ref placed[i];
            if (!yielding.Canvas.GivesWay || yielding.Hidden)
            {
                continue;
            }

            for (int j = 0; j < placed.Length; j++)
            {
                if (!placed[j].Canvas.GivesWay && !placed[j].Hidden && yielding.Overlaps(placed[j]))
                {
                    yielding.Hidden = true;
                    break;
                }
            }
        }
    }

    // The part of a world canvas that shows: its visible children's rectangles together (a bubble's panel is
    // narrower than its canvas), else the canvas itself. In reference units around the anchor.
    internal static Rectangle ShownRect(WorldCanvas world)
    {
        var children = world.Children;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].Visible)
            {
                var r = children[i].Rect;
                x0 = MathF.Min(x0, r.X);
                y0 = MathF.Min(y0, r.Y);
                x1 = MathF.Max(x1, r.X + r.Width);
                y1 = MathF.Max(y1, r.Y + r.Height);
            }
        }

        if (x0 > x1)
        {
            var r = world.Rect;
            return new Rectangle(r.X, r.Y, r.Width, r.Height);
        }

        return new Rectangle(x0, y0, x1 - x0, y1 - y0);
    }

    internal struct Placed(WorldCanvas canvas, Vector2 origin, float scale, float top, float height, float left, float width)
    {
        public readonly WorldCanvas Canvas = canvas;
        public readonly float Scale = scale;
        public readonly float Top = top;
        public readonly float Height = height;
        public readonly float Left = left;
        public readonly float Width = width;
        public Vector2 Origin = origin;

        /// <summary>Left out this frame: it would have had to move too far from its anchor.</summary>
        public bool Hidden;

        public readonly bool Overlaps(in Rectangle r) =>
            Origin.X + Left < r.X + r.Width && r.X < Origin.X + Left + Width && Origin.Y + Top < r.Y + r.Height && r.Y < Origin.Y + Top + Height;

        public readonly bool Overlaps(in Placed other) =>
            Origin.X + Left < other.Origin.X + other.Left + other.Width
            && other.Origin.X + other.Left < Origin.X + Left + Width
            && Origin.Y + Top < other.Origin.Y + other.Top + other.Height
            && other.Origin.Y + other.Top < Origin.Y + Top + Height;
    }

    private void DrawElement(UiElement e, Vector2 origin, float scale)
    {
        if (!e.Visible)
        {
            return;
        }

        float alpha = e.EffectiveAlpha * _fade;
        var r = e.Rect;
        var rect = new Rectangle(origin.X + (r.X * scale), origin.Y + (r.Y * scale), r.Width * scale, r.Height * scale);
        if (alpha > 0.003f)
        {
            switch (e)
            {
                case Toggle t:
                    DrawToggle(t, rect, alpha);
                    break;
                case Button b:
                    DrawButton(b, rect, alpha);
                    break;
                case Panel p:
                    DrawPanel(p.Colour, p.Roundness, rect, alpha, shadow: p.Colour.A > 0.6f);
                    break;
                case UiImage { Sprite: { } sprite } img when sprite.StartsWith(ItemSpritePrefix, StringComparison.Ordinal):
                    DrawItemIcon(img, sprite, rect, alpha);
                    break;
                case UiImage { Sprite: { } hat } img when hat.StartsWith(HatController.SpritePrefix, StringComparison.Ordinal):
                    DrawHatIcon(img, hat, rect, alpha);
                    break;
                case UiImage img:
                    DrawImage(img, rect, alpha);
                    break;
                case Label l:
                    DrawLabel(l, rect, alpha, scale);
                    break;
                case Slider s:
                    DrawSlider(s, rect, alpha);
                    break;
                case JoystickArea j:
                    DrawJoystick(j.Joystick, origin, scale, alpha);
                    break;
                case ScrollList list:
                    DrawPanel(list.Colour, 0.06f, rect, alpha, shadow: false);
                    BeginScissor(rect);
                    DrawChildren(e, origin, scale);
                    EndScissor();
                    return;
                default:
                    break;
            }
        }

        DrawChildren(e, origin, scale);
    }

    private void DrawChildren(UiElement e, Vector2 origin, float scale)
    {
        var children = e.Children;
        for (int i = 0; i < children.Count; i++)
        {
            DrawElement(children[i], origin, scale);
        }
    }

    private void DrawPanel(Colour c, float roundness, Rectangle rect, float alpha, bool shadow)
    {
        if (c.A <= 0.003f || rect.Width < 1 || rect.Height < 1)
        {
            return;
        }

        if (shadow)
        {
            var s = rect with { Y = rect.Y + MathF.Max(2, rect.Height * 0.06f) };
            Rounded(s, roundness, 8, new Color(30, 20, 10, (int)(70 * alpha * c.A)));
        }

        Rounded(rect, roundness, 8, c.ToRay(alpha));
    }

    private void DrawButton(Button b, Rectangle rect, float alpha)
    {
        FocusRing(b.Focused, rect, b.Roundness, alpha);
        var c = b.Colour;
        if (!b.Interactable)
        {
            float grey = (c.R + c.G + c.B) / 3f;
            c = new Colour(grey, grey, grey, c.A * 0.8f);
        }

        float depth = MathF.Max(3, rect.Height * 0.09f);
        var under = rect with { Y = rect.Y + depth };
        Rounded(under, b.Roundness, 8, Palette.Shade(c, 0.7f, alpha));
        var face = b.IsPressed ? rect with { Y = rect.Y + (depth * 0.7f) } : rect;
        Rounded(face, b.Roundness, 8, Palette.Shade(c, b.IsPressed ? 0.92f : 1f, alpha));
        var shine = face with { X = face.X + (face.Width * 0.08f), Y = face.Y + (face.Height * 0.1f), Width = face.Width * 0.84f, Height = face.Height * 0.28f };
        Rounded(shine, 1f, 8, new Color(255, 255, 255, (int)(55 * alpha)));
    }

    // The keyboard's focus: a blue ring round the element, thick enough to see at 720p.
    private void FocusRing(bool focused, Rectangle rect, float roundness, float alpha)
    {
        if (!focused)
        {
            return;
        }

        float w = MathF.Max(4, rect.Height * 0.08f);
        var ring = new Rectangle(rect.X - w, rect.Y - w, rect.Width + (2 * w), rect.Height + (2 * w) + MathF.Max(3, rect.Height * 0.09f));
        Rounded(ring, roundness, 8, new Color(25, 95, 230, (int)(255 * alpha)));
    }

    private void DrawToggle(Toggle t, Rectangle rect, float alpha)
    {
        FocusRing(t.Focused, rect, t.Roundness, alpha);
        var on = new Colour(0.42f, 0.78f, 0.36f);
        var off = new Colour(0.55f, 0.5f, 0.47f);
        Rounded(rect, 1f, 12, (t.IsOn ? on : off).ToRay(alpha));
        float rad = rect.Height * 0.4f;
        float x = t.IsOn ? rect.X + rect.Width - (rect.Height / 2) : rect.X + (rect.Height / 2);
        Circle(new Vector2(x, rect.Y + (rect.Height / 2) + 2), rad, new Color(0, 0, 0, (int)(50 * alpha)));
        Circle(new Vector2(x, rect.Y + (rect.Height / 2)), rad, new Color(255, 255, 255, (int)(255 * alpha)));
    }

    private void DrawImage(UiImage img, Rectangle rect, float alpha)
    {
        var col = img.Colour.ToRay(alpha);
        var centre = new Vector2(rect.X + (rect.Width / 2), rect.Y + (rect.Height / 2));
        float radius = MathF.Min(rect.Width, rect.Height) / 2;
        bool round = img.Sprite is "circle" or "coin" or "ring";
        switch (img.Fill)
        {
            case ImageFill.Radial:
                if (img.Sprite == "ring")
                {
                    Ring(centre, radius * 0.7f, radius, -90, -90 + (360 * img.FillAmount), 36, col);
                }
                else
                {
                    Sector(centre, radius, -90, -90 + (360 * img.FillAmount), 36, col);
                }

                return;
            case ImageFill.Horizontal:
                rect.Width *= img.FillAmount;
                break;
            case ImageFill.Vertical:
                float h = rect.Height * img.FillAmount;
                rect.Y += rect.Height - h;
                rect.Height = h;
                break;
            default:
                break;
        }

        if (rect.Width < 0.5f || rect.Height < 0.5f)
        {
            return;
        }

        if (round)
        {
            if (img.Sprite == "coin")
            {
                Circle(centre + new Vector2(0, radius * 0.12f), radius, Palette.Shade(img.Colour, 0.7f, alpha));
                Circle(centre, radius, col);
                Circle(centre, radius * 0.68f, Palette.Shade(img.Colour, 0.86f, alpha));
            }
            else if (img.Sprite == "ring")
            {
                Ring(centre, radius * 0.7f, radius, 0, 360, 36, col);
            }
            else
            {
                Circle(centre, radius, col);
            }
        }
        else if (img.Sprite == "rounded")
        {
            Rounded(rect, 0.5f, 8, col);
        }
        else
        {
            Rect(rect, col);
        }
    }

    /// <summary>
    /// An item kind's icon: its picture from the atlas, else a rounded tile of the kind's colour with its letters.
    /// </summary>
    private void DrawItemIcon(UiImage img, string sprite, Rectangle rect, float alpha)
    {
        if (rect.Width < 1 || rect.Height < 1)
        {
            return;
        }

        if (Icons is { } icons && icons.TryGet(ItemKind(sprite), out var source))
        {
            var tint = new Color((byte)255, (byte)255, (byte)255, (byte)(255 * Math.Clamp(alpha, 0, 1)));
            Record?.AddFlat(new DrawList.Flat(DrawList.FlatKind.Icon, rect, source.X, source.Y, source.Width, source.Height, tint) { Texture = icons.Texture });
            Raylib.DrawTexturePro(icons.Texture, source, rect, Vector2.Zero, 0, tint);
            return;
        }

        var shade = new Rectangle(rect.X, rect.Y + MathF.Max(2, rect.Height * 0.08f), rect.Width, rect.Height);
        Rounded(shade, 0.35f, 8, Palette.Shade(img.Colour, 0.7f, alpha));
        Rounded(rect, 0.35f, 8, img.Colour.ToRay(alpha));
        var letters = ItemLetters(sprite);
        if (letters.Length == 0)
        {
            return;
        }

        float size = rect.Height * 0.55f;
        var m = _text.Measure(letters, size, bold: true);
        var at = new Vector2(rect.X + ((rect.Width - m.X) / 2), rect.Y + ((rect.Height - m.Y) / 2));
        _text.Draw(letters, at, size, new Color(255, 255, 255, (int)(240 * alpha)), bold: true, outline: true);
    }

    private int ItemKind(string sprite)
    {
        if (!_itemKinds.TryGetValue(sprite, out int kind))
        {
            kind = Enum.TryParse<MyObjectType>(sprite.AsSpan(ItemSpritePrefix.Length), out var k) ? (int)k : -1;
            _itemKinds[sprite] = kind;
        }

        return kind;
    }

    private string ItemLetters(string sprite)
    {
        if (_itemLetters.TryGetValue(sprite, out var known))
        {
            return known;
        }

        string letters = "";
        if (Enum.TryParse<MyObjectType>(sprite.AsSpan(ItemSpritePrefix.Length), out var kind))
        {
            letters = MyObjectManager.instance?.GetObjectIcon(kind) ?? kind.ToString()[..Math.Min(2, kind.ToString().Length)];
        }

        _itemLetters[sprite] = letters;
        return letters;
    }

    private void DrawSlider(Slider s, Rectangle rect, float alpha)
    {
        FocusRing(s.Focused, rect, 1f, alpha);
        float trackH = rect.Height * 0.36f;
        var track = new Rectangle(rect.X, rect.Y + ((rect.Height - trackH) / 2), rect.Width, trackH);
        Rounded(track, 1f, 8, s.TrackColour.ToRay(alpha));
        var fill = track with { Width = track.Width * s.Normalised };
        if (fill.Width > 1)
        {
            Rounded(fill, 1f, 8, s.FillColour.ToRay(alpha));
        }

        var knob = new Vector2(rect.X + (rect.Width * s.Normalised), rect.Y + (rect.Height / 2));
        float kr = rect.Height * 0.42f;
        Circle(knob + new Vector2(0, 2), kr, new Color(0, 0, 0, (int)(60 * alpha)));
        Circle(knob, kr, new Color(255, 255, 255, (int)(255 * alpha)));
        _ = _text;
    }

    private void DrawJoystick(Joystick j, Vector2 origin, float scale, float alpha)
    {
        if (!j.IsPointerDown && j.Kind == JoystickKind.Dynamic)
        {
            return;
        }

        var o = origin + (j.Origin * scale);
        var h = origin + (j.Handle * scale);
        float r = j.Radius * scale;
        Circle(o, r, new Color(255, 255, 255, (int)(45 * alpha)));
        Ring(o, r - MathF.Max(2, r * 0.06f), r, 0, 360, 48, new Color(255, 255, 255, (int)(150 * alpha)));
        Circle(h, r * 0.42f, new Color(255, 255, 255, (int)(200 * alpha)));
    }

    private void DrawLabel(Label l, Rectangle rect, float alpha, float scale)
    {
        var runs = l.Runs;
        if (runs.Count == 0)
        {
            return;
        }

        // Total height first, so the block is centred vertically.
        float total = 0;
        float lineHeight = 0;
        for (int i = 0; i < runs.Count; i++)
        {
            if (runs[i].LineBreak && i > 0)
            {
                total += lineHeight * 1.12f;
                lineHeight = 0;
            }

            lineHeight = MathF.Max(lineHeight, runs[i].Size * scale);
        }

        total += lineHeight;
        float y = rect.Y + ((rect.Height - total) / 2);
        int start = 0;
        while (start < runs.Count)
        {
            int end = start + 1;
            while (end < runs.Count && !runs[end].LineBreak)
            {
                end++;
            }

            float width = 0;
            float height = 0;
            for (int i = start; i < end; i++)
            {
                var r = runs[i];
                width += _text.Measure(r.Text, r.Size * scale, r.Bold).X;
                height = MathF.Max(height, r.Size * scale);
            }

            float x = l.Align switch
            {
                TextAlign.Left => rect.X,
                TextAlign.Right => rect.X + rect.Width - width,
                _ => rect.X + ((rect.Width - width) / 2),
            };
            for (int i = start; i < end; i++)
            {
                var r = runs[i];
                float size = r.Size * scale;
                _text.Draw(r.Text, new Vector2(x, y + (height - size)), size, r.Colour.ToRay(alpha), r.Bold, l.Outline);
                x += _text.Measure(r.Text, size, r.Bold).X;
            }

            y += height * 1.12f;
            start = end;
        }
    }

    private void Rounded(Rectangle rect, float roundness, int segments, Color c)
    {
        Record?.AddFlat(new DrawList.Flat(DrawList.FlatKind.RoundedRect, rect, roundness, 0, 0, 0, c, segments));
        Raylib.DrawRectangleRounded(rect, roundness, segments, c);
    }

    private void Rect(Rectangle rect, Color c)
    {
        Record?.AddFlat(new DrawList.Flat(DrawList.FlatKind.Rect, rect, 0, 0, 0, 0, c));
        Raylib.DrawRectangleRec(rect, c);
    }

    private void Circle(Vector2 centre, float radius, Color c)
    {
        Record?.AddFlat(new DrawList.Flat(DrawList.FlatKind.Circle, new Rectangle(centre.X, centre.Y, 0, 0), radius, 0, 0, 0, c));
        Raylib.DrawCircleV(centre, radius, c);
    }

    private void Ring(Vector2 centre, float inner, float outer, float from, float to, int segments, Color c)
    {
        Record?.AddFlat(new DrawList.Flat(DrawList.FlatKind.Ring, new Rectangle(centre.X, centre.Y, 0, 0), inner, outer, from, to, c, segments));
        Raylib.DrawRing(centre, inner, outer, from, to, segments, c);
    }

    private void Sector(Vector2 centre, float radius, float from, float to, int segments, Color c)
    {
        Record?.AddFlat(new DrawList.Flat(DrawList.FlatKind.Sector, new Rectangle(centre.X, centre.Y, 0, 0), radius, 0, from, to, c, segments));
        Raylib.DrawCircleSector(centre, radius, from, to, segments, c);
    }

    private void BeginScissor(Rectangle rect)
    {
        Record?.AddFlat(new DrawList.Flat(DrawList.FlatKind.ScissorBegin, rect, 0, 0, 0, 0, default));
        Raylib.BeginScissorMode((int)rect.X, (int)rect.Y, (int)rect.Width, (int)rect.Height);
    }

    private void EndScissor()
    {
        Record?.AddFlat(new DrawList.Flat(DrawList.FlatKind.ScissorEnd, default, 0, 0, 0, 0, default));
        Raylib.EndScissorMode();
    }
}
