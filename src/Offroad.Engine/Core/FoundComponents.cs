namespace Offroad.Engine;

/// <summary>
/// The components of one type on the live objects, in creation order, walked without allocating so that
/// a behaviour may look them up every frame; LINQ still works on them.
/// </summary>
public readonly struct FoundComponents<T>(World.LiveObjects objects, bool includeInactive) : IEnumerable<T>
    where T : class
{
    public Enumerator GetEnumerator() => new(objects.GetEnumerator(), includeInactive);

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>The first found, or null, as LINQ's but without boxing this walk.</summary>
    public T? FirstOrDefault()
    {
        foreach (var found in this)
            return found;
        return null;
    }

    public struct Enumerator(World.LiveObjects.Enumerator objects, bool includeInactive) : IEnumerator<T>
    {
        private World.LiveObjects.Enumerator objects = objects;
        private IReadOnlyList<Component>? components;
        private int next;

        public T Current { get; private set; } = null!;

        readonly object System.Collections.IEnumerator.Current => Current;

        public bool MoveNext()
        {
            while (true)
            {
                for (; components != null && next < components.Count; next++)
                {
                    if (components[next] is not T found)
                        continue;
                    Current = found;
                    next++;
                    return true;
                }

                if (!objects.MoveNext())
                    return false;
                var gameObject = objects.Current;
                (components, next) = (includeInactive || gameObject.ActiveInHierarchy ? gameObject.Components : null, 0);
            }
        }

        public void Reset() => throw new NotSupportedException();

        public void Dispose() => objects.Dispose();
    }
}
