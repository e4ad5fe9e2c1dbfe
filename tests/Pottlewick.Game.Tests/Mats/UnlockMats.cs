using System.Numerics;
using Pottlewick.Engine.Physics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Mats;

namespace Pottlewick.Game.Tests.Mats;

/// <summary>Builds unlock mats in a test scene the way the progression table does: a floor volume, a landing slot, the controller.</summary>
internal static class UnlockMats
{
    public static T Make<T>(Scene scene, string name, Vector3 at, int price, bool live, Action<T>? configure = null)
        where T : MatActivateController, new()
    {
        var obj = scene.CreateObject(name);
        obj.Layer = GameLayers.ReceivingMat;
        obj.Position = at;
        var volume = obj.AddComponent<TriggerVolume>();
        volume.SetBox(new Vector3(3, 1, 3));
        scene.CreateObject("SlotActivate", obj).AddComponent<SlotActivateController>();
        var mat = new T { objectTypeReq = price, isUnlocked = live };
        configure?.Invoke(mat);
        return obj.AddComponent(mat);
    }
}
