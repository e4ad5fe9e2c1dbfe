/*
 * Checks layout, pointer handling and the widgets of a UiTree without drawing anything. Sizes and
 * Rects are in canvas units with Y growing downwards, while the pointer methods take window
 * pixels. ToScreen and Scale convert between the two. Tests that read a Rect call Layout first,
 * because adding or moving elements does not promise a fresh one. Click and DragSlider find an
 * element by name and act through the pointer, so whatever lies on top can get in the way.
 */
using System.Numerics;
using Pottlewick.Engine.Input;
using Pottlewick.Engine.Ui;

namespace Pottlewick.Engine.Tests.Ui;

public class UiTreeTests
{
    /// <summary>
    /// A 1080 x 1920 layout in a 1280 x 720 window has a scale of 720 / 1920 = 0.375, so a test
    /// that mixes up canvas units and pixels gives visibly wrong numbers.
    /// </summary>
    private static (UiTree Tree, ScreenCanvas Hud) PortraitTreeInLandscapeWindow()
    {
        var tree = new UiTree(1080, 1920);
        var hud = tree.Add(new ScreenCanvas("Hud"));
        tree.Resize(1280, 720);
        return (tree, hud);
    }

    [Fact]
    public void A_button_clicked_by_name_raises_its_click_once_and_a_label_shows_the_result()
    {
        var (tree, hud) = PortraitTreeInLandscapeWindow();
        var count = new ObservableValue<int>(0);
        var label = hud.Add(new Label("Count") { Size = new Vector2(300, 80) });
        label.Bind(count, static v => $"<b>{v}</b> served");
        var button = hud.Add(new Button("Serve", "Serve") { Size = new Vector2(300, 120) });
        // Elements are centred on their parent by default. Moving the button down 300 units takes
        // it clear of the label, as their half heights add up to only 40 + 60 = 100.
        button.AnchoredPosition = new Vector2(0, 300);
        button.Clicked += _ => count.Value++;

        Assert.True(tree.Click("Serve"));
        Assert.True(tree.Click("Serve"));

        Assert.Equal(2, button.ClickCount);
        Assert.Equal("2 served", tree.Get<Label>("Count").PlainText);
        Assert.Equal("<b>2</b> served", label.Text);
    }

    [Fact]
    public void Clicking_fails_for_a_missing_hidden_disabled_or_covered_button()
    {
        var (tree, hud) = PortraitTreeInLandscapeWindow();
        var hidden = hud.Add(new Button("Hidden") { Visible = false });
        var disabled = hud.Add(new Button("Disabled") { Interactable = false });
        // The offsets of -400 and 400 keep the three buttons apart, so each click fails or
        // succeeds for its own reason and not because a neighbour is in the way.
        disabled.AnchoredPosition = new Vector2(0, -400);
        var covered = hud.Add(new Button("Covered"));
        covered.AnchoredPosition = new Vector2(0, 400);
        // The higher SortOrder puts this canvas over the hud, and the stretched panel then covers
        // the whole of it. It starts hidden so that the same button can first be shown to work.
        var cover = tree.Add(new ScreenCanvas("Menus") { SortOrder = 5 }).Add(new Panel("Shade"));
        cover.Stretch();
        cover.Visible = false;

        Assert.False(tree.Click("Nowhere"));
        Assert.False(tree.Click("Hidden"));
        Assert.False(tree.Click("Disabled"));
        Assert.True(tree.Click("Covered"));

        cover.Visible = true;
        Assert.False(tree.Click("Covered"));
        Assert.Equal(1, covered.ClickCount);
        Assert.Equal(0, hidden.ClickCount + disabled.ClickCount);
    }

    [Fact]
    public void A_press_that_slides_off_a_button_before_release_does_not_click()
    {
        var (tree, hud) = PortraitTreeInLandscapeWindow();
        var button = hud.Add(new Button("Go") { Size = new Vector2(200, 200) });
        // The button's Rect is read on the next line, so it has to be laid out first.
        tree.Layout();
        var centre = tree.ToScreen(button.Rect.Centre);

        tree.PointerDown(centre);
        Assert.True(button.IsPressed);
        // The button is 200 * 0.375 = 75 pixels wide on screen, so 300 pixels from its centre is
        // well outside. Leaving it clears the pressed state before the release arrives.
        tree.PointerMove(centre + new Vector2(300, 0));
        Assert.False(button.IsPressed);
        tree.PointerUp(centre + new Vector2(300, 0));

        Assert.Equal(0, button.ClickCount);
    }

