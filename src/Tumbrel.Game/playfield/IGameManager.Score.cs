using System.Numerics;
using Tumbrel.Engine;
using Varrow;

namespace Tumbrel;

public sealed partial class IGameManager
{
    public int score;

    /// <summary>Largest value made so far in this game; the spawner picks values and its table row by it.</summary>
    public int MaxValue = 5;

    public int number20;

    /// <summary>The 15 screen has been scheduled in this game.</summary>
    private bool restWith15;

    public bool Show15 = true;

    private GameModeType gameModeType = GameModeType.Level;

    /// <summary>Score that wins the running level.</summary>
    private int levelNeedScore;

    /// <summary>An online game is running: score changes go to the room.</summary>
    public bool flag_Connect;

    public Text? TextScore;
    public Text? TextLevelProgress;
    public Image? ImageLevelBar;
    public Text? Text20;
    public GameObject? Object20;
    public ParticleEffect? PS20;
    public GameObject? FingerRoot;
    public List<Color> ListColor20 = new();
    public IScoreTipsManager? ScoreTipsManager;

    /// <summary>The wave's front: a soft ring that spreads from the 20 as its rings of cells light up (hidden between waves).</summary>
    public SpriteRenderer? WaveRing;

    /// <summary>The level display (progress label and bar), shown only while a level game runs.</summary>
    public GameObject? LevelUIRoot;

    /// <summary>
    /// Sets how merges are scored in the game that starts: a level is won at <paramref name="needScore"/> and shows
    /// its progress; endless games have no target and show no level display.
    /// </summary>
    public void SetScoreMode(GameModeType mode, int needScore)
    {
        gameModeType = mode;
        levelNeedScore = needScore;
        LevelUIRoot?.SetActive(mode == GameModeType.Level);
        if (mode == GameModeType.Level)
        {
            ShowLevelProgress();
        }
    }

    // The controller is in level mode before any game has set a mode, with no target yet; a merge then
    // must not count as a won level (which would also swallow its milestones).
    private bool LevelRuns => gameModeType == GameModeType.Level && levelNeedScore > 0;

    private void ShowLevelProgress()
    {
        if (TextLevelProgress is not null)
        {
            TextLevelProgress.Content = score + "/" + levelNeedScore;
        }
        if (ImageLevelBar is not null)
        {
            ImageLevelBar.FillAmount = levelNeedScore > 0 ? Math.Min(score / (float)levelNeedScore, 1f) : 1f;
        }
    }

    /// <summary>A merge produced <paramref name="v"/> on <paramref name="grid"/>: score, level progress and milestones.</summary>
    public void SetMaxValue(int v, Grid grid)
    {
        if (v > MaxValue)
        {
            MaxValue = v;
        }
        score += v;
        ScorePulse();
        if (LevelRuns)
        {
            ShowLevelProgress();
            if (score >= levelNeedScore)
            {
                RaiseLevelWon();
                ShowScore();
                return;
            }
        }
        if (v == 15)
        {
            if (!restWith15 && Show15)
            {
                restWith15 = true;
                World.Current.Tweens.Sequence().AppendInterval(1f).AppendCallback(ShowPanel15).SetTarget(this);
            }
        }
        else if (v == 20)
        {
            Score20Animation(grid);
        }
        ShowScore();
        if (flag_Connect)
        {
            SendScoreToRoom(score);
        }
    }

    /// <summary>The level is won: the game's mode stops drags and rows and shows the win screen.</summary>
    public event Action? LevelWon;

    /// <summary>The milestone screen, showing the 15 or the 20 picture by <see cref="MaxValue"/>.</summary>
    public event Action? MilestoneReached;

    /// <summary>An online game's new score, for the in-game panel and the room.</summary>
    public event Action<int>? ScoreSent;

    private void RaiseLevelWon() => Raise(LevelWon, "no level mode listens: the level win goes unseen");

    private void ShowPanel15() => Raise(MilestoneReached, "no milestone screen: milestone " + MaxValue + " goes unseen");

    private void SendScoreToRoom(int newScore)
    {
        if (ScoreSent is null)
        {
            Log.Write("no room listens: score " + newScore + " stays on this device");
            return;
        }
        ScoreSent(newScore);
    }

    // A hook nobody listens to yet is logged and skipped, so a missing screen shows in the log, not as a hang.
    private static void Raise(Action? hook, string whenMissing)
    {
        if (hook is null)
        {
            Log.Write(whenMissing);
            return;
        }
        hook();
    }

    /// <summary>
    /// Extra points at <paramref name="pos"/> (a dot weakened or used). The label keeps its number until the
    /// next merge rewrites it, and the points reach the room with that merge too.
    /// </summary>
    public void AddScoreAndShowText(Vector3 pos, int value)
    {
        score += value;
        ScoreTipsManager?.ShowText(pos + new Vector3(0f, 0.5f, 0f), value);
        ScorePulse();
    }

    /// <summary>The 20 celebration: bonus, counter, the wave over the field, then the milestone screen.</summary>
    public void Score20Animation(Grid grid)
    {
        flag_20 = true;
        var p = grid.Transform.Position;
        var cell = CellOf(grid);
        number20++;
        score += 500;
        ScorePulse();
        FingerRoot?.SetActive(true);
        var tile = grid.Transform;
        World.Current.Tweens.Sequence()
            .AppendInterval(0.5f)
            .Append(tile.ScaleTo(1.2f, 0.25f))
            .Append(tile.ScaleTo(0f, 0.15f))
            .AppendCallback(() => Burst20(grid.IsAlive() ? CellOf(grid) : cell, p))
            .AppendInterval(1.5f)
            .AppendCallback(() =>
            {
                ShowPanel15();
                UpdateMove();
                flag_20 = false;
            })
            .SetTarget(this);
    }

