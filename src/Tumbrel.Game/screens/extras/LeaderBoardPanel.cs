/*
 * Lists the endless scores, today's daily result and the achievement dates in rows that are built
 * once and refilled on each show. Build creates the widgets with empty texts and stores them in
 * lists, where one index stands for the same row in each score list. OnShow then reads the game
 * center and writes into those widgets by index. It also refills _replays, which Watch reads when
 * a row's button is pressed. Build therefore has to add to the lists in row order, and a row's
 * replay is the one found at the latest show.
 */
using System.Globalization;
using System.Numerics;
using Tumbrel.Engine;
using Varrow;

namespace Tumbrel;

/// <summary>
/// The desktop's leaderboard screen, opened when the game center shows its board
/// (<see cref="IGameCenter.LeaderBoardRequested"/>): this player's best endless scores with the day and time each
/// was made, best first, and the two achievements with the moment each was first earned. It reads the board each
/// time it is shown.
/// </summary>
public sealed class LeaderBoardPanel : Panel
{
    /// <summary>
    /// HH is the 24-hour clock, MM the month and mm the minutes. FormatMoment pairs it with the
    /// invariant culture, so the player's locale cannot change the separators or the calendar.
    /// </summary>
    public const string DateFormat = "yyyy-MM-dd HH:mm";

    /// <summary>The achievements the screen lists, in order, with their pictures.</summary>
    public static readonly (string ID, string Picture)[] Achievements = [("Get15", "sprite/ui/15"), ("get20", "sprite/ui/20")];

    /// <summary>
    /// Build adds one entry per row to this list and to the rank, score and date lists. OnShow
    /// loops on this list's count and indexes the others with it, so a row missing from one of them
    /// would throw.
    /// </summary>
    public List<GameObject> ListScoreRow = new();
    public List<Text> ListRank = new();
    public List<Text> ListScore = new();
    public List<Text> ListDate = new();

    /// <summary>Each row's button that watches the game of its score, shown when that game's replay is kept.</summary>
    public List<Button> ListWatch = new();
    /// <summary>
    /// The replay file of each row, or null where there is none, in the same order as ListWatch.
    /// </summary>
    private readonly List<string?> _replays = new();
    public Text? TextNoScores;
    public List<Image> ListAchievementIcon = new();
    public List<Text> ListAchievementDate = new();

    /// <summary>Today's daily game on its own board: its best score, or that none was played yet.</summary>
    public Text? TextDaily;

    /// <summary>A moment of the board (Unix seconds) as the screen shows it, in the player's time zone.</summary>
    public static string FormatMoment(long unixSeconds) =>
        VXHelper.ConvertLongToDateTime(unixSeconds).ToString(DateFormat, CultureInfo.InvariantCulture);

