using System.Buffers;

namespace Quillmoor.BrivetPackets.Wire;

/// <summary>
/// A list that starts in caller-provided (usually stack) memory and moves to pooled arrays only when a
/// stream has more records than the common case, so reading a normal packet allocates nothing here.
/// </summary>
internal ref struct PooledList<T> where T : unmanaged
{
    private Span<T> _items;
    private T[]? _rented;

    public PooledList(Span<T> initial)
    {
        _items = initial;
        _rented = null;
        Count = 0;
    }

    public int Count { get; private set; }

    public ref T this[int index] => ref _items[..Count][index];

    public Span<T> AsSpan() => _items[..Count];

    public void Add(in T item)
    {
        if (Count == _items.Length)
        {
            Grow();
        }

        _items[Count++] = item;
    }

    public void Dispose()
    {
        if (_rented is not null)
        {
            ArrayPool<T>.Shared.Return(_rented);
            _rented = null;
        }
    }

    private void Grow()
    {
        T[] larger = ArrayPool<T>.Shared.Rent(Math.Max(16, _items.Length * 2));
        _items.CopyTo(larger);
        if (_rented is not null)
        {
            ArrayPool<T>.Shared.Return(_rented);
        }

        _rented = larger;
        _items = larger;
    }
}
