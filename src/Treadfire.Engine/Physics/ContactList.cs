using System.Collections;

namespace Treadfire.Engine.Physics;

/// The contact points of one <see cref="Collision"/> (at most four). Reused between callbacks, so
/// `foreach` over it allocates nothing; copy the points out if you need them after the callback.
public sealed class ContactList : IReadOnlyList<ContactPoint>
{
    public const int Capacity = 4;

    private readonly ContactPoint[] _points = new ContactPoint[Capacity];

    public int Count { get; private set; }

    public ContactPoint this[int index] =>
        (uint)index < (uint)Count ? _points[index] : throw new ArgumentOutOfRangeException(nameof(index));

    internal void Clear() => Count = 0;

    internal void Add(ContactPoint p)
    {
        if (Count < Capacity) _points[Count++] = p;
    }

    public ReadOnlySpan<ContactPoint> AsSpan() => _points.AsSpan(0, Count);

    public Enumerator GetEnumerator() => new(this);
    IEnumerator<ContactPoint> IEnumerable<ContactPoint>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<ContactPoint>
    {
        private readonly ContactList _list;
        private int _index;

        internal Enumerator(ContactList list)
        {
            _list = list;
            _index = -1;
        }

        public readonly ContactPoint Current => _list._points[_index];
        readonly object IEnumerator.Current => Current;
        public bool MoveNext() => ++_index < _list.Count;
        public void Reset() => _index = -1;
        public readonly void Dispose() { }
    }
}
