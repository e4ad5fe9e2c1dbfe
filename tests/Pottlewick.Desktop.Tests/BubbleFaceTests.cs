using Pottlewick.Desktop.Store;
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Ui;
using Pottlewick.Game.Customers;
using UiImage = Pottlewick.Engine.Ui.Image;

namespace Pottlewick.Desktop.Tests;

/// <summary>A thief's bubble shows his face beside the word: masked while he runs, sad with a tear once caught, and no face for anyone else.</summary>
public class BubbleFaceTests
{
    [Theory]
    [InlineData(CustomerUI.ThiefIcon, "Thief!", true, false)]
    [InlineData(CustomerUI.CaughtIcon, "Caught!", false, true)]
    [InlineData(CustomerUI.HappyIcon, "Thanks!", false, false)]
    public void The_bubble_of_a_word_shows_the_face_that_goes_with_it(string icon, string word, bool masked, bool tear)
    {
        var scene = new GameHost().CreateScene("bubbles");
        var widget = scene.CreateObject("Customer").AddComponent<CustomerUI>();
        var ui = new UiTree(1280, 720);
        var bubbles = new CustomerBubbles(ui);
        bubbles.Add(widget);

        // A thief caught after running: the same bubble changes face, and a thanked customer's has none.
        widget.ShowIcon(CustomerUI.ThiefIcon);
        bubbles.Update(0.1f);
        widget.ShowIcon(icon);
        bubbles.Update(0.1f);

        var bubble = ui.Canvases.Single(c => c.Name.EndsWith("Bubble", StringComparison.Ordinal));
        Assert.Equal(word, bubble.Find<Label>("Words")!.PlainText);
        var face = bubble.Find<UiImage>("Face")!;
        Assert.Equal(masked || tear, face.Visible);
        if (face.Visible)
        {
            Assert.Equal(masked, face.Find<UiImage>("FaceMask")!.Visible);
            Assert.Equal(tear, face.Find<UiImage>("FaceTear")!.Visible);

            // The word moves right to make room for the face at its left.
            Assert.True(bubble.Find<Label>("Words")!.AnchoredPosition.X > 0);
            Assert.True(face.AnchoredPosition.X < 0);
        }
    }
}
