namespace Tessera.Online.Storage.Sqlite;

/// <summary>
/// How many players hold each score on one board, as a balanced search tree (a treap) keyed by score, each
/// node holding the players at its score and the total of its subtree. A score nobody holds any more loses its
/// node, so the memory follows the scores held now (at most one node per player on the board), never the scores
/// ever seen; the number of players above a score is one walk from the root, O(log n).
/// Changed by one writer at a time, read from any thread: a short lock guards the tree.
/// </summary>
internal sealed class RankCounts
{
    private sealed class Node(int score, uint priority)
    {
        public readonly int Score = score;
        public readonly uint Priority = priority;
        public long Count;
        public long Total;
        public Node? Left, Right;
    }

    private readonly object _gate = new();
    private readonly Random _random = new(0x7E55E4A);
    private Node? _root;
    private int _nodes;

    /// <summary>Scores with at least one player: the nodes the tree holds.</summary>
    public int Scores
    {
        get { lock (_gate) return _nodes; }
    }

    /// <summary>Adds (or with a negative delta, removes) players holding a score above 0.</summary>
    public void Add(int score, long delta)
    {
        if (score <= 0 || delta == 0) return;
        lock (_gate)
        {
            var (below, rest) = Split(_root, score);      // below < score <= rest
            var (at, above) = Split(rest, score + 1L);    // at == score < above
            if (at == null)
            {
                at = new Node(score, (uint)_random.Next() ^ ((uint)_random.Next() << 16));
                _nodes++;
            }
            at.Count += delta;
            if (at.Count <= 0)
            {
                at = null; // nobody holds the score any more: its node goes
                _nodes--;
            }
            else Update(at);
            _root = Merge(Merge(below, at), above);
        }
    }

    /// <summary>The number of players with a score strictly above this one.</summary>
    public long Above(int score)
    {
        lock (_gate)
        {
            long n = 0;
            for (var node = _root; node != null;)
            {
                if (node.Score > score)
                {
                    n += node.Count + (node.Right?.Total ?? 0);
                    node = node.Left;
                }
                else node = node.Right;
            }
            return n;
        }
    }

    public void Clear()
    {
        lock (_gate)
        {
            _root = null;
            _nodes = 0;
        }
    }

    private static void Update(Node n) => n.Total = n.Count + (n.Left?.Total ?? 0) + (n.Right?.Total ?? 0);

    /// <summary>The tree cut into the scores below the key and those at or above it.</summary>
    private static (Node? Below, Node? AtOrAbove) Split(Node? n, long key)
    {
        if (n == null) return (null, null);
        if (n.Score < key)
        {
            var (b, r) = Split(n.Right, key);
            n.Right = b;
            Update(n);
            return (n, r);
        }
        else
        {
            var (b, r) = Split(n.Left, key);
            n.Left = r;
            Update(n);
            return (b, n);
        }
    }

    /// <summary>Two trees joined, every score of the first below every score of the second.</summary>
    private static Node? Merge(Node? a, Node? b)
    {
        if (a == null) return b;
        if (b == null) return a;
        if (a.Priority > b.Priority)
        {
            a.Right = Merge(a.Right, b);
            Update(a);
            return a;
        }
        b.Left = Merge(a, b.Left);
        Update(b);
        return b;
    }
}
