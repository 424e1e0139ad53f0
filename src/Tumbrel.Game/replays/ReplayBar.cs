using System.Globalization;
using System.Numerics;
using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>
/// The bar over a replay being watched: how far it has played, its speed or pause, the keys, and after T the words
/// that the player plays on from there. It sits on a canvas of its own above every screen and takes no pointer.
/// </summary>
public sealed class ReplayBar : Component
{
    private const float Width = 690f;
    private const float Height = 66f;

    /// <summary>The colour of the played part of the bar: the start screen's gold.</summary>
    public static readonly Color FillColour = Color.FromHex("#FFE27A");

    private Image? _fill;
    private Text? _state;
    private Text? _keys;

    /// <summary>Builds the bar in the current world.</summary>
    public static ReplayBar Build()
    {
        var canvas = UiKit.Canvas(null, "ReplayBar", ScreenStyle.CanvasSortOrder + 100);
        var bar = canvas.GameObject.AddComponent<ReplayBar>();
        // Under the tool bar and over the banner's strip: the score, the field and the tools stay in sight.
        var root = UiKit.Rect(canvas.Transform, "ReplayBarRoot", Vector2.Zero, new Vector2(750, Height));
        root.AnchorMin = new Vector2(0.5f, 0f);
        root.AnchorMax = new Vector2(0.5f, 0f);
        root.Pivot = new Vector2(0.5f, 0f);
        root.AnchoredPosition = new Vector2(0, 62);
        var back = UiKit.Picture(root.Transform, "ReplayBarBack", LoadConfigure.LoadAssetsFromLocalAssetBundle<Sprite>("sprite/ui/panel_dark"), Vector2.Zero, new Vector2(Width + 30, Height));
        back.Color = ScreenStyle.Backdrop.WithAlpha(0.92f);
        var track = UiKit.Picture(root.Transform, "ReplayBarTrack", null, new Vector2(0, -Height / 2 + 9), new Vector2(Width - 20, 8));
        track.Color = Color.White.WithAlpha(0.25f);
        bar._fill = UiKit.Picture(track.Transform, "ReplayBarFill", null, Vector2.Zero, new Vector2(Width - 20, 8));
        bar._fill.Color = FillColour;
        bar._fill.Type = ImageType.Filled;
        bar._fill.FillAmount = 0f;
        bar._state = UiKit.Label(root.Transform, "ReplayBarState", new Vector2(0, 14), 28f, "", Width);
        bar._state.Color = Color.White;
        bar._keys = UiKit.Label(root.Transform, "ReplayBarKeys", new Vector2(0, -9), 19f, ScreenKit.T("ui_replay_keys"), Width);
        bar._keys.Color = Color.White.WithAlpha(0.75f);
        return bar;
    }

    /// <summary>Shows <paramref name="played"/> of <paramref name="total"/> seconds at <paramref name="speed"/>× (0: paused).</summary>
    public void Show(double played, double total, int speed, bool takenOver)
    {
        if (_fill is null || _state is null || _keys is null)
        {
            return;
        }
        _fill.FillAmount = total <= 0 ? 1f : (float)Math.Clamp(played / total, 0, 1);
        var seconds = string.Format(CultureInfo.InvariantCulture, "{0:0}", played);
        var length = string.Format(CultureInfo.InvariantCulture, "{0:0}", total);
        string Bar(int x) => ScreenKit.T("ui_replay_bar").Replace("{0}", seconds, StringComparison.Ordinal)
            .Replace("{1}", length, StringComparison.Ordinal).Replace("{2}", x.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        _state.Content = takenOver ? ScreenKit.T("ui_replay_taken")
            : speed == 0 ? Bar(0) + "   " + ScreenKit.T("ui_replay_paused")
            : Bar(speed);
        _keys.GameObject.SetActive(!takenOver);
    }
}
