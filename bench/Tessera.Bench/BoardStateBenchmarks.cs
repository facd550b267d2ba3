using BenchmarkDotNet.Attributes;
using Tessera.Game.Board;

namespace Tessera.Bench;

/// <summary>
/// The board's rules on its plain data, side by side with the bare bit-mask reference: the no-fit check of
/// three pieces on a hopeless board, a drop that clears two lines followed by the no-fit check, and the gem
/// step's pick of a filled cell on a full board.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 20)]
[MedianColumn]
public class BoardStateBenchmarks
{
    // Every other cell empty: no piece but I1 fits, and each anchor fails only at its second cell.
    private static readonly int[] Checkerboard = Enumerable.Range(0, 100).Where(n => (n / 10 + n % 10) % 2 != 0).ToArray();
    // I21 on 34 completes rows 3 and 4; the crowded rest keeps the no-fit check busy.
    private static readonly int[] TwoClears = Enumerable.Range(30, 4).Concat(Enumerable.Range(35, 5)).Concat(Enumerable.Range(40, 4))
        .Concat(Enumerable.Range(45, 5)).Concat(Enumerable.Range(60, 40)).ToArray();
    private static readonly int[] DropCells = { 34, 44 };

    private readonly BoardState _hopeless = new(), _dropStart = new(), _drop = new(), _full = new();
    private readonly BareBitBoard _bareHopeless = new(), _bareDropStart = new(), _bareDrop = new();
    private PieceKind _t1 = null!, _sq9 = null!, _ag31 = null!, _i52 = null!;
    private int _k;

    [GlobalSetup]
    public void Setup()
    {
        Load(_hopeless, Checkerboard);
        Load(_dropStart, TwoClears);
        Load(_full, Enumerable.Range(0, 100));
        _bareHopeless.Load(Checkerboard);
        _bareDropStart.Load(TwoClears);
        _t1 = PieceCatalog.Lookup("T1")!;
        _sq9 = PieceCatalog.Lookup("Sq9")!;
        _ag31 = PieceCatalog.Lookup("Ag31")!;
        _i52 = PieceCatalog.Lookup("I52")!;
    }

    private static void Load(BoardState board, IEnumerable<int> filled)
    {
        board.Reset();
        foreach (int n in filled) board.Set(n, CellKind.Filled, 1);
        board.RecountLines();
    }

    [Benchmark(Description = "no-fit check of 3 pieces, bare reference")]
    public int NoFitReference() => _bareHopeless.CountFittingNowhere(_t1.Index, _sq9.Index, _ag31.Index);

    [Benchmark(Description = "no-fit check of 3 pieces, board")]
    public int NoFit() => _hopeless.CountFittingNowhere(_t1, _sq9, _ag31);

    [Benchmark(Description = "drop with 2 clears + no-fit check, bare reference")]
    public int DropReference()
    {
        _bareDrop.CopyFrom(_bareDropStart);
        return _bareDrop.Drop(DropCells) + _bareDrop.CountFittingNowhere(_i52.Index, _sq9.Index, _ag31.Index);
    }

    [Benchmark(Description = "drop with 2 clears + no-fit check, board")]
    public int Drop()
    {
        _drop.CopyFrom(_dropStart);
        _drop.StartDrop();
        _drop.Place(DropCells, 4);
        return _drop.LinesClearedThisDrop + _drop.CountFittingNowhere(_i52, _sq9, _ag31);
    }

    [Benchmark(Description = "gem step: pick a filled cell of a full board")]
    public int PickFilledCell()
    {
        _k = (_k + 37) % 99;
        return _full.PlainFilledCell(_k % _full.PlainFilledCount);
    }
}
