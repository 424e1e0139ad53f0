using System.Globalization;
using System.Numerics;
using Tumbrel.Engine;
using Tumbrel.Rooms;

namespace Tumbrel;

/// <summary>
/// The daily screen: the board of today's challenge (the UTC day of the device clock), its ten best places
/// with their head, name, score and whether the replay reproduces the score, the player's own place and best,
/// and "watch" on every entry. It reads the board each time it is shown; entries are checked off the main
/// thread and shown as "checking…" until their verdict comes; refused ones are left out.
/// </summary>
public sealed class DailyPanel : Panel
{
    public const string DateFormat = "yyyy-MM-dd";

    private const float NameSize = 28f;

    private static readonly Color OwnLine = Color.FromHex("#F5C542").WithAlpha(0.35f);

    public List<GameObject> ListRow = new();
    public List<Text> ListPlace = new();
    public List<Image> ListHead = new();
    public List<Text> ListName = new();
    public List<Text> ListScore = new();
    public List<Image> ListVerified = new();
    public List<Text> ListChecking = new();
    public List<Image> ListStripe = new();
    public Text? TextDate;
    public Text? TextStatus;
    public Text? TextOwn;

    /// <summary>Plays an entry's replay when "watch" is pressed: as a kept replay is watched, unless set otherwise.</summary>
    public Action<byte[]> Watch = DailyReplays.Watch;

    private readonly List<DailyEntry?> _shown = new();
    private DailyVerdicts? _verdicts;
    private DateOnly _day;
    private int _reading;
    private IReadOnlyList<DailyRow>? _top;
    private DailyRow? _own;
    private bool _ownRead;
    private string? _readError;

    /// <summary>The checks of this game's daily entries, shared with the player's own submissions.</summary>
    public DailyVerdicts Verdicts => _verdicts ??= new DailyVerdicts(
        GameServices.Current.DailyCheck ?? new NoReplayCheck(), GameObject.World.MainThread);

    /// <summary>Checks the entries with <paramref name="check"/> from now on (the screen's preview, whose replays are stand-ins).</summary>
    internal void CheckWith(IDailyEntryCheck check) => _verdicts = new DailyVerdicts(check, GameObject.World.MainThread);

    /// <summary>What the screen last made of the board.</summary>
    public DailyStanding? Standing { get; private set; }

    /// <summary>The day the board is of: the UTC date of the device clock.</summary>
    public DateOnly Today => DateOnly.FromDateTime(GameObject.World.Clock.Now.UtcDateTime);

    /// <summary>The player's id on the board: the online profile's.</summary>
    public static string PlayerId => ConnectUIHelper.ShareInstance?.Data.Id ?? "";

    /// <summary>
    /// The player's own game as the board keeps it: the online profile's id, name and head picture (a head
    /// the board could not show is the first one), with the game's score and replay.
    /// </summary>
    public static DailyEntry OwnEntry(int score, byte[] replay)
    {
        var profile = ConnectUIHelper.ShareInstance?.Data;
        var head = profile?.HeadIcon is >= 1 and <= DailyRules.MaxHead ? profile.HeadIcon : 1;
        return new DailyEntry(PlayerId, profile?.Name ?? "", head, score, replay);
    }

    /// <summary>
    /// Submits the player's own game of <paramref name="day"/>, once its replay reproduces its score; the
    /// screen, when shown, reads the board again after it.
    /// </summary>
    public void Submit(DateOnly day, DailyEntry entry, Action<DailySubmitted>? done = null)
    {
        if (GameServices.Current.DailyBoard is not { } board)
        {
            done?.Invoke(new DailySubmitted(DailySubmitOutcome.Failed, null, "this game has no daily board"));
            return;
        }
        Verdicts.Submit(board, day, entry, submitted =>
        {
            if (submitted.Outcome is not (DailySubmitOutcome.Best or DailySubmitOutcome.Kept))
            {
                Log.Write($"daily entry for {DailyRules.DayKey(day)} not on the board: {submitted.Error}");
            }
            if (IsShown)
            {
                Read();
            }
            done?.Invoke(submitted);
        });
    }

    protected override void OnShow()
    {
        Verdicts.Changed -= Refresh;
        Verdicts.Changed += Refresh;
        Read();
    }

    protected override void OnHide() => Verdicts.Changed -= Refresh;

