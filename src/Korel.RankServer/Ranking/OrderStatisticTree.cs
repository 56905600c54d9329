namespace Korel.RankServer.Ranking;

/// <summary>
/// One board in memory: a treap (a binary search tree kept balanced by random heap priorities) whose nodes carry
/// their subtree's size, so rank, select, insert and delete each walk one path: O(log n) expected. Nodes live in
/// one array of structs and link by index (0 is no node), so a million players are a few arrays, not a million
/// objects for the collector to trace. A map from openid to node finds a player's row. Not thread-safe: the owner
/// locks around it.
/// </summary>
internal sealed class OrderStatisticTree
{
    private struct Node
    {
        public int Left, Right, Size;
        public uint Priority;
        public int Score;
        public long Reached;
        public string OpenId;
    }

    private Node[] _nodes;
    private int _root;
    private int _used;      // nodes handed out so far (index 0 is the empty node)
    private int _free;      // head of the list of freed nodes, linked through Left
    private readonly Dictionary<string, int> _byId;
    private uint _random;

    public OrderStatisticTree(int capacity = 16, uint seed = 0x9E3779B9)
    {
        _nodes = new Node[Math.Max(capacity, 1) + 1];
        _byId = new Dictionary<string, int>(capacity, StringComparer.Ordinal);
        _random = seed == 0 ? 1 : seed;
    }

    public int Count => _nodes[_root].Size;

    /// <summary>
    /// A tree of rows already in board order, each player once, built in linear time: the Cartesian tree of random
    /// priorities over the sorted rows, made with one stack. Each node's subtree covers the rows between its nearest
    /// higher-priority neighbours, which gives its size without a second walk.
    /// </summary>
    public static OrderStatisticTree FromSorted(IReadOnlyList<IndexEntry> rows, uint seed = 0x9E3779B9)
    {
        var t = new OrderStatisticTree(rows.Count, seed);
        int n = rows.Count;
        var stack = new int[n + 1];
        var low = new int[n + 1];
        int top = 0;
        for (int i = 1; i <= n; i++)
        {
            var row = rows[i - 1];
            if (i > 1 && BoardOrder.Compare(rows[i - 2], row) >= 0)
                throw new ArgumentException($"rows {i - 2} and {i - 1} are not in board order", nameof(rows));
            if (!t._byId.TryAdd(row.OpenId, i)) throw new ArgumentException($"player {row.OpenId} appears twice", nameof(rows));
            ref var node = ref t._nodes[i];
            node.Priority = t.NextPriority();
            node.Score = row.Score;
            node.Reached = row.Reached;
            node.OpenId = row.OpenId;
            int last = 0;
            while (top > 0 && t._nodes[stack[top - 1]].Priority < node.Priority)
            {
                last = stack[--top];
                // Popped by a higher node: its subtree ends just before this row.
                t._nodes[last].Size = i - low[last];
            }
            node.Left = last;
            low[i] = top > 0 ? stack[top - 1] + 1 : 1;
            if (top > 0) t._nodes[stack[top - 1]].Right = i;
            stack[top++] = i;
        }
        while (top > 0)
        {
            int s = stack[--top];
            t._nodes[s].Size = n + 1 - low[s];
        }
        t._root = n > 0 ? stack[0] : 0;
        t._used = n;
        return t;
    }

    /// <summary>The player's row, when they are on the board.</summary>
    public bool TryGet(string openId, out IndexEntry entry)
    {
        if (_byId.TryGetValue(openId, out int i))
        {
            ref var node = ref _nodes[i];
            entry = new IndexEntry(node.OpenId, node.Score, node.Reached);
            return true;
        }
        entry = default;
        return false;
    }

    /// <summary>Applies a row under the keep rule; answers the 0-based rank of the row the board then holds.</summary>
    public long Set(in IndexEntry entry, KeepRule rule)
    {
        if (_byId.TryGetValue(entry.OpenId, out int old))
        {
            ref var o = ref _nodes[old];
            if (!BoardOrder.Replaces(rule, o.Score, o.Reached, entry.Score, entry.Reached)) return RankOf(old);
            _root = Delete(_root, o.Score, o.Reached, o.OpenId);
            Release(old);
        }
        int n = Allocate();
        ref var node = ref _nodes[n];
        node.Score = entry.Score;
        node.Reached = entry.Reached;
        node.OpenId = entry.OpenId;
        node.Priority = NextPriority();
        node.Size = 1;
        _root = Insert(_root, n);
        _byId[entry.OpenId] = n;
        return RankOf(n);
    }

    public bool Remove(string openId)
    {
        if (!_byId.Remove(openId, out int i)) return false;
        ref var o = ref _nodes[i];
        _root = Delete(_root, o.Score, o.Reached, o.OpenId);
        Release(i);
        return true;
    }

    /// <summary>How many rows rank above <paramref name="entry"/>: its 0-based rank were it on the board.</summary>
    public long CountAbove(in IndexEntry entry)
    {
        long above = 0;
        int t = _root;
        while (t != 0)
        {
            ref var node = ref _nodes[t];
            if (BoardOrder.Compare(node.Score, node.Reached, node.OpenId, entry.Score, entry.Reached, entry.OpenId) < 0)
            {
                above += _nodes[node.Left].Size + 1;
                t = node.Right;
            }
            else t = node.Left;
        }
        return above;
    }

    /// <summary>The 0-based rank of a player, or -1 when they are not on the board.</summary>
    public long Rank(string openId) => _byId.TryGetValue(openId, out int i) ? RankOf(i) : -1;

