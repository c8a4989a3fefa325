namespace Seesaw.Engine.Core;

/// <summary>Finds, in a copy of a template, the object that stands where a template object stood.</summary>
public static class HierarchyMap
{
    /// <summary>
    /// The object in <paramref name="copyRoot"/>'s tree at the place <paramref name="target"/> has in
    /// <paramref name="templateRoot"/>'s tree (by child positions), or <paramref name="target"/> itself
    /// when it lies outside the template.
    /// </summary>
    public static SceneObject Remap(SceneObject templateRoot, SceneObject copyRoot, SceneObject target) =>
        Find(templateRoot, copyRoot, target) ?? target;

    private static SceneObject? Find(SceneObject templateRoot, SceneObject copyRoot, SceneObject target)
    {
        if (target == templateRoot) return copyRoot;
        var parent = target.Parent;
        if (parent is null) return null;
        var parentCopy = Find(templateRoot, copyRoot, parent);
        if (parentCopy is null) return null;
        var children = parent.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i] == target) return i < parentCopy.Children.Count ? parentCopy.Children[i] : null;
        return null;
    }
}
