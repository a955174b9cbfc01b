/*
 * Takes two hex strings through Parse, Lab and the tuple overload of DeltaE2000 and returns one
 * distance, 0 for equal colours. Lab undoes the sRGB curve, applies the matrix of the chosen sight
 * if there is one, and goes on through XYZ. The sight has to be applied there, on linear values,
 * because the matrices are not meant for encoded ones. All of it is pure computation on constants,
 * with no state kept between calls.
 */
namespace Popsmith.Game.Tests.Making;

/// <summary>
/// How far apart two colours look: CIEDE2000 over CIELAB (sRGB, D65), for normal sight and for sight with
/// deuteranopia or tritanopia as Machado, Oliveira and Fernandes (2009) simulate it at full severity (their
/// matrices applied to linear RGB).
/// </summary>
internal static class ColourDifference
{
    public enum Sight
    {
        Normal,
        Deuteranopia,
        Tritanopia,
    }

    /// <summary>
    /// Rows give the new red, green and blue, columns weigh the old ones. Each row sums to 1 within
    /// rounding, so greys stay grey.
    /// </summary>
    private static readonly double[,] DeuteranopiaMatrix =
    {
        { 0.367322, 0.860646, -0.227968 },
        { 0.280085, 0.672501, 0.047413 },
        { -0.011820, 0.042940, 0.968881 },
    };

    private static readonly double[,] TritanopiaMatrix =
    {
        { 1.255528, -0.076749, -0.178779 },
        { -0.078411, 0.930809, 0.147602 },
        { 0.004733, 0.691367, 0.303900 },
    };

    /// <summary>"#RRGGBB" or "#RRGGBBAA".</summary>
    public static (double R, double G, double B) Parse(string hex) =>
        (Convert.ToInt32(hex.Substring(1, 2), 16) / 255.0, Convert.ToInt32(hex.Substring(3, 2), 16) / 255.0, Convert.ToInt32(hex.Substring(5, 2), 16) / 255.0);

    /// <summary>
    /// Both colours are seen with the same sight. Parse reads only the six digits after the hash,
    /// so alpha plays no part: "#FF000080" measures the same as "#FF0000".
    /// </summary>
    public static double DeltaE2000(string a, string b, Sight sight = Sight.Normal) => DeltaE2000(Lab(Parse(a), sight), Lab(Parse(b), sight));

    public static (double L, double A, double B) Lab((double R, double G, double B) srgb, Sight sight)
    {
        var r = Linear(srgb.R);
        var g = Linear(srgb.G);
        var b = Linear(srgb.B);
        if (sight != Sight.Normal)
        {
            // The results can leave the range of a colour and are clamped: pure red under
            // deuteranopia gets a blue of -0.01182, which becomes 0. The tuple assigns all three
            // at once because each row needs the old values.
            var m = sight == Sight.Deuteranopia ? DeuteranopiaMatrix : TritanopiaMatrix;
            (r, g, b) = (
                Math.Clamp((m[0, 0] * r) + (m[0, 1] * g) + (m[0, 2] * b), 0, 1),
                Math.Clamp((m[1, 0] * r) + (m[1, 1] * g) + (m[1, 2] * b), 0, 1),
                Math.Clamp((m[2, 0] * r) + (m[2, 1] * g) + (m[2, 2] * b), 0, 1));
        }

        // Dividing by the white point makes white come out as x = y = z = 1, which gives L = 100
        // and A = B = 0.
        var x = ((0.4124564 * r) + (0.3575761 * g) + (0.1804375 * b)) / 0.95047;
        var y = (0.2126729 * r) + (0.7151522 * g) + (0.0721750 * b);
        var z = ((0.0193339 * r) + (0.1191920 * g) + (0.9503041 * b)) / 1.08883;
        var fx = F(x);
        var fy = F(y);
        var fz = F(z);
        return ((116 * fy) - 16, 500 * (fx - fy), 200 * (fy - fz));

        // The cube root is too steep near zero, so a straight line takes over for small values.
        // The two meet at t = 216/24389, where both give 6/29, and t = 0 gives 16/116, hence L = 0
        // for black.
        static double F(double t) => t > 216.0 / 24389.0 ? Math.Cbrt(t) : ((24389.0 / 27.0 * t) + 16) / 116;
    }

