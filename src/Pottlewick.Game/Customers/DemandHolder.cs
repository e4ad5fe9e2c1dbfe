using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Items;

namespace Pottlewick.Game.Customers;

/// <summary>One cell of a customer's widget: the icon of a wanted kind and its "landed/wanted" count.</summary>
public class DemandHolder : SceneComponent
{
    /// <summary>The count label's text.</summary>
    public string requirementTMP = "";

    /// <summary>The kind whose icon the cell shows.</summary>
    public MyObjectType objectType = MyObjectType.NumberOfTypes;

    /// <summary>The icon sprite of the kind (from the item manager).</summary>
    public string objectIconList = "";

    public void SetObjectFor(MyObjectType inputObjectType)
    {
        objectType = inputObjectType;
        objectIconList = MyObjectManager.instance?.GetObjectIcon(inputObjectType) ?? "";
    }

    public void UpdateDemand(string inputText) => requirementTMP = inputText;
}
