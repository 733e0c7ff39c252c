namespace OstrelVolley.Engine.Core;

/// <summary>
/// Takes an object out of a list by identity. <see cref="List{T}.Remove"/> asks the element type's
/// default equality comparer, which the runtime makes at the type's first use: a one-off
/// allocation in the middle of play. For types that keep object equality the result is the same.
/// </summary>
public static class SameObjectRemoval
{
    /// <summary>Removes the first entry that is <paramref name="item"/> itself; false when there is none.</summary>
    public static bool RemoveSameObject<T>(this List<T> list, T item)
        where T : class
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], item))
            {
                list.RemoveAt(i);
                return true;
            }
        }

        return false;
    }
}
