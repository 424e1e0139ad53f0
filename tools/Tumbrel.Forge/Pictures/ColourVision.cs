/*
 * Converts sRGB colours to L*a*b*, optionally through a simulated deficiency, and measures how far
 * apart they look. Lab decodes each channel with Linear, applies the matrix for the chosen Vision
 * and goes on through XYZ. Difference feeds two such results to DeltaE2000, and ClosestPair runs
 * Difference over a list to find its weakest pair. No call changes shared state, so the order of
 * calls does not matter.
 */
using SkiaSharp;

namespace Tumbrel.Forge.Pictures;

/// <summary>The colour-vision deficiencies the palettes are checked against.</summary>
public enum Vision
{
    Normal,
    Protanopia,
    Deuteranopia,
    Tritanopia,
}

/// <summary>
/// Colour-vision simulation and colour difference, to check the tile palettes: the full-severity matrices of
/// Machado, Oliveira and Fernandes (2009) applied in linear sRGB, CIE L*a*b* under D65, and CIEDE2000.
/// </summary>
public static class ColourVision
{
    /// <summary>
    /// Rows give the new red, green and blue, columns weigh the old ones. Each row sums to about 1,
    /// so greys stay grey.
    /// </summary>
    private static readonly double[][] Protan = [[0.152286, 1.052583, -0.204868], [0.114503, 0.786281, 0.099216], [-0.003882, -0.048116, 1.051998]];
    private static readonly double[][] Deutan = [[0.367322, 0.860646, -0.227968], [0.280085, 0.672501, 0.047413], [-0.011820, 0.042940, 0.968881]];
    private static readonly double[][] Tritan = [[1.255528, -0.076749, -0.178779], [-0.078411, 0.930809, 0.147602], [0.004733, 0.691367, 0.303900]];

    public static readonly Vision[] All = [Vision.Normal, Vision.Protanopia, Vision.Deuteranopia, Vision.Tritanopia];

    /// <summary>The colour as seen with <paramref name="vision"/>, in CIE L*a*b*.</summary>
    public static (double L, double A, double B) Lab(SKColor colour, Vision vision)
    {
        double[] rgb = [Linear(colour.Red), Linear(colour.Green), Linear(colour.Blue)];
        // Normal, like any undefined value, yields null and skips the matrix step.
        double[][]? m = vision switch
        {
            Vision.Protanopia => Protan,
            Vision.Deuteranopia => Deutan,
            Vision.Tritanopia => Tritan,
            _ => null,
        };
        if (m is not null)
        {
            // All three rows read the old rgb, because the new array is complete before it is
            // assigned. The clamp is needed as rows hold negative weights: pure blue under Protan
            // gives red -0.204868, which becomes 0.
            rgb = [.. Enumerable.Range(0, 3).Select(i => Math.Clamp(m[i][0] * rgb[0] + m[i][1] * rgb[1] + m[i][2] * rgb[2], 0, 1))];
        }

        double x = 0.4124564 * rgb[0] + 0.3575761 * rgb[1] + 0.1804375 * rgb[2];
        double y = 0.2126729 * rgb[0] + 0.7151522 * rgb[1] + 0.0721750 * rgb[2];
        double z = 0.0193339 * rgb[0] + 0.1191920 * rgb[1] + 0.9503041 * rgb[2];
        // Dividing by the white point makes white come out as L 100 with A and B near 0; Y needs
        // no division because its white is 1.
        double fx = F(x / 0.95047), fy = F(y), fz = F(z / 1.08883);
        return (116 * fy - 16, 500 * (fx - fy), 200 * (fy - fz));

        // The straight part avoids the cube root's steep slope near black. Both parts meet at
        // 216/24389, where each gives 24/116.
        static double F(double t) => t > 216.0 / 24389 ? Math.Cbrt(t) : (24389.0 / 27 * t + 16) / 116;
    }

    public static double Lightness(SKColor colour) => Lab(colour, Vision.Normal).L;

    /// <summary>CIEDE2000 difference of two colours as seen with <paramref name="vision"/>.</summary>
    public static double Difference(SKColor a, SKColor b, Vision vision) => DeltaE2000(Lab(a, vision), Lab(b, vision));

