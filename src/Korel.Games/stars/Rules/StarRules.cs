namespace Korel.Games.Stars.Rules;

/// <summary>
/// The board rules over a plain list of stars. The list is the board: no grid is kept, every search scans the
/// list in order, and that order decides the discovery order of a group.
/// </summary>
public static class StarRules
{
    public const int Rows = 10;
    public const int Columns = 10;
    public const int ColourCount = 5;
    /// <summary>The cell size the movement steps use.</summary>
    public const int Cell = 74;

    /// <summary>Centre of a cell in board units from the board's lower-left corner.</summary>
    public static GridPoint CellCentre(int row, int column, int starWidth = Cell) =>
        new(starWidth / 2 + starWidth * column, starWidth / 2 + starWidth * row);

    /// <summary>Creates a full board bottom row first, left to right, one colour draw per star.</summary>
    public static void Generate<T>(List<T> stars, Func<int> drawColour, Func<int, int, StarType, T> create,
        int rows = Rows, int columns = Columns)
    {
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
                stars.Add(create(r, c, (StarType)drawColour()));
    }

    public static bool AreNeighbours(IStarCell a, IStarCell b) =>
        (a.Column == b.Column && (a.Row == b.Row + 1 || a.Row == b.Row - 1)) ||
        (a.Row == b.Row && (a.Column == b.Column + 1 || a.Column == b.Column - 1));

    /// <summary>
    /// Appends the same-coloured region around <paramref name="star"/> to <paramref name="group"/>, depth first.
    /// The pressed star is not added up front: a lone star leaves the group empty.
    /// </summary>
    public static void FindTheSameStars<T>(IReadOnlyList<T> stars, T star, List<T> group) where T : class, IStarCell
    {
        for (int i = 0; i < stars.Count; i++)
        {
            var s = stars[i];
            if (s.starType != star.starType || !AreNeighbours(s, star) || Contains(group, s)) continue;
            group.Add(s);
            FindTheSameStars(stars, s, group);
        }
    }

    /// <summary>True when no star has a same-coloured neighbour; otherwise the group holds the first group found.</summary>
    public static bool CheckLevelIsOver<T>(IReadOnlyList<T> stars, List<T> group) where T : class, IStarCell
    {
        for (int i = 0; i < stars.Count; i++)
        {
            group.Clear();
            FindTheSameStars(stars, stars[i], group);
            if (group.Count > 0) return false;
        }
        return true;
    }

    /// <summary>
    /// Removes <paramref name="group"/> from the board and sets every remaining star's fall and shift.
    /// <paramref name="falling"/> receives the stars that fall, <paramref name="shifting"/> those that shift,
    /// each once. Cells are not yet changed: <see cref="ApplyFall"/> and <see cref="ApplyShift"/> do that.
    /// </summary>
    public static void Remove<T>(List<T> stars, IReadOnlyList<T> group, List<T> falling, List<T> shifting)
        where T : class, IStarCell
    {
        for (int i = 0; i < group.Count; i++) stars.Remove(group[i]);

        for (int g = 0; g < group.Count; g++)
        {
            var gone = group[g];
            for (int i = 0; i < stars.Count; i++)
            {
                var s = stars[i];
                if (s.Column != gone.Column || s.Row <= gone.Row) continue;
                s.moveDownCount++;
                if (!Contains(falling, s)) falling.Add(s);
            }
        }

        Span<int> shift = stackalloc int[Columns];
        Span<bool> occupied = stackalloc bool[Columns];
        for (int i = 0; i < stars.Count; i++)
        {
            int c = stars[i].Column;
            if (c >= 0 && c < Columns) occupied[c] = true;
        }
        for (int e = 0; e < Columns; e++)
        {
            if (occupied[e]) continue;
            for (int k = e + 1; k < Columns; k++)
                if (occupied[k]) shift[k]++;
        }
        for (int i = 0; i < stars.Count; i++)
        {
            var s = stars[i];
            int c = s.Column;
            if (c < 0 || c >= Columns || shift[c] == 0) continue;
            s.moveLeftCount = shift[c];
            shifting.Add(s);
        }
    }

    public static void ApplyFall(IStarCell s)
    {
        s.Row -= s.moveDownCount;
        s.moveDownCount = 0;
    }

    public static void ApplyShift(IStarCell s)
    {
        s.Column -= s.moveLeftCount;
        s.moveLeftCount = 0;
    }

    private static bool Contains<T>(List<T> list, T item) where T : class
    {
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], item)) return true;
        return false;
    }
}
