namespace Crumple.Game.Core;

public static class ArrayExtentions
{
    /// <summary>A new array with the old elements followed by item; the input is left unchanged.</summary>
    public static T[] Add<T>(this T[]? array, T item)
    {
        if (array is null || array.Length == 0) return [item];
        var result = new T[array.Length + 1];
        Array.Copy(array, result, array.Length);
        result[^1] = item;
        return result;
    }
}
