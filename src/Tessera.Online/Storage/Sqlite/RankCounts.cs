namespace Tessera.Online.Storage.Sqlite;

/// <summary>
/// How many players hold each score on one board, as a balanced search tree (a treap) keyed by score, each
/// node holding the players at its score and the total of its subtree. A score nobody holds any more loses its
/// node, so the memory follows the scores held now (at most one node per player on the board), never the scores
/// ever seen; the number of players above a score is one walk from the root, O(log n).
/// Nodes are never changed once made: a change copies the path from the root to the score and then publishes
/// the new root, so readers on any thread walk whichever tree they found, without a lock. Changes come from one
/// writer at a time (a lock keeps it so).
/// </summary>
internal sealed class RankCounts
{
    private sealed class Node(int score, uint priority, long count, Node? left, Node? right)
    {
        public readonly int Score = score;
        public readonly uint Priority = priority;
        public readonly long Count = count;
        public readonly Node? Left = left, Right = right;
        public readonly long Total = count + (left?.Total ?? 0) + (right?.Total ?? 0);
    }

    private readonly object _writer = new();
    private readonly Random _random = new(0x7E55E4A);
    private volatile Node? _root;
    private int _nodes;

    /// <summary>Scores with at least one player: the nodes the tree holds.</summary>
    public int Scores => Volatile.Read(ref _nodes);

    /// <summary>Adds (or with a negative delta, removes) players holding a score above 0.</summary>
    public void Add(int score, long delta)
    {
        if (score <= 0 || delta == 0) return;
        lock (_writer) _root = Add(_root, score, delta);
    }

    /// <summary>The number of players with a score strictly above this one.</summary>
    public long Above(int score)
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

    public void Clear()
    {
        lock (_writer)
        {
            _root = null;
            Volatile.Write(ref _nodes, 0);
        }
    }

    private Node? Add(Node? n, int score, long delta)
    {
        if (n == null)
        {
            if (delta < 0) return null; // nobody held it: nothing to take away
            Interlocked.Increment(ref _nodes);
            return new Node(score, (uint)_random.Next() ^ ((uint)_random.Next() << 16), delta, null, null);
        }
        if (score < n.Score)
        {
            var left = Add(n.Left, score, delta);
            return left != null && left.Priority > n.Priority
                ? new Node(left.Score, left.Priority, left.Count, left.Left, new Node(n.Score, n.Priority, n.Count, left.Right, n.Right))
                : new Node(n.Score, n.Priority, n.Count, left, n.Right);
        }
        if (score > n.Score)
        {
            var right = Add(n.Right, score, delta);
            return right != null && right.Priority > n.Priority
                ? new Node(right.Score, right.Priority, right.Count, new Node(n.Score, n.Priority, n.Count, n.Left, right.Left), right.Right)
                : new Node(n.Score, n.Priority, n.Count, n.Left, right);
        }
        long count = n.Count + delta;
        if (count > 0) return new Node(n.Score, n.Priority, count, n.Left, n.Right);
        Interlocked.Decrement(ref _nodes);
        return Merge(n.Left, n.Right);
    }

    /// <summary>Two trees joined, every score of the first below every score of the second.</summary>
    private static Node? Merge(Node? a, Node? b)
    {
        if (a == null) return b;
        if (b == null) return a;
        return a.Priority > b.Priority
            ? new Node(a.Score, a.Priority, a.Count, a.Left, Merge(a.Right, b))
            : new Node(b.Score, b.Priority, b.Count, Merge(a, b.Left), b.Right);
    }
}
