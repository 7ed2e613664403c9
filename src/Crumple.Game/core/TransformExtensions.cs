/*
 * Adds helpers to transforms, rect transforms and arrays, and keeps no state, so calls need no
 * order. The axis setters read a position, change one coordinate and write it back. The two
 * ancestor searches climb the Parent links from the direct parent until null. GetSafe checks both
 * ends of the range in one unsigned comparison: -1 becomes 4294967295, which no array length
 * reaches.
 */
using Crumple.Engine.Scenes;
using Crumple.Engine.UI;

namespace Crumple.Game.Core;

public static class TransformExtensions
{
    /// <summary>
    /// Here p is a copy of the position, so the final assignment is what moves the object; changing
    /// p alone would do nothing.
    /// </summary>
    public static void SetGlobalX(this Transform t, float v) { var p = t.Position; p.X = v; t.Position = p; }
    public static void SetGlobalY(this Transform t, float v) { var p = t.Position; p.Y = v; t.Position = p; }
    public static void SetGlobalZ(this Transform t, float v) { var p = t.Position; p.Z = v; t.Position = p; }
    public static void SetLocalX(this Transform t, float v) { var p = t.LocalPosition; p.X = v; t.LocalPosition = p; }
    public static void SetLocalY(this Transform t, float v) { var p = t.LocalPosition; p.Y = v; t.LocalPosition = p; }
    public static void SetLocalZ(this Transform t, float v) { var p = t.LocalPosition; p.Z = v; t.LocalPosition = p; }
    public static void SetAnchoredX(this RectTransform t, float v) { var p = t.AnchoredPosition3D; p.X = v; t.AnchoredPosition3D = p; }
    public static void SetAnchoredY(this RectTransform t, float v) { var p = t.AnchoredPosition3D; p.Y = v; t.AnchoredPosition3D = p; }
    public static void SetAnchoredZ(this RectTransform t, float v) { var p = t.AnchoredPosition3D; p.Z = v; t.AnchoredPosition3D = p; }

    /// <summary>True when <paramref name="parent"/> is a strict ancestor of <paramref name="tr"/>.</summary>
    public static bool CheckParent(this Transform tr, Transform parent)
    {
        for (var t = tr.Parent; t is not null; t = t.Parent)
            if (t == parent) return true;
        return false;
    }

    /// <summary>The <typeparamref name="T"/> on the highest ancestor (excluding <paramref name="tr"/>) that has one.</summary>
    public static T? GetTopmostParentComponent<T>(this Transform tr) where T : class
    {
        T? found = null;
        for (var t = tr.Parent; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            // There is no early exit: a higher match replaces a lower one, so with matches two and
            // five levels up the fifth is returned.
            if (c is not null) found = c;
        }
        return found;
    }

    /// <summary>Element at <paramref name="index"/>, or the default value outside the array (or for no array).</summary>
    public static T? GetSafe<T>(this T[]? array, int index)
        => array is not null && (uint)index < (uint)array.Length ? array[index] : default;
}
