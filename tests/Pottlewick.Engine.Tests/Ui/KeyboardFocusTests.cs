/*
 * Drives a KeyboardFocus over a small menu and checks which element holds the focus and what the
 * keys do to it. The focus object is separate from the menu, which is passed to each Move, Press
 * and Nudge call. The focus therefore shows in two places that must agree: focus.Focused and the
 * element's own Focused flag.
 */
using Pottlewick.Engine.Ui;

namespace Pottlewick.Engine.Tests.Ui;

/// <summary>The keyboard's focus in a menu: order, what it skips, wrapping, pressing and nudging.</summary>
public class KeyboardFocusTests
{
    /// <summary>
    /// Mixes three elements that can take the focus with two that cannot. Hidden is itself visible
    /// but sits in an invisible row, so skipping it needs a look at its parents, and Dead is shown
    /// but not interactable.
    /// </summary>
    private static (Panel Menu, Button A, Button Hidden, Button Dead, Slider Volume, Button B) Menu()
    {
        var tree = new UiTree(1920, 1080);
        var canvas = tree.Add(new ScreenCanvas("Menus"));
        var menu = canvas.Add(new Panel("Menu"));
        var a = menu.Add(new Button("A"));
        var hiddenRow = menu.Add(new Panel("Row") { Visible = false });
        var hidden = hiddenRow.Add(new Button("Hidden"));
        var dead = menu.Add(new Button("Dead") { Interactable = false });
        var volume = menu.Add(new Slider("Volume", 0, 1, 0.5f));
        var b = menu.Add(new Button("B"));
        return (menu, a, hidden, dead, volume, b);
    }

    [Fact]
    public void Tab_walks_the_shown_live_elements_in_order_and_wraps_both_ways()
    {
        var (menu, a, _, _, volume, b) = Menu();
        var focus = new KeyboardFocus();
        var seen = new List<string>();
        // Three elements can take the focus, so the fourth step has to wrap from B to A. The step
        // of -1 below then wraps the other way, from A to B.
        for (int i = 0; i < 4; i++)
        {
            focus.Move(menu, 1);
            seen.Add(focus.Focused!.Name);
        }

        Assert.Equal(["A", "Volume", "B", "A"], seen);
        Assert.True(a.Focused);
        Assert.False(b.Focused);
        focus.Move(menu, -1);
        Assert.Same(b, focus.Focused);
        Assert.False(a.Focused);
        Assert.False(volume.Focused);
    }

    [Fact]
    public void Enter_clicks_the_focused_button_and_left_and_right_move_a_focused_slider()
    {
        var (menu, a, _, _, volume, _) = Menu();
        var focus = new KeyboardFocus();
        int clicks = 0, released = 0;
        a.Clicked += _ => clicks++;
        volume.Released += _ => released++;

        focus.Move(menu, 1);
        Assert.True(focus.Press(menu));
        // A button has no value to move, so Nudge returns false here. On the slider it returns
        // true, takes 0.5 to 0.6 and raises Released once.
        Assert.False(focus.Nudge(menu, 0.1f));
        focus.Move(menu, 1);
        Assert.True(focus.Nudge(menu, 0.1f));

        Assert.Equal(1, clicks);
        Assert.Equal(0.6f, volume.Value, 3);
        Assert.Equal(1, released);
    }

    [Fact]
    public void A_focus_left_behind_in_a_closed_menu_presses_nothing()
    {
        var (menu, a, _, _, _, _) = Menu();
        var focus = new KeyboardFocus();
        int clicks = 0;
        a.Clicked += _ => clicks++;
        focus.Move(menu, 1);
        menu.Visible = false;

        // Press finds that the focused button is no longer shown, returns false and drops the
        // focus, clearing the button's own flag too.
        Assert.False(focus.Press(menu));
        Assert.Equal(0, clicks);
        Assert.Null(focus.Focused);
        Assert.False(a.Focused);
    }
}
