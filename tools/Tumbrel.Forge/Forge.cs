using Tumbrel.Forge.Pictures;
using Tumbrel.Forge.Sounds;

namespace Tumbrel.Forge;

/// <summary>Makes every picture and sound of the game. Same inputs, same bytes: no clock, no unseeded randomness.</summary>
public static class Forge
{
    public static void MakeEverything(string fontFolder, OutputSink sink)
    {
        using (var fonts = Fonts.Load(fontFolder))
        {
            MakePictures(fonts, sink);
        }

        SoundBank.Make(sink);
    }

    public static void MakePictures(Fonts fonts, OutputSink sink)
    {
        FieldArt.Make(fonts, sink);
        ContrastArt.Make(fonts, sink);
        UiArt.Make(fonts, sink);
        SlotArt.Make(fonts, sink);
        ToolBarArt.Make(sink);
        HouseAdArt.Make(fonts, sink);
        ScreenArt.Make(sink);
        HeadArt.Make(sink);
        AppIcon.Make(fonts, sink);
    }
}
