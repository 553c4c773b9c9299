/*
 * Simulates how a colour is seen and measures how far apart two seen colours are. Seen makes the
 * sRGB bytes linear, applies the matrix of the vision and hands the result to Lab; DeltaE2000 then
 * compares two such Lab values. The order matters, because the matrices and Lab both expect linear
 * light.
 */
using Meridian.Engine;

namespace Meridian.Game.Tests.Looks;

/// <summary>
/// How colours look to people with a dichromacy, and how far apart two colours look: the simulations of Machado,
/// Oliveira and Fernandes (2009) at severity 1, applied in linear sRGB, and the CIEDE2000 difference in CIELAB (D65).
/// </summary>
internal static class ColourVision
{
    public enum Vision { Normal, Protanopia, Deuteranopia, Tritanopia }

    /// <summary>
    /// Each row sums to 1 within rounding, so equal red, green and blue stay equal and greys look
    /// alike in every simulation.
    /// </summary>
    private static readonly Dictionary<Vision, double[,]> Matrices = new()
    {
        [Vision.Normal] = new double[,] { { 1, 0, 0 }, { 0, 1, 0 }, { 0, 0, 1 } },
        [Vision.Protanopia] = new[,] { { 0.152286, 1.052583, -0.204868 }, { 0.114503, 0.786281, 0.099216 }, { -0.003882, -0.048116, 1.051998 } },
        [Vision.Deuteranopia] = new[,] { { 0.367322, 0.860646, -0.227968 }, { 0.280085, 0.672501, 0.047413 }, { -0.011820, 0.042940, 0.968881 } },
        [Vision.Tritanopia] = new[,] { { 1.255528, -0.076749, -0.178779 }, { -0.078411, 0.930809, 0.147602 }, { 0.004733, 0.691367, 0.303900 } },
    };

    /// <summary>The colour in CIELAB as a viewer with this vision sees it.</summary>
    public static (double L, double A, double B) Seen(Color c, Vision vision)
    {
        double[] rgb = [Linear(c.R), Linear(c.G), Linear(c.B)];
        var m = Matrices[vision];
        var s = new double[3];
        // The matrices can leave the range: full green under Protanopia gives a red of 1.052583,
        // and full blue gives -0.204868, so both ends are clamped before Lab.
        for (int i = 0; i < 3; i++)
            s[i] = Math.Clamp(m[i, 0] * rgb[0] + m[i, 1] * rgb[1] + m[i, 2] * rgb[2], 0, 1);
        return Lab(s[0], s[1], s[2]);
    }

    private static double Linear(byte v)
    {
        double c = v / 255.0;
        return c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
    }

    public static (double L, double A, double B) Lab(double r, double g, double b)
    {
        // The divisors are the row sums, so white (1, 1, 1) gives x = y = z = 1 and thus L = 100
        // with A and B at 0.
        double x = (0.4124564 * r + 0.3575761 * g + 0.1804375 * b) / 0.95047;
        double y = 0.2126729 * r + 0.7151522 * g + 0.0721750 * b;
        double z = (0.0193339 * r + 0.1191920 * g + 0.9503041 * b) / 1.08883;
        // The straight line replaces the cube root for dark values, and the two meet at the limit,
        // where both give 24 / 116. The decimal points keep the constant fractions from being cut
        // to 0 by integer division.
        static double F(double t) => t > 216.0 / 24389 ? Math.Cbrt(t) : t * 24389 / 27 / 116 + 16.0 / 116;
        double fx = F(x), fy = F(y), fz = F(z);
        return (116 * fy - 16, 500 * (fx - fy), 200 * (fy - fz));
    }

    /// <summary>CIEDE2000 (Sharma, Wu and Dalal's formulation), with kL = kC = kH = 1.</summary>
    public static double DeltaE2000((double L, double A, double B) one, (double L, double A, double B) two)
    {
        static double Deg(double r) => r * 180 / Math.PI;
        static double Rad(double d) => d * Math.PI / 180;
        double c1 = Math.Sqrt(one.A * one.A + one.B * one.B), c2 = Math.Sqrt(two.A * two.A + two.B * two.B);
        double cMean = (c1 + c2) / 2, c7 = Math.Pow(cMean, 7);
        // Raises A for weak colours by up to half and leaves strong ones nearly unchanged; the
        // fixed 25 to the power 7 keeps the divisor above 0 for greys.
        double g = 0.5 * (1 - Math.Sqrt(c7 / (c7 + Math.Pow(25, 7))));
        double a1 = (1 + g) * one.A, a2 = (1 + g) * two.A;
        double cp1 = Math.Sqrt(a1 * a1 + one.B * one.B), cp2 = Math.Sqrt(a2 * a2 + two.B * two.B);
        // Brings the angle into 0 to 360; a grey has no hue and takes 0.
        double h1 = cp1 == 0 ? 0 : (Deg(Math.Atan2(one.B, a1)) + 360) % 360;
        double h2 = cp2 == 0 ? 0 : (Deg(Math.Atan2(two.B, a2)) + 360) % 360;
        double dL = two.L - one.L, dC = cp2 - cp1;
        // Takes the short way round the circle: from 350 to 10 the raw -340 becomes 20. With a
        // grey on either side the hue difference is 0.
        double dh = cp1 * cp2 == 0 ? 0 : h2 - h1 > 180 ? h2 - h1 - 360 : h2 - h1 < -180 ? h2 - h1 + 360 : h2 - h1;
        double dH = 2 * Math.Sqrt(cp1 * cp2) * Math.Sin(Rad(dh / 2));
        double lMean = (one.L + two.L) / 2, cpMean = (cp1 + cp2) / 2;
        // The mean must lie on the same short arc: 350 and 10 give 0, not 180. If one colour is
        // grey its hue is 0, so the sum is the other's hue.
        double hMean = cp1 * cp2 == 0 ? h1 + h2 : Math.Abs(h1 - h2) <= 180 ? (h1 + h2) / 2 : h1 + h2 < 360 ? (h1 + h2 + 360) / 2 : (h1 + h2 - 360) / 2;
        double t = 1 - 0.17 * Math.Cos(Rad(hMean - 30)) + 0.24 * Math.Cos(Rad(2 * hMean)) + 0.32 * Math.Cos(Rad(3 * hMean + 6)) - 0.20 * Math.Cos(Rad(4 * hMean - 63));
        double dTheta = 30 * Math.Exp(-Math.Pow((hMean - 275) / 25, 2));
        double cp7 = Math.Pow(cpMean, 7);
        double rc = 2 * Math.Sqrt(cp7 / (cp7 + Math.Pow(25, 7)));
        double sl = 1 + 0.015 * Math.Pow(lMean - 50, 2) / Math.Sqrt(20 + Math.Pow(lMean - 50, 2));
        double sc = 1 + 0.045 * cpMean, sh = 1 + 0.015 * cpMean * t;
        // Couples the chroma and hue differences, strongest near a mean hue of 275. Swapping the
        // colours flips both signs, so their product below stays the same.
        double rt = -Math.Sin(Rad(2 * dTheta)) * rc;
        return Math.Sqrt(Math.Pow(dL / sl, 2) + Math.Pow(dC / sc, 2) + Math.Pow(dH / sh, 2) + rt * (dC / sc) * (dH / sh));
    }
}
