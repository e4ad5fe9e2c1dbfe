using Pottlewick.Engine.Diagnostics;

namespace Pottlewick.Engine.Scenes;

/// <summary>
/// Copies a template into a scene. The tree is built inactive so no hook sees a half-made object;
/// then the root is activated (if asked) and every component is created in tree order.
/// Unknown components and settings are logged with the object's path and skipped.
/// </summary>
internal static class TemplateBuilder
{
    public static SceneObject Build(Scene scene, ObjectTemplate template, SceneObject? parent, bool activate)
    {
        var root = BuildTree(scene, template, parent);
        if (activate && template.Active)
        {
            root.SetActive(true);
        }

        return root;
    }

    private static SceneObject BuildTree(Scene scene, ObjectTemplate t, SceneObject? parent)
    {
        // Built inactive: hooks wait for activation of the whole tree.
        var obj = scene.CreateObject(string.IsNullOrEmpty(t.Name) ? "Object" : t.Name, parent, active: false);
        obj.Layer = t.Layer;
        obj.LocalPosition = t.Position;
        obj.LocalEulerAngles = t.Rotation;
        obj.LocalScale = t.Scale;
        obj.Look = t.Look?.Clone();
        foreach (var ct in t.Components)
        {
            if (!scene.Host.Components.TryCreate(ct.TypeName, out var component))
            {
                scene.Log.Error($"{Where(ct.Source, t.Source)}'{obj}': unknown component '{ct.TypeName}'");
                continue;
            }

            foreach (var (key, value) in ct.Settings)
            {
                if (!SettingApplier.TryApply(component, key, value, out var problem))
                {
                    scene.Log.Error($"{Where(ct.Source, t.Source)}'{obj}' {ct.TypeName}.{key}: {problem}");
                }
            }

            obj.AddComponent(component);
        }

        foreach (var child in t.Children)
        {
            var c = BuildTree(scene, child, obj);
            if (child.Active)
            {
                c.SetActive(true);
            }
        }

        return obj;
    }

    private static string Where(string? a, string? b) => (a ?? b) is { } s ? s + ": " : "";
}
