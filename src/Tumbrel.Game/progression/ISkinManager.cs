using System.Numerics;
using Tumbrel.Engine;
using Varrow;

namespace Tumbrel;

/// <summary>One skin of the scene data: its colours and the pictures it shows instead of the classic ones.</summary>
public sealed class SkinData
{
    /// <summary>The background: the camera behind the field and every image of <see cref="ISkinManager.ListBG"/>, "#RRGGBB".</summary>
    public string BgColor = "#1B1836";

    public string BtnSprite = "";
    public string LogoSprite = "";
    public string MaskLight = "";
    public string Sprite20 = "";
    public string FreezonFrame = "";

    /// <summary>
    /// Appended to a picture's path to give this skin's twin of it, for the value tiles and every picture of
    /// <see cref="Pictures"/>; empty for the classic look.
    /// </summary>
    public string Suffix = "";

    /// <summary>Paths of the classic pictures this skin replaces by their twins: cells, buttons, cards.</summary>
    public List<string> Pictures = new();

    /// <summary>Screen colours by role ("Ink" for texts on cards, "Backdrop" behind pop-ups), "#RRGGBB".</summary>
    public Dictionary<string, string> Accents = new();
}

/// <summary>
/// Holds the skins and applies the chosen one to the whole game: the value tiles and the field's cells, the
/// screens' buttons, cards and accent colours, the background, and the pictures a skin names (logo, 20,
/// freeze frame, light masks). It applies the stored skin at start and again on every skin change.
/// </summary>
public sealed class ISkinManager : Component
{
    public static ISkinManager? ShareInstance { get => BootState.One<ISkinManager>(); private set => BootState.SetOne(value); }

    public List<SkinData> ListSkin = new();
    public List<Image> ListBG = new();
    public Image? LogoImage;
    public Image? Image20;
    public Image? FreezonFrame;
    public List<Image> ListMaskImage = new();

    /// <summary>The camera whose background follows the skin.</summary>
    public Camera? BackgroundCamera;

    /// <summary>Loads a picture by path at a pixels-per-unit scale.</summary>
    public Func<string, float, Sprite?> Load = (_, _) => null;

    // The pictures (textures) of every look of a swappable picture, to its path without suffix: a renderer
    // showing any of them is switched to the current skin's. Screens wrap pictures in sprites of their own
    // (with nine-slice borders), so a shown sprite is known by its texture.
    private readonly Dictionary<Texture, string> _looks = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(Texture, float, Vector4, Vector2), Sprite> _twins = new();
    // Each graphic's own (classic) colour and the colour a skin last gave it: a switch maps the classic colour,
    // never the colour of the skin before, so two roles that one skin paints alike come apart again.
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<Graphic, Painted> _painted = new();
    private bool _listening;

    private sealed record Painted(Color Classic, Color Given);

    protected override void Awake() => ShareInstance = this;

    protected override void Start()
    {
        if (DataManager.data is not null && ListSkin.Count > 0)
        {
            var classic = ListSkin.FindIndex(s => s.Suffix.Length == 0);
            DataManager.KeepSkinWithin(ListSkin.Count, classic >= 0 ? classic : 0);
        }
        NotificationDelegateCenter.Instance.addEventListener(MsgEvent.MsgReflashSkins, doEventReflash);
        _listening = true;
        doEventReflash(null);
    }

    protected override void OnDestroy()
    {
        if (_listening && NotificationDelegateCenter.HasInstance)
        {
            NotificationDelegateCenter.Instance.removeEventListener(MsgEvent.MsgReflashSkins, doEventReflash);
        }
        if (ReferenceEquals(ShareInstance, this))
        {
            ShareInstance = null;
        }
    }


    /// <summary>The chosen skin, or null when the stored index has no skin.</summary>
    public SkinData? GetSkinData()
    {
        var index = DataManager.GetSkin();
        return index >= 0 && index < ListSkin.Count ? ListSkin[index] : null;
    }

    /// <summary>A picture's path in the chosen skin: its twin when the skin replaces it, else the path itself.</summary>
    public static string Resolve(string path) =>
        ShareInstance?.GetSkinData() is { Suffix.Length: > 0 } skin && (IsTile(path) || skin.Pictures.Contains(path)) ? path + skin.Suffix : path;

    /// <summary>Applies the chosen skin to everything it covers. An index past the list changes nothing.</summary>
    public void doEventReflash(Notification? notification)
    {
        if (GetSkinData() is not { } skin)
        {
            return;
        }
        var bg = ParseColour(skin.BgColor, Color.Black);
        foreach (var image in ListBG)
        {
            if (image.IsAlive())
            {
                image.Color = bg.WithAlpha(image.Color.A);
            }
        }
        if (BackgroundCamera is { } camera && camera.IsAlive())
        {
            camera.BackgroundColor = bg;
        }
        SetPicture(LogoImage, skin.LogoSprite);
        SetPicture(Image20, skin.Sprite20);
        SetPicture(FreezonFrame, skin.FreezonFrame);
        foreach (var image in ListMaskImage)
        {
            SetPicture(image, skin.MaskLight);
        }
        SwapPictures(skin);
        PaintAccents(ListSkin.Find(s => s.Suffix.Length == 0) ?? skin, skin);
        RefreshTiles();
    }