    /// <summary>Sharma, Wu and Dalal's formulation, with kL = kC = kH = 1.</summary>
    public static double DeltaE2000((double L, double A, double B) one, (double L, double A, double B) two)
    {
        var c1 = Math.Sqrt((one.A * one.A) + (one.B * one.B));
        var c2 = Math.Sqrt((two.A * two.A) + (two.B * two.B));
        var meanC = (c1 + c2) / 2;
        // Stretches the A axis for dull colours: g is 0.5 at zero chroma, about 0.15 at 25, and
        // nears 0 for vivid ones.
        var g = 0.5 * (1 - Math.Sqrt(Math.Pow(meanC, 7) / (Math.Pow(meanC, 7) + Math.Pow(25, 7))));
        var a1 = (1 + g) * one.A;
        var a2 = (1 + g) * two.A;
        var cp1 = Math.Sqrt((a1 * a1) + (one.B * one.B));
        var cp2 = Math.Sqrt((a2 * a2) + (two.B * two.B));
        var h1 = Hue(one.B, a1);
        var h2 = Hue(two.B, a2);

        var dL = two.L - one.L;
        var dC = cp2 - cp1;
        // A colour without chroma has no hue, so the difference counts as 0. Otherwise the shorter
        // way round the circle is taken: from 350 to 10 degrees is -340, which becomes 20.
        var dh = cp1 * cp2 == 0 ? 0 : h2 - h1;
        if (dh > 180)
        {
            dh -= 360;
        }
        else if (dh < -180)
        {
            dh += 360;
        }

        var dH = 2 * Math.Sqrt(cp1 * cp2) * Math.Sin(Radians(dh / 2));
        var meanL = (one.L + two.L) / 2;
        var meanCp = (cp1 + cp2) / 2;
        double meanH;
        if (cp1 * cp2 == 0)
        {
            // Hue returns 0 for a colour without chroma, so the sum is simply the hue of the other
            // one.
            meanH = h1 + h2;
        }
        else if (Math.Abs(h1 - h2) <= 180)
        {
            meanH = (h1 + h2) / 2;
        }
        else
        {
            // The hues lie across the 0 mark, so their plain mean would point the opposite way.
            // 350 and 20 give (370 - 360) / 2 = 5, and 350 and 6 give (356 + 360) / 2 = 358.
            meanH = h1 + h2 < 360 ? (h1 + h2 + 360) / 2 : (h1 + h2 - 360) / 2;
        }

        var t = 1 - (0.17 * Math.Cos(Radians(meanH - 30))) + (0.24 * Math.Cos(Radians(2 * meanH))) + (0.32 * Math.Cos(Radians((3 * meanH) + 6))) - (0.20 * Math.Cos(Radians((4 * meanH) - 63)));
        var dTheta = 30 * Math.Exp(-Math.Pow((meanH - 275) / 25, 2));
        var rc = 2 * Math.Sqrt(Math.Pow(meanCp, 7) / (Math.Pow(meanCp, 7) + Math.Pow(25, 7)));
        var sl = 1 + (0.015 * Math.Pow(meanL - 50, 2) / Math.Sqrt(20 + Math.Pow(meanL - 50, 2)));
        var sc = 1 + (0.045 * meanCp);
        var sh = 1 + (0.015 * meanCp * t);
        // Ties the chroma and hue differences together around hue 275, the blues; away from there
        // dTheta falls towards 0 and the term fades out.
        var rt = -Math.Sin(Radians(2 * dTheta)) * rc;
        return Math.Sqrt(Math.Pow(dL / sl, 2) + Math.Pow(dC / sc, 2) + Math.Pow(dH / sh, 2) + (rt * (dC / sc) * (dH / sh)));

        static double Hue(double b, double a)
        {
            // Atan2 answers in -180 to 180; negative angles move up a turn, so -90 becomes 270.
            var h = Math.Atan2(b, a) * 180 / Math.PI;
            return h < 0 ? h + 360 : h;
        }
    }

    private static double Linear(double c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);

    private static double Radians(double degrees) => degrees * Math.PI / 180;
}