    public static double DeltaE2000((double L, double A, double B) p, (double L, double A, double B) q)
    {
        double c1 = Math.Sqrt(p.A * p.A + p.B * p.B), c2 = Math.Sqrt(q.A * q.A + q.B * q.B), cb = (c1 + c2) / 2;
        // Stretches the A axis for weak colours: g is 0.5 at zero chroma, about 0.146 at 25 and
        // close to 0 for strong ones.
        double g = 0.5 * (1 - Math.Sqrt(Math.Pow(cb, 7) / (Math.Pow(cb, 7) + Math.Pow(25, 7))));
        double a1 = (1 + g) * p.A, a2 = (1 + g) * q.A;
        double c1p = Math.Sqrt(a1 * a1 + p.B * p.B), c2p = Math.Sqrt(a2 * a2 + q.B * q.B);
        double h1 = Hue(p.B, a1), h2 = Hue(q.B, a2);
        double dL = q.L - p.L, dC = c2p - c1p;
        // Takes the short way round the hue circle: from 350 to 10 the raw -340 becomes 20. A grey
        // has no hue, so its difference is 0.
        double dh = c1p * c2p == 0 ? 0 : h2 - h1 > 180 ? h2 - h1 - 360 : h2 - h1 < -180 ? h2 - h1 + 360 : h2 - h1;
        double dH = 2 * Math.Sqrt(c1p * c2p) * Math.Sin(Rad(dh / 2));
        double lb = (p.L + q.L) / 2, cbp = (c1p + c2p) / 2;
        // The mean must wrap too: 340 and 10 give 355, not 175. With one grey, whose hue is 0, the
        // sum is simply the other colour's hue.
        double hb = c1p * c2p == 0 ? h1 + h2 : Math.Abs(h1 - h2) <= 180 ? (h1 + h2) / 2 : h1 + h2 < 360 ? (h1 + h2 + 360) / 2 : (h1 + h2 - 360) / 2;
        double t = 1 - 0.17 * Math.Cos(Rad(hb - 30)) + 0.24 * Math.Cos(Rad(2 * hb)) + 0.32 * Math.Cos(Rad(3 * hb + 6)) - 0.20 * Math.Cos(Rad(4 * hb - 63));
        double dTheta = 30 * Math.Exp(-Math.Pow((hb - 275) / 25, 2));
        double rc = 2 * Math.Sqrt(Math.Pow(cbp, 7) / (Math.Pow(cbp, 7) + Math.Pow(25, 7)));
        double sl = 1 + 0.015 * (lb - 50) * (lb - 50) / Math.Sqrt(20 + (lb - 50) * (lb - 50));
        double sc = 1 + 0.045 * cbp, sh = 1 + 0.015 * cbp * t;
        // This rotation matters only for blues: dTheta is 30 at hue 275 and already about 11 at
        // 300.
        double rt = -Math.Sin(Rad(2 * dTheta)) * rc;
        return Math.Sqrt(Math.Pow(dL / sl, 2) + Math.Pow(dC / sc, 2) + Math.Pow(dH / sh, 2) + rt * (dC / sc) * (dH / sh));

        // Atan2 yields -180 to 180; the shift and remainder turn -90 into 270.
        static double Hue(double b, double a) => (Math.Atan2(b, a) * 180 / Math.PI + 360) % 360;
        static double Rad(double deg) => deg * Math.PI / 180;
    }

    /// <summary>The smallest difference between any two of <paramref name="colours"/> with <paramref name="vision"/>, and the two values (from 1).</summary>
    public static (double Delta, int A, int B) ClosestPair(IReadOnlyList<SKColor> colours, Vision vision)
    {
        // With fewer than two colours this start value is returned as it is, with 0 for both
        // positions. The strict comparison below keeps the first pair on a tie.
        var best = (double.MaxValue, 0, 0);
        for (int i = 0; i < colours.Count; i++)
        {
            for (int j = i + 1; j < colours.Count; j++)
            {
                double d = Difference(colours[i], colours[j], vision);
                if (d < best.Item1)
                {
                    best = (d, i + 1, j + 1);
                }
            }
        }

        return best;
    }

    private static double Linear(byte channel)
    {
        double c = channel / 255.0;
        return c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
    }
}