    protected override void OnShow()
    {
        // Without a game center the score and achievement lists are empty, so the panel still
        // opens, with its empty texts.
        var center = IGameCenter.ShareInsctance;
        var scores = center?.GetScores(IGameCenter.EndlessBoardID) ?? [];
        for (var i = 0; i < ListScoreRow.Count; i++)
        {
            // With 3 scores, rows 0 to 2 are shown and the rest hidden. Scores beyond the last row
            // are not listed.
            var shown = i < scores.Count;
            ListScoreRow[i].SetActive(shown);
            if (!shown)
            {
                continue;
            }
            ListRank[i].Content = (i + 1).ToString(CultureInfo.InvariantCulture);
            ListScore[i].Content = scores[i].Value.ToString(CultureInfo.InvariantCulture);
            ListDate[i].Content = FormatMoment(scores[i].Time);
        }
        _replays.Clear();
        for (var i = 0; i < ListWatch.Count; i++)
        {
            // A null is stored too, so that later entries keep their row's index.
            var file = i < scores.Count ? ReplayIndex.FileOf(scores[i]) : null;
            _replays.Add(file);
            ListWatch[i].GameObject.SetActive(file is not null);
        }
        TextNoScores?.GameObject.SetActive(scores.Count == 0);
        if (TextDaily is not null)
        {
            // The first entry is shown as the day's best, which relies on the board being sorted
            // best first. The number of entries goes into the text's {1} in a separate step, since
            // T is passed only the score.
            var daily = center?.GetScores(DailyChallenge.BoardOf(DailyChallenge.Today)) ?? [];
            TextDaily.Content = daily.Count == 0 ? ScreenKit.T("ui_daily_local_none") : ScreenKit.T("ui_daily_today", daily[0].Value).Replace("{1}", daily.Count.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        }

        var earned = center?.GetAchievements() ?? [];
        for (var i = 0; i < Achievements.Length && i < ListAchievementDate.Count; i++)
        {
            // Matched by ID, so the order in which achievements were earned does not matter; null
            // means not earned yet.
            var got = earned.FirstOrDefault(a => a.ID == Achievements[i].ID);
            ListAchievementDate[i].Content = got is null ? ScreenKit.T("ui_not_yet") : FormatMoment(got.Time);
            ListAchievementDate[i].Color = ScreenStyle.Ink.WithAlpha(got is null ? 0.5f : 0.9f);
            // An achievement still to earn shows its picture faded.
            ListAchievementIcon[i].Color = Color.White.WithAlpha(got is null ? 0.35f : 1f);
        }
    }

    public static LeaderBoardPanel Build(Transform parent, ScreenKit kit)
    {
        const float width = 640f;
        const float rowHeight = 42f;
        // The width left for a line between the paddings of both sides.
        var inner = width - 2 * kit.Style.Padding;
        var soft = ScreenStyle.Ink.WithAlpha(0.7f);
        var builder = UiKit.Panel<LeaderBoardPanel>(parent, "LeaderBoardPanel", kit.Style).Width(width);
        var panel = builder.Panel;
        builder.Title(ScreenKit.T("ui_leaderboard"))
            .Row("ScoresTitle", 44, row => Section(kit, row, "sprite/ui/crown", ScreenKit.T("ui_best_scores"), soft))
            .Row("Scores", rowHeight * LocalGameCenter.ScoresPerBoard, row =>
            {
                var top = row.SizeDelta.Y / 2;
                for (var i = 0; i < LocalGameCenter.ScoresPerBoard; i++)
                {
                    // Positions count from the row's centre, so line i lies i + 0.5 line heights
                    // below the top edge: 21 for the first, 63 for the second.
                    var line = UiKit.Rect(row.Transform, "ScoreRow" + i, new Vector2(0, top - rowHeight * (i + 0.5f)), new Vector2(inner, rowHeight));
                    if (i % 2 == 0)
                    {
                        // Every other line is shaded, so a score reads across to its date.
                        var stripe = kit.Picture(line.Transform, "Stripe", "sprite/ui/white", Vector2.Zero, new Vector2(inner, rowHeight - 4));
                        stripe.Color = ScreenStyle.Ink.WithAlpha(0.07f);
                    }
                    var rank = kit.Label(line.Transform, "TextRank" + i, new Vector2(-inner / 2 + 36, 0), 30f, "", 64, i == 0 ? Color.FromHex("#E08A12") : soft);
                    // The box is placed by its centre: 80 from the left edge plus half of its 180
                    // width.
                    var score = kit.Label(line.Transform, "TextScore" + i, new Vector2(-inner / 2 + 80 + 90, 0), i == 0 ? 36f : 32f, "", 180);
                    score.Alignment = TextAnchor.MiddleLeft;
                    // The date ends 50 short of the right edge, which leaves room for the 38 wide
                    // watch button.
                    var date = kit.Label(line.Transform, "TextDate" + i, new Vector2(inner / 2 - 180, 0), 26f, "", 260, soft);
                    // A copy for each row: the lambda would otherwise share the loop's i, which
                    // has passed the last row by the time a button is pressed.
                    var index = i;
                    panel.ListWatch.Add(kit.IconButton(line.Transform, "BtnWatchScore" + i, "sprite/ui/icon_play", new Vector2(inner / 2 - 24, 0), 38, ButtonKind.Secondary, () => panel.Watch(index)));
                    date.Alignment = TextAnchor.MiddleRight;
                    panel.ListScoreRow.Add(line.GameObject);
                    panel.ListRank.Add(rank);
                    panel.ListScore.Add(score);
                    panel.ListDate.Add(date);
                }
                // Lies over the middle of the score rows; OnShow shows it only when those are all
                // hidden.
                panel.TextNoScores = kit.Label(row.Transform, "TextNoScores", Vector2.Zero, 32f, ScreenKit.T("ui_no_scores"), inner, soft);
            })
            .Row("DailyTitle", 44, row => Section(kit, row, "sprite/ui/cup", ScreenKit.T("ui_daily"), soft))
            .Row("Daily", 44, row => panel.TextDaily = kit.Label(row.Transform, "TextDaily", Vector2.Zero, 28f, "", inner, soft))
            .Row("AchievementsTitle", 44, row => Section(kit, row, "sprite/ui/star", ScreenKit.T("ui_achievements"), soft))
            .Row("Achievements", 72 * Achievements.Length, row =>
            {
                var top = row.SizeDelta.Y / 2;
                for (var i = 0; i < Achievements.Length; i++)
                {
                    var (id, picture) = Achievements[i];
                    var line = UiKit.Rect(row.Transform, "Achievement_" + id, new Vector2(0, top - 72 * (i + 0.5f)), new Vector2(inner, 72));
                    panel.ListAchievementIcon.Add(kit.Picture(line.Transform, "Icon", picture, new Vector2(-inner / 2 + 36, 0), new Vector2(64, 64)));
                    // The name's text key is built from the ID, so an achievement added to the
                    // table needs a matching text.
                    var name = kit.Label(line.Transform, "TextName", new Vector2(-inner / 2 + 84 + 110, 0), 34f, ScreenKit.T("ui_achievement_" + id), 220);
                    name.Alignment = TextAnchor.MiddleLeft;
                    var date = kit.Label(line.Transform, "TextAchievementDate", new Vector2(inner / 2 - 130, 0), 26f, "", 260, soft);
                    date.Alignment = TextAnchor.MiddleRight;
                    panel.ListAchievementDate.Add(date);
                }
            })
            .Button("BtnLeaderBoardOk", ScreenKit.T("ui_close"), ButtonKind.Confirm, p => p.Hide())
            .CloseButton("BtnLeaderBoardClose");
        builder.Build();
        return panel;
    }

    private void Watch(int row)
    {
        // A row outside the list or without a replay does nothing.
        if (row < _replays.Count && _replays[row] is { } file)
        {
            ReplayRecorder.Current?.Watch(file);
        }
    }

    private static void Section(ScreenKit kit, RectTransform row, string icon, string title, Color color)
    {
        kit.Picture(row.Transform, "Icon", icon, new Vector2(-row.SizeDelta.X / 2 + 22, 0), new Vector2(40, 40));
        // Moved 30 right and made 60 narrower, the label starts 60 from the left edge, clear of
        // the icon that ends at 42, and still reaches the right edge.
        var label = kit.Label(row.Transform, "Label", new Vector2(30, 0), 32f, title, row.SizeDelta.X - 60, color);
        label.Alignment = TextAnchor.MiddleLeft;
    }
}
