using Quiver.Engine.Objects;

namespace Quiver.Engine.Rendering;

/// <summary>Keeps registered components sorted by creation, so switching one off and on keeps its place.</summary>
internal static class CreationOrder
{
    public static void Insert<T>(List<T> list, T component) where T : Component
    {
        int i = FindSlot(list, component.CreationIndex);
        if (i < list.Count && ReferenceEquals(list[i], component)) return;
        list.Insert(i, component);
    }

    public static void Remove<T>(List<T> list, T component) where T : Component
    {
        int i = FindSlot(list, component.CreationIndex);
        if (i < list.Count && ReferenceEquals(list[i], component)) list.RemoveAt(i);
    }

    /// <summary>The first position whose creation index is not below the given one.</summary>
    private static int FindSlot<T>(List<T> list, long creationIndex) where T : Component
    {
        int lo = 0, hi = list.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (list[mid].CreationIndex < creationIndex) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }
}