    [Fact]
    public void Dragging_a_slider_reports_each_change_and_one_release_with_the_final_value()
    {
        var (tree, hud) = PortraitTreeInLandscapeWindow();
        var slider = hud.Add(new Slider("Music", 0, 10, 5) { Size = new Vector2(800, 80) });
        var changes = new List<float>();
        var released = new List<float>();
        slider.Changed += changes.Add;
        slider.Released += released.Add;

        // The press at 0.5 matches the starting value 5 and so reports no change. The four steps
        // then land on 0.6, 0.7, 0.8 and 0.9 of the track, which is 6 to 9 on this range.
        tree.DragSlider("Music", 0.5f, 0.9f, steps: 4);

        Assert.Equal(9f, slider.Value, 3);
        Assert.Equal([6f, 7f, 8f, 9f], changes.Select(v => MathF.Round(v, 3)));
        Assert.Equal([9f], released.Select(v => MathF.Round(v, 3)));
    }

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.7f, 10f)]
    public void A_slider_dragged_past_its_ends_stops_at_them(float to, float expected)
    {
        var (tree, hud) = PortraitTreeInLandscapeWindow();
        var slider = hud.Add(new Slider("S", 0, 10, 5) { Size = new Vector2(400, 80) });

        tree.DragSlider("S", 0.5f, to);

        // Compared without a tolerance, because a value held at an end of the range must be
        // exactly 0 or 10. Unlimited, a drag to 1.7 would give 17.
        Assert.Equal(expected, slider.Value);
    }

    [Fact]
    public void A_toggle_flips_on_each_click_and_reports_the_new_state()
    {
        var (tree, hud) = PortraitTreeInLandscapeWindow();
        var toggle = hud.Add(new Toggle("Sound", isOn: true));
        var seen = new List<bool>();
        toggle.Changed += seen.Add;

        tree.Click("Sound");
        tree.Click("Sound");

        Assert.Equal([false, true], seen);
    }

    [Fact]
    public void A_portrait_layout_fits_a_landscape_window_with_corner_items_at_the_window_corners()
    {
        var (tree, hud) = PortraitTreeInLandscapeWindow();
        var topLeft = hud.Add(new Panel("Wallet") { Size = new Vector2(300, 100) });
        topLeft.AnchorAt(0, 0);
        topLeft.AnchoredPosition = new Vector2(40, 40);
        var bottomRight = hud.Add(new Panel("Upgrades") { Size = new Vector2(400, 150) });
        bottomRight.AnchorAt(1, 1);
        bottomRight.AnchoredPosition = new Vector2(-50, -60);
        var centred = hud.Add(new Panel("Window") { Size = new Vector2(1080, 1920) });
        tree.Layout();

        // The whole reference height fits the window's height: 720 / 1920.
        Assert.Equal(0.375f, tree.Scale, 4);
        // The canvas keeps the reference height and takes its width from the window: 1280 / 0.375
        // is about 3413 units. That extra width is what lets corner items reach the window's
        // corners.
        Assert.Equal(new Vector2(1280 / 0.375f, 1920), tree.CanvasSize);
        Assert.Equal(new UiRect(40, 40, 300, 100), topLeft.Rect);
        // Anchored at the bottom right, the panel's far corner is 50 and 60 units in from the
        // window's corner. In pixels that is 18.75 and 22.5, giving (1261.25, 697.5).
        var br = tree.ToScreen(new Vector2(bottomRight.Rect.Right, bottomRight.Rect.Bottom));
        Assert.Equal(1280 - (50 * 0.375f), br.X, 2);
        Assert.Equal(720 - (60 * 0.375f), br.Y, 2);
        var c = tree.ToScreen(centred.Rect.Centre);
        Assert.Equal(640, c.X, 2);
        Assert.Equal(360, c.Y, 2);
        Assert.Equal(720, centred.Rect.Height * tree.Scale, 2);
    }

    [Fact]
    public void Stretched_anchors_with_a_pivot_place_children_inside_their_parent()
    {
        var tree = new UiTree(1000, 1000);
        var canvas = tree.Add(new ScreenCanvas("C"));
        var panel = canvas.Add(new Panel("P") { Size = new Vector2(400, 200) });
        panel.AnchoredPosition = new Vector2(100, 0);
        var bar = panel.Add(new Image("Bar"));
        // Stretch(10) fills the parent less 10 units on each side, so the 400 x 200 panel at (400,
        // 400) gives a 380 x 180 bar at (410, 410).
        bar.Stretch(10);
        var badge = panel.Add(new Image("Badge") { Size = new Vector2(50, 50), Pivot = new Vector2(1, 0) });
        // Anchor and pivot are both (1, 0), so the badge's top right corner sits on the panel's,
        // at (800, 400). Its left edge is then 800 - 50 = 750.
        badge.AnchorMin = badge.AnchorMax = new Vector2(1, 0);
        tree.Layout();

        Assert.Equal(new UiRect(400, 400, 400, 200), panel.Rect);
        Assert.Equal(new UiRect(410, 410, 380, 180), bar.Rect);
        Assert.Equal(new UiRect(750, 400, 50, 50), badge.Rect);
    }

    [Fact]
    public void Group_alpha_multiplies_down_and_a_non_interactable_group_lets_the_pointer_through()
    {
        var (tree, hud) = PortraitTreeInLandscapeWindow();
        var below = hud.Add(new Button("Below") { Size = new Vector2(300, 300) });
        var group = hud.Add(new Group("Fading") { Alpha = 0.5f });
        group.Stretch();
        var over = group.Add(new Button("Over") { Size = new Vector2(300, 300), Alpha = 0.5f });
        tree.Layout();

        // The button's own 0.5 times the group's 0.5.
        Assert.Equal(0.25f, over.EffectiveAlpha, 4);
        // Both buttons are centred and the group was added later, so it is on top: the click aimed
        // at Below lands on Over. That click is the one counted for Over at the end.
        tree.Click("Below");
        Assert.Equal(0, below.ClickCount);

        group.Interactable = false;
        tree.Click("Below");
        Assert.Equal(1, below.ClickCount);
        Assert.Equal(1, over.ClickCount);
    }

    [Fact]
    public void A_scroll_list_stacks_its_items_and_scrolls_within_its_content()
    {
        var (tree, hud) = PortraitTreeInLandscapeWindow();
        var list = hud.Add(new ScrollList("List") { Size = new Vector2(600, 500), Spacing = 20 });
        for (int i = 0; i < 5; i++)
        {
            list.Add(new Panel("Row" + i) { Size = new Vector2(0, 180) });
        }

        tree.Layout();
        Assert.Equal(5 * 180 + 4 * 20, list.ContentHeight);
        float top = list.Rect.Y;
        // Row1 starts after Row0's 180 units and one gap of 20. The gaps lie between rows only, so
        // five rows have four of them, 980 units in all.
        Assert.Equal(top + 200, tree.Get<Panel>("Row1").Rect.Y);

        var at = tree.ToScreen(list.Rect.Centre);
        tree.PointerDown(at);
        // The pointer moves in pixels, so 300 canvas units are multiplied by the scale, giving
        // 112.5. Dragging up raises the offset, which moves Row1 from 200 below the list's top to
        // 100 above it.
        tree.PointerMove(at - new Vector2(0, 300 * tree.Scale));
        tree.PointerUp(at - new Vector2(0, 300 * tree.Scale));
        tree.Layout();
        Assert.Equal(300, list.ScrollOffset, 2);
        Assert.Equal(top - 100, tree.Get<Panel>("Row1").Rect.Y, 2);

        // Far more than there is to scroll. The offset stops where the last row meets the list's
        // bottom edge: 980 - 500 = 480.
        list.ScrollBy(10_000);
        Assert.Equal(list.ContentHeight - 500, list.ScrollOffset);
    }

    [Fact]
    public void A_press_on_empty_hud_goes_to_the_joystick_area_and_steers()
    {
        var (tree, hud) = PortraitTreeInLandscapeWindow();
        var stick = new Joystick(JoystickKind.Dynamic) { Radius = 100 };
        // Added before the button, so the button lies above it and takes its own clicks. The area
        // gets the presses that nothing above it wants.
        hud.Add(new JoystickArea("Joystick", stick)).Stretch();
        hud.Add(new Button("Upgrades") { Size = new Vector2(200, 200) });
        tree.Layout();

        Assert.True(tree.PointerDown(new Vector2(100, 600)));
        // The radius of 100 is in canvas units, or 37.5 pixels. Moving that far right from where
        // the press landed gives full deflection, so the stick's centre must be the press point.
        tree.PointerMove(new Vector2(100 + (100 * tree.Scale), 600));
        Assert.Equal(new Vector2(1, 0), stick.Value);
        tree.PointerUp(new Vector2(100, 600));
        Assert.False(stick.IsPointerDown);

        Assert.True(tree.Click("Upgrades"));
        Assert.False(stick.IsPointerDown);
    }

    [Fact]
    public void World_canvases_draw_under_the_hud_and_never_take_the_pointer()
    {
        var (tree, hud) = PortraitTreeInLandscapeWindow();
        var world = tree.Add(new WorldCanvas("Price"));
        world.Add(new Button("InWorld")).Stretch();

        // The world canvas comes first although it was added after the hud, so the order in
        // Canvases does not simply follow the order of adding.
        Assert.Same(world, tree.Canvases[0]);
        Assert.Same(hud, tree.Canvases[1]);
        Assert.False(tree.Click("InWorld"));
    }
}
