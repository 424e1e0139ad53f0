// Stand-ins for the pinned sprite, camera, pointer, audio and table API that has not reached this branch yet,
// so the field builds and its rules run headless. Delete this file when those land: the real types replace them.
using System.Numerics;
namespace Tumbrel.Engine
{
    public static class TweenShim
    {
        public static Tween FadeTo(this SpriteRenderer r, float a, float d) => World.Current.Tweens.To(r, () => r.Color.A, v => r.Color = r.Color.WithAlpha(v), a, d);
    }
    public sealed class SpriteRenderer : Component { public Sprite? Sprite; public Color Color = Color.White; public int SortingOrder; public Vector2? Size; }
    public sealed class BoxHitShape : Component { public Vector2 Size; public Vector2 Offset; }
    public sealed class Camera : Component { public float OrthographicSize = 5; }
    public sealed class ParticleEffect : Component { public Sprite? Sprite; public Color StartColor; public void Play() { } }
    public sealed class PointerEvent { public Vector2 ScreenPosition; public Vector3 WorldPosition; }
    public interface IPointerDownHandler { void OnPointerDown(PointerEvent e); }
    public interface IPointerDragHandler { void OnPointerDrag(PointerEvent e); }
    public interface IPointerUpHandler { void OnPointerUp(PointerEvent e); }
    public static class PointerShim { extension(PointerRouter r) { public bool IsOverUi => false; } }
}
namespace Varrow
{
    public sealed class VXAudio { public static VXAudio Instance { get; } = new(); public static List<string> Played { get; } = new(); public void Play(string id, bool loop, float v, float p) => Played.Add(id); }
}
namespace Tumbrel
{
    public sealed class CardRow { public Tumbrel.Engine.Sprite? Render; }
    public sealed class ToolRow { public Tumbrel.Engine.Sprite? GridRenderer; }
    public static class LoadConfigure
    {
        public static T? LoadAssetsFromLocalAssetBundle<T>(string path) where T : class => null;
        public static CardRow? GetCard(CardType t) => null;
        public static ToolRow? GetTool(ToolType t) => null;
    }
}
