using System.Numerics;
using System.Text;
using Tumbrel.Engine;

namespace Tumbrel.Testing;

/// <summary>A bot that plays through the pointer, as a player's mouse does (so a recorder hears it), and a way to compare fields.</summary>
public static class ReplayPlay
{
    /// <summary>
    /// Drags a resting group to a random column through the world's pointer: press, two moves, release, a frame
    /// each; it stops after a frame in which <paramref name="stop"/> became true.
    /// </summary>
    public static void DragThroughPointer(World world, IGameManager gm, Random bot, Func<bool>? stop = null)
    {
        var groups = gm.ListGroup.Where(g => g.IsAlive() && !g.flag_Falling).ToList();
        if (groups.Count == 0 || Camera.Main is not { } camera)
        {
            world.Tick(HeadlessGame.FrameSeconds);
            return;
        }
        var group = groups[bot.Next(groups.Count)];
        var space = gm.BoardParent;
        var start = space.InverseTransformPoint(group.ListGrid[0].Transform.Position);
        var target = gm.GetPos(bot.Next(gm.Row), bot.Next(gm.Col)) with { Y = start.Y + bot.Next(3) };
        Vector2 Screen(Vector3 p) => camera.WorldToScreen(space.TransformPoint(p));
        world.Pointer.Press(Screen(start));
        if (stop?.Invoke() == true)
        {
            return;
        }
        world.Pointer.Move(Screen(Vector3.Lerp(start, target, 0.5f)));
        world.Tick(HeadlessGame.FrameSeconds);
        if (stop?.Invoke() == true)
        {
            return;
        }
        world.Pointer.Move(Screen(target));
        world.Tick(HeadlessGame.FrameSeconds);
        if (stop?.Invoke() == true)
        {
            return;
        }
        world.Pointer.Release(Screen(target));
        world.Tick(HeadlessGame.FrameSeconds);
    }

    /// <summary>Every cell of the field: the kind and value of the tile resting there and the tiles of its group.</summary>
    public static string Describe(IGameManager gm)
    {
        var s = new StringBuilder();
        for (var r = 0; r < gm.Row; r++)
        {
            for (var c = 0; c < gm.Col; c++)
            {
                if (gm.GetBoard(r, c) is { } b && !b.IsEmpty() && b._Grid is { } t)
                {
                    s.Append(t.gridType).Append(':').Append(t.Value).Append('/').Append(t.group?.ListGrid.Count ?? 0);
                }
                s.Append(c + 1 < gm.Col ? ' ' : '\n');
            }
        }
        return s.ToString();
    }
}