    private void SetPicture(Image? image, string path)
    {
        if (image is not null && image.IsAlive() && path.Length > 0 && Load(path, Image.ReferencePixelsPerUnit) is { } sprite)
        {
            image.Sprite = sprite;
        }
    }

    private void SwapPictures(SkinData skin)
    {
        foreach (var path in ListSkin.SelectMany(s => s.Pictures).Distinct())
        {
            foreach (var look in ListSkin.Select(s => s.Pictures.Contains(path) ? path + s.Suffix : path).Distinct())
            {
                if (Load(look, Image.ReferencePixelsPerUnit)?.Texture is { } texture)
                {
                    _looks[texture] = path;
                }
            }
        }
        var world = GameObject.World;
        foreach (var image in world.FindAll<Image>())
        {
            image.Sprite = Twin(image.Sprite, skin);
            image.OverrideSprite = Twin(image.OverrideSprite, skin);
        }
        foreach (var renderer in world.FindAll<SpriteRenderer>())
        {
            renderer.Sprite = Twin(renderer.Sprite, skin);
        }
    }

    /// <summary>The skin's look of <paramref name="shown"/>, at its scale and with its borders and pivot.</summary>
    private Sprite? Twin(Sprite? shown, SkinData skin)
    {
        if (shown is null || !_looks.TryGetValue(shown.Texture, out var path))
        {
            return shown;
        }
        var target = skin.Pictures.Contains(path) ? path + skin.Suffix : path;
        if (Load(target, shown.PixelsPerUnit) is not { } loaded)
        {
            return shown;
        }
        if (ReferenceEquals(loaded.Texture, shown.Texture))
        {
            return shown;
        }
        var key = (loaded.Texture, shown.PixelsPerUnit, shown.Border, shown.Pivot);
        if (!_twins.TryGetValue(key, out var twin))
        {
            twin = shown.Border == Vector4.Zero && shown.Pivot == loaded.Pivot
                ? loaded
                : new Sprite(loaded.Name, loaded.Texture, loaded.Rect, shown.PixelsPerUnit, shown.Pivot, shown.Border);
            _twins[key] = twin;
        }
        return twin;
    }

    // Texts and images in a classic accent colour take the chosen skin's; alpha stays. A graphic whose colour its
    // own code changed since the last switch (or a new one) starts from that colour, which is a classic one.
    private void PaintAccents(SkinData classic, SkinData skin)
    {
        var pairs = new List<(Color From, Color To)>();
        foreach (var (role, hex) in classic.Accents)
        {
            if (skin.Accents.TryGetValue(role, out var target))
            {
                pairs.Add((ParseColour(hex, Color.Black), ParseColour(target, Color.Black)));
            }
        }
        foreach (var graphic in GameObject.World.FindAll<Graphic>())
        {
            var own = _painted.TryGetValue(graphic, out var painted) && SameRgb(graphic.Color, painted.Given)
                ? painted.Classic.WithAlpha(graphic.Color.A)
                : graphic.Color;
            var given = own;
            foreach (var (a, b) in pairs)
            {
                if (SameRgb(own, a))
                {
                    given = b.WithAlpha(own.A);
                    break;
                }
            }
            graphic.Color = given;
            _painted.AddOrUpdate(graphic, new Painted(own, given));
        }
    }

    private static void RefreshTiles()
    {
        if (IGameManager.ShareInstance is not { } gm)
        {
            return;
        }
        foreach (var group in gm.ListGroup)
        {
            if (!group.IsAlive())
            {
                continue;
            }
            foreach (var grid in group.ListGrid)
            {
                if (grid.IsAlive())
                {
                    grid.SetSprite();
                }
            }
        }
    }

    private static bool IsTile(string path) => path.StartsWith(Grid.ValuePicturePrefix, StringComparison.Ordinal);

    private static bool SameRgb(Color a, Color b) =>
        MathF.Abs(a.R - b.R) < 0.002f && MathF.Abs(a.G - b.G) < 0.002f && MathF.Abs(a.B - b.B) < 0.002f;

    private static Color ParseColour(string hex, Color fallback)
    {
        try
        {
            return Color.FromHex(hex);
        }
        catch (FormatException e)
        {
            Log.Write("ISkinManager colour " + hex + ": " + e.Message);
            return fallback;
        }
    }
}
