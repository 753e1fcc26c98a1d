namespace FormDash.Desktop;

/// <summary>The edges a button source has seen and the frame has not read yet: a fixed ring, filled by the source
/// (on a thread of its own, or in the window procedure) and emptied by the host's reads, without allocating. When
/// the reads stop for long (a replay sets the window's input aside) the oldest edges give way.</summary>
public sealed class PointerEdgeQueue
{
    private readonly PointerEdge[] _ring;
    private readonly Lock _lock = new();
    private int _first;
    private int _count;

    public PointerEdgeQueue(int capacity = 64) => _ring = new PointerEdge[capacity];

    public int Count
    {
        get { lock (_lock) return _count; }
    }

    public void Add(PointerEdge edge)
    {
        lock (_lock)
        {
            if (_count == _ring.Length)
            {
                _first = (_first + 1) % _ring.Length;
                _count--;
            }
            _ring[(_first + _count) % _ring.Length] = edge;
            _count++;
        }
    }

    public bool TryTake(out PointerEdge edge)
    {
        lock (_lock)
        {
            if (_count == 0)
            {
                edge = default;
                return false;
            }
            edge = _ring[_first];
            _first = (_first + 1) % _ring.Length;
            _count--;
            return true;
        }
    }
}
