namespace Curbside.Desktop;

/// <summary>
/// The runs of neighbouring tiles in each row of a grid of marks (row by row from the top,
/// <c>columns</c> to a row) whose mark is the one asked for: each as its row, its first column
/// and the column past its last. The pictures laid over tiles are drawn as such strips.
/// </summary>
internal struct TileRuns
{
    private readonly bool[] _marks;
    private readonly int _columns;
    private readonly bool _marked;
    private int _row;
    private int _column;

    public TileRuns(bool[] marks, int columns, bool marked)
    {
        _marks = marks;
        _columns = Math.Max(1, columns);
        _marked = marked;
    }

    public (int Row, int First, int End) Current { get; private set; }

    public readonly TileRuns GetEnumerator() => this;

    public bool MoveNext()
    {
        int rows = _marks.Length / _columns;
        for (; _row < rows; _row++, _column = 0)
        {
            int at = _row * _columns;
            while (_column < _columns && _marks[at + _column] != _marked) _column++;
            if (_column == _columns) continue;
            int end = _column;
            while (end < _columns && _marks[at + end] == _marked) end++;
            Current = (_row, _column, end);
            _column = end;
            return true;
        }
        return false;
    }
}
