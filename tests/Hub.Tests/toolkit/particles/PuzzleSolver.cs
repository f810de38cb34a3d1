namespace Hub.Tests.Toolkit.Particles;

/// <summary>
/// The shortest way to solve the puzzle sub app's board: breadth first over its 9!/2 reachable
/// boards. A board lists the tile number in each cell (0 the gap), left to right and top to bottom;
/// the goal is 1..8 with the gap last. The answer is the cells to click, in order.
/// </summary>
public static class PuzzleSolver
{
    public static List<(int Col, int Row)> Clicks(int[] board)
    {
        if (board.Length != 9) throw new ArgumentException("a board has nine cells", nameof(board));
        const long goal = 0x087654321; // cell i holds tile i + 1, the gap (0) in cell 8, four bits a cell
        var from = new Dictionary<long, (long Before, int Cell)> { [Pack(board)] = (-1, -1) };
        var queue = new Queue<long>();
        queue.Enqueue(Pack(board));
        while (queue.Count > 0)
        {
            long state = queue.Dequeue();
            if (state == goal) return Path(from, state);
            int gap = 0;
            while (Cell(state, gap) != 0) gap++;
            foreach (int next in Neighbours(gap))
            {
                // The tile in the neighbouring cell slides into the gap.
                long moved = state & ~(0xFL << (4 * next)) | ((long)Cell(state, next) << (4 * gap));
                if (from.TryAdd(moved, (state, next))) queue.Enqueue(moved);
            }
        }
        throw new ArgumentException("this board cannot be solved", nameof(board));
    }

    static List<(int, int)> Path(Dictionary<long, (long Before, int Cell)> from, long state)
    {
        var clicks = new List<(int, int)>();
        for (var step = from[state]; step.Cell >= 0; step = from[step.Before]) clicks.Add((step.Cell % 3, step.Cell / 3));
        clicks.Reverse();
        return clicks;
    }

    static IEnumerable<int> Neighbours(int cell)
    {
        int col = cell % 3, row = cell / 3;
        if (col > 0) yield return cell - 1;
        if (col < 2) yield return cell + 1;
        if (row > 0) yield return cell - 3;
        if (row < 2) yield return cell + 3;
    }

    static int Cell(long state, int i) => (int)(state >> (4 * i)) & 0xF;

    static long Pack(int[] board)
    {
        long s = 0;
        for (int i = 0; i < 9; i++) s |= (long)board[i] << (4 * i);
        return s;
    }
}
