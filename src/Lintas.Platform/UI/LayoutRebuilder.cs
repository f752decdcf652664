using Lintas.Platform.Core;

namespace Lintas.Platform.UI;

/// <summary>Runs the layout controllers of a UI tree, parents before children: fitters size an object, then its group places the children.</summary>
public static class LayoutRebuilder
{
    /// <summary>Lays out the tree under <paramref name="root"/> now (the engine does it every frame before hit testing and drawing).</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform? root)
    {
        if (root is null || root.isDestroyed) { Log.Warn("ForceRebuildLayoutImmediate: no rectangle"); return; }
        Run(root.transform);
    }

    internal static void Run(Transform t)
    {
        var go = t.gameObject;
        if (!go.activeSelf || go.isDestroyed) return;
        var list = go.ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is ContentSizeFitter f && f.isActiveAndEnabled) f.Apply();
        for (int i = 0; i < list.Count; i++)
            if (list[i] is LayoutGroup g && g.isActiveAndEnabled) g.Arrange();
        var children = t.ChildList;
        for (int i = 0; i < children.Count; i++) Run(children[i]);
    }
}