    private void Read()
    {
        var day = Today;
        if (TextDate is not null)
        {
            TextDate.Content = ScreenKit.T("ui_daily_date", day.ToString(DateFormat, CultureInfo.InvariantCulture));
        }
        if (day != _day)
        {
            // Another day's board is another board: nothing of the last one stays on the screen.
            (_day, _top, _own, _ownRead, _readError) = (day, null, null, false, null);
            DailyReplays.PutBackKept(this, day);
        }
        Refresh();
        if (GameServices.Current.DailyBoard is not { } board)
        {
            (_top, _ownRead, _readError) = ([], true, "no board");
            Refresh();
            return;
        }
        // The lines read last stay until both answers of this read are in; a read overtaken by a newer one is dropped.
        var reading = ++_reading;
        DailyTop? top = null;
        DailyPlace? own = null;
        board.Top(day, DailyStanding.Read, answer =>
        {
            top = answer;
            Both();
        });
        board.Place(day, PlayerId, answer =>
        {
            own = answer;
            Both();
        });

        void Both()
        {
            if (top is null || own is null || reading != _reading)
            {
                return;
            }
            (_top, _own, _ownRead, _readError) = (top.Rows, own.Row, true, top.Error ?? own.Error);
            Refresh();
        }
    }

    private void Refresh()
    {
        var loaded = _top is not null && _ownRead;
        Standing = loaded ? DailyStanding.Of(_top!, _own, PlayerId, e => Verdicts.Of(_day, e)) : null;
        var lines = Standing?.Lines ?? [];
        _shown.Clear();
        for (var i = 0; i < ListRow.Count; i++)
        {
            var line = i < lines.Count ? lines[i] : null;
            _shown.Add(line?.Entry);
            ListRow[i].SetActive(line is not null);
            if (line is null)
            {
                continue;
            }
            ListPlace[i].Content = line.Place?.ToString(CultureInfo.InvariantCulture) ?? "…";
            ListHead[i].Sprite = ConnectUIHelper.ShareInstance?.GetHeadSprite(line.Entry.Head);
            Fit(ListName[i], line.Entry.Name.Length > 0 ? line.Entry.Name : "?");
            ListScore[i].Content = line.Entry.Score.ToString(CultureInfo.InvariantCulture);
            ListVerified[i].GameObject.SetActive(line.Verdict == DailyVerdictKind.Verified);
            ListChecking[i].GameObject.SetActive(line.Verdict == DailyVerdictKind.Checking);
            // The player's own line stands out; the others are shaded every other line.
            ListStripe[i].GameObject.SetActive(line.Own || i % 2 == 0);
            ListStripe[i].Color = line.Own ? OwnLine : ScreenStyle.Ink.WithAlpha(0.07f);
        }
        if (TextStatus is not null)
        {
            TextStatus.Content = _readError is not null ? ScreenKit.T("ui_daily_error")
                : !loaded ? ScreenKit.T("ui_daily_loading")
                : lines.Count == 0 && _top!.Count > 0 ? ScreenKit.T("ui_daily_unverified")
                : lines.Count == 0 ? ScreenKit.T("ui_daily_empty")
                : "";
            TextStatus.GameObject.SetActive(TextStatus.Content.Length > 0);
        }
        if (TextOwn is not null)
        {
            TextOwn.Content = OwnText(Standing, loaded);
        }
    }

    /// <summary>
    /// A name of up to 32 characters in the name's column: smaller letters for a long one, down to two thirds,
    /// and cut short with "…" beyond that, so it never runs into the score.
    /// </summary>
    private static void Fit(Text label, string name)
    {
        var width = label.RectTransform.Size.X;
        var size = NameSize * Math.Clamp(width / Math.Max(1f, Text.Measure(name, NameSize).X), 2f / 3, 1f);
        label.FontSize = size;
        var shown = name;
        while (shown.Length > 1 && Text.Measure(shown.Length == name.Length ? shown : shown + "…", size).X > width)
        {
            // Never between the two halves of a character outside the basic plane.
            shown = shown[..^(char.IsLowSurrogate(shown[^1]) && shown.Length > 2 ? 2 : 1)];
        }
        label.Content = shown.Length == name.Length ? shown : shown + "…";
    }

    private static string OwnText(DailyStanding? standing, bool loaded) => standing switch
    {
        _ when !loaded => "",
        { OwnVerdict: null } => ScreenKit.T("ui_daily_none"),
        { OwnVerdict: DailyVerdictKind.Refused } => ScreenKit.T("ui_daily_refused"),
        { OwnBest: { } best, OwnPlace: { } place } => ScreenKit.T("ui_daily_place", place) + "    " + ScreenKit.T("ui_daily_best", best),
        { OwnBest: { } best } => ScreenKit.T("ui_daily_best", best) + "    " + ScreenKit.T("ui_daily_checking"),
        _ => "",
    };

    /// <summary>Starts today's game from the board (the screen's main button).</summary>
    private void Play()
    {
        Hide();
        UIManager.ShareInstance?.OnClickDaily();
    }

