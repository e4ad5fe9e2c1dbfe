using System.Numerics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Ui;
using Pottlewick.Game.Items;

namespace Pottlewick.Game.Mats;

/// <summary>
/// The label over a producer's input mat: the kind it wants (an icon) and how many it holds of how many
/// ("3/6"). It lives on a world label object handed out by the hub; its UI is a small world canvas that
/// follows that object, so the window draws it wherever the label object is, at the object's scale.
/// </summary>
public class FactoryUI : SceneComponent
{
    /// <summary>The count text.</summary>
    public Label requirementTMP = new("RequirementTMP") { FontSize = 40, Outline = true, AnchoredPosition = new Vector2(30, 0), Size = new Vector2(140, 60) };

    /// <summary>The wanted kind's icon.</summary>
    public Image objectIcon = new("ObjectIcon") { AnchoredPosition = new Vector2(-60, 0), Size = new Vector2(56, 56) };

    /// <summary>The world canvas holding both, pinned to this object; the window adds it to its UI tree.</summary>
    public Engine.Ui.WorldCanvas? canvas;

    /// <summary>
    /// Shows the catalogue's icon for <paramref name="objectType"/> (the kind's colour and letters, as every
    /// item icon is drawn); its name when the catalogue does not know it.
    /// </summary>
    public virtual void CreateRequirementFor(MyObjectType objectType)
    {
        EnsureCanvas();
        if (MyObjectManager.instance is { } catalogue && catalogue.GetObjectIcon(objectType) is not null)
        {
            catalogue.SetObjectIcon(objectType, objectIcon);
        }
        else
        {
            objectIcon.Sprite = objectType.ToString();
        }
    }

    /// <summary>Sets the count text (the label ignores a text it already shows).</summary>
    public virtual void UpdateRequirement(string inputText)
    {
        EnsureCanvas();
        requirementTMP.Text = inputText;
    }

    protected override void OnCreated() => EnsureCanvas();

    protected override void OnEnabled()
    {
        if (canvas is not null)
        {
            canvas.Visible = true;
        }
    }

    protected override void OnDisabled()
    {
        if (canvas is not null)
        {
            canvas.Visible = false;
        }
    }

    protected override void OnDestroyed() => canvas?.Owner?.Remove(canvas);

    private void EnsureCanvas()
    {
        if (canvas is not null)
        {
            return;
        }

        canvas = new Engine.Ui.WorldCanvas(Name + "Canvas") { Follow = Object, Size = new Vector2(200, 70) };
        canvas.Add(objectIcon);
        canvas.Add(requirementTMP);
    }
}
