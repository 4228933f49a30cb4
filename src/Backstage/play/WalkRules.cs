using Backstage.Engine;
using Backstage.GameState;

namespace Backstage.Play;

/// <summary>
/// The walk of the season's main idol across the board, without drawing: where it may go next,
/// and a walker that moves it tile by tile as frame time passes, waits at a fork for the
/// player's pick, and reports the tile it ends on.
/// </summary>
public static class WalkRules
{
    /// <summary>The four diagonal neighbours in the order the walk looks at them.</summary>
    public static readonly (int dx, int dy)[] Diagonals = { (1, -1), (-1, -1), (1, 1), (-1, 1) };

    /// <summary>
    /// The tiles open from <paramref name="cur"/>, having come from <paramref name="old"/>: the
    /// diagonal neighbours that are board tiles, in board order, never the tile just left. A
    /// forced-path tile among them is taken alone (the last one met when there are several).
    /// </summary>
    public static List<(int x, int y)> GetNextTile((int x, int y) cur, (int x, int y) old, IReadOnlyList<EventObject> events,
        Func<int, int, bool> isForced)
    {
        var result = new List<(int x, int y)>();
        (int x, int y)? forced = null;
        foreach (var ev in events)
        {
            if (ev.positionX == old.x && ev.positionY == old.y) continue;
            foreach (var (dx, dy) in Diagonals)
            {
                var c = (x: cur.x + dx, y: cur.y + dy);
                if (c.x != ev.positionX || c.y != ev.positionY) continue;
                if (isForced(c.x, c.y)) forced = c;
                else if (forced == null) result.Add(c);
            }
        }
        if (forced != null) return new List<(int x, int y)> { forced.Value };
        return result;
    }
}

/// <summary>What the walker asks of the board it walks on.</summary>
public interface IWalkBoard
{
    /// <summary>The open tiles from a tile, having come from another.</summary>
    List<(int x, int y)> NextTiles((int x, int y) cur, (int x, int y) old);

    /// <summary>The world position of a tile.</summary>
    Vector3 WorldOf(int x, int y);
}

/// <summary>
/// One walk: steps left, the tile the idol stands on and the one it came from, the tile it moves
/// to, and the tiles offered at a fork. <see cref="Step"/> advances it by frame time. A walk only
/// goes on while steps remain; when they are used up or no tile is open it ends and says where.
/// </summary>
public sealed class BoardWalker
{
    public enum Phase { Idle, Moving, Waiting, Ended }

    public int moveNum;
    public bool ismove;
    public (int x, int y) targetPos;
    public float speedMove = 6f;
    public (int x, int y) pos_cur;
    public (int x, int y) oldPos = (-1, -1);
    /// <summary>The idol's world position.</summary>
    public Vector3 position;
    public readonly List<(int x, int y)> offered = new();
    public Phase phase = Phase.Idle;

    /// <summary>A step was taken (the idol arrived on a tile).</summary>
    public event Action? Arrived;
    /// <summary>The walk starts moving towards a tile (after a pick too): the idol turns and walks.</summary>
    public event Action? MoveStarted;
    /// <summary>The walk waits at a fork with these tiles offered.</summary>
    public event Action<IReadOnlyList<(int x, int y)>>? Fork;
    /// <summary>The walk ended on pos_cur, having come from oldPos.</summary>
    public event Action? Ended;

    private readonly IWalkBoard _board;

    public BoardWalker(IWalkBoard board) { _board = board; }

    public bool IsRunning => phase == Phase.Moving || phase == Phase.Waiting;

    /// <summary>Puts the idol on a tile, the walk idle.</summary>
    public void Place((int x, int y) cur, (int x, int y) old)
    {
        pos_cur = cur;
        oldPos = old;
        targetPos = cur;
        ismove = false;
        moveNum = 0;
        offered.Clear();
        phase = Phase.Idle;
        position = _board.WorldOf(cur.x, cur.y);
    }

    /// <summary>The next step of a walk with <paramref name="movePoint"/> steps left.</summary>
    public void MoveIdol(int movePoint)
    {
        moveNum = movePoint;
        ismove = false;
        offered.Clear();
        if (moveNum <= 0)
        {
            End();
            return;
        }
        var next = _board.NextTiles(pos_cur, oldPos);
        if (next.Count == 1)
        {
            BeginMove(next[0]);
        }
        else if (next.Count > 1)
        {
            offered.AddRange(next);
            phase = Phase.Waiting;
            Fork?.Invoke(offered);
        }
        else
        {
            Log.Info("종료시점");
            End();
        }
    }

    /// <summary>The player's pick at a fork: true when it was one of the offered tiles.</summary>
    public bool Pick((int x, int y) tile)
    {
        if (phase != Phase.Waiting || !offered.Contains(tile)) return false;
        offered.Clear();
        BeginMove(tile);
        return true;
    }

    private void BeginMove((int x, int y) tile)
    {
        targetPos = tile;
        ismove = true;
        phase = Phase.Moving;
        MoveStarted?.Invoke();
    }

    /// <summary>Moves the idol by one frame's time (a long frame reaches the target, never passes it).</summary>
    public void Step(float dt)
    {
        if (!ismove) return;
        var target = _board.WorldOf(targetPos.x, targetPos.y);
        float d = Vector3.Distance(position, target);
        if (d < 0.02f)
        {
            position = target;
            oldPos = pos_cur;
            pos_cur = targetPos;
            moveNum -= 1;
            Arrived?.Invoke();
            if (moveNum > 0)
            {
                MoveIdol(moveNum);
            }
            else
            {
                ismove = false;
                End();
            }
            return;
        }
        float f = Math.Clamp(speedMove * dt, 0f, 1f);
        position = Vector3.Lerp(position, target, f);
    }

    private void End()
    {
        ismove = false;
        moveNum = 0;
        offered.Clear();
        phase = Phase.Ended;
        Ended?.Invoke();
    }

    /// <summary>Drops a running walk without ending it (the board is being rebuilt under it).</summary>
    public void Abort()
    {
        ismove = false;
        moveNum = 0;
        offered.Clear();
        phase = Phase.Idle;
    }
}