    private void OnWatch(int line)
    {
        if (line >= _shown.Count || _shown[line] is not { } entry)
        {
            return;
        }
        Watch(entry.Replay);
    }

    public static DailyPanel Build(Transform parent, ScreenKit kit)
    {
        const float width = 680f;
        const float rowHeight = 58f;
        var inner = width - 2 * kit.Style.Padding;
        var soft = ScreenStyle.Ink.WithAlpha(0.7f);
        var builder = UiKit.Panel<DailyPanel>(parent, "DailyPanel", kit.Style).Width(width);
        var panel = builder.Panel;
        builder.Title(ScreenKit.T("ui_daily_title"))
            .Row("Date", 44, row =>
            {
                panel.TextDate = kit.Label(row.Transform, "TextDailyDate", Vector2.Zero, 30f, "", inner, soft);
            })
            .Row("Entries", rowHeight * DailyStanding.Shown, row =>
            {
                var top = row.SizeDelta.Y / 2;
                for (var i = 0; i < DailyStanding.Shown; i++)
                {
                    var at = i;
                    var line = UiKit.Rect(row.Transform, "DailyRow" + i, new Vector2(0, top - rowHeight * (i + 0.5f)), new Vector2(inner, rowHeight));
                    var stripe = kit.Picture(line.Transform, "Stripe", "sprite/ui/white", Vector2.Zero, new Vector2(inner, rowHeight - 4));
                    var x = -inner / 2;
                    var place = kit.Label(line.Transform, "TextDailyPlace" + i, new Vector2(x + 28, 0), 30f, "", 56, i == 0 ? Color.FromHex("#E08A12") : soft);
                    var head = UiKit.Picture(line.Transform, "Head", null, new Vector2(x + 84, 0), new Vector2(46, 46));
                    var name = kit.Label(line.Transform, "TextDailyName" + i, new Vector2(x + 120 + 110, 0), NameSize, "", 220);
                    name.Alignment = TextAnchor.MiddleLeft;
                    var score = kit.Label(line.Transform, "TextDailyScore" + i, new Vector2(inner / 2 - 175 - 60, 0), 30f, "", 120);
                    score.Alignment = TextAnchor.MiddleRight;
                    var verified = kit.Picture(line.Transform, "Verified", "sprite/ui/ready", new Vector2(inner / 2 - 110, 0), new Vector2(36, 36));
                    var checking = kit.Label(line.Transform, "TextDailyChecking" + i, new Vector2(inner / 2 - 112, 0), 20f, ScreenKit.T("ui_daily_checking"), 110, soft);
                    kit.IconButton(line.Transform, "BtnDailyWatch" + i, "sprite/ui/icon_play", new Vector2(inner / 2 - 36, 0), 50, ButtonKind.Secondary,
                        () => panel.OnWatch(at));
                    panel.ListRow.Add(line.GameObject);
                    panel.ListStripe.Add(stripe);
                    panel.ListPlace.Add(place);
                    panel.ListHead.Add(head);
                    panel.ListName.Add(name);
                    panel.ListScore.Add(score);
                    panel.ListVerified.Add(verified);
                    panel.ListChecking.Add(checking);
                }
                panel.TextStatus = kit.Label(row.Transform, "TextDailyStatus", Vector2.Zero, 30f, "", inner, soft);
            })
            .Row("Own", 56, row =>
            {
                panel.TextOwn = kit.Label(row.Transform, "TextDailyOwn", Vector2.Zero, 30f, "", inner);
            })
            .Button("BtnDailyPlay", ScreenKit.T("ui_daily_play"), ButtonKind.Main, p => p.Play(), out var play)
            .Button("BtnDailyBack", ScreenKit.T("ui_daily_back"), ButtonKind.Confirm, p => p.Hide())
            .CloseButton("BtnDailyClose");
        builder.Build();
        FitLabel(play);
        return panel;
    }

    /// <summary>Smaller letters for a label longer than its button, so it never runs past the button's edges.</summary>
    private static void FitLabel(Button button)
    {
        if (button.Label() is not { } label || button.GameObject.GetComponent<RectTransform>() is not { } rect)
        {
            return;
        }
        var room = rect.SizeDelta.X - 28;
        var wide = Text.Measure(label.Content, label.FontSize).X;
        if (wide > room)
        {
            label.FontSize *= room / wide;
        }
    }

    /// <summary>
    /// The check of a game with no replay player: nothing can be verified, so nothing is ranked, and every
    /// entry says why instead of standing unchecked.
    /// </summary>
    private sealed class NoReplayCheck : IDailyEntryCheck
    {
        public DailyCheck Check(DailyEntry entry, DateOnly day) => DailyCheck.Refused("this game cannot play replays back");
    }
}
