using System.Text;
using Tumbrel.Engine;
using Tumbrel.Rooms;

namespace Tumbrel;

/// <summary>
/// Developers: the daily screen with a board to show. Other players' games of today go onto the day's board as
/// their devices would put them there, the player's own through the screen's checked submission, and the screen
/// opens. Their replays are stand-ins that the preview's own check reads: most reproduce their score, one was
/// raised and is left out, and one takes its time, so its line stays "checking…". A server's board
/// (--online) is shown as it is: nothing is put on a board other players see.
/// </summary>
internal static class DailyPreview
{
    private static readonly (string Id, string Name, int Head, int Score, Stand Stand)[] Others =
    [
        ("preview01", "Mira", 5, 18420, Stand.Reproduces), ("preview02", "小龙", 12, 15310, Stand.Reproduces),
        ("preview03", "Jonas", 3, 12980, Stand.Reproduces), ("preview04", "Cheat", 9, 99999, Stand.Raised),
        ("preview05", "阿杰", 8, 11250, Stand.Slow), ("preview06", "Ola", 14, 9870, Stand.Reproduces),
        ("preview07", "Samantha Featherstonehaugh-Smith", 20, 7600, Stand.Reproduces), ("preview08", "Lin", 2, 5120, Stand.Reproduces),
    ];

    private enum Stand
    {
        Reproduces,
        Raised,
        Slow,
    }

    public static IEnumerator<object?> Run(UIManager ui)
    {
        if (ui.UDailyPanel is not { } panel || GameServices.Current.DailyBoard is not { } board)
        {
            Log.Write("screen preview: the game has no daily screen or board");
            yield break;
        }
        if (board is not EmbeddedDailyBoard)
        {
            // A server's board is shared by every player: the preview shows it as it is and puts nothing on it.
            Log.Write("screen preview: " + PreviewScreen.Daily + " (the server's board, as it is)");
            ui.ShowDailyPanel();
            yield break;
        }
        panel.CheckWith(new PreviewCheck());
        var day = panel.Today;
        var answers = 0;
        foreach (var (id, name, head, score, stand) in Others)
        {
            board.Submit(day, new DailyEntry(id, name, head, score, Replay(stand, score)), _ => answers++);
        }
        var own = DailyPanel.OwnEntry(8450, Replay(Stand.Reproduces, 8450));
        panel.Submit(day, own.Name.Length > 0 ? own : own with { Name = "Tumbrel" }, _ => answers++);
        while (answers < Others.Length + 1)
        {
            yield return null;
        }
        Log.Write("screen preview: " + PreviewScreen.Daily);
        ui.ShowDailyPanel();
    }

    private static byte[] Replay(Stand stand, int score) =>
        Encoding.ASCII.GetBytes($"preview {stand} {(stand == Stand.Raised ? score / 20 : score)}");

    /// <summary>Reads the stand-in replays: the score they "reproduce", slowly for the slow one.</summary>
    private sealed class PreviewCheck : IDailyEntryCheck
    {
        public DailyCheck Check(DailyEntry entry, DateOnly day)
        {
            var words = Encoding.ASCII.GetString(entry.Replay).Split(' ');
            if (words is not ["preview", var stand, var score] || !int.TryParse(score, out var reproduced))
            {
                return DailyCheck.Refused("not a preview replay");
            }
            if (stand == nameof(Stand.Slow))
            {
                Thread.Sleep(TimeSpan.FromMinutes(1));
            }
            return DailyCheck.Reproduces(reproduced);
        }
    }
}