    private long RankOf(int target)
    {
        ref var key = ref _nodes[target];
        long rank = 0;
        int t = _root;
        while (t != 0)
        {
            ref var node = ref _nodes[t];
            int c = BoardOrder.Compare(key.Score, key.Reached, key.OpenId, node.Score, node.Reached, node.OpenId);
            if (c < 0) t = node.Left;
            else if (c > 0)
            {
                rank += _nodes[node.Left].Size + 1;
                t = node.Right;
            }
            else return rank + _nodes[node.Left].Size;
        }
        throw new InvalidOperationException("a mapped player is missing from the tree");
    }

    /// <summary>Appends up to <paramref name="count"/> rows from the 0-based <paramref name="offset"/>, in board order.</summary>
    public void CopyRange(long offset, int count, List<IndexEntry> into)
    {
        if (offset < 0 || count <= 0 || offset >= Count) return;
        // The path to the first row, keeping the nodes whose left subtree it went into: they come next in order.
        Span<int> stack = stackalloc int[128];
        int depth = 0;
        int t = _root;
        long k = offset;
        while (true)
        {
            ref var node = ref _nodes[t];
            int left = _nodes[node.Left].Size;
            if (k < left)
            {
                if (depth == stack.Length) { CopyRangeSlow(offset, count, into); return; }
                stack[depth++] = t;
                t = node.Left;
            }
            else if (k == left) break;
            else
            {
                k -= left + 1;
                t = node.Right;
            }
        }
        while (count > 0)
        {
            ref var node = ref _nodes[t];
            into.Add(new IndexEntry(node.OpenId, node.Score, node.Reached));
            count--;
            // The next row: the leftmost of the right subtree, else the nearest ancestor waiting on the stack.
            t = node.Right;
            while (t != 0)
            {
                if (depth == stack.Length) { CopyRangeSlow(offset + into.Count, count, into); return; }
                stack[depth++] = t;
                t = _nodes[t].Left;
            }
            if (depth == 0) return;
            t = stack[--depth];
        }
    }

    // A tree deeper than the stack above is astronomically unlikely; selecting row by row still answers right.
    private void CopyRangeSlow(long offset, int count, List<IndexEntry> into)
    {
        for (long r = offset; r < offset + count && r < Count; r++)
        {
            int t = _root;
            long k = r;
            while (true)
            {
                int left = _nodes[_nodes[t].Left].Size;
                if (k < left) t = _nodes[t].Left;
                else if (k == left) break;
                else
                {
                    k -= left + 1;
                    t = _nodes[t].Right;
                }
            }
            into.Add(new IndexEntry(_nodes[t].OpenId, _nodes[t].Score, _nodes[t].Reached));
        }
    }

    private int Insert(int t, int n)
    {
        if (t == 0) return n;
        ref var node = ref _nodes[t];
        ref var added = ref _nodes[n];
        if (added.Priority > node.Priority)
        {
            Split(t, added.Score, added.Reached, added.OpenId, out int l, out int r);
            added.Left = l;
            added.Right = r;
            added.Size = _nodes[l].Size + _nodes[r].Size + 1;
            return n;
        }
        if (BoardOrder.Compare(added.Score, added.Reached, added.OpenId, node.Score, node.Reached, node.OpenId) < 0)
            node.Left = Insert(node.Left, n);
        else
            node.Right = Insert(node.Right, n);
        node.Size++;
        return t;
    }

    /// <summary>Splits a subtree into the rows above the key and the rest.</summary>
    private void Split(int t, int score, long reached, string id, out int above, out int rest)
    {
        if (t == 0)
        {
            above = rest = 0;
            return;
        }
        ref var node = ref _nodes[t];
        if (BoardOrder.Compare(node.Score, node.Reached, node.OpenId, score, reached, id) < 0)
        {
            Split(node.Right, score, reached, id, out int l, out rest);
            node.Right = l;
            above = t;
        }
        else
        {
            Split(node.Left, score, reached, id, out above, out int r);
            node.Left = r;
            rest = t;
        }
        node.Size = _nodes[node.Left].Size + _nodes[node.Right].Size + 1;
    }

    private int Delete(int t, int score, long reached, string id)
    {
        if (t == 0) throw new InvalidOperationException("a mapped player is missing from the tree");
        ref var node = ref _nodes[t];
        int c = BoardOrder.Compare(score, reached, id, node.Score, node.Reached, node.OpenId);
        if (c == 0) return Merge(node.Left, node.Right);
        if (c < 0) node.Left = Delete(node.Left, score, reached, id);
        else node.Right = Delete(node.Right, score, reached, id);
        node.Size--;
        return t;
    }

    /// <summary>Joins two subtrees where every row of <paramref name="a"/> ranks above every row of <paramref name="b"/>.</summary>
    private int Merge(int a, int b)
    {
        if (a == 0) return b;
        if (b == 0) return a;
        ref var na = ref _nodes[a];
        ref var nb = ref _nodes[b];
        if (na.Priority > nb.Priority)
        {
            na.Right = Merge(na.Right, b);
            na.Size = _nodes[na.Left].Size + _nodes[na.Right].Size + 1;
            return a;
        }
        nb.Left = Merge(a, nb.Left);
        nb.Size = _nodes[nb.Left].Size + _nodes[nb.Right].Size + 1;
        return b;
    }

    private int Allocate()
    {
        if (_free != 0)
        {
            int f = _free;
            _free = _nodes[f].Left;
            _nodes[f] = default;
            return f;
        }
        if (_used + 1 == _nodes.Length) Array.Resize(ref _nodes, _nodes.Length * 2);
        return ++_used;
    }

    private void Release(int i)
    {
        _nodes[i] = default;
        _nodes[i].Left = _free;
        _free = i;
    }

    // xorshift32: cheap, and the tree's balance needs no better randomness than this.
    private uint NextPriority()
    {
        uint x = _random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        return _random = x;
    }
}
