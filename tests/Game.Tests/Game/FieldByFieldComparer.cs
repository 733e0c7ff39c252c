/*
 * Walks both graphs in step, recursively. Compare settles a pair by the first rule that fits: same
 * reference, null, differing type, plain value, pair already visited, items of a sequence, and
 * last the fields. The path grows from "$" by ".field" and "[index]", and the first difference
 * found is passed straight up through the callers. The set of visited pairs lives for one
 * FirstDifference call.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace OstrelVolley.Game.Tests.Game;

/// <summary>
/// Compares two object graphs through every instance field, public or not, down to the numbers
/// (floats by their bits, so NaN and -0 count). Answers the path of the first difference, or
/// null when the graphs are the same. Shared objects (clips, templates) are equal when they are
/// the same object.
/// </summary>
public static class FieldByFieldComparer
{
    public static string? FirstDifference(object? expected, object? actual) =>
        Compare(expected, actual, "$", new HashSet<(object, object)>(new PairComparer()));

    private static string? Compare(object? expected, object? actual, string path, HashSet<(object, object)> seen)
    {
        if (ReferenceEquals(expected, actual))
        {
            return null;
        }

        if (expected is null || actual is null)
        {
            return $"{path}: {Describe(expected)} against {Describe(actual)}";
        }

        // The runtime types must match exactly, so a derived object never equals a base one, even
        // with the same field values.
        var type = expected.GetType();
        if (type != actual.GetType())
        {
            return $"{path}: a {type.Name} against a {actual.GetType().Name}";
        }

        switch (expected)
        {
            case float single:
                return BitConverter.SingleToInt32Bits(single) == BitConverter.SingleToInt32Bits((float)actual) ? null : $"{path}: {single} against {actual}";
            case double number:
                return BitConverter.DoubleToInt64Bits(number) == BitConverter.DoubleToInt64Bits((double)actual) ? null : $"{path}: {number} against {actual}";
            // These are compared by their own Equals, because walking their fields would lead into
            // runtime internals.
            case string or decimal or Enum or Type or Delegate:
                return expected.Equals(actual) ? null : $"{path}: {Describe(expected)} against {Describe(actual)}";
        }

        // Primitives must be settled before the field walk: an int holds a field of type int, so
        // walking it would never end.
        if (type.IsPrimitive)
        {
            return expected.Equals(actual) ? null : $"{path}: {expected} against {actual}";
        }

        // The pair is noted before its contents are compared, so a cycle that returns to it stops
        // here while the first visit still reports any difference. Value types are left out
        // because they are boxed afresh on each read and have no lasting identity.
        if (!type.IsValueType && !seen.Add((expected, actual)))
        {
            return null;
        }

        if (expected is IEnumerable sequence)
        {
            // Items are paired by enumeration order, so two sets with the same members in another
            // order count as different.
            var expectedItems = sequence.Cast<object?>().ToList();
            var actualItems = ((IEnumerable)actual).Cast<object?>().ToList();
            if (expectedItems.Count != actualItems.Count)
            {
                return $"{path}: {expectedItems.Count} items against {actualItems.Count}";
            }

            for (var i = 0; i < expectedItems.Count; i++)
            {
                if (Compare(expectedItems[i], actualItems[i], $"{path}[{i}]", seen) is { } difference)
                {
                    return difference;
                }
            }

            // The runtime's own collections are their items; their inner fields (capacity, version) are not data.
            if (type.IsArray || type.Namespace?.StartsWith("System", StringComparison.Ordinal) == true)
            {
                return null;
            }
        }

        // Each level of the hierarchy is asked for its own fields, because GetFields on a derived
        // type leaves out the private fields of its base classes.
        for (var declaring = type; declaring is not null && declaring != typeof(object); declaring = declaring.BaseType)
        {
            foreach (var field in declaring.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (Compare(field.GetValue(expected), field.GetValue(actual), path + "." + field.Name, seen) is { } difference)
                {
                    return difference;
                }
            }
        }

        return null;
    }

    private static string Describe(object? value) => value switch
    {
        null => "null",
        string text => "\"" + text + "\"",
        _ => value.ToString() ?? value.GetType().Name,
    };

    /// <summary>
    /// Pairs are matched by identity. The tuple's default equality would call the items' Equals,
    /// and two distinct but equal objects would then pass for one already visited.
    /// </summary>
    private sealed class PairComparer : IEqualityComparer<(object, object)>
    {
        public bool Equals((object, object) x, (object, object) y) => ReferenceEquals(x.Item1, y.Item1) && ReferenceEquals(x.Item2, y.Item2);

        public int GetHashCode((object, object) obj) => HashCode.Combine(RuntimeHelpers.GetHashCode(obj.Item1), RuntimeHelpers.GetHashCode(obj.Item2));
    }
}
