namespace TwistMatch.Engine.Raylib.Rendering;

/// <summary>
/// The empty lattice cells that can be reached from outside a set of occupied cells by stepping between
/// side neighbours. A face looking into an empty cell that is not reachable looks into a sealed hollow and
/// can never be seen from outside the shape.
/// </summary>
internal sealed class OpenCells
{
    private bool[] _open = [];
    private int _minX, _minY, _minZ, _sizeX, _sizeY, _sizeZ;
    private readonly Queue<int> _queue = new();

    /// <summary>Finds the open cells around the given occupied cells; the region checked is their bounds plus one.</summary>
    public void Build(ICollection<(int X, int Y, int Z)> occupied)
    {
        if (occupied.Count == 0)
        {
            _sizeX = _sizeY = _sizeZ = 0;
            return;
        }
        int minX = int.MaxValue, minY = int.MaxValue, minZ = int.MaxValue;
        int maxX = int.MinValue, maxY = int.MinValue, maxZ = int.MinValue;
        foreach ((int x, int y, int z) in occupied)
        {
            minX = Math.Min(minX, x); maxX = Math.Max(maxX, x);
            minY = Math.Min(minY, y); maxY = Math.Max(maxY, y);
            minZ = Math.Min(minZ, z); maxZ = Math.Max(maxZ, z);
        }
        _minX = minX - 1;
        _minY = minY - 1;
        _minZ = minZ - 1;
        _sizeX = maxX - minX + 3;
        _sizeY = maxY - minY + 3;
        _sizeZ = maxZ - minZ + 3;
        int cells = _sizeX * _sizeY * _sizeZ;
        if (_open.Length < cells)
        {
            _open = new bool[cells];
        }
        // Occupied cells are marked open first so the fill never enters them, then cleared at the end.
        Array.Clear(_open, 0, cells);
        foreach ((int x, int y, int z) in occupied)
        {
            _open[Index(x - _minX, y - _minY, z - _minZ)] = true;
        }
        _queue.Clear();
        _open[0] = true;
        _queue.Enqueue(0);
        while (_queue.Count > 0)
        {
            int i = _queue.Dequeue();
            int x = i % _sizeX;
            int y = i / _sizeX % _sizeY;
            int z = i / (_sizeX * _sizeY);
            Visit(x + 1, y, z);
            Visit(x - 1, y, z);
            Visit(x, y + 1, z);
            Visit(x, y - 1, z);
            Visit(x, y, z + 1);
            Visit(x, y, z - 1);
        }
        foreach ((int x, int y, int z) in occupied)
        {
            _open[Index(x - _minX, y - _minY, z - _minZ)] = false;
        }
    }

    /// <summary>True for an empty cell reachable from outside; cells beyond the checked region always are.</summary>
    public bool IsOpen(int x, int y, int z)
    {
        int lx = x - _minX, ly = y - _minY, lz = z - _minZ;
        if (lx < 0 || ly < 0 || lz < 0 || lx >= _sizeX || ly >= _sizeY || lz >= _sizeZ)
        {
            return true;
        }
        return _open[Index(lx, ly, lz)];
    }

    private int Index(int x, int y, int z) => x + _sizeX * (y + _sizeY * z);

    private void Visit(int x, int y, int z)
    {
        if (x < 0 || y < 0 || z < 0 || x >= _sizeX || y >= _sizeY || z >= _sizeZ)
        {
            return;
        }
        int i = Index(x, y, z);
        if (!_open[i])
        {
            _open[i] = true;
            _queue.Enqueue(i);
        }
    }
}
