using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>
/// The practice game's pause, opened with Esc: the field stops while it is shown; resume or start a new
/// practice game. Esc again closes it.
/// </summary>
public sealed class PracticePause : Panel
{
    public Text? TextScore;

    public static PracticePause Build(Transform screens, UiStyle style) =>
        UiKit.Panel<PracticePause>(screens, "PracticePause", style)
            .StopsGameClock()
            .Title(ScreenKit.T("ui_paused"))
            .Text("TextScore", ScoreLine(0), out var score)
            .Button("BtnNewGame", ScreenKit.T("ui_new_game"), ButtonKind.Secondary, p => p.NewGame())
            .Button("BtnResume", ScreenKit.T("ui_resume"), ButtonKind.Confirm, p => p.Hide())
            .CloseButton()
            .Build()
            .With(score);

    protected override void OnShow()
    {
        if (TextScore is { } label && IGameManager.ShareInstance is { } gm)
        {
            label.Content = ScoreLine(gm.score);
        }
    }

    private static string ScoreLine(int score) => ScreenKit.T("ui_score") + " " + score;

    private PracticePause With(Text score)
    {
        TextScore = score;
        return this;
    }

    private void NewGame()
    {
        Hide();
        PracticeMode.ShareInstance?.RestartKey();
    }
}
