using System.Reflection;

namespace Curbside.Engine;

/// <summary>
/// Copies a scene object with its children and components (list rows made from a template).
/// A component copy is a new component of the same type whose public settable properties and
/// public fields are copied shallowly; what a component keeps privately (a button's click
/// listeners, a behaviour's running sequences) is not copied.
/// </summary>
internal static class SceneCopy
{
    public static SceneObject Copy(Runtime rt, SceneObject original, SceneObject? parent)
    {
        if (original.IsDestroyed) throw new InvalidOperationException($"Cannot copy '{original.Name}': it has been destroyed.");
        SceneObject copy = null!;
        rt.Build(() => copy = CopyTree(rt, original, parent));
        return copy;
    }

    private static SceneObject CopyTree(Runtime rt, SceneObject original, SceneObject? parent)
    {
        var o = rt.CreateObject(original.Name, parent);
        o.Tag = original.Tag;
        o.Layer = original.Layer;
        o.Transform.LocalPosition = original.Transform.LocalPosition;
        o.Transform.LocalRotation = original.Transform.LocalRotation;
        o.Transform.LocalScale = original.Transform.LocalScale;
        foreach (var c in original.Components)
        {
            if (c.IsDestroyed) continue;
            var type = c.GetType();
            if (type.GetConstructor(Type.EmptyTypes) is null)
                throw new InvalidOperationException($"Cannot copy '{original.Name}': {type.Name} has no parameterless constructor.");
            // Attached first (its callbacks wait for the end of the build), then given its values.
            var added = o.AddComponent((Component)Activator.CreateInstance(type)!);
            CopyValues(c, added);
        }
        foreach (var child in original.Transform.Children) CopyTree(rt, child.SceneObject, o);
        if (!original.ActiveSelf) o.SetActive(false);
        return o;
    }

    private static void CopyValues(Component from, Component to)
    {
        // A layout rectangle is placed from anchors, pivot, position and size, in that order.
        if (from is LayoutRect a && to is LayoutRect b)
        {
            b.AnchorMin = a.AnchorMin;
            b.AnchorMax = a.AnchorMax;
            b.Pivot = a.Pivot;
            b.SizeDelta = a.SizeDelta;
            b.AnchoredPosition = a.AnchoredPosition;
            return;
        }
        var type = from.GetType();
        foreach (var p in type.GetProperties(BindingFlags.Instance | BindingFlags.Public))
        {
            if (!p.CanRead || !p.CanWrite || p.GetIndexParameters().Length > 0) continue;
            if (p.GetSetMethod() is null || p.GetGetMethod() is null) continue;
            p.SetValue(to, p.GetValue(from));
        }
        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
            if (!f.IsInitOnly) f.SetValue(to, f.GetValue(from));
    }
}