    private RowCol CellOf(Grid grid)
    {
        if (grid.board is { } b)
        {
            return new RowCol(b._row, b._col);
        }
        var pos = FieldPos(grid);
        return new RowCol(NearestRow(pos.Y), NearestCol(pos.X));
    }

    private void Burst20(RowCol cell, Vector3 p)
    {
        Sfx20(cell.Row, cell.Col);
        VXAudio.Instance?.Play("win", false, 0.75f, 1f);
        ScoreTipsManager?.ShowText(p + new Vector3(0f, 0.5f, 0f), 100);
        if (Object20 is not null)
        {
            var icon = Object20.Transform;
            var seq = World.Current.Tweens.Sequence()
                .Append(icon.ScaleTo(1.25f, 0.25f))
                .Join(icon.RotateBy(10f, 0.25f))
                .Append(icon.RotateBy(-20f, 0.15f))
                .Append(icon.RotateBy(20f, 0.15f))
                .Append(icon.RotateBy(-20f, 0.15f))
                .Append(icon.RotateBy(10f, 0.1f))
                .AppendCallback(ShowNumber20)
                .Append(icon.ScaleTo(1f, 0.15f).SetEase(Ease.InSine));
            if (Text20 is not null)
            {
                seq.Join(Text20.Transform.ScaleTo(1.25f, 0.25f))
                    .Append(Text20.Transform.ScaleTo(1f, 0.15f));
            }
            seq.SetTarget(icon);
        }
        else
        {
            ShowNumber20();
        }
        if (PS20 is not null)
        {
            PS20.GameObject.SetActive(true);
            PS20.Play();
        }
    }

    private void ShowNumber20()
    {
        if (Text20 is not null)
        {
            Text20.Content = number20.ToString();
        }
    }

    /// <summary>The coloured wave from (row, col): ring by ring every cell lights up and about half lose their tile.</summary>
    public void Sfx20(int row, int col)
    {
        var random = World.Current.Random;
        var color = ListColor20.Count > 0 ? ListColor20[random.Range(0, ListColor20.Count)] : Color.White;
        for (var i = 0; i < Row; i++)
        {
            for (var j = 0; j < Col; j++)
            {
                var d = Math.Max(Math.Abs(i - row), Math.Abs(j - col));
                var delete = (i == row && j == col) || random.Range(0, 100) < 50;
                GetBoard(i, j)?.Show20Effect(d * 0.1f, color, delete);
            }
        }
        SpreadWaveRing(row, col, color);
    }

    // The cells light up ring by ring, 0.1 s apart, each over 0.1 s; the ring's front grows at the same pace,
    // one cell pitch every 0.1 s, so it passes each ring of cells as that ring lights up.
    private void SpreadWaveRing(int row, int col, Color color)
    {
        if (WaveRing is not { } ring)
        {
            return;
        }
        var rings = Math.Max(Math.Max(row, Row - 1 - row), Math.Max(col, Col - 1 - col)) + 1;
        var t = ring.Transform;
        var tweens = World.Current.Tweens;
        tweens.Kill(t);
        tweens.Kill(ring);
        t.LocalPosition = GetPos(row, col);
        t.LocalScale = Vector3.Zero;
        ring.Color = color.WithAlpha(WaveRingAlpha);
        ring.GameObject.SetActive(true);
        var diameter = 2f * (rings + 0.5f) * IntervalGrid * WaveRingReach;
        var spread = rings * 0.1f;
        tweens.Sequence()
            .Append(t.ScaleTo(diameter, spread).SetEase(Ease.Linear))
            .Insert(spread * 0.3f, ring.FadeTo(0f, spread * 0.7f + 0.15f).SetEase(Ease.InSine))
            .AppendCallback(() => ring.GameObject.SetActive(false))
            .SetTarget(ring);
    }

    // The ring picture's soft band lies inside its square; this stretches it so the band, not the square's
    // edge, reaches the last ring of cells.
    private const float WaveRingReach = 1.15f;

    // The picture's faint glow runs out to its square's edges: the ring starts this light and fades as it
    // grows, so that square never shows.
    private const float WaveRingAlpha = 0.7f;

    /// <summary>How many tiles on the field count as instances of the spawn entry <paramref name="pObject"/>.</summary>
    public int CalcValue(PObjectP pObject)
    {
        var count = 0;
        foreach (var group in ListGroup)
        {
            if (!Exists(group))
            {
                continue;
            }
            foreach (var tile in group.ListGrid)
            {
                if (tile.IsAlive() && tile.IsTargetGrid(pObject))
                {
                    count++;
                }
            }
        }
        return count;
    }

    private void ShowScore()
    {
        if (TextScore is not null)
        {
            TextScore.Content = score.ToString();
        }
    }

    private void ScorePulse()
    {
        if (TextScore is null)
        {
            return;
        }
        var label = TextScore.Transform;
        var tweens = World.Current.Tweens;
        tweens.Kill(label);
        tweens.Sequence()
            .Append(label.ScaleTo(1.2f, 0.15f).SetEase(Ease.InOutSine))
            .Append(label.ScaleTo(0.9f, 0.15f).SetEase(Ease.InOutSine))
            .Append(label.ScaleTo(1f, 0.1f).SetEase(Ease.InOutSine))
            .SetTarget(label);
    }
}
